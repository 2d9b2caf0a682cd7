using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Diagnostics;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.RaceAI;
using Kaldrix.Online.Laps;

namespace Kaldrix.Game.Replays;

/// <summary>
/// Records a Drift or Race run on the fixed physics step from GO: every car for the replay, and the
/// player's laps one by one for the ghost. A lap driven through without being put back on the line
/// becomes the track's ghost when it beats the stored one; the whole run is kept as the track's last
/// replay when the run ends.
/// </summary>
public sealed class RunRecorder : Behaviour
{
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>The recorder of the running level, if any.</summary>
    public static RunRecorder? Current { get; private set; }

    private readonly List<Tracked> _cars = new(4);
    private LapRecording? _replay;
    private RecordingSave? _replaySave;
    private LapBuffer? _lapBuffer;
    private CarRecording? _lap;
    private LapBuffer? _best;
    private Tracked? _player;
    private float _runNextSample, _lapNextSample;
    private bool _lapClean = true;
    private bool _finished;
    private float _storedBest;
    private LapRecording? _prepared;
    private int _nodes = 64;
    private readonly Stack<LapBuffer> _spareLaps = new(LapBuffers);
    private readonly List<LapBuffer> _lapBuffers = new(LapBuffers);
    private string _mode = "";
    private int _scene;

    /// <summary>Laps longer than this make a buffer grow once; the tracks' laps take about a minute.</summary>
    private const int ExpectedLapSeconds = 120;

    /// <summary>The lap being driven, the run's best, and one spare while a save is written.</summary>
    private const int LapBuffers = 3;
    private float? _finishedAt;
    private const float FinishTail = 3f;

    /// <summary>Seconds since GO, on the physics clock.</summary>
    public float RunClock { get; private set; }

    /// <summary>Seconds since the player's lap in progress began.</summary>
    public float LapClock { get; private set; }

    /// <summary>True from GO until the run ends.</summary>
    public bool Recording => _replay is not null && !_finished;

    /// <summary>True once the run has ended and its replay is complete.</summary>
    public bool Finished => _finished;

    /// <summary>The best clean lap of this run, if any.</summary>
    public LapRecording? BestLapOfRun => _best?.Ghost;

    /// <summary>The replay of the run (every car), once the run has begun.</summary>
    public LapRecording? Replay => _replay;

    /// <summary>Raised when the player passes a checkpoint: the node and the time into the lap.</summary>
    public event Action<int, float>? PlayerCheckpoint;

    /// <summary>Raised when the player begins a lap (at GO and at each lap end).</summary>
    public event Action? PlayerLapStarted;

    /// <summary>The file the best ghost is written to; null keeps it in memory only.</summary>
    public Func<int, string, string?> GhostPathFor
    {
        get => _ghostPathFor;
        set
        {
            _ghostPathFor = value;
            ResolvePaths();
        }
    }

    /// <summary>The file the replay is written to; null keeps it in memory only.</summary>
    public Func<int, string?> ReplayPathFor
    {
        get => _replayPathFor;
        set
        {
            _replayPathFor = value;
            ResolvePaths();
        }
    }

    private Func<int, string, string?> _ghostPathFor = RecordingFiles.GhostPath;
    private Func<int, string?> _replayPathFor = RecordingFiles.ReplayPath;

    protected override void Awake() => Current = this;

    /// <summary>Makes every buffer of the run while the level loads, so recording allocates nothing mid-race.</summary>
    protected override void Start()
    {
        var control = AIControl.manage;
        if (control is null || control.gameMode is not (GameMode.Drift or GameMode.Race)) return;
        int nodes = _nodes = CountNodes(control.firstAINode);
        int laps = Math.Max(1, control.laps);
        int runSamples = LapRecording.DefaultSampleRate * (laps * ExpectedLapSeconds + 60);
        var cars = new List<CarRecording>(control.SpawnedCars.Count);
        foreach (var controller in control.SpawnedCars)
        {
            if (controller is null || controller.IsDestroyed) continue;
            var recording = new CarRecording(CarNumberOf(controller, control), NameOf(controller, control), runSamples);
            recording.Checkpoints.Capacity = nodes * (laps + 1) + 8;
            recording.LapEnds.Capacity = laps + 2;
            var tracked = new Tracked(controller, controller.GetComponent<AIVehicle>(), recording);
            _cars.Add(tracked);
            cars.Add(recording);
            if (ReferenceEquals(controller, AIControl.CurrentVehicle))
            {
                _player = tracked;
                if (tracked.Tracker is { } tracker) tracker.Respawned += _ => _lapClean = false;
            }
        }
        _scene = control.SceneIndex;
        _mode = control.gameMode.ToString();
        _prepared = new LapRecording
        {
            Kind = RecordingKind.Replay,
            Scene = _scene,
            Mode = _mode,
            Cars = cars,
        };
        _replaySave = new RecordingSave(_prepared, "replay");
        if (_player is not null)
            for (int i = 0; i < LapBuffers; i++) _spareLaps.Push(NewLapBuffer(nodes));
        _storedBest = StoredBest(control);
        ResolvePaths();
        // The writer's thread starts now, not at the first lap's end.
        _ = RecordingSaver.Shared;
    }

