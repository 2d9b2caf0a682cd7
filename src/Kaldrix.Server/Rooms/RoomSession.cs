using LiteNetLib;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Server.Rooms;

/// <summary>One connected client. Its identity is its connection; nothing in a packet can change it.</summary>
internal sealed class RoomSession(NetPeer peer, string lobby, TokenBucket bucket)
{
    public NetPeer Peer { get; } = peer;

    /// <summary>The region and application version the client connected with: its lobby and its rooms.</summary>
    public string Lobby { get; } = lobby;

    public bool InLobby { get; set; }
    public ServerRoom? Room { get; set; }

    /// <summary>Number of this member in its room (1, 2, …); 0 outside a room.</summary>
    public int ActorNumber { get; set; }

    public Dictionary<string, RoomValue> Properties { get; } = new(StringComparer.Ordinal);

    public TokenBucket Bucket = bucket;
    public int Strikes;
}
