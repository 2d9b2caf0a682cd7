using System.Numerics;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Server.Rooms;

/// <summary>A room on the server: its members in joining order, properties, networked objects and race state.</summary>
internal sealed class ServerRoom(string lobby, string name, int maxPlayers, IReadOnlyCollection<string> lobbyKeys, string password)
{
    public string Lobby { get; } = lobby;
    public string Name { get; } = name;
    public int MaxPlayers { get; } = maxPlayers;
    public bool IsOpen { get; set; } = true;

    /// <summary>The password of a private room (empty: public). Never sent to anyone.</summary>
    public string Password { get; } = password;

    public bool IsPrivate => Password.Length > 0;
    public HashSet<string> LobbyKeys { get; } = new(lobbyKeys, StringComparer.Ordinal);
    public Dictionary<string, RoomValue> Properties { get; } = new(StringComparer.Ordinal);
    public List<RoomSession> Members { get; } = [];
    public Dictionary<int, NetworkObject> Objects { get; } = [];
    public int MasterActor { get; set; }
    public int NextActor { get; set; } = 1;
    public int NextObjectId { get; set; } = 1;

    /// <summary>Room-clock start of the race, once the master started it.</summary>
    public double? StartTime { get; set; }

    /// <summary>Room-clock end of the race, once the first car finished.</summary>
    public double? EndTime { get; set; }

    /// <summary>Members who reported their finish, by actor number, with their finish time.</summary>
    public Dictionary<int, double> Finishes { get; } = [];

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
internal sealed class NetworkObject(int id, int owner, string template, Vector3 position, Quaternion rotation,
    Dictionary<string, RoomValue> data)
{
    public int Id { get; } = id;
    public int Owner { get; } = owner;
    public string Template { get; } = template;
    public Vector3 Position { get; } = position;
    public Quaternion Rotation { get; } = rotation;
    public Dictionary<string, RoomValue> Data { get; } = data;

    /// <summary>The stream allowance of this object (relayed updates per second).</summary>
    public TokenBucket Streams;
}
