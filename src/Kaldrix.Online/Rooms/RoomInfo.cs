namespace Kaldrix.Online.Rooms;

/// <summary>
/// One row of the lobby's room list: what a player sees before joining. A private room says only that
/// it is private; its password stays on the server.
/// </summary>
public sealed record RoomInfo(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, bool IsPrivate,
    IReadOnlyDictionary<string, RoomValue> CustomProperties)
{
    /// <summary>A property's value, or <see cref="RoomValue.Null"/> when the room does not list it.</summary>
    public RoomValue this[string key] => CustomProperties.TryGetValue(key, out var v) ? v : RoomValue.Null;
}
