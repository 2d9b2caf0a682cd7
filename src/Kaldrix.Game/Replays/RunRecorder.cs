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
    private CarRecording? _lap;
    private Tracked? _player;
    private float _runNextSample, _lapNextSample;
    private bool _lapClean = true;
    private bool _finished;
    private float _storedBest;
    private LapRecording? _prepared;
    private int _nodes = 64;
    private readonly Stack<CarRecording> _spareLaps = new(LapBuffers);
    private readonly HashSet<CarRecording> _saving = new();
    private readonly List<Task> _saves = new();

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
    public LapRecording? BestLapOfRun { get; private set; }

    /// <summary>The replay of the run (every car), once the run has begun.</summary>
    public LapRecording? Replay => _replay;

    /// <summary>Raised when the player passes a checkpoint: the node and the time into the lap.</summary>
    public event Action<int, float>? PlayerCheckpoint;

    /// <summary>Raised when the player begins a lap (at GO and at each lap end).</summary>
    public event Action? PlayerLapStarted;

    /// <summary>The file the best ghost is written to; null keeps it in memory only.</summary>
    public Func<int, string, string?> GhostPathFor { get; set; } = RecordingFiles.GhostPath;

    /// <summary>The file the replay is written to; null keeps it in memory only.</summary>
    public Func<int, string?> ReplayPathFor { get; set; } = RecordingFiles.ReplayPath;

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
        _prepared = new LapRecording
        {
            Kind = RecordingKind.Replay,
            Scene = control.SceneIndex,
            Mode = control.gameMode.ToString(),
            Cars = cars,
        };
        if (_player is not null)
            for (int i = 0; i < LapBuffers; i++) _spareLaps.Push(NewLapBuffer(nodes));
        _storedBest = StoredBest(control);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        // A level left inside the moment after the finish (a headless run ends at the results) still
        // keeps its replay, up to where it was left.
        if (!_finished && _finishedAt is not null) Finish();
        // A ghost or replay still being written is finished before the level (or the game) goes.
        foreach (var save in _saves) save.Wait(TimeSpan.FromSeconds(5));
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

    private bool IsSaving(CarRecording buffer)
    {
        lock (_saving) return _saving.Contains(buffer);
    }

    private CarRecording NewLapBuffer(int nodes)
    {
        var lap = new CarRecording(_player!.Recording.Car, _player.Recording.Name, LapRecording.DefaultSampleRate * ExpectedLapSeconds * 2);
        lap.Checkpoints.Capacity = nodes + 8;
        return lap;
    }

    private void StartLap()
    {
        if (_player is null) return;
        _lap = _spareLaps.Count > 0 ? _spareLaps.Pop() : NewLapBuffer(_nodes);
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
        if (_lap is null || _player is null) return;
        // The lap's last sample is the moment it ended, so the ghost's timeline runs to its lap time.
        _lap.Add(SampleOf(_player.Controller));
        _lap.LapEnds.Add(LapClock);
        if (_lapClean && _lap.Checkpoints.Count > 0)
        {
            var ghost = new LapRecording
            {
                Kind = RecordingKind.Ghost,
                Scene = _replay!.Scene,
                Mode = _replay.Mode,
                LapTime = LapClock,
                Cars = [_lap],
            };
            if (BestLapOfRun is null || ghost.LapTime < BestLapOfRun.LapTime)
            {
                // The run's best lap is kept; the one it beats goes back to the spare buffers.
                if (BestLapOfRun is { } beaten && !IsSaving(beaten.Cars[0])) _spareLaps.Push(beaten.Cars[0]);
                BestLapOfRun = ghost;
                if (_storedBest <= 0f || ghost.LapTime < _storedBest)
                {
                    _storedBest = ghost.LapTime;
                    SaveInBackground(GhostPathFor(ghost.Scene, ghost.Mode), ghost, "ghost");
                }
                StartLap();
                return;
            }
        }
        _spareLaps.Push(_lap);
        StartLap();
    }

    private void Finish()
    {
        _finished = true;
        if (_replay is not null) SaveInBackground(ReplayPathFor(_replay.Scene), _replay, "replay");
    }

    /// <summary>
    /// Encodes and writes a finished recording off the game's thread, so a lap's end costs no frame; the
    /// recording is not touched again until its save is done.
    /// </summary>
    private void SaveInBackground(string? path, LapRecording recording, string what)
    {
        if (path is null) return;
        var buffers = recording.Cars;
        lock (_saving) foreach (var car in buffers) _saving.Add(car);
        var task = Task.Run(() => Save(path, recording, what));
        _saves.Add(task.ContinueWith(_ => { lock (_saving) foreach (var car in buffers) _saving.Remove(car); }, TaskScheduler.Default));
    }

    private static void Save(string? path, LapRecording recording, string what)
    {
        if (path is null) return;
        byte[] bytes;
        try
        {
            bytes = LapRecordingCodec.Write(recording);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"The {what} was not kept: {e.Message}");
            return;
        }
        if (!AtomicFile.TryWrite(path, bytes, out var error))
            Log.Warning($"The {what} could not be saved to {path}: {error}");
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

    private sealed class Tracked(CarController controller, AIVehicle? tracker, CarRecording recording)
    {
        public CarController Controller { get; } = controller;
        public AIVehicle? Tracker { get; } = tracker;
        public CarRecording Recording { get; } = recording;
        public AINode? LastNext { get; set; } = tracker?.nextNode2;
        public int LastLap { get; set; } = tracker?.currentLap ?? 0;
    }
}
