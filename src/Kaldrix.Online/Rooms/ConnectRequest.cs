namespace Kaldrix.Online.Rooms;

/// <summary>
/// What a client sends with its connection attempt: the server's connection key, the game's application
/// version (players of different versions never meet), the region whose lobby it wants, and the answer
/// to the server's challenge (empty on the first attempt).
/// </summary>
public sealed record ConnectRequest(string Key, string AppVersion, string Region, byte[]? Token = null)
{
    /// <summary>Length of a challenge token.</summary>
    public const int TokenBytes = 16;

    public byte[] Encode() =>
        new PacketWriter().String(Key).String(AppVersion).String(Region).Bytes(Token ?? []).ToArray();

    /// <summary>Reads a request; null when it is malformed.</summary>
    public static ConnectRequest? Decode(ReadOnlySpan<byte> data)
    {
        try
        {
            var reader = new PacketReader(data);
            string key = reader.String(RoomLimits.MaxStringBytes);
            string version = reader.String(RoomLimits.MaxCodeBytes);
            string region = reader.String(RoomLimits.MaxCodeBytes);
            var token = reader.Bytes(TokenBytes);
            reader.End();
            return new ConnectRequest(key, version, region, token.Length == 0 ? null : token.ToArray());
        }
        catch (ProtocolException)
        {
            return null;
        }
    }
}

/// <summary>
/// Why the server turned a connection attempt away: the first byte of its refusal. A challenge carries a
/// token the client sends back with its next attempt, which proves it receives at its address.
/// </summary>
public enum ConnectRefusal : byte
{
    /// <summary>Wrong key, region or version.</summary>
    Refused = 0,

    /// <summary>Try again with the token that follows.</summary>
    Challenge = 1,

    /// <summary>The address already holds as many connections as the server allows one address.</summary>
    AddressLimit = 2,

    /// <summary>The server holds as many connections as it allows.</summary>
    ServerFull = 3,
}
