/*
 * Update drives everything here: it waits for a pending recording, hands it to Begin, then each
 * frame reads the keys, advances Clock, poses the puppets and their sounds, moves the camera and
 * refreshes the HUD. Nothing is simulated; each car's pose is sampled from the recording at Clock,
 * so jumping is only a change of that number. Begin switches off the level's cars, cameras and
 * root canvases before building its own, noting what it touched, and End uses those notes to put
 * the level back. Begin and End must stay paired, so Begin ends a running replay first and
 * OnDestroy ends one too.
 */
using System.Globalization;
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.Input;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Hud;
using Kaldrix.Game.RaceAI;
using Kaldrix.Game.Vehicles;
using Kaldrix.Online.Laps;

namespace Kaldrix.Game.Replays;

/// <summary>
/// Plays a recorded run in its level: every car as a puppet on the recording's clock, the race's own cars
/// and interface set aside. Space pauses, Left/Right jump 5 s, Up/Down change the speed (¼× to 4×),
/// C changes the camera, Tab the followed car, P saves a screenshot, Escape ends the replay.
/// </summary>
public sealed class ReplayDirector : Behaviour
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];
    private const float JumpSeconds = 5f;
    private const int TracksidePostEvery = 6;
    private const float PostSide = 9.5f, PostHeight = 4.5f;

    /// <summary>A replay to play as soon as the level is set up (the command line's).</summary>
    public static LapRecording? Pending { get; set; }

    /// <summary>The camera a pending replay starts with.</summary>
    public static ReplayCamera StartCamera { get; set; } = ReplayCamera.Chase;

    /// <summary>Seconds into a pending replay to start at.</summary>
    public static float StartAt { get; set; }

    /// <summary>Ends the run when a pending replay has played to its end (headless replays).</summary>
    public static bool QuitAtEnd { get; set; }

    /// <summary>
    /// Filled in step with _sounds: PoseCars uses one index for both lists, so an entry must be
    /// added to both or neither.
    /// </summary>
    private readonly List<CarPuppet> _puppets = new(4);
    private readonly List<ReplayCarSound> _sounds = new(4);
    /// <summary>
    /// Only what SetAside itself switched off goes in here and in _disabled, so End does not wake
    /// objects that were already off. Cars and canvases are deactivated whole, while cameras only
    /// have their component disabled.
    /// </summary>
    private readonly List<GameObject> _setAside = new();
    private readonly List<Component> _disabled = new();
    private readonly List<Vector3> _posts = new();
    private LapRecording? _replay;
    private GameObject? _cameraObject;
    private Camera? _camera;
    private GameObject? _hud;
    private Image? _progress;
    private Text? _clockText, _infoText;
    /// <summary>
    /// The values last written to the HUD texts; -1 matches no real value, so the first ShowClock
    /// of a replay writes both.
    /// </summary>
    private int _shownTenths = -1, _shownInfo = -1;
    /// <summary>
    /// An index into Speeds, where 2 is normal speed. Begin leaves it alone, so a chosen speed
    /// carries over to the next replay.
    /// </summary>
    private int _speedIndex = 2;
    /// <summary>
    /// Index into _posts of the trackside camera in use, or -1 before one has been chosen.
    /// </summary>
    private int _post = -1;
    private float _yaw, _pitch;
    private bool _fromCommandLine, _summarised;

    /// <summary>The JSON line of the last replay played from the command line to its end.</summary>
    public static string? LastSummary { get; private set; }

    public bool Playing => _replay is not null;
    public float Clock { get; private set; }
    public float Duration { get; private set; }
    public bool Paused { get; set; }
    public float Speed => Speeds[_speedIndex];
    public ReplayCamera CameraMode { get; set; } = ReplayCamera.Chase;
    public int Followed { get; private set; }

    /// <summary>The puppet cars of the replay.</summary>
    public IReadOnlyList<CarPuppet> Cars => _puppets;

    public Camera? ViewCamera => _camera;

    protected override void Update()
    {
        if (_replay is null)
        {
            // The pending replay waits until the level has spawned cars, because SetAside must
            // find them to hide them and AddSound looks among them for tuned ones.
            if (Pending is { } pending && AIControl.manage is { } control && control.SpawnedCars.Count > 0)
            {
                // Cleared before starting, so the recording is taken up once and not again after
                // End.
                Pending = null;
                _fromCommandLine = true;
                Begin(pending);
                CameraMode = StartCamera;
                // Seeking has to follow Begin, which resets Clock to 0 and works out the Duration
                // that Seek clamps to.
                Seek(StartAt);
            }
            return;
        }
        HandleKeys();
        // Unscaled time keeps the replay running whatever the game's time scale is. At 60 frames a
        // second and 2× speed, a step is about 0.033 s of recording.
        float step = Paused ? 0f : Time.UnscaledDeltaTime * Speed;
        Clock = Math.Clamp(Clock + step, 0f, Duration);
        // Posing goes on while paused, with a step of 0, so a jump made during a pause still
        // shows.
        PoseCars(step);
        // The camera gets real time and not the replay step, so it can still move while paused and
        // keeps its pace at 4×.
        MoveCamera(Time.UnscaledDeltaTime);
        ShowClock();
        // _summarised lets this through once, though Clock stays at Duration on the frames that
        // follow.
        if (Clock >= Duration && _fromCommandLine && !_summarised)
        {
            _summarised = true;
            LastSummary = Summary();
            if (QuitAtEnd) GameHost.Current?.Quit();
        }
    }

    /// <summary>Starts playing <paramref name="replay"/> from its beginning.</summary>
    public void Begin(LapRecording replay)
    {
        if (_replay is not null) End();
        var control = AIControl.manage;
        // Without an AIControl there are no car templates, so nothing starts and Playing stays
        // false.
        if (control is null) return;
        _replay = replay;
        // The longest car sets the length. The recording needs at least one car, since Max throws
        // on an empty sequence.
        Duration = replay.Cars.Max(c => c.Duration(replay.SampleInterval));
        Clock = 0f;
        Paused = false;
        // A replay lists the player's car last, after the racers.
        Followed = replay.Cars.Count - 1;
        // This must come before BuildCamera and BuildHud; otherwise the sweep over the scene's
        // roots would switch off the replay's own camera as well.
        SetAside(control);
        for (int i = 0; i < replay.Cars.Count; i++)
        {
            var car = replay.Cars[i];
            // A car number with no template borrows the current car's; when that is missing too,
            // the car gets no puppet.
            var template = control.TemplateOf(car.Car) ?? control.TemplateOf(control.currentCar);
            if (template is null) continue;
            var puppet = CarPuppet.Create(template, "Replay " + car.Name, tint: null);
            _puppets.Add(puppet);
            _sounds.Add(AddSound(puppet, car, replay.SampleInterval, player: i == replay.Cars.Count - 1, template, control));
        }
        BuildPosts(control);
        BuildCamera();
        BuildHud();
        // The cars are posed first because MoveCamera aims at the followed puppet's transform.
        PoseCars(0f);
        // A dt of 1 makes the chase blend 1 × 8, clamped to 1, so that camera starts in place and
        // does not glide in from where it was created.
        MoveCamera(1f);
    }

    /// <summary>Stops the replay and gives the level back as it was (the results card shows again).</summary>
    public void End()
    {
        if (_replay is null) return;
        _replay = null;
        foreach (var p in _puppets) p.Destroy();
        _puppets.Clear();
        _sounds.Clear();
        // Objects may have been destroyed during the replay, so each is checked before being
        // switched on again.
        foreach (var obj in _setAside) if (!obj.IsDestroyed) obj.SetActive(true);
        _setAside.Clear();
        foreach (var b in _disabled) if (!b.IsDestroyed) b.Enabled = true;
        _disabled.Clear();
        if (_cameraObject is not null) GameObject.Destroy(_cameraObject);
        if (_hud is not null) GameObject.Destroy(_hud);
        _cameraObject = null;
        _camera = null;
        _hud = null;
        _shownTenths = _shownInfo = -1;
    }

    /// <summary>
    /// Leaving the level in the middle of a replay goes through the same clean-up.
    /// </summary>
    protected override void OnDestroy() => End();

    private void SetAside(AIControl control)
    {
        foreach (var car in control.SpawnedCars)
        {
            if (car is null || car.IsDestroyed || !car.GameObject.ActiveSelf) continue;
            car.GameObject.SetActive(false);
            _setAside.Add(car.GameObject);
        }
        foreach (var root in GameObject.Scene?.RootObjects ?? [])
        {
            if (!root.ActiveSelf) continue;
            foreach (var camera in root.GetComponentsInChildren<Camera>())
                if (camera.Enabled) { camera.Enabled = false; _disabled.Add(camera); }
            // Only canvases sitting on a root object are hidden; one deeper in the hierarchy stays
            // as it is.
            if (root.GetComponent<Canvas>() is not null && !ReferenceEquals(root, _hud))
            {
                root.SetActive(false);
                _setAside.Add(root);
            }
        }
    }

    /// <summary>
    /// Walks the AI nodes from the first and sets a camera post at every sixth, alternating sides:
    /// node 0 to the right, 6 to the left, 12 to the right. The walk ends at a null node or back at
    /// the first, and the 10,000 limit stops a chain that loops without returning to its start.
    /// </summary>
    private void BuildPosts(AIControl control)
    {
        _posts.Clear();
        var first = control.firstAINode;
        var node = first;
        int i = 0;
        do
        {
            if (node is null) break;
            if (i % TracksidePostEvery == 0)
            {
                var t = node.Transform;
                float side = (i / TracksidePostEvery) % 2 == 0 ? 1f : -1f;
                _posts.Add(t.Position + t.Right * (PostSide * side) + Vector3.UnitY * PostHeight);
            }
            node = node.nextNode;
            i++;
        }
        while (node is not null && !ReferenceEquals(node, first) && i < 10_000);
    }

    /// <summary>
    /// A replayed car sounds as it did in the race: the player's car through its own exhaust, the other cars
    /// through the shared engine clips below it, each with its tyres and wind, all following the recording.
    /// </summary>
    private static ReplayCarSound AddSound(CarPuppet puppet, CarRecording car, float sampleInterval, bool player, GameObject template, AIControl control)
    {
        var root = puppet.Root;
        // The tuned car of the run when it is still in the level (its upgrades set the gearing), else the stock one.
        CarController? driven = null;
        // Takes the first living car with the same car number. SetAside has already deactivated
        // these cars, but they are still in the list and can be read.
        foreach (var spawned in control.SpawnedCars)
            if (spawned is { IsDestroyed: false } && RunRecorder.CarNumberOf(spawned, control) == car.Car) { driven = spawned; break; }
        var tuning = driven ?? template.GetComponent<CarController>();
        var feed = root.AddComponent<ReplayCarSound>();
        feed.Use(car, sampleInterval, tuning?.PowertrainCopy() ?? new Powertrain());
        var sounds = root.AddComponent<CarSounds>();
        if (!player)
        {
            VehicleProperties.UseOtherCarsEngine(sounds);
            return feed;
        }
        if (driven?.GetComponent<VehicleProperties>()?.NewExhaustSound is { IsDestroyed: false } exhaust)
        {
            // The exhaust's place is taken in the driven car's local space and reused as the local
            // position under the puppet's root, so it sits at the same spot on the puppet.
            var at = driven.Transform.InverseTransformPoint(exhaust.Transform.Position);
            var copy = GameObject.Instantiate(exhaust, root.Transform);
            copy.Transform.LocalPosition = at;
            copy.Transform.LocalRotation = Quaternion.Identity;
            copy.SetActive(true);
            // Turned off only when the exhaust was copied; a player's car without one keeps the
            // engine sound of CarSounds.
            sounds.engineSoundOn = false;
        }
        return feed;
    }

    private void BuildCamera()
    {
        _cameraObject = new GameObject("Replay Camera") { Tag = Camera.MainCameraTag };
        // The replay is heard from where it is seen.
        _cameraObject.AddComponent<AudioListener>();
        _camera = _cameraObject.AddComponent<Camera>();
        _camera.FieldOfView = 60f;
        _camera.FarClipPlane = 1500f;
    }

    private void BuildHud()
    {
        var canvas = Ui.Canvas("Replay HUD", sortOrder: 20);
        _hud = canvas.GameObject;
        var t = canvas.Transform;
        Ui.Label(t, "Title", Ui.Top, new Vector2(0f, -40f), new Vector2(600f, 60f), "REPLAY", 44f, bold: true, color: HudPalette.Accent);
        Ui.Box(t, "Shade", Ui.Bottom, new Vector2(0f, 110f), new Vector2(1920f, 220f), new Color(0f, 0f, 0f, 0.55f));
        Ui.Box(t, "Bar Back", Ui.Bottom, new Vector2(0f, 120f), new Vector2(1400f, 14f), new Color(1f, 1f, 1f, 0.25f));
        // Has the same place and size as Bar Back and covers it as ShowClock raises the fill.
        _progress = Ui.Bar(t, "Bar", Ui.Bottom, new Vector2(0f, 120f), new Vector2(1400f, 14f), HudPalette.Accent);
        _clockText = Ui.Label(t, "Clock", Ui.Bottom, new Vector2(0f, 170f), new Vector2(900f, 50f), "", 36f, bold: true);
        _infoText = Ui.Label(t, "Info", Ui.Bottom, new Vector2(0f, 76f), new Vector2(1400f, 40f), "", 26f, color: HudPalette.Text);
        Ui.Label(t, "Keys", Ui.Bottom, new Vector2(0f, 36f), new Vector2(1600f, 36f),
            "SPACE pause   LEFT/RIGHT 5 s   UP/DOWN speed   C camera   TAB car   P screenshot   ESC back", 24f,
            color: new Color(0.82f, 0.84f, 0.88f));
    }

    private void HandleKeys()
    {
        if (GameInput.GetKeyDown(KeyCode.Space)) Paused = !Paused;
        // Jumps count seconds of the recording, so they are the same length at every speed.
        if (GameInput.GetKeyDown(KeyCode.RightArrow)) Clock = MathF.Min(Duration, Clock + JumpSeconds);
        if (GameInput.GetKeyDown(KeyCode.LeftArrow)) Clock = MathF.Max(0f, Clock - JumpSeconds);
        if (GameInput.GetKeyDown(KeyCode.UpArrow)) _speedIndex = Math.Min(Speeds.Length - 1, _speedIndex + 1);
        if (GameInput.GetKeyDown(KeyCode.DownArrow)) _speedIndex = Math.Max(0, _speedIndex - 1);
        if (GameInput.GetKeyDown(KeyCode.C)) NextCamera();
        // Wraps after the last puppet: with 4 puppets, 3 goes to 0.
        if (GameInput.GetKeyDown(KeyCode.Tab) && _puppets.Count > 0) Followed = (Followed + 1) % _puppets.Count;
        if (GameInput.GetKeyDown(KeyCode.P)) Screenshot();
        if (GameInput.GetKeyDown(KeyCode.Escape)) End();
    }

    private string Summary()
    {
        var r = _replay!;
        var cars = string.Join(",", r.Cars.Select(c =>
            $"{{\"name\":{System.Text.Json.JsonSerializer.Serialize(c.Name)},\"car\":{c.Car},\"laps\":{c.LapEnds.Count},\"samples\":{c.Count}}}"));
        // The invariant culture keeps the decimal point in seconds, which a culture using a comma
        // would turn into broken JSON. Names go through the serializer above so that quotes in
        // them are escaped.
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"replay\":true,\"scene\":{r.Scene},\"mode\":\"{r.Mode}\",\"seconds\":{Duration:0.00},\"cars\":[{cars}]}}");
    }

    /// <summary>
    /// Relies on the camera values running from 0 to 2, so that 2 + 1 wraps to 0; a new camera
    /// needs the 3 changed.
    /// </summary>
    public void NextCamera() => CameraMode = (ReplayCamera)(((int)CameraMode + 1) % 3);

    /// <summary>Moves the replay clock to <paramref name="seconds"/> (clamped to the replay).</summary>
    public void Seek(float seconds) => Clock = Math.Clamp(seconds, 0f, Duration);

    /// <summary>
    /// Matches the entries of Speeds exactly; for any other value IndexOf gives -1, which becomes
    /// 0, the slowest speed.
    /// </summary>
    public void SetSpeed(float speed) => _speedIndex = Math.Max(0, Array.IndexOf(Speeds, speed));

    /// <summary>Asks for a picture of the next frame in the data folder's screenshots; returns its path.</summary>
    public string? Screenshot()
    {
        // With no data folder there is nowhere to write, so no picture is requested and the result
        // is null.
        if (Kaldrix.Engine.Storage.Preferences.DataDirectory is not { } data) return null;
        string folder = Path.Combine(data, "screenshots");
        Kaldrix.Engine.Storage.AtomicFile.CreatePrivateFolder(folder);
        // Milliseconds in the name keep pictures taken within the same second apart.
        string path = Path.Combine(folder, "replay-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
        Screen.ScreenshotRequest = path;
        return path;
    }

    private void PoseCars(float step)
    {
        // Escape can call End earlier in the same Update, leaving no replay by the time this runs.
        if (_replay is null) return;
        for (int i = 0; i < _puppets.Count && i < _replay.Cars.Count; i++)
        {
            // When there is no sample for this time the puppet keeps its last pose, while its
            // sound still follows the clock.
            if (_replay.Cars[i].TrySampleAt(Clock, _replay.SampleInterval, out var sample)) _puppets[i].Pose(sample, step);
            _sounds[i].Follow(Clock, step);
        }
    }

    private void MoveCamera(float dt)
    {
        if (_camera is null || _puppets.Count == 0) return;
        var target = _puppets[Math.Min(Followed, _puppets.Count - 1)].Root.Transform;
        var cam = _camera.Transform;
        switch (CameraMode)
        {
            case ReplayCamera.Chase:
            {
                var back = target.Position - target.Forward * 7f + Vector3.UnitY * 2.6f;
                // Covers part of the remaining distance each frame, about 13% at 60 frames a
                // second; the clamp stops a long frame from overshooting.
                cam.Position = Vector3.Lerp(cam.Position, back, Mathf.Clamp01(dt * 8f));
                cam.Rotation = Quat.LookRotation(target.Position + Vector3.UnitY * 0.8f - cam.Position);
                _camera.FieldOfView = 60f;
                break;
            }
            case ReplayCamera.Trackside:
            {
                int nearest = NearestPost(target.Position);
                // Changes post only when the current one is clearly worse, so the view does not
                // flicker between two similar posts. With the nearest 30 away the limit is 1.4 ×
                // 30 + 5 = 47: a current post at 40 is kept, one at 50 is given up.
                if (_post < 0 || Vector3.Distance(_posts[_post], target.Position) > 1.4f * Vector3.Distance(_posts[nearest], target.Position) + 5f)
                    _post = nearest;
                cam.Position = _posts.Count > 0 ? _posts[_post] : target.Position + new Vector3(10f, 5f, 10f);
                var look = target.Position + Vector3.UnitY * 0.6f - cam.Position;
                cam.Rotation = Quat.LookRotation(look);
                // Zooms in with distance to keep the car a similar size: 100 away gives 22, while
                // 20 away gives 110, held to 60. The floor of 1 avoids dividing by zero.
                _camera.FieldOfView = Math.Clamp(2200f / MathF.Max(1f, look.Length()), 12f, 60f);
                break;
            }
            case ReplayCamera.Free:
                FlyFree(cam, dt);
                _camera.FieldOfView = 60f;
                break;
        }
    }

    private int NearestPost(Vector3 at)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _posts.Count; i++)
        {
            // Squared distances order the posts the same way without a square root.
            float d = Vector3.DistanceSquared(_posts[i], at);
            if (d < bestDistance) (best, bestDistance) = (i, d);
        }
        return best;
    }

    private void FlyFree(Transform cam, float dt)
    {
        if (GameInput.GetMouseButton(1))
        {
            var delta = GameInput.MousePosition - _lastMouse;
            _yaw += delta.X * 0.2f;
            // Stopping short of straight up or down keeps the view from tipping over.
            _pitch = Math.Clamp(_pitch - delta.Y * 0.2f, -85f, 85f);
        }
        // Updated even when the button is up, so pressing it does not swing the view by all the
        // movement since the last drag.
        _lastMouse = GameInput.MousePosition;
        cam.Rotation = Quat.Euler(_pitch, _yaw, 0f);
        var move = Vector3.Zero;
        if (GameInput.GetKey(KeyCode.W)) move += cam.Forward;
        if (GameInput.GetKey(KeyCode.S)) move -= cam.Forward;
        if (GameInput.GetKey(KeyCode.D)) move += cam.Right;
        if (GameInput.GetKey(KeyCode.A)) move -= cam.Right;
        if (GameInput.GetKey(KeyCode.E)) move += Vector3.UnitY;
        if (GameInput.GetKey(KeyCode.Q)) move -= Vector3.UnitY;
        cam.Position += move * (25f * dt);
    }

    private Vector2 _lastMouse;

    private void ShowClock()
    {
        // A replay of zero length would give 0 / 0, so the bar is left empty.
        if (_progress is not null) _progress.FillAmount = Duration > 0f ? Clock / Duration : 0f;
        // The text is rebuilt only when the tenth of a second changes, not every frame: 12.34 s
        // gives 123, and 12.38 s still does.
        int tenths = (int)(Clock * 10f);
        if (tenths != _shownTenths && _clockText is not null)
        {
            _shownTenths = tenths;
            _clockText.Value = $"{TimeText.FormatSeconds(Clock)} / {TimeText.FormatSeconds(Duration)}";
        }
        // Packs all that the info line shows into one number, so a single comparison finds a
        // change. Speed index 2, camera 1, paused and car 3 give 512 + 64 + 32 + 3 = 611. The car
        // index must stay below 32 and the camera below 4, or the fields overlap.
        int info = (_speedIndex << 8) | ((int)CameraMode << 6) | (Paused ? 32 : 0) | Followed;
        if (info != _shownInfo && _infoText is not null && _replay is not null)
        {
            _shownInfo = info;
            string name = Followed < _replay.Cars.Count ? _replay.Cars[Followed].Name : "";
            _infoText.Value = $"{(Paused ? "PAUSED" : Speed.ToString("0.##", CultureInfo.InvariantCulture) + "×")}   {CameraMode.ToString().ToUpperInvariant()} CAMERA   {name.ToUpperInvariant()}";
        }
    }
}