    /// <summary>Where this run's ghost and replay go, worked out once so that saving at a lap's end costs nothing.</summary>
    private void ResolvePaths()
    {
        if (_prepared is null) return;
        string? ghost = _ghostPathFor(_scene, _mode);
        foreach (var buffer in _lapBuffers) buffer.Save.Path = ghost;
        if (_replaySave is not null) _replaySave.Path = _replayPathFor(_scene);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        // A level left inside the moment after the finish (a headless run ends at the results) still
        // keeps its replay, up to where it was left.
        if (!_finished && _finishedAt is not null) Finish();
        // A ghost or replay still being written is finished before the level (or the game) goes.
        foreach (var buffer in _lapBuffers) RecordingSaver.Wait(buffer.Save, TimeSpan.FromSeconds(5));
        if (_replaySave is not null) RecordingSaver.Wait(_replaySave, TimeSpan.FromSeconds(5));
    }

    protected override void FixedUpdate()
    {
        var ui = GameUI.manage;
        var control = AIControl.manage;
        if (ui is null || control is null || _finished) return;
        if (_replay is null)
        {
            if (!ui.gameStarted || control.gameMode is not (GameMode.Drift or GameMode.Race)) return;
            Begin(control);
        }

        float dt = Time.FixedDeltaTime;
        foreach (var car in _cars) Poll(car);
        if (_runNextSample <= RunClock + 1e-4f)
        {
            foreach (var car in _cars) car.Recording.Add(SampleOf(car.Controller));
            _runNextSample += _replay!.SampleInterval;
        }
        if (_lap is not null && _player is not null && _lapNextSample <= LapClock + 1e-4f)
        {
            _lap.Add(SampleOf(_player.Controller));
            _lapNextSample += _replay!.SampleInterval;
        }
        RunClock += dt;
        LapClock += dt;

        // The replay runs on a moment past the player's finish, so it ends with the car across the line.
        if (ui.gameFinished && (_finishedAt ??= RunClock) + FinishTail <= RunClock) Finish();
    }

    private void Begin(AIControl control)
    {
        if (_prepared is null) Start();
        _replay = _prepared;
        if (_replay is null) return;
        // The trackers set their first nodes in their own start-up; read them as the race begins.
        foreach (var car in _cars)
        {
            car.LastNext = car.Tracker?.nextNode2;
            car.LastLap = car.Tracker?.currentLap ?? 0;
        }
        StartLap();
    }

    private LapBuffer NewLapBuffer(int nodes)
    {
        var lap = new CarRecording(_player!.Recording.Car, _player.Recording.Name, LapRecording.DefaultSampleRate * ExpectedLapSeconds * 2);
        lap.Checkpoints.Capacity = nodes + 8;
        lap.LapEnds.Capacity = 2;
        var ghost = new LapRecording
        {
            Kind = RecordingKind.Ghost,
            Scene = _scene,
            Mode = _mode,
            Cars = [lap],
        };
        var buffer = new LapBuffer(lap, ghost, new RecordingSave(ghost, "ghost"));
        if (_prepared is not null) buffer.Save.Path = _ghostPathFor(_scene, _mode);
        _lapBuffers.Add(buffer);
        return buffer;
    }

    private void StartLap()
    {
        if (_player is null) return;
        // A buffer still being written waits; the run then makes one more (it has three, a lap takes a minute).
        _lapBuffer = _spareLaps.Count > 0 && !_spareLaps.Peek().Save.Pending ? _spareLaps.Pop() : NewLapBuffer(_nodes);
        _lap = _lapBuffer.Lap;
        _lap.Clear();
        _lapClean = true;
        LapClock = 0f;
        _lapNextSample = 0f;
        PlayerLapStarted?.Invoke();
    }

