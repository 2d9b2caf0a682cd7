using System.Diagnostics;
using System.Globalization;
using Kaldrix.Game.Multiplayer;
using Kaldrix.Online.Rooms;
using Kaldrix.Server.Rooms;

namespace Kaldrix.Game.Tests.Network;

/// <summary>A real room server on loopback and room members that each run the real level scene.</summary>
internal sealed class OnlineRaceFixture : IDisposable
{
    public const string Key = "online-race-key";

    private bool _serverGone;

    public OnlineRaceFixture() => Server = RoomServer.Start(new RoomServerOptions { Port = 0, ConnectionKey = Key });

    public RoomServer Server { get; }
    public List<RoomMember> Members { get; } = [];

    /// <summary>Members in one room of <paramref name="kind"/> ("RACE" or "DRIFT"), the first one hosting, each with its details published.</summary>
    public void Room(string kind, params string[] names)
    {
        for (int i = 0; i < names.Length; i++)
        {
            var m = new RoomMember(names[i], Server.Port, Key);
            Members.Add(m);
            Assert.True(m.Service.ConnectToRegion("eu", RoomKeys.AppVersion));
            Until(() => m.Service.IsConnected, $"{m.Name} connects");
            m.Service.JoinLobby();
            Until(() => m.Service.InLobby, $"{m.Name} in lobby");
            if (i == 0)
            {
                var properties = new Dictionary<string, RoomValue>
                {
                    [RoomKeys.Level] = "0", [RoomKeys.Mode] = kind,
                };
                m.Service.CreateRoom("Night Run", 4, properties, RoomKeys.LobbyKeys);
            }
            else
            {
                m.Service.JoinRoom("Night Run");
            }
            Until(() => m.Service.InRoom && m.Service.LocalPlayer is not null, $"{m.Name} in room");
            m.Publish(car: i, pos: i, bodyRed: 0.1f + 0.2f * i);
        }
        Until(() => Members.All(m => m.Service.Room!.PlayerCount == names.Length
                                     && m.Service.Room.Players.All(p => p.CustomProperties.ContainsKey(RoomKeys.PlayerPos))), "everybody's details arrive");
    }

    /// <summary>Every member loads the level, the first one first (members' scenes never load at the same instant).</summary>
    public void LoadLevel()
    {
        for (int i = 0; i < Members.Count; i++)
        {
            Members[i].LoadLevel(i);
            Step();
        }
    }

    private readonly Stopwatch _pace = Stopwatch.StartNew();

    /// <summary>
    /// One frame of every member, no faster than real time: the cars stream once a frame, and a member
    /// sending faster than a real game would has its messages dropped by the server's rate limit.
    /// </summary>
    public void Step()
    {
        while (_pace.Elapsed.TotalSeconds < 1.0 / 60.0) Thread.Sleep(1);
        _pace.Restart();
        foreach (var m in Members) m.Step();
    }

    /// <summary>Runs every member's frames until the condition holds; fails after a generous real-time wait.</summary>
    public void Until(Func<bool> condition, string what, double seconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) Assert.Fail($"timed out waiting for: {what}");
            Step();
        }
    }

    /// <summary>Stops the room server under the members' feet.</summary>
    public void StopServer()
    {
        _serverGone = true;
        Server.Dispose();
    }

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        foreach (var m in Members) m.Dispose();
        if (!_serverGone) Server.Dispose();
    }
}
