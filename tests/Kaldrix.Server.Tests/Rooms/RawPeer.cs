/*
 * Opens a LiteNetLib connection with a hand-made ConnectRequest and records what becomes of it.
 * The constructor sends the first request, but the state changes only when Poll runs the waiting
 * events. A challenge arrives as a disconnect whose data holds a reason byte and then a token; the
 * handler prepares a second request with that token, and the same Poll sends it.
 */
using System.Net;
using LiteNetLib;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Server.Tests.Rooms;

/// <summary>
/// A foreign client on the bare transport: it speaks the room protocol byte by byte, answers the
/// server's connection challenge (or not) and binds to any loopback address (127.0.0.x stand for other
/// machines).
/// </summary>
public sealed class RawPeer : IDisposable
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private readonly IPEndPoint _server;
    /// <summary>
    /// Kept whole so that the retry repeats key, version and region and adds only the token.
    /// </summary>
    private readonly ConnectRequest _hello;
    private readonly bool _answerChallenge;

    public RawPeer(int port, string key = RelayFixture.Key, string region = "eu", IPAddress? bindTo = null,
        bool answerChallenge = true)
    {
        _server = new IPEndPoint(IPAddress.Loopback, port);
        _hello = new ConnectRequest(key, RelayFixture.Version, region);
        _answerChallenge = answerChallenge;
        _net = new NetManager(_listener) { ChannelsCount = RoomChannels.Count, IPv6Enabled = false };
        _listener.PeerConnectedEvent += _ => Connected = true;
        _listener.PeerDisconnectedEvent += OnDisconnected;
        _listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            // The bytes are taken out before Recycle, after which the reader may be used again.
            Received.Add(reader.GetRemainingBytes());
            reader.Recycle();
        };
        // Port 0 lets the system pick a free port, so several peers can run side by side.
        _net.Start(bindTo ?? IPAddress.Loopback, IPAddress.IPv6Any, 0);
        Peer = _net.Connect(_server, _hello.Encode());
    }

    public NetPeer? Peer { get; private set; }
    public bool Connected { get; private set; }
    public bool Dropped { get; private set; }
    public ConnectRefusal? Refusal { get; private set; }
    public bool Challenged { get; private set; }

    /// <summary>The attempt is over without a connection (refused, or never answered), or the connection ended.</summary>
    public bool TurnedAway { get; private set; }
    public List<byte[]> Received { get; } = [];

    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // Without data there is no reason to read, and Refusal stays null.
        if (info.AdditionalData is { AvailableBytes: > 0 } data)
        {
            var bytes = data.GetRemainingBytes();
            var reason = (ConnectRefusal)bytes[0];
            if (reason == ConnectRefusal.Challenge)
            {
                Challenged = true;
                if (_answerChallenge && !Connected)
                {
                    // Returning here leaves TurnedAway false, because the attempt goes on.
                    _retry = _hello with { Token = bytes[1..] };
                    return;
                }
            }
            Refusal = reason;
        }
        // Must read Connected before the next line clears it: only an established connection can
        // be dropped.
        if (Connected) Dropped = true;
        Connected = false;
        TurnedAway = true;
    }

    private ConnectRequest? _retry;

    public void Poll()
    {
        _net.PollEvents();
        if (_retry is { } retry)
        {
            // Cleared first, so one challenge leads to one retry.
            _retry = null;
            Peer = _net.Connect(_server, retry.Encode());
        }
    }

    public void Send(byte[] bytes, DeliveryMethod method = DeliveryMethod.ReliableOrdered) =>
        Peer!.Send(bytes, RoomChannels.Reliable, method);

    public void Dispose() => _net.Stop();
}