    private void Poll(Tracked car)
    {
        var tracker = car.Tracker;
        if (tracker is null) return;
        // A checkpoint is passed when the tracker moves on to the node after it.
        var next = tracker.nextNode2;
        if (!ReferenceEquals(next, car.LastNext))
        {
            var passed = car.LastNext;
            car.LastNext = next;
            if (passed is null) return;
            int node = passed.Number;
            car.Recording.Checkpoints.Add(new CheckpointPass(node, RunClock));
            if (ReferenceEquals(car, _player) && _lap is not null)
            {
                _lap.Checkpoints.Add(new CheckpointPass(node, LapClock));
                PlayerCheckpoint?.Invoke(node, LapClock);
            }
        }
        if (tracker.currentLap != car.LastLap)
        {
            bool ended = tracker.currentLap > car.LastLap && car.LastLap > 0;
            car.LastLap = tracker.currentLap;
            if (!ended) return;
            car.Recording.LapEnds.Add(RunClock);
            if (ReferenceEquals(car, _player)) EndPlayerLap();
        }
    }

    private void EndPlayerLap()
    {
        if (_lapBuffer is not { } lap || _player is null) return;
        // The lap's last sample is the moment it ended, so the ghost's timeline runs to its lap time.
        lap.Lap.Add(SampleOf(_player.Controller));
        lap.Lap.LapEnds.Add(LapClock);
        if (_lapClean && lap.Lap.Checkpoints.Count > 0 && (_best is null || LapClock < _best.Ghost.LapTime))
        {
            lap.Ghost.LapTime = LapClock;
            // The run's best lap is kept; the one it beats goes back to the spare buffers.
            if (_best is { } beaten) _spareLaps.Push(beaten);
            _best = lap;
            if (_storedBest <= 0f || LapClock < _storedBest)
            {
                _storedBest = LapClock;
                // Written on the saver's thread; the buffer is not reused until that is done.
                RecordingSaver.Shared.Save(lap.Save);
            }
        }
        else
        {
            _spareLaps.Push(lap);
        }
        StartLap();
    }

    private void Finish()
    {
        _finished = true;
        if (_replaySave is not null) RecordingSaver.Shared.Save(_replaySave);
    }

    private float StoredBest(AIControl control)
    {
        if (GhostPathFor(control.SceneIndex, control.gameMode.ToString()) is not { } path || !File.Exists(path)) return 0f;
        return RecordingFiles.TryRead(path, RecordingKind.Ghost, out _)?.LapTime ?? 0f;
    }

    private static int CountNodes(AINode? first)
    {
        int n = 0;
        for (var node = first; node is not null && n < 10_000; node = node.nextNode)
        {
            n++;
            if (ReferenceEquals(node.nextNode, first)) break;
        }
        return Math.Max(n, 1);
    }

    internal static CarSample SampleOf(CarController car)
    {
        var t = car.Transform;
        var flags = CarSampleFlags.None;
        if (car.lowBeamHeadLightsOn || car.highBeamHeadLightsOn) flags |= CarSampleFlags.Lights;
        if (car.brakeInput > 0.1f) flags |= CarSampleFlags.Brake;
        if (car.smoking) flags |= CarSampleFlags.Smoke;
        if (car.boostInput > 1.5f && car.NoS > 0f) flags |= CarSampleFlags.Nitro;
        if (car.direction < 0) flags |= CarSampleFlags.Reverse;
        var steerWheel = car.FrontLeftWheel ?? car.FrontRightWheel;
        var spinWheel = car.RearLeftWheel ?? steerWheel;
        return new CarSample
        {
            Position = t.Position,
            Rotation = t.Rotation,
            Steer = steerWheel?.steerAngle ?? 0f,
            WheelSpin = (spinWheel?.spin ?? 0f) / TwoPi,
            Flags = flags,
        };
    }

    internal static int CarNumberOf(CarController car, AIControl control)
    {
        if (ReferenceEquals(car, AIControl.CurrentVehicle)) return control.currentCar;
        return car.playerName switch
        {
            "Racer 1" => control.AICar1,
            "Racer 2" => control.AICar2,
            "Racer 3" => control.AICar3,
            _ => control.currentCar,
        };
    }

    private static string NameOf(CarController car, AIControl control) =>
        car.playerName.Length > 0 ? car.playerName : ReferenceEquals(car, AIControl.CurrentVehicle) ? "You" : car.GameObject.Name;

    /// <summary>A lap's samples, the ghost that shows them and its save, made together at load and reused.</summary>
    private sealed record LapBuffer(CarRecording Lap, LapRecording Ghost, RecordingSave Save);

    private sealed class Tracked(CarController controller, AIVehicle? tracker, CarRecording recording)
    {
        public CarController Controller { get; } = controller;
        public AIVehicle? Tracker { get; } = tracker;
        public CarRecording Recording { get; } = recording;
        public AINode? LastNext { get; set; } = tracker?.nextNode2;
        public int LastLap { get; set; } = tracker?.currentLap ?? 0;
    }
}
