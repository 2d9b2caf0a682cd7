/*
 * Tests how the room server treats newcomers, over real UDP sockets on loopback. RawPeer stands
 * for a client that may leave the challenge unanswered, while RelayFixture runs the server and
 * ordinary clients. Nothing advances unless it is pumped, so the tests wait by pumping the relay
 * until a condition holds. They cover the connection caps, random datagrams and a port already in
 * use.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Server.Tests.Rooms;

/// <summary>Getting in: a challenge before any connection, per-address and server-wide caps, and junk that costs nothing.</summary>
public sealed class AdmissionTests
{
    /// <summary>
    /// A second loopback address, so the flood uses up its own per-address share and not that of
    /// the fixture's clients.
    /// </summary>
    private static readonly IPAddress Elsewhere = IPAddress.Parse("127.0.0.2");

    /// <summary>
    /// Polls the raw peers on each turn before testing the condition; the relay does not know them,
    /// so their replies would otherwise go unread.
    /// </summary>
    private static void Pump(RelayFixture relay, IEnumerable<RawPeer> peers, Func<bool> until, string what) =>
        relay.PumpUntil(() =>
        {
            foreach (var p in peers) p.Poll();
            return until();
        }, what, 15);

    [Fact]
    public void A_connect_flood_from_one_address_does_not_stop_a_fresh_pair_from_racing()
    {
        using var relay = new RelayFixture(o => o.MaxConnectionsPerAddress = 8);
        // Half of the flood never answers the challenge; the other half does, far past the address's share.
        var flood = Enumerable.Range(0, 120).Select(i => new RawPeer(relay.Server.Port, bindTo: Elsewhere, answerChallenge: i % 2 == 0)).ToList();
        try
        {
            Pump(relay, flood, () => flood.All(p => p.Connected || p.TurnedAway), "the flood is answered");
            // 60 of the 120 peers answer the challenge, yet at most 8 may hold a connection. The
            // lower bound of 1 shows that the cap does not shut the address out altogether.
            Assert.InRange(flood.Count(p => p.Connected), 1, 8);
            Assert.DoesNotContain(flood, p => p.Connected && p.Refusal is not null);
            Assert.Contains(flood, p => p.Refusal == ConnectRefusal.AddressLimit);
            Assert.InRange(relay.Server.ConnectionCount, 1, 8);

            // The flood goes on while a fresh pair meets, starts and finishes a race.
            var host = relay.CreateRoom("pair", 2);
            var guest = relay.Join("pair");
            host.Client.Call(CallTarget.All, 0, RoomCalls.StartCountdown, relay.Server.Now);
            relay.PumpUntil(() => guest.Calls.Any(c => c.Name == RoomCalls.StartCountdown), "start");
            relay.Settle(50);
            guest.Client.Call(CallTarget.All, 0, RoomCalls.GameFinished, relay.Server.Now);
            relay.PumpUntil(() => host.Calls.Any(c => c.Name == RoomCalls.GameFinished), "finish");
        }
        finally
        {
            foreach (var p in flood) p.Dispose();
        }
    }

    [Fact]
    public void A_client_is_challenged_before_it_gets_a_connection_and_a_full_server_says_so()
    {
        using var relay = new RelayFixture(o => o.MaxConnections = 2);
        var silent = new RawPeer(relay.Server.Port, answerChallenge: false);
        try
        {
            Pump(relay, [silent], () => silent.Challenged, "challenge");
            Assert.False(silent.Connected);
            // A peer that has been challenged but has not answered must not take up one of the two
            // places.
            Assert.Equal(0, relay.Server.ConnectionCount);
        }
        finally
        {
            silent.Dispose();
        }

        relay.Connect();
        relay.Connect();
        using var third = new RoomClient();
        RoomDisconnectCause? failure = null;
        third.ConnectFailed += cause => failure = cause;
        third.Connect("127.0.0.1", relay.Server.Port, RelayFixture.Key, RelayFixture.Version, "eu");
        // This client was made outside the fixture, so it has to be polled here for its refusal to
        // arrive.
        relay.PumpUntil(() =>
        {
            third.Poll();
            return failure is not null;
        }, "refusal");
        Assert.Equal(RoomDisconnectCause.ServerFull, failure);
    }

    [Fact]
    public void A_hundred_thousand_junk_datagrams_leave_the_server_up_and_its_log_short()
    {
        var lines = new ConcurrentQueue<string>();
        using var relay = new RelayFixture(o => o.Log = lines.Enqueue);
        var member = relay.CreateRoom("steady", 2);
        using (var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            var target = new IPEndPoint(IPAddress.Loopback, relay.Server.Port);
            var random = new Random(17);
            var junk = new byte[64];
            for (int i = 0; i < 100_000; i++)
            {
                // Lengths cycle from 1 to 63 bytes, and the fixed seed makes the same junk on each
                // run.
                random.NextBytes(junk.AsSpan(0, 1 + i % 63));
                socket.SendTo(junk.AsSpan(0, 1 + i % 63), target);
                // Pumping every 5000 datagrams, 20 times in all, lets the relay work while the
                // junk is still coming in.
                if (i % 5000 == 0) relay.Pump();
            }
        }
        // Still serving, old members and new ones alike.
        var guest = relay.Join("steady");
        member.Client.Call(CallTarget.All, 0, "still here");
        relay.PumpUntil(() => guest.Calls.Count == 1, "relay after the junk");
        Assert.True(lines.Count < 100, $"{lines.Count} log lines:\n" + string.Join("\n", lines.Take(20)));
        // Three spaces and "at" begin a line of a .NET stack trace, so this rules out exceptions
        // logged in full.
        Assert.DoesNotContain(lines, l => l.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_taken_port_is_a_clear_refusal_with_at_most_a_line_of_log_and_no_stack()
    {
        var lines = new ConcurrentQueue<string>();
        using var first = new RelayFixture();
        var error = Assert.Throws<InvalidOperationException>(() =>
            Kaldrix.Server.Rooms.RoomServer.Start(new Kaldrix.Server.Rooms.RoomServerOptions { Port = first.Server.Port, Log = lines.Enqueue }));
        // The message must name the port, so that whoever starts the server can see which one is
        // taken.
        Assert.Contains(first.Server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), error.Message);
        Assert.True(lines.Count <= 1, string.Join("\n", lines));
        Assert.DoesNotContain(lines, l => l.Contains('\n') || l.Contains("   at ", StringComparison.Ordinal));
    }
}
