namespace Kaldrix.Online.Rooms;

/// <summary>
/// Channel layout of a room connection: everything that must arrive, in order, on channel 0; the car
/// streams sequenced on their own channels, so one car's late update never drops another car's.
/// </summary>
public static class RoomChannels
{
    public const byte Reliable = 0;

    /// <summary>Stream channels after the reliable one.</summary>
    public const int StreamChannels = 8;

    public const int Count = 1 + StreamChannels;

    /// <summary>The channel of the stream updates the server relays to a member together (sequenced).</summary>
    public const byte StreamBatches = 1;

    /// <summary>The stream channel of a networked object.</summary>
    public static byte ForObject(int objectId) => (byte)(1 + (int)((uint)objectId % StreamChannels));
}
