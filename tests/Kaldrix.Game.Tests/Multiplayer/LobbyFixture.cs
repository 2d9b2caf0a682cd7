using System.Diagnostics;
using Kaldrix.Engine;
using Kaldrix.Game.Account;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.Multiplayer;
using Kaldrix.Game.Platform;
using Kaldrix.Game.Tests.FrontEnd;
using Kaldrix.Online.Rooms;
using Kaldrix.Server.Rooms;

namespace Kaldrix.Game.Tests.Multiplayer;

/// <summary>
/// The real menu scene on a headless host, connected to a real room server on loopback, and other
/// players as plain room clients on the same server.
/// </summary>
internal sealed class LobbyFixture : IDisposable
{
    public const string Key = "lobby-test-key";
    public const string LocalName = "Nova";

    private readonly List<RoomClient> _peers = [];

    public LobbyFixture(string key = Key)
    {
        Server = RoomServer.Start(new RoomServerOptions { Port = 0, ConnectionKey = Key });
        Game = new FrontEndHost(playIntro: false);
        Service = new NetworkRoomService(new RoomServiceSettings("127.0.0.1", Server.Port, key), Game.Host);
        RoomServices.Use(Service);
        Game.Load(1);
        Game.Host.StepFrames(3);
        Menu = MainMenu.manage!;
        AccountControl.instance!.userDisplayName = LocalName;
    }

    public RoomServer Server { get; }
    public FrontEndHost Game { get; }
    public NetworkRoomService Service { get; }
    public MainMenu Menu { get; }
    public NetworkUI Ui => Menu.networkUI;

    /// <summary>Runs frames (and polls the other players) until the condition holds; fails after a generous real-time wait.</summary>
    public void Until(Func<bool> condition, string what, double seconds = 8)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) Assert.Fail($"timed out waiting for: {what}");
            foreach (var peer in _peers) peer.Poll();
            Game.Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames for a short real-time while, for checking that something did not happen.</summary>
    public void Settle(int milliseconds = 200)
    {
        var watch = Stopwatch.StartNew();
        Until(() => watch.ElapsedMilliseconds >= milliseconds, "settle");
    }

    /// <summary>The menu in online mode, connected to Europe and showing the online menu.</summary>
    public void GoOnline()
    {
        Menu.SelectGameMode(3);
        Menu.ConnectNetwork(1);
        Until(() => Ui.Panels.Menu!.ActiveSelf, "online menu");
    }

    /// <summary>The menu makes a room from its settings panel.</summary>
    public void CreateRoom(string name, int dropOption, bool drift = true, int level = 0, string? password = null)
    {
        GoOnline();
        Menu.currentLevel(level);
        Menu.NetworkCurrentPanel(drift ? NetworkPanels.LevelsDrift : NetworkPanels.LevelsRace);
        Menu.NetworkCurrentPanel(NetworkPanels.Settings);
        Ui.roomNameInput!.SetTextWithoutNotify(name);
        Ui.maxPlayersDrop!.SetValueWithoutNotify(dropOption);
        Ui.privateT!.IsOn = password is not null;
        Ui.roomPassword!.SetTextWithoutNotify(password ?? "");
        Menu.CreateGame();
        Until(() => Ui.Panels.Ready!.ActiveSelf && Service.Room?.LocalPlayer()?.CustomProperties.Count > 3, "room created");
    }

    /// <summary>Another player, connected and in the lobby.</summary>
    public RoomClient Peer()
    {
        var peer = new RoomClient();
        _peers.Add(peer);
        peer.Connect("127.0.0.1", Server.Port, Key, RoomKeys.AppVersion, "eu");
        Until(() => peer.IsConnected, "peer connects");
        peer.JoinLobby();
        Until(() => peer.InLobby, "peer in lobby");
        return peer;
    }

    /// <summary>Another player that joins a room and publishes its name, car and slot as the game does.</summary>
    public RoomClient PeerIn(string room, string name, int car = 1)
    {
        var peer = Peer();
        peer.JoinRoom(room);
        Until(() => peer.Room is not null, $"{name} joins");
        Publish(peer, name, car, peer.Room!.PlayerCount - 1);
        return peer;
    }

    /// <summary>Another player that creates a room with the game's room properties.</summary>
    public RoomClient PeerHost(string room, int maxPlayers, string name, int level = 1, string mode = "RACE", string password = "")
    {
        var peer = Peer();
        var properties = new Dictionary<string, RoomValue> { ["4"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture), ["Drift"] = mode };
        peer.CreateRoom(room, maxPlayers, properties, RoomKeys.LobbyKeys, password);
        Until(() => peer.Room is not null, $"{name} hosts");
        Publish(peer, name, 2, 0);
        return peer;
    }

    public static void Publish(RoomClient peer, string name, int car, int pos) =>
        peer.SetPlayerProperties(peer.LocalPlayer!.ActorNumber, new Dictionary<string, RoomValue>
        {
            [RoomKeys.PlayerName] = name, [RoomKeys.PlayerCar] = car, [RoomKeys.PlayerPos] = pos,
        });

    public void Dispose()
    {
        foreach (var peer in _peers) peer.Dispose();
        Game.Dispose();
        RoomServices.Clear();
        Service.Dispose();
        Server.Dispose();
    }
}

internal static class RoomExtensions
{
    public static RoomPlayer? LocalPlayer(this CurrentRoom room) => room.Players.Find(p => p.IsLocal);
}
