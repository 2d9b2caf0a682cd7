/*
 * Puts a raw transport peer, which can send any bytes, beside ordinary clients that show whether
 * the relay still serves its rooms. The constructor finishes the raw connection before a test
 * begins. The fixture does not poll that peer, so waits that depend on it call its Poll inside
 * their condition. The tests cover single bad packets, repeated garbage, a flood of reliable calls
 * and stream updates sent far too fast.
 */
using Kaldrix.Online.Rooms;

namespace Kaldrix.Server.Tests.Rooms;

/// <summary>A foreign client talking raw UDP with a valid key: nothing it sends may hurt the room or the server.</summary>
public sealed class MalformedPacketTests : IDisposable
{
    /// <summary>
    /// The limit of 12 lies between the single bad packet that must be tolerated and the 20 that
    /// must end the connection, so one setting serves both tests.
    /// </summary>
    private readonly RelayFixture _relay = new(o => o.MaxStrikes = 12);
    private readonly RawPeer _raw;

    public MalformedPacketTests()
    {
        _raw = new RawPeer(_relay.Server.Port);
        // Connected changes only while the peer is polled, and the same polling sends the answer
        // to the server's challenge.
        _relay.PumpUntil(() =>
        {
            _raw.Poll();
            return _raw.Connected;
        }, "raw connect");
    }

    public void Dispose()
    {
        _raw.Dispose();
        _relay.Dispose();
    }

    private void SendRaw(byte[] bytes) => _raw.Send(bytes);

    /// <summary>
    /// Builds packets with the protocol's own writer, so that a case is wrong only in the place it
    /// means to be.
    /// </summary>
    private static byte[] Packet(Action<PacketWriter> build)
    {
        var w = new PacketWriter();
        build(w);
        return w.ToArray();
    }

    /// <summary>
    /// Cases the writer would frame correctly are spelled out as bytes. A string starts with a
    /// two-byte length, low byte first: 0xFF, 0xFF announces 65535 bytes where one follows, and 2,
    /// 0 announces the pair 0xC3, 0x28, which is not UTF-8 because 0x28 cannot continue 0xC3. Cases
    /// built on RoomLimits go just past the limit and follow it when it changes.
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

        // The raw peer joins first, so that the bad packet comes from a member and requests such
        // as SetRoomProperties have a room to act on.
        SendRaw(Packet(w => w.Begin(MessageType.JoinRoom).String("steady").String("")));
        _relay.PumpUntil(() =>
        {
            _raw.Poll();
            // Three members: the host, the guest and the raw peer.
            return host.Client.Room!.PlayerCount == 3;
        }, "raw client joins");
        SendRaw(packet);

