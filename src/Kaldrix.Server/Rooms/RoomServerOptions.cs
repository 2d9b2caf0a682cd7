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

    /// <summary>Most connections at once: room for 1,200 four-player rooms.</summary>
    public int MaxConnections { get; set; } = 4800;

    public int MaxRooms { get; set; } = 1200;

    /// <summary>Most live connections from one address (players behind one router share one).</summary>
    public int MaxConnectionsPerAddress { get; set; } = 32;

    /// <summary>Connection attempts one address may start per second; more are ignored without an answer.</summary>
    public int ChallengesPerAddressPerSecond { get; set; } = 32;

    /// <summary>Largest room; a room asked for without a size gets this.</summary>
    public int MaxPlayersPerRoom { get; set; } = 4;

    /// <summary>
    /// Reliable messages (everything but car streams) a connection may send per second on average; a
    /// connection that goes over its burst is disconnected, never quietly cut short.
    /// </summary>
    public int MessagesPerSecond { get; set; } = 120;

    /// <summary>Reliable messages a connection may send in one burst.</summary>
    public int MessageBurst { get; set; } = 240;

    /// <summary>Stream updates per object and second the server relays; faster updates are dropped (latest wins anyway).</summary>
    public int StreamsPerSecond { get; set; } = 75;

    /// <summary>Malformed or refused packets after which a connection is dropped.</summary>
    public int MaxStrikes { get; set; } = 32;

    /// <summary>Milliseconds without a packet before a connection counts as lost.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;

    /// <summary>
    /// Seconds a member's own finish time may lie before its report reached the server (its lag); an
    /// earlier claim is moved up to that bound.
    /// </summary>
    public double FinishReportWindowSeconds { get; set; } = 0.5;

    /// <summary>
    /// Reads and sends many datagrams to a system call where the system has that (64-bit Linux); off, the
    /// transport reads and sends one at a time. Both speak the same protocol.
    /// </summary>
    public bool BatchDatagrams { get; set; } = true;

    /// <summary>Where the server's own notes go (never packet contents or keys).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>
    /// Rooms shared with the other room servers: the other shards of this process, or the servers on one
    /// Redis (rooms --redis); null for a server on its own. The server disposes it when it stops.
    /// </summary>
    internal IRoomDirectory? Registry { get; set; }

    /// <summary>A copy for another server of the same settings (the directory is not shared: each server has its own).</summary>
    internal RoomServerOptions Copy(int port)
    {
        var copy = (RoomServerOptions)MemberwiseClone();
        copy.Port = port;
        copy.Registry = null;
        return copy;
    }
}
