/*
 * Starts a room server inside the test process and hands out clients connected to it. Connect adds
 * each client to a shared list, and CreateRoom and Join build on it and return once the client is
 * in its room. Pump polls the clients in that list once; PumpUntil and Settle repeat it until a
 * condition holds or a time has passed. TestClient stores the events it gets in lists, which the
 * tests read in their conditions and assertions.
 */
using System.Diagnostics;
using Kaldrix.Online.Rooms;
using Kaldrix.Server.Rooms;

namespace Kaldrix.Server.Tests.Rooms;

/// <summary>A real room server on a free loopback port and real clients connected to it over UDP.</summary>
public sealed class RelayFixture : IDisposable
{
    public const string Key = "relay-test-key";
    public const string Version = "v1.0";

    private readonly List<TestClient> _clients = [];

    public RelayFixture(Action<RoomServerOptions>? configure = null)
    {
        // Port 0 lets the system pick a free port, so fixtures can run side by side; the real one
        // is read from Server.Port. The configure callback runs after these defaults and before
        // the start, so it can override them.
        var options = new RoomServerOptions { Port = 0, ConnectionKey = Key };
        configure?.Invoke(options);
        Server = RoomServer.Start(options);
    }

    public RoomServer Server { get; }

    /// <summary>A client connected and in the lobby of <paramref name="region"/>.</summary>
    public TestClient Connect(string region = "eu", bool joinLobby = true)
    {
        var client = new TestClient();
        // The client must be in the list before the wait below, because PumpUntil polls only
        // listed clients and the connection would time out.
        _clients.Add(client);
        client.Client.Connect("127.0.0.1", Server.Port, Key, Version, region);
        // A reported failure ends the wait too, so a refusal shows its cause in the assertion
        // instead of a timeout.
        PumpUntil(() => client.Client.IsConnected || client.Failure is not null, "connect");
        Assert.True(client.Client.IsConnected, $"connect failed: {client.Failure}");
        if (joinLobby)
        {
            client.Client.JoinLobby();
            PumpUntil(() => client.Client.InLobby, "join lobby");
        }
        return client;
    }

    /// <summary>A client in a new room made by it, with the given lobby-visible properties.</summary>
    public TestClient CreateRoom(string name, int maxPlayers, Dictionary<string, RoomValue>? properties = null)
    {
        var client = Connect();
        properties ??= [];
        // Passes each key as lobby-visible. A test that needs a hidden property calls the client's
        // own CreateRoom.
        client.Client.CreateRoom(name, maxPlayers, properties, properties.Keys.ToList());
        PumpUntil(() => client.Client.Room is not null, "create room");
        return client;
    }

    public TestClient Join(string name)
    {
        var client = Connect();
        client.Client.JoinRoom(name);
        PumpUntil(() => client.Client.Room is not null, "join room");
        return client;
    }

    /// <summary>Polls every client until <paramref name="condition"/> holds; fails after a generous wait.</summary>
    public void PumpUntil(Func<bool> condition, string what, double seconds = 5)
    {
        var watch = Stopwatch.StartNew();
        // The condition is checked before the first poll, so one that already holds returns at
        // once without polling.
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) Assert.Fail($"timed out waiting for: {what}");
            Pump();
            Thread.Sleep(2);
        }
    }

    /// <summary>Polls for a short while so anything in flight arrives (for checking that something did not).</summary>
    public void Settle(int milliseconds = 150)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < milliseconds)
        {
            Pump();
            Thread.Sleep(2);
        }
    }

    public void Pump()
    {
        foreach (var c in _clients) c.Client.Poll();
    }

    public void Dispose()
    {
        // Clients go first, while the server they talk to is still running.
        foreach (var c in _clients) c.Client.Dispose();
        Server.Dispose();
    }
}

/// <summary>A room client that records what it was told.</summary>
public sealed class TestClient
{
    /// <summary>
    /// The handlers are attached before anyone can call Connect, so no event of the connection is
    /// missed. Failure keeps only the latest cause, whether the connection failed or was lost
    /// later.
    /// </summary>
    public TestClient()
    {
        Client.ConnectFailed += cause => Failure = cause;
        Client.Disconnected += cause => Failure = cause;
        Client.CreateRoomFailed += code => Errors.Add(code);
        Client.JoinRoomFailed += code => Errors.Add(code);
        Client.CallReceived += call => Calls.Add(call);
        // ToArray copies the payload, so the record does not depend on the buffer after the
        // handler returns.
        Client.StreamReceived += (id, _, payload) => Streams.Add((id, payload.ToArray()));
        Client.ObjectCreated += obj => Created.Add(obj);
        Client.ObjectDestroyed += obj => Destroyed.Add(obj.Id);
        Client.PlayerPropertiesChanged += (player, changes) => PropertyChanges.Add((player.ActorNumber, new(changes)));
    }

    public RoomClient Client { get; } = new();
    public RoomDisconnectCause? Failure { get; private set; }
    public List<RoomErrorCode> Errors { get; } = [];
    public List<RoomCall> Calls { get; } = [];
    public List<(int Id, byte[] Payload)> Streams { get; } = [];
    public List<NetworkObjectInfo> Created { get; } = [];
    public List<int> Destroyed { get; } = [];
    public List<(int Actor, Dictionary<string, RoomValue> Changes)> PropertyChanges { get; } = [];

    /// <summary>
    /// Throws while there is no local player, so read it only once the client is in a room.
    /// </summary>
    public int Actor => Client.LocalPlayer!.ActorNumber;
}
