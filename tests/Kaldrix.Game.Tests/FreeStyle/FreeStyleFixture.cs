using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.Scenes;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Account;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Gameplay.FreeStyle;
using Kaldrix.Game.Hud;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.RaceAI;
using Kaldrix.Game.Vehicles;

namespace Kaldrix.Game.Tests.FreeStyle;

/// <summary>
/// A headless FreeStyle level: a road slab, a real car on it with its game hooks, the real HUD, a chase
/// camera, three dance zones, ten target points, and a stand-in traffic whose police and thief cars the
/// test places. Triggers are entered by calling the car's hooks, as the physics would.
/// </summary>
public sealed class FreeStyleFixture : IDisposable
{
    public const int LevelScene = 20;

    public GameHost Host { get; }
    public StandInTraffic Traffic { get; } = new();
    public AudioClip Tick { get; } = AudioClip.Create("tick", new float[100], 1, 44100);
    public AudioClip Good { get; } = AudioClip.Create("good", new float[100], 1, 44100);
    public AudioClip Bad { get; } = AudioClip.Create("bad", new float[100], 1, 44100);

    /// <summary>Dance zone places: one at the start, one 150 m east, one 300 m north.</summary>
    public static readonly Vector3[] DancePlaces = [new(0f, 0f, 10f), new(150f, 0f, 0f), new(0f, 0f, 300f)];

    public FreeStyleFixture(int seed = 1)
    {
        Preferences.Use(PreferenceStores.InMemory());
        Preferences.Game.SetString(PrefKeys.GameMode, PrefKeys.ModeName(GameMode.FreeStyle));
        Host = HeadlessHost.Create();
        AccountControl.Ensure();
        Host.SceneManager.Register(1, "Menu", () => new DelegateSceneBuilder(_ => { }));
        Host.SceneManager.Register(LevelScene, "Day", () => new DelegateSceneBuilder(s => Build(s, seed)));
        Host.SceneManager.LoadSceneNow(LevelScene);
        Host.Step();
    }

    public GameUI UI => GameUI.manage!;
    public AIControl Control => AIControl.manage!;
    public CarController Car => AIControl.CurrentVehicle!;
    public CarGameHooks Hooks => Car.GetComponent<CarGameHooks>()!;
    public AccountControl Account => AccountControl.instance!;
    public PoliceModeUI Police => UI.policeUI;

    private void Build(Scene scene, int seed)
    {
        var road = new GameObject("Road") { Tag = "Road" };
        road.Transform.Position = new Vector3(0f, -0.5f, 0f);
        road.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 1000f);

        var template = CarFactory.Create(CarSpec.MidClass, Vector3.Zero, Quaternion.Identity);
        template.GameObject.AddComponent<CarGameHooks>();
        template.GameObject.AddComponent<VehicleProperties>().vehicleId = "0";
        template.GameObject.SetActive(false);

        var uiObject = new GameObject("GameUI");
        var ui = uiObject.AddComponent<GameUI>();
        RaceHudBuilder.Build(ui);
        ui.sounds.positiveSounds = [Good];
        ui.sounds.negativeSounds = [Bad];
        ui.sounds.TrueDance = Tick;
        ui.traffic = Traffic;
        ui.RandomSource = new Random(seed);

        var camera = CarCameraRig.Create(Host, null);
        ui.myCarCamera = camera;

        var start = new GameObject("Start");
        start.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var control = new GameObject("AIControl").AddComponent<AIControl>();
        control.gameUI = ui;
        control.myCarCamera = camera;
        control.CarTemplates = [template.GameObject];
        control.startPointsPlayerDrift = [start.Transform];
        control.RandomSource = new Random(seed);
        control.DancePoints = DancePlaces.Select((p, i) => Zone("Dance " + i, p, FreeStyleRules.DanceZoneTag)).ToArray();
        control.DriftZonePoints = [Zone("Drift Near", new Vector3(20f, 0f, 0f), CarGameHooks.DriftZoneTag), Zone("Drift Far", new Vector3(0f, 0f, -400f), CarGameHooks.DriftZoneTag)];
        control.TargetPoints = Enumerable.Range(0, 10).Select(i => Zone("Target " + i, new Vector3(50f * (i + 1), 0f, -80f), FreeStyleRules.TargetPointTag)).ToArray();
    }

    /// <summary>A trigger volume with a tag.</summary>
    public static GameObject Zone(string name, Vector3 position, string tag)
    {
        var obj = new GameObject(name) { Tag = tag };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(8f, 4f, 8f);
        box.IsTrigger = true;
        return obj;
    }

    /// <summary>A traffic car: a root with a body collider tagged "Vehicle" on a child.</summary>
    public GameObject TrafficCar(string name, Vector3 position)
    {
        var root = new GameObject(name, Host);
        root.Transform.Position = position;
        var body = new GameObject("Body", Host) { Tag = FreeStyleRules.VehicleTag };
        body.Transform.SetParent(root.Transform, false);
        body.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.5f, 4.5f);
        return root;
    }

    /// <summary>Enters a trigger volume as the car's physics would.</summary>
    public void Enter(GameObject zone) => Hooks.OnCarTriggerEnter(Car, zone.GetComponent<Collider>()!);

    public void Exit(GameObject zone) => Hooks.OnCarTriggerExit(Car, zone.GetComponent<Collider>()!);

    /// <summary>Keeps the player's car where it is: no physics moves it between the test's frames.</summary>
    public void Park(Vector3 position)
    {
        var body = Car.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        body.Teleport(position, Quaternion.Identity);
    }

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    public void Dispose() => Host.Dispose();
}

/// <summary>Police and thieves as the chases see them, placed by the test.</summary>
public sealed class StandInTraffic : IFreeStyleTraffic
{
    public readonly List<GameObject> PoliceCars = new();
    public readonly Dictionary<GameObject, bool> Thieves = new();
    public readonly HashSet<GameObject> Fleeing = new();
    public readonly HashSet<GameObject> Emptied = new();

    public int PoliceCount => PoliceCars.Count;
    public Vector3 PolicePosition(int index) => PoliceCars[index].Transform.Position;
    public bool IsThief(GameObject root) => Thieves.TryGetValue(root, out bool thief) && thief;

    public void SetThiefing(GameObject root, bool fleeing)
    {
        if (fleeing) Fleeing.Add(root);
        else Fleeing.Remove(root);
    }

    public void MakeEmpty(GameObject root)
    {
        Thieves[root] = false;
        Emptied.Add(root);
    }
}
