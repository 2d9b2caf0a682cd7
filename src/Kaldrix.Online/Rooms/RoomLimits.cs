namespace Kaldrix.Online.Rooms;

/// <summary>
/// Sizes every message is checked against on both ends. A packet that breaks one is dropped whole, so
/// a foreign or broken client can neither grow the server's memory nor confuse the other members.
/// </summary>
public static class RoomLimits
{
    /// <summary>Largest packet either side accepts, in bytes.</summary>
    public const int MaxPacketBytes = 8192;

    /// <summary>Longest property key, call name or object template name, in UTF-8 bytes.</summary>
    public const int MaxKeyBytes = 48;

    /// <summary>Longest string value (a plate, a name, a password), in UTF-8 bytes.</summary>
    public const int MaxStringBytes = 128;

    /// <summary>Longest room name, in characters.</summary>
    public const int MaxRoomNameLength = 32;

    /// <summary>Longest region or application version code, in UTF-8 bytes.</summary>
    public const int MaxCodeBytes = 16;

    /// <summary>Most entries of one property table (the car description and the player keys fit well inside).</summary>
    public const int MaxProperties = 64;

    /// <summary>Most arguments of one remote call.</summary>
    public const int MaxCallArguments = 8;

    /// <summary>Largest payload of one stream update, in bytes.</summary>
    public const int MaxStreamBytes = 512;

    /// <summary>
    /// Largest packet of stream updates relayed together: a sequenced packet must fit one datagram, and
    /// this leaves the transport's headers room inside the smallest one it uses.
    /// </summary>
    public const int MaxStreamBatchBytes = 900;

    /// <summary>Most networked objects one member may own at once.</summary>
    public const int MaxObjectsPerPlayer = 8;

    /// <summary>Fewest and most players a room may be made for.</summary>
    public const int MinPlayers = 1, MaxPlayers = 16;

    /// <summary>Most rooms one room-list message carries.</summary>
    public const int MaxListedRooms = 200;
}
