using System.Diagnostics;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Server.Tests.Rooms;

/// <summary>Real clients in a room server's lobby, polled together while a test waits for something.</summary>
internal sealed class LobbyClients(string key) : IDisposable
{
    private readonly List<TestClient> _clients = [];

    /// <summary>A client connected to the server on <paramref name="port"/> and in its lobby.</summary>
    public TestClient Connect(int port)
    {
        var client = new TestClient();
        _clients.Add(client);
        client.Client.Connect("127.0.0.1", port, key, "v1.0", "eu");
        PumpUntil(() => client.Client.IsConnected || client.Failure is not null, "connect");
        Assert.True(client.Client.IsConnected, $"connect failed: {client.Failure}");
        client.Client.JoinLobby();
        PumpUntil(() => client.Client.InLobby, "join lobby");
        return client;
    }

    /// <summary>A client that made a four-player room called <paramref name="name"/>.</summary>
    public TestClient Create(int port, string name)
    {
        var client = Connect(port);
        client.Client.CreateRoom(name, 4, new Dictionary<string, RoomValue>(), []);
        PumpUntil(() => client.Client.Room is not null, "create " + name);
        return client;
    }

    public void PumpUntil(Func<bool> condition, string what, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) Assert.Fail($"timed out waiting for: {what}");
            foreach (var c in _clients) c.Client.Poll();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        foreach (var c in _clients) c.Client.Dispose();
    }
}
