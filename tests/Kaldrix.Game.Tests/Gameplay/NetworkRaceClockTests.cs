/*
 * Runs two race clocks, one for the room's master and one for a client, against a room server
 * started inside the test process. The constructor connects both services, creates the room, lets
 * the client join and only then makes the clocks. The tests act on one clock and use Until to pump
 * the shared host until both sides agree. Nothing arrives unless the host is stepped, so each wait
 * for the network goes through that method or steps the host itself.
 */
using System.Diagnostics;
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay.Network;
using Kaldrix.Game.Platform;
using Kaldrix.Game.RaceAI;
using Kaldrix.Online.Rooms;
using Kaldrix.Server.Rooms;

namespace Kaldrix.Game.Tests.Gameplay;

/// <summary>The master's and a client's race clocks in one room on a real room server.</summary>
public sealed class NetworkRaceClockTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, which the constructor reads back from the server,
    /// so parallel runs do not collide.
    /// </summary>
    private readonly RoomServer _server = RoomServer.Start(new RoomServerOptions { Port = 0, ConnectionKey = "k" });
    private readonly GameHost _host = HeadlessHost.Create();
    private readonly NetworkRoomService _master, _client;
    private readonly NetworkRaceClock _masterClock, _clientClock;

    public NetworkRaceClockTests()
    {
        var settings = new RoomServiceSettings("127.0.0.1", _server.Port, "k");
        _master = new NetworkRoomService(settings, _host);
        _client = new NetworkRoomService(settings, _host);
        _master.ConnectUsingSettings("v1.0");
        _client.ConnectUsingSettings("v1.0");
        // Each wait guards the next call: a room is created only once connected, joined only once
        // it exists, and the clocks are made only when the master counts two players.
        Until(() => _master.IsConnected && _client.IsConnected, "connected");
        _master.CreateRoom("race", 2, new Dictionary<string, RoomValue>(), []);
        Until(() => _master.InRoom, "room");
        _client.JoinRoom("race");
        Until(() => _client.InRoom && _master.Room!.PlayerCount == 2, "joined");
        _masterClock = new NetworkRaceClock(_master);
        _clientClock = new NetworkRaceClock(_client);
    }

    /// <summary>
    /// Goes from the users to what they use: clocks, then services, then the host, and the server
    /// last.
    /// </summary>
    public void Dispose()
    {
        _masterClock.Dispose();
        _clientClock.Dispose();
        _master.Dispose();
        _client.Dispose();
        _host.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Polls the condition, stepping the host and ticking both clocks by 1/60 s on each pass. The
    /// clocks may be null because the constructor waits before it creates them. The limit is real
    /// time, as the server works on its own, and the short sleep gives it room to do so.
    /// </summary>
    private void Until(Func<bool> condition, string what, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < seconds, $"timed out waiting for: {what}");
            _host.Step();
            _masterClock?.Tick(1f / 60f);
            _clientClock?.Tick(1f / 60f);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Once_both_confirm_they_count_down_to_the_same_start_and_the_first_finisher_ends_it_for_both()
    {
        _masterClock.ConfirmLoad();
        _clientClock.ConfirmLoad();
        // The repeated confirmation must not count again, so the total below is 2 and not 3.
        _clientClock.ConfirmLoad();
        Until(() => _masterClock.state == RaceState.COUNTDOWN && _clientClock.state == RaceState.COUNTDOWN, "countdown");
        Assert.Equal(2, _masterClock.ConfirmedCount);
        Assert.Equal(_masterClock.startTimestamp, _clientClock.startTimestamp);
        // The start lies at most LeadSeconds ahead. Part of that has passed while the message
        // travelled, but at least 2 s must be left.
        Assert.InRange(_masterClock.startTimestamp - _master.ServerTime, 2.0, NetworkRaceClock.LeadSeconds);
        // The countdown state comes first, and this flag turns true only once server time has
        // reached the start timestamp.
        Assert.False(_clientClock.StartingCountdown);

        Until(() => _masterClock.StartingCountdown && _clientClock.StartingCountdown, "start");
        Assert.True(_client.ServerTime >= _clientClock.startTimestamp);

        _clientClock.ReportFinished();
        Until(() => _masterClock.state == RaceState.FINISHED && _clientClock.state == RaceState.FINISHED, "finish call");
        Assert.Equal(_masterClock.finishTimestamp, _clientClock.finishTimestamp);
        Until(() => _masterClock.FinishngCountdown && _clientClock.FinishngCountdown, "finish countdown");
    }

    [Fact]
    public void The_master_starts_without_a_missing_confirmation_after_the_wait()
    {
        _masterClock.ConfirmLoad();
        _host.StepFrames(10);
        // 240 ticks of 1/60 s give the master's clock 4 s of waiting in almost no real time. The
        // host is not stepped meanwhile, so the client has not heard of a start.
        for (int i = 0; i < 60 * 4; i++) _masterClock.Tick(1f / 60f);
        Assert.Equal(RaceState.PRE_START, _clientClock.state);
        Until(() => _clientClock.state == RaceState.COUNTDOWN, "countdown after the wait");
    }

    [Fact]
    public void A_start_from_anyone_but_the_master_is_ignored()
    {
        _client.Call(CallTarget.All, 0, "StartCountdown", _client.ServerTime + 3);
        // Sent after the forged start, so once the master has seen the marker the start has had
        // its turn too. Without it, the unchanged state could just mean that the call had not
        // arrived yet.
        _client.Call(CallTarget.All, 0, "marker");
        var seen = false;
        _master.CallReceived += c => seen |= c.Name == "marker";
        Until(() => seen, "marker");
        Assert.Equal(RaceState.PRE_START, _masterClock.state);
    }
}
