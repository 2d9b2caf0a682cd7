/*
 * Sends hand-built and broken packets to a running room server over a bare LiteNetLib peer, and
 * checks that ordinary clients keep being served. The constructor connects that peer with a
 * well-formed connect request, and xUnit builds a new instance for each test case, so a strike or
 * a dropped connection never carries over to the next case. The fixture pumps only its own
 * clients, so a wait that depends on the raw peer has to poll _raw inside its condition.
 */
using System.Net;
using LiteNetLib;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Server.Tests.Rooms;

/// <summary>A foreign client talking raw UDP with a valid key: nothing it sends may hurt the room or the server.</summary>
public sealed class MalformedPacketTests : IDisposable
{
    /// <summary>
    /// The limit sits between the tests: a single bad packet stays under twelve strikes, while the
    /// flood of twenty goes over it.
    /// </summary>
    private readonly RelayFixture _relay = new(o => o.MaxStrikes = 12);
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _raw;
    private readonly NetPeer _peer;
    private bool _dropped;

    public MalformedPacketTests()
    {
        // LiteNetLib sends only on channels below ChannelsCount, so the raw manager must open as
        // many as the room protocol uses.
        _raw = new NetManager(_listener) { ChannelsCount = RoomChannels.Count };
        // LiteNetLib raises this event from PollEvents, so _dropped can change only while a test
        // keeps polling _raw.
        _listener.PeerDisconnectedEvent += (_, _) => _dropped = true;
        _raw.Start();
        _peer = _raw.Connect(new IPEndPoint(IPAddress.Loopback, _relay.Server.Port),
            new ConnectRequest(RelayFixture.Key, RelayFixture.Version, "eu").Encode());
        _relay.PumpUntil(() =>
        {
            _raw.PollEvents();
            return _peer.ConnectionState == ConnectionState.Connected;
        }, "raw connect");
    }

    public void Dispose()
    {
        _raw.Stop();
        _relay.Dispose();
    }

    private void SendRaw(byte[] bytes) => _peer.Send(bytes, RoomChannels.Reliable, DeliveryMethod.ReliableOrdered);

    /// <summary>
    /// Returns whatever build has written, finished or not, so a case can stop in mid-message or
    /// append too much.
    /// </summary>
    private static byte[] Packet(Action<PacketWriter> build)
    {
        var w = new PacketWriter();
        build(w);
        return w.ToArray();
    }

    /// <summary>
    /// Strings in the hand-written arrays are a two-byte length, low byte first, then UTF-8 bytes.
    /// So 0xFF, 0xFF claims 65535 bytes where one follows, and 2, 0, 0xC3, 0x28 has the right
    /// length, but 0x28 cannot continue the sequence that 0xC3 opens.
    /// </summary>
    public static TheoryData<string, byte[]> BadPackets => new()
    {
        { "empty", [] },
        { "unknown type", [200, 1, 2, 3] },
        { "truncated create", Packet(w => w.Begin(MessageType.CreateRoom).String("evil")) },
        { "trailing bytes", Packet(w => w.Begin(MessageType.JoinLobby).Int(7)) },
        { "string longer than its packet", [(byte)MessageType.JoinRoom, 0xFF, 0xFF, 65] },
        { "string over the limit", Packet(w => w.Begin(MessageType.JoinRoom).String(new string('r', 400))) },
        { "bad UTF-8", [(byte)MessageType.JoinRoom, 2, 0, 0xC3, 0x28] },
        { "control character", Packet(w => w.Begin(MessageType.JoinRoom).String("a\u0001b")) },
        { "NaN position", Packet(w => w.Begin(MessageType.Instantiate).String("Car0").Float(float.NaN).Float(0).Float(0)
            .Quaternion(System.Numerics.Quaternion.Identity).UShort(0)) },
        { "duplicate keys", Packet(w => w.Begin(MessageType.CreateRoom).String("dup").Byte(2)
            .Properties([new("4", RoomValue.Of("1")), new("4", RoomValue.Of("2"))]).UShort(0)) },
        { "too many properties", Packet(w => w.Begin(MessageType.CreateRoom).String("many").Byte(2)
            .Properties(Enumerable.Range(0, RoomLimits.MaxProperties + 1).Select(i => new KeyValuePair<string, RoomValue>($"k{i}", i)))
            .UShort(0)) },
        { "bad value kind", [(byte)MessageType.SetRoomProperties, 1, 0, 1, 0, (byte)'k', 99] },
        { "oversize", Packet(w => w.Begin(MessageType.Stream).Int(1).Bytes(new byte[RoomLimits.MaxPacketBytes + 10])) },
    };

    [Theory]
    [MemberData(nameof(BadPackets))]
    public void A_bad_packet_is_dropped_and_the_room_goes_on(string what, byte[] packet)
    {
        var host = _relay.CreateRoom("steady", 4, new() { ["4"] = "1" });
        var guest = _relay.Join("steady");

        // The raw peer becomes the third member beside host and guest, so the bad packet comes
        // from inside the room.
        SendRaw(Packet(w => w.Begin(MessageType.JoinRoom).String("steady")));
        _relay.PumpUntil(() =>
        {
            _raw.PollEvents();
            return host.Client.Room!.PlayerCount == 3;
        }, "raw client joins");
        SendRaw(packet);

        guest.Client.Call(CallTarget.All, 0, "after");
        _relay.PumpUntil(() =>
        {
            _raw.PollEvents();
            return host.Calls.Count == 1;
        }, $"room still relays after {what}");
        // The property and the head count are read after the relayed call, to show that the packet
        // changed neither and that its sender is still a member.
        Assert.Equal("1", host.Client.Room!["4"].AsString);
        Assert.Equal(3, host.Client.Room.PlayerCount);
        Assert.False(_dropped, "one bad packet is not a reason to drop the connection");
    }

    [Fact]
    public void A_connection_that_keeps_sending_garbage_is_dropped()
    {
        var host = _relay.CreateRoom("patient", 4);
        for (int i = 0; i < 20; i++) SendRaw([250]);
        _relay.PumpUntil(() =>
        {
            _raw.PollEvents();
            return _dropped;
        }, "raw client dropped");
        // The host is alone in its room, as the raw peer never joins, so it waits for its own
        // call: CallTarget.All includes the sender.
        host.Client.Call(CallTarget.All, 0, "still here");
        _relay.PumpUntil(() => host.Calls.Count == 1, "server still serves");
    }

    [Fact]
    public void Messages_over_the_rate_limit_are_dropped()
    {
        using var limited = new RelayFixture(o =>
        {
            o.MessagesPerSecond = 1;
            o.MessageBurst = 5;
        });
        var host = limited.CreateRoom("slow", 2);
        var guest = limited.Join("slow");
        for (int i = 0; i < 50; i++) guest.Client.Call(CallTarget.All, 0, "spam");
        limited.Settle(400);
        // A burst of 5 plus one message per second lets about five of the 50 calls through in 400
        // ms. Six leaves room for one refill, and the lower bound of 1 shows that the guest is
        // slowed, not silenced.
        Assert.InRange(host.Calls.Count, 1, 6);
    }
}
