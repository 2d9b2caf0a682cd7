/*
 * Builds a small race level in code for headless tests and gives them access to the running game.
 * The constructor writes preferences first, then creates the host, registers a menu and a level
 * scene, and loads the level, which runs BuildLevel. BuildLevel lays out the racing line, car
 * template, HUD and start grid, and hands them to AIControl. Tests then reach the game through
 * static managers, move cars with Place and advance time with StepSeconds; disposing the fixture
 * disposes its host.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.Scenes;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Account;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Hud;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Tests.Fixtures;

/// <summary>
/// A headless game with a small level: a square racing line of 12 nodes (40 m sides), a grid, a car
/// template, AIControl, and GameUI with the real HUD. Cars are moved by the test, not by physics.
/// </summary>
public sealed class TrackFixture : IDisposable
{
    public const int LevelScene = 2;
    public const float Side = 40f;
    public const int NodeCount = 12;

    public GameHost Host { get; }
    public PreferenceStore Store { get; }
    /// <summary>
    /// Both counters go up when their scene is built, so a test can tell that the game went to the
    /// menu or loaded the level again.
    /// </summary>
    public int MenuBuilds { get; private set; }
    public int LevelBuilds { get; private set; }
    public AudioClip Tick { get; } = AudioClip.Create("tick", new float[100], 1, 44100);

    /// <summary>
    /// Kept in a field because BuildLevel runs as a scene callback and cannot see the constructor's
    /// argument.
    /// </summary>
    private readonly Vector3 _driftStart;

    /// <param name="driftStart">Where a drift run starts (by default just before node 1).</param>
    public TrackFixture(GameMode mode = GameMode.Drift, int currentCar = 0, Action<PreferenceStore>? prefs = null, Vector3? driftStart = null)
    {
        _driftStart = driftStart ?? new Vector3(0f, 0f, 1f);
        // The in-memory store replaces the global one before anything reads it, so a test starts
        // with empty preferences and leaves nothing on disk.
        Preferences.Use(PreferenceStores.InMemory());
        Store = Preferences.Game;
        Store.SetString(PrefKeys.GameMode, PrefKeys.ModeName(mode));
        Store.SetInt(PrefKeys.CurrentVehicle, currentCar);
        // Runs after the defaults, so a test can override them, and before the level loads, so the
        // level sees the result.
        prefs?.Invoke(Store);
        Host = HeadlessHost.Create();
        AccountControl.Ensure();
        Host.SceneManager.Register(1, "Menu", () => new DelegateSceneBuilder(_ => MenuBuilds++));
        Host.SceneManager.Register(LevelScene, "Level", () => new DelegateSceneBuilder(BuildLevel));
        Host.SceneManager.LoadSceneNow(LevelScene);
    }

    /// <summary>
    /// These accessors read the static managers at each use instead of keeping references from the
    /// first load.
    /// </summary>
    public GameUI UI => GameUI.manage!;
    public AIControl Control => AIControl.manage!;
    public CarController Player => AIControl.CurrentVehicle!;
    public AIVehicle PlayerTracker => Player.GetComponent<AIVehicle>()!;
    public AccountControl Account => AccountControl.instance!;

    /// <summary>Node positions: a square loop driven anticlockwise seen from above, starting mid-way along the first side.</summary>
    public static Vector3 NodePosition(int i)
    {
        // With 12 nodes there are 3 per side, and the + 1 puts the third on the corner. Node 0 is
        // at z = 13.33, node 2 at the corner z = 40, node 4 at (-26.67, 0, 40), and node 11 closes
        // the loop at the origin. Expects i from 0 to 11.
        int perSide = NodeCount / 4;
        int side = i / perSide;
        float t = (i % perSide + 1) / (float)perSide * Side;
        return side switch
        {
            0 => new Vector3(0f, 0f, t),
            1 => new Vector3(-t, 0f, Side),
            2 => new Vector3(-Side, 0f, Side - t),
            _ => new Vector3(-Side + t, 0f, 0f),
        };
    }

    private void BuildLevel(Scene scene)
    {
        LevelBuilds++;
        var line = new GameObject("Racing Line");
        var nodes = new List<AINode>();
        for (int i = 0; i < NodeCount; i++)
        {
            var n = new GameObject("node");
            n.Transform.SetParent(line.Transform, false);
            n.Transform.Position = NodePosition(i);
            nodes.Add(n.AddComponent<AINode>());
        }
        // Nodes were added in driving order, which the links follow; the last one leads back to
        // the first.
        var first = AINode.LinkClosedChain(nodes);

        var template = new GameObject("Car Template");
        template.AddComponent<CarController>();
        // A body without gravity: the tests place the car by hand, the respawn freezes it.
        template.AddComponent<Rigidbody>().UseGravity = false;
        var nose = new GameObject("Front Point");
        nose.Transform.SetParent(template.Transform, false);
        // Switched off once complete, so the template serves as a source for cars and does not
        // take part in the race itself.
        template.SetActive(false);

        var uiObject = new GameObject("GameUI");
        var ui = uiObject.AddComponent<GameUI>();
        RaceHudBuilder.Build(ui);
        // One short clip fills all these slots, so code that picks or plays a sound finds one.
        ui.sounds.countDown3 = ui.sounds.countDown2 = ui.sounds.countDown1 = ui.sounds.countStart = Tick;
        ui.sounds.positiveSounds = [Tick];
        ui.sounds.negativeSounds = [Tick];

        var grid = new GameObject("Grid");
        Transform Slot(string name, Vector3 p)
        {
            var s = new GameObject(name);
            s.Transform.SetParent(grid.Transform, false);
            s.Transform.Position = p;
            return s.Transform;
        }

        var controlObject = new GameObject("AIControl");
        var control = controlObject.AddComponent<AIControl>();
        control.firstAINode = first;
        control.gameUI = ui;
        // The same template fills all 35 slots, so a currentCar from 0 to 34 finds a car.
        control.CarTemplates = Enumerable.Repeat(template, 35).ToArray();
        // The grid lies on the first side, between the origin and node 0 at z = 13.33, so node 0
        // is ahead of all four cars. The player starts last, at z = 2.
        control.startPointPlayer = Slot("Player", new Vector3(0f, 0f, 2f));
        control.startPointAI1 = Slot("AI1", new Vector3(-2f, 0f, 6f));
        control.startPointAI2 = Slot("AI2", new Vector3(2f, 0f, 6f));
        control.startPointAI3 = Slot("AI3", new Vector3(-2f, 0f, 4f));
        control.startPointsPlayerDrift = [Slot("Drift", _driftStart)];
    }

    /// <summary>Moves a car to a point facing along the line.</summary>
    public static void Place(CarController car, Vector3 position, Vector3? forward = null)
    {
        car.Transform.Position = position;
        // Without a forward vector the car keeps the rotation it had.
        if (forward is { } f) car.Transform.Rotation = Quat.LookRotation(f);
    }

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    public void Dispose() => Host.Dispose();
}
