using System.Net;

namespace Kaldrix.Server.Rooms;

/// <summary>Settings of the room server.</summary>
public sealed class RoomServerOptions
{
    /// <summary>Port when none is given.</summary>
    public const int DefaultPort = 5056;

    /// <summary>Address to listen on; loopback unless told otherwise.</summary>
    public IPAddress BindAddress { get; set; } = IPAddress.Loopback;

    /// <summary>UDP port; 0 picks a free one.</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>
    /// Key every client must present. May be empty only on loopback (a server that others can reach
    /// refuses to start without one).
    /// </summary>
    public string ConnectionKey { get; set; } = "";

    /// <summary>Region codes clients may ask for; each has its own lobby.</summary>
    public IReadOnlyList<string> Regions { get; set; } = ["asia", "eu", "ru", "us"];

    public int MaxConnections { get; set; } = 256;
    public int MaxRooms { get; set; } = 64;

    /// <summary>Largest room; a room asked for without a size gets this.</summary>
    public int MaxPlayersPerRoom { get; set; } = 4;

    /// <summary>Messages a connection may send per second on average (car streams included).</summary>
    public int MessagesPerSecond { get; set; } = 240;

    /// <summary>Messages a connection may send in one burst.</summary>
    public int MessageBurst { get; set; } = 480;

    /// <summary>Malformed or refused packets after which a connection is dropped.</summary>
    public int MaxStrikes { get; set; } = 32;

    /// <summary>Milliseconds without a packet before a connection counts as lost.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;

    /// <summary>
    /// Rooms shared with the other room servers on one Redis (rooms --redis); null for a server on its own.
    /// The server disposes it when it stops.
    /// </summary>
    internal RoomDirectory? Directory { get; set; }

    /// <summary>Where the server's own notes go (never packet contents or keys).</summary>
    public Action<string>? Log { get; set; }
}