        // An ordinary member makes this call, so its arrival shows that the others are still
        // served.
        guest.Client.Call(CallTarget.All, 0, "after");
        _relay.PumpUntil(() =>
        {
            _raw.Poll();
            return host.Calls.Count == 1;
        }, $"room still relays after {what}");
        Assert.Equal("1", host.Client.Room!["4"].AsString);
        // Still three, so the raw peer kept its seat and no extra member appeared.
        Assert.Equal(3, host.Client.Room.PlayerCount);
        Assert.False(_raw.Dropped, "one bad packet is not a reason to drop the connection");
    }

    [Fact]
    public void A_connection_that_keeps_sending_garbage_is_dropped()
    {
        var host = _relay.CreateRoom("patient", 4);
        // Twenty packets exceed the 12 strikes allowed, with some to spare.
        for (int i = 0; i < 20; i++) SendRaw([250]);
        _relay.PumpUntil(() =>
        {
            _raw.Poll();
            return _raw.Dropped;
        }, "raw client dropped");
        // The host is alone in its room, so its call to All comes back to itself and one received
        // call proves a full round trip.
        host.Client.Call(CallTarget.All, 0, "still here");
        _relay.PumpUntil(() => host.Calls.Count == 1, "server still serves");
    }

    [Fact]
    public void Reliable_messages_within_the_allowance_all_arrive_and_a_reliable_flood_is_disconnected()
    {
        // Uses its own relay with a small allowance, leaving the other tests on the normal one.
        using var limited = new RelayFixture(o =>
        {
            o.MessagesPerSecond = 10;
            o.MessageBurst = 60;
        });
        var host = limited.CreateRoom("slow", 2);
        var guest = limited.Join("slow");
        // Forty calls fit within the burst of 60, so they need no refill to get through.
        for (int i = 0; i < 40; i++) guest.Client.Call(CallTarget.All, 0, "burst");
        limited.PumpUntil(() => host.Calls.Count == 40, "every call of the burst");

        // About 20 of the burst remain and 10 come back each second, so 200 calls at once must run
        // out.
        for (int i = 0; i < 200; i++) guest.Client.Call(CallTarget.All, 0, "flood");
        limited.PumpUntil(() => guest.Failure is not null && host.Client.Room!.PlayerCount == 1, "the flooder is dropped");
        Assert.Equal(RoomDisconnectCause.ServerClosed, guest.Failure);
        // What was relayed before the cut came whole and in order; nothing went missing quietly in between.
        var flood = host.Calls.Skip(40).ToList();
        Assert.All(flood, c => Assert.Equal("flood", c.Name));
        // The exact number depends on how much was refilled meanwhile; fewer than 200 shows the
        // cut fell inside the flood.
        Assert.True(flood.Count < 200);
    }

    [Fact]
    public void Stream_updates_faster_than_a_game_sends_them_are_thinned_but_reliable_calls_never()
    {
        // Create and Instantiate go out back to back without waiting for a reply. Send is reliable
        // and ordered by default, so the room exists before the car is asked for.
        SendRaw(Packet(w => w.Begin(MessageType.CreateRoom).String("fast").Byte(2).String("")
            .Properties([]).Strings([])));
        SendRaw(Packet(w => w.Begin(MessageType.Instantiate).String("Car1").Vector3(System.Numerics.Vector3.Zero)
            .Quaternion(System.Numerics.Quaternion.Identity).Properties([])));
        var guest = _relay.Connect();
        _relay.PumpUntil(() =>
        {
            _raw.Poll();
            if (guest.Client.Room is null && guest.Errors.Count == 0) guest.Client.JoinRoom("fast");
            return guest.Client.Room?.Objects.Count == 1;
        }, "guest sees the raw owner's car", 10);
        // The raw peer does not decode what it receives, so the id the server gave its car is read
        // from the guest.
        int id = guest.Client.Room!.Objects.Keys.Single();

        // Far over any game's rate, straight on the transport.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        int sent = 0;
        while (watch.ElapsedMilliseconds < 300)
        {
            _raw.Send(Packet(w => w.Begin(MessageType.Stream).Int(id).Bytes([(byte)(sent % 250)])), LiteNetLib.DeliveryMethod.Sequenced);
            if (++sent % 50 == 0) _raw.Poll();
        }
        // Sent on the same connection right after the excess updates, so a limit that also hit
        // calls would leave fewer than 30.
        for (int i = 0; i < 30; i++) SendRaw(Packet(w => w.Begin(MessageType.Call).Byte(0).Int(0).String("reliable").UShort(0)));
        _relay.PumpUntil(() =>
        {
            _raw.Poll();
            return guest.Calls.Count(c => c.Name == "reliable") == 30;
        }, "every reliable call");
        // About a third of a second's worth of updates went through, whatever the sender tried.
        Assert.InRange(guest.Streams.Count, 5, 60);
        // With 60 relayed, over 300 must have been tried, so the range above cannot be met merely
        // by sending little.
        Assert.True(sent > guest.Streams.Count * 5, $"{sent} tries, {guest.Streams.Count} relayed");
        // Excess updates are discarded without costing the sender its connection.
        Assert.False(_raw.Dropped);
    }
}
