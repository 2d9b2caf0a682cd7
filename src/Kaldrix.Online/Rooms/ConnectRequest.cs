namespace Kaldrix.Online.Rooms;

/// <summary>
/// What a client sends with its connection attempt: the server's connection key, the game's application
/// version (players of different versions never meet) and the region whose lobby it wants.
/// </summary>
public sealed record ConnectRequest(string Key, string AppVersion, string Region)
{
    public byte[] Encode() => new PacketWriter().String(Key).String(AppVersion).String(Region).ToArray();

    /// <summary>Reads a request; null when it is malformed.</summary>
    public static ConnectRequest? Decode(ReadOnlySpan<byte> data)
    {
        try
        {
            var reader = new PacketReader(data);
            var request = new ConnectRequest(reader.String(RoomLimits.MaxStringBytes),
                reader.String(RoomLimits.MaxCodeBytes), reader.String(RoomLimits.MaxCodeBytes));
            reader.End();
            return request;
        }
        catch (ProtocolException)
        {
            return null;
        }
    }
}
