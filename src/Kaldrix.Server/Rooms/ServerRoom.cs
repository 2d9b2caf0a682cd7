using System.Numerics;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Server.Rooms;

/// <summary>A room on the server: its members in joining order, properties and networked objects.</summary>
internal sealed class ServerRoom(string lobby, string name, int maxPlayers, IReadOnlyCollection<string> lobbyKeys)
{
    public string Lobby { get; } = lobby;
    public string Name { get; } = name;
    public int MaxPlayers { get; } = maxPlayers;
    public bool IsOpen { get; set; } = true;
    public HashSet<string> LobbyKeys { get; } = new(lobbyKeys, StringComparer.Ordinal);
    public Dictionary<string, RoomValue> Properties { get; } = new(StringComparer.Ordinal);
    public List<RoomSession> Members { get; } = [];
    public Dictionary<int, NetworkObject> Objects { get; } = [];
    public int MasterActor { get; set; }
    public int NextActor { get; set; } = 1;
    public int NextObjectId { get; set; } = 1;

    public RoomSession? Member(int actor)
    {
        foreach (var m in Members)
            if (m.ActorNumber == actor) return m;
        return null;
    }

    public IEnumerable<KeyValuePair<string, RoomValue>> LobbyProperties()
    {
        foreach (var pair in Properties)
            if (LobbyKeys.Contains(pair.Key)) yield return pair;
    }
}

/// <summary>A networked object: made from a named template by its owner, relayed to every member.</summary>
internal sealed record NetworkObject(int Id, int Owner, string Template, Vector3 Position, Quaternion Rotation,
    Dictionary<string, RoomValue> Data);
