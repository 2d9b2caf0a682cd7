namespace Kaldrix.Online.Rooms;

/// <summary>A member of the current room as this client knows it.</summary>
public sealed class RoomPlayer(int actorNumber, bool isLocal)
{
    /// <summary>The member's number in the room (1, 2, …), given by the server.</summary>
    public int ActorNumber { get; } = actorNumber;

    public bool IsLocal { get; } = isLocal;

    /// <summary>True while this member is the room's master client.</summary>
    public bool IsMasterClient { get; internal set; }

    public Dictionary<string, RoomValue> CustomProperties { get; } = new(StringComparer.Ordinal);

    /// <summary>A property's value, or <see cref="RoomValue.Null"/> when the member has not set it.</summary>
    public RoomValue this[string key] => CustomProperties.TryGetValue(key, out var v) ? v : RoomValue.Null;

    public override string ToString() => $"player {ActorNumber}";
}
