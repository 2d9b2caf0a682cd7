using System.Reflection;
using Kaldrix.CarPhysics;
using Kaldrix.Content;
using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Gameplay.Network;
using Kaldrix.Game.Levels;
using Kaldrix.Game.Multiplayer;
using Kaldrix.Game.Platform;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.RaceAI;
using Kaldrix.Game.Vehicles.Network;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Game.Tests.Network;

/// <summary>
/// One member of an online room: its own headless game, preference store and room service. Several
/// members share a test's thread, so each frame first makes this member's game the current one.
/// </summary>
internal sealed class RoomMember : IDisposable
{
    public const int LevelScene = 2;

    private static readonly PropertyInfo ControlManage = typeof(AIControl).GetProperty(nameof(AIControl.manage))!;
    private static readonly PropertyInfo UiManage = typeof(GameUI).GetProperty(nameof(GameUI.manage))!;

    private AIControl? _control;
    private GameUI? _ui;
    private CarController? _vehicle;

    public RoomMember(string name, int port, string key)
    {
        Name = name;
        Stores = PreferenceStores.InMemory();
        Host = HeadlessHost.Create();
        Service = new NetworkRoomService(new RoomServiceSettings("127.0.0.1", port, key), Host);
        Service.LocalName = name;
        var plan = ContentLibrary.Tracks.ForScene(LevelScene);
        Host.SceneManager.Register(LevelScene, plan.Info.Id, () => LevelSceneBuilder.Playable(plan));
    }

    public string Name { get; }
    public GameHost Host { get; }
    public PreferenceStores Stores { get; }
    public NetworkRoomService Service { get; }
    public AIControl Control => _control ?? throw new InvalidOperationException($"{Name} has no level scene");
    public GameUI Ui => _ui ?? throw new InvalidOperationException($"{Name} has no level scene");
    public CarController? Vehicle => _vehicle;

    /// <summary>This member's car as the other members' scenes hold it.</summary>
    public CarNetworkSync CopyIn(RoomMember other) =>
        other.Control.NetworkCars.Values.Single(s => s.ownerActor == Service.LocalPlayer!.ActorNumber);

    /// <summary>Runs one frame of this member's game.</summary>
    public void Step() => Do(() => Host.Step());

    /// <summary>Runs <paramref name="action"/> with this member's game current (a button press, say).</summary>
    public void Do(Action action)
    {
        Host.MakeCurrent();
        Preferences.Use(Stores);
        RoomServices.Use(Service);
        ControlManage.SetValue(null, _control);
        UiManage.SetValue(null, _ui);
        AIControl.CurrentVehicle = _vehicle;
        action();
        _control = AIControl.manage;
        _ui = GameUI.manage;
        _vehicle = AIControl.CurrentVehicle;
    }

    /// <summary>Publishes name, car, grid slot and a car description with <paramref name="bodyRed"/> as its body's red.</summary>
    public void Publish(int car, int pos, float bodyRed)
    {
        var properties = new Dictionary<string, RoomValue>
        {
            [RoomKeys.PlayerName] = Name, [RoomKeys.PlayerCar] = car, [RoomKeys.PlayerPos] = pos,
        };
        foreach (var (k, v) in NetworkCarDescription.Build(bodyRed, 0.1f, 0.2f, 0.5f, 0, 1f, 1f, 1f, 0.25f, 0, 0,
                     0f, 0f, 0f, 0.2f, 0.5f, 1f, 1f, 1f, 1f, false, Name.ToUpperInvariant(), 2f, 2f, 0f, 0f, 0f, 0f, 0, 0, 0, 0, 0))
            properties[k] = v;
        Service.SetPlayerProperties(Service.LocalPlayer!, properties);
    }

    /// <summary>Loads the level in online mode, as "PhotonLoadLevel" does.</summary>
    public void LoadLevel(int car)
    {
        Host.MakeCurrent();
        Preferences.Use(Stores);
        RoomServices.Use(Service);
        Preferences.Game.SetString(PrefKeys.GameMode, PrefKeys.ModeName(GameMode.Networking));
        Preferences.Game.SetInt(PrefKeys.CurrentVehicle, car);
        ControlManage.SetValue(null, null);
        UiManage.SetValue(null, null);
        Host.SceneManager.LoadSceneNow(LevelScene);
        _control = AIControl.manage;
        _ui = GameUI.manage;
        _vehicle = AIControl.CurrentVehicle;
    }

    public void Dispose()
    {
        Host.MakeCurrent();
        Preferences.Use(Stores);
        Host.Dispose();
        Service.Dispose();
    }
}
