/*
 * Checks that room servers sharing one Redis behave as one lobby. One server runs inside the test
 * and the other in a child process, because a real kill gives it no chance to take its rooms off
 * the list. The clients come from LobbyClients and move forward through PumpUntil, so each
 * expected change is waited for before it is asserted. Joining, name refusal and play in the near
 * room come before or around the kill, and Dispose ends the child if the test stopped early.
 */
using System.Diagnostics;
using Kaldrix.Online.Rooms;
using Kaldrix.Server.Rooms;
using Kaldrix.Server.Tests.Infrastructure;
using Xunit.Abstractions;

namespace Kaldrix.Server.Tests.Rooms;

/// <summary>Two real room servers sharing rooms through one Redis: one here, one a process of its own that is killed.</summary>
public sealed class RoomRegistryTests(ITestOutputHelper output) : IDisposable
{
    private const string Key = "directory-test-key";
    private readonly LobbyClients _lobby = new(Key);
    /// <summary>
    /// Both servers get this prefix, which puts them in one key space; the Guid keeps other runs on
    /// the same Redis out of it.
    /// </summary>
    private readonly string _prefix = $"test:{Guid.NewGuid():N}:";
    private Process? _other;

    [Fact]
    public async Task A_player_joins_a_room_held_by_another_server_and_a_killed_servers_rooms_leave_the_list()
    {
        // With no Redis configured the test returns here and counts as passed, not as skipped.
        if (string.IsNullOrWhiteSpace(TestBackend.RedisConfiguration))
            return;
        using var here = await RoomsCommand.StartAsync(new RoomServerOptions { Port = 0, ConnectionKey = Key },
            new RoomsCommand.Sharing(TestBackend.RedisConfiguration, null, _prefix, null));
        var there = await StartOtherServerAsync();

        var farHost = Create(there, "far");
        var nearHost = Create(here.Port, "near");
        var watcher = Connect(here.Port);
        PumpUntil(() => Listed(watcher).SetEquals(["near", "far"]), "both servers' rooms listed");
        Assert.Equal((1, 4), (watcher.Client.RoomList.Single(r => r.Name == "far").PlayerCount, watcher.Client.RoomList.Single(r => r.Name == "far").MaxPlayers));

        // The join goes to the server holding the room; the game sees no second connection or lobby.
        var traveller = Connect(here.Port);
        // The handlers are attached once Connect has returned, so the zeros asserted below cover
        // what is raised from here on, during the move to the other server.
        var (connected, lobbies) = (0, 0);
        traveller.Client.Connected += () => connected++;
        traveller.Client.LobbyJoined += () => lobbies++;
        traveller.Client.JoinRoom("far");
        PumpUntil(() => traveller.Client.Room?.Name == "far" && farHost.Client.Room!.PlayerCount == 2, "joined across servers");
        Assert.Equal((0, 0, null), (connected, lobbies, traveller.Failure));
        Assert.Equal("far", traveller.Client.Room!.Name);

        // A name held on the other server is taken here too.
        var copycat = Connect(here.Port);
        copycat.Client.CreateRoom("far", 4, new Dictionary<string, RoomValue>(), []);
        PumpUntil(() => copycat.Errors.Count > 0, "refusal");
        Assert.Equal([RoomErrorCode.RoomNameTaken], copycat.Errors);

        var nearGuest = Connect(here.Port);
        nearGuest.Client.JoinRoom("near");
        PumpUntil(() => nearHost.Client.Room!.PlayerCount == 2, "guest in the near room");

        _other!.Kill();
        var gone = Stopwatch.StartNew();
        PumpUntil(() => !Listed(watcher).Contains("far"), "the killed server's room unlisted", seconds: 15);
        output.WriteLine($"the killed server's room left the list after {gone.Elapsed.TotalSeconds:F1} s");
        Assert.Equal(["near"], Listed(watcher));

        // This server's room races on.
        nearHost.Client.Call(CallTarget.Others, 0, "Lap");
        PumpUntil(() => nearGuest.Calls.Count == 1, "call in the near room");
        Assert.Equal(2, nearHost.Client.Room!.PlayerCount);
    }

    private static HashSet<string> Listed(TestClient client) => client.Client.RoomList.Select(r => r.Name).ToHashSet();

    /// <summary>kaldrix-server rooms --redis in a process of its own; its port, as it prints it.</summary>
    private async Task<int> StartOtherServerAsync()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system pick a free port, which the child then prints. The key goes
        // through the environment because the command line refuses --key.
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "kaldrix-server.dll"), "rooms", "--bind", "127.0.0.1:0",
                     "--redis", TestBackend.RedisConfiguration!, "--redis-prefix", _prefix])
            start.ArgumentList.Add(arg);
        start.Environment["KALDRIX_ROOMS_KEY"] = Key;
        _other = Process.Start(start)!;
        // Standard error is redirected, so it has to be read even though the text is dropped: a
        // full pipe would block the child.
        _other.ErrorDataReceived += (_, _) => { };
        _other.BeginErrorReadLine();
        // A child that exits without printing gives null, turned into "" so that the prefix check
        // fails; one that stays silent for 60 seconds ends in a TimeoutException.
        var line = await _other.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)) ?? "";
        Assert.StartsWith("kaldrix-server rooms listening on udp 127.0.0.1:", line);
        return int.Parse(line[(line.LastIndexOf(':') + 1)..]);
    }

    private TestClient Connect(int port) => _lobby.Connect(port);

    private TestClient Create(int port, string name) => _lobby.Create(port, name);

    private void PumpUntil(Func<bool> condition, string what, double seconds = 10) => _lobby.PumpUntil(condition, what, seconds);

    public void Dispose()
    {
        _lobby.Dispose();
        // The process is null when the test returned early, and has usually exited already when
        // the test ran to its end.
        if (_other is { HasExited: false }) _other.Kill();
        _other?.Dispose();
    }
}
