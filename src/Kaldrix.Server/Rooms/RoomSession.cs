using System.Net;
using LiteNetLib;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Server.Rooms;

/// <summary>One connected client. Its identity is its connection; nothing in a packet can change it.</summary>
internal sealed class RoomSession(NetPeer peer, string lobby, IPAddress address, TokenBucket bucket)
{
    public NetPeer Peer { get; } = peer;

    /// <summary>The region and application version the client connected with: its lobby and its rooms.</summary>
    public string Lobby { get; } = lobby;

    /// <summary>The address the client connects from (per-address limits count by it).</summary>
    public IPAddress Address { get; } = address;

    public bool InLobby { get; set; }
    public ServerRoom? Room { get; set; }

    /// <summary>Number of this member in its room (1, 2, …); 0 outside a room.</summary>
    public int ActorNumber { get; set; }

    public Dictionary<string, RoomValue> Properties { get; } = new(StringComparer.Ordinal);

    /// <summary>The reliable-message allowance.</summary>
    public TokenBucket Bucket = bucket;

    /// <summary>The clock-sample allowance (unreliable; over it a sample goes unanswered).</summary>
    public TokenBucket Samples = new(20, 20);

    public int Strikes;

    /// <summary>The stream updates relayed to this member in the current pass, sent together at its end.</summary>
    public PacketWriter? Streams;

    /// <summary>The sequence of the last batch of stream updates written for this member.</summary>
    public ushort StreamsSent;

    /// <summary>The newest sequence read on each stream channel, for updates read past the transport.</summary>
    public readonly ushort[] StreamsRead = new ushort[RoomChannels.Count];

    /// <summary>True, taking it, when a stream packet's sequence is newer than the last on its channel.</summary>
    public bool TakeStreamSequence(int channel, ushort sequence)
    {
        if (!DatagramBatches.IsNewer(sequence, StreamsRead[channel])) return false;
        StreamsRead[channel] = sequence;
        return true;
    }

    /// <summary>Set once the session is being dropped, so a flood's remaining packets are ignored.</summary>
    public bool Dropping;
}
