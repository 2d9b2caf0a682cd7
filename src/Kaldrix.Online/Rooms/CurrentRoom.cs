namespace Kaldrix.Online.Rooms;

/// <summary>The room this client is in: its settings, properties and members in joining order.</summary>
public sealed class CurrentRoom(string name, int maxPlayers, bool isOpen)
{
    public string Name { get; } = name;
    public int MaxPlayers { get; } = maxPlayers;
    public bool IsOpen { get; internal set; } = isOpen;
    public Dictionary<string, RoomValue> CustomProperties { get; } = new(StringComparer.Ordinal);
    public List<string> LobbyKeys { get; } = [];

    /// <summary>Members in the order they entered; the master client is the longest-standing one.</summary>
    public List<RoomPlayer> Players { get; } = [];

    public Dictionary<int, NetworkObjectInfo> Objects { get; } = [];

    public int PlayerCount => Players.Count;

    public RoomPlayer? MasterClient => Players.Find(p => p.IsMasterClient);

    public RoomValue this[string key] => CustomProperties.TryGetValue(key, out var v) ? v : RoomValue.Null;

    public RoomPlayer? Player(int actorNumber) => Players.Find(p => p.ActorNumber == actorNumber);
}
