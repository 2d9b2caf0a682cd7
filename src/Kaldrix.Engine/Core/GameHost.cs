/*
 * Drives a game frame by frame and keeps the lists that decide which behaviours get which call.
 * The parameterless RunFrame measures the elapsed clock time and hands it to the private overload,
 * which runs the stages in a fixed order. RefreshEnabled feeds those stages: it puts a behaviour
 * into the step lists and the pending starts when it becomes active, and takes it out of the step
 * lists when it stops being so. Behaviours in a step list are skipped until RunPendingStarts has
 * marked them started, so that pass comes before each stage. Destroy requests and posted actions
 * are queued and carried out at set points of the frame.
 */
using Kaldrix.Engine.Diagnostics;
using Kaldrix.Engine.Scenes;

namespace Kaldrix.Engine;

/// <summary>
/// Owns one running game: its clock, scenes, physics and the backends that draw, play and read
/// devices. One frame is: input, up to eight physics steps (each FixedUpdate then the physics step),
/// Update, timed steps, LateUpdate, deferred destroys, scene loading, end-of-frame hooks, drawing, audio.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>
    /// One value per thread: a host made current on one thread is not seen through Current on
    /// another.
    /// </summary>
    [ThreadStatic] private static GameHost? _current;

    private readonly BehaviourList _update = new("Update");
    private readonly BehaviourList _fixedUpdate = new("FixedUpdate");
    private readonly BehaviourList _lateUpdate = new("LateUpdate");
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _startBatch = new();
    internal readonly List<Coroutine> Coroutines = new();
    /// <summary>
    /// The due time is in game time, on the scale of FrameTimeAsDouble, so delayed destroys wait
    /// while the time scale is 0.
    /// </summary>
    private readonly List<(GameObject obj, double due)> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<Action> _endOfFrame = new();
    private readonly List<Action> _mainThreadQueue = new();
    private readonly List<Action> _mainThreadRun = new();
    /// <summary>
    /// Scaled time not yet used up by fixed steps, carried from frame to frame.
    /// </summary>
    private double _accumulator;
    private double _lastClock;

    public GameHost(IClock clock, IRenderer? renderer = null, IAudioDevice? audio = null, IInputDevice? input = null)
    {
        Clock = clock;
        Renderer = renderer ?? new NullRenderer();
        AudioDevice = audio ?? new NullAudioDevice();
        InputDevice = input ?? new NullInputDevice();
        Time = new GameTime();
        SceneManager = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Input = new Input.InputSystem(this);
        Audio = new Audio.AudioSystem(this);
        // Starting from the clock's present reading keeps time that passed before construction out
        // of the first frame.
        _lastClock = clock.Now;
        _current = this;
    }

    /// <summary>The game running on this thread.</summary>
    public static GameHost? Current => _current;

    public IClock Clock { get; }
    public IRenderer Renderer { get; set; }
    public IAudioDevice AudioDevice { get; set; }
    public IInputDevice InputDevice { get; set; }
    public GameTime Time { get; }
    public SceneManager SceneManager { get; }
    public PhysicsWorld Physics { get; }
    public Input.InputSystem Input { get; }
    public Audio.AudioSystem Audio { get; }

    /// <summary>Set when the game asks to close; the frame loop stops after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Makes this host the one game code on this thread talks to.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Runs an action on the main loop between frames; safe to call from any thread.</summary>
    public void Post(Action action)
    {
        // The lock pairs with the one in RunPosted, which takes the queue over at the start of the
        // next frame.
        lock (_mainThreadQueue) _mainThreadQueue.Add(action);
    }

    /// <summary>Runs an action at the end of every frame, before drawing.</summary>
    public void AddEndOfFrameHook(Action action) => _endOfFrame.Add(action);

    /// <summary>Runs one frame with the time that passed on the host's clock since the last one.</summary>
    public void RunFrame()
    {
        double now = Clock.Now;
        // A clock that is set back gives a frame of zero length, not a negative one.
        double real = Math.Max(0, now - _lastClock);
        _lastClock = now;
        RunFrame(real);
    }

    /// <summary>True while a frame is running, false between frames.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Index of the first frame that starts after this moment.</summary>
    internal long NextFrameIndex => InFrame ? Time.FrameCount + 1 : Time.FrameCount;

    private void RunFrame(double realDelta)
    {
        _current = this;
        InFrame = true;
        var t = Time;
        t.RealtimeSinceStartupAsDouble = Clock.Now;
        t.UnscaledDeltaTime = (float)realDelta;
        t.UnscaledTimeAsDouble += realDelta;
        // The cap applies before the scale: with a cap of 0.1 s and a scale of 2, a stall of 0.5 s
        // becomes 0.2 s of game time. The unscaled values above keep the full 0.5 s.
        double scaled = Math.Min(realDelta, t.MaximumDeltaTime) * t.TimeScale;
        t.FrameDeltaTime = (float)scaled;

        long mark = AllocationProbe.Mark();
        RunPosted();
        AllocationProbe.Charge("posted callbacks", mark);
        mark = AllocationProbe.Mark();
        InputDevice.Poll(this);
        Input.BeginFrame();
        AllocationProbe.Charge("input", mark);

        // Physics steps at a fixed rate; game time advances with them.
        _accumulator += scaled;
        int steps = 0;
        double fixedDt = t.FixedDeltaTime;
        // The small tolerance keeps rounding in the sum from delaying a step that is due. With a
        // step of 0.02 s and 0.05 s accumulated, two steps run and 0.01 s stays, which gives an
        // interpolation of 0.5 below.
        while (_accumulator >= fixedDt - 1e-9 && steps < GameTime.MaxFixedStepsPerFrame)
        {
            _accumulator -= fixedDt;
            steps++;
            t.InFixedTimeStep = true;
            t.FixedTimeAsDouble += fixedDt;
            // Repeated for each step, so that a behaviour enabled during one step is started
            // before the next one's FixedUpdate.
            RunPendingStarts();
            _fixedUpdate.Run(static b => b.FixedUpdate());
            mark = AllocationProbe.Mark();
            Physics.Step((float)fixedDt);
            AllocationProbe.Charge("physics step", mark);
            t.InFixedTimeStep = false;
        }
        // When the step limit is reached with more than one step still owed, the backlog is
        // dropped, so a slow frame does not burden the following ones with catching up.
        if (steps == GameTime.MaxFixedStepsPerFrame && _accumulator > fixedDt) _accumulator = 0;
        t.FixedInterpolation = (float)Math.Clamp(_accumulator / fixedDt, 0, 1);
        t.FrameTimeAsDouble += scaled;

        RunPendingStarts();
        _update.Run(static b => b.Update());
        mark = AllocationProbe.Mark();
        RunCoroutines();
        AllocationProbe.Charge("coroutines", mark);
        RunPendingStarts();
        _lateUpdate.Run(static b => b.LateUpdate());

        mark = AllocationProbe.Mark();
        RunDestroys();
        AllocationProbe.Charge("destroys", mark);
        mark = AllocationProbe.Mark();
        SceneManager.AdvanceLoading();
        foreach (var hook in _endOfFrame) hook();
        // Mixing comes after destroys, loading and hooks, so gains and pans use the frame's final
        // state, and before the audio device reads the voices.
        Audio.EndFrame();
        AllocationProbe.Charge("loading, end-of-frame hooks, audio", mark);

        mark = AllocationProbe.Mark();
        Renderer.Render(this);
        AllocationProbe.Charge("render", mark);
        mark = AllocationProbe.Mark();
        AudioDevice.Update(this);
        AllocationProbe.Charge("audio device", mark);
        t.FrameCount++;
        InFrame = false;
    }

    private void RunPosted()
    {
        // Actions are moved out under the lock and run outside it, so other threads can post
        // meanwhile. An action posted by a running action waits for the next frame.
        lock (_mainThreadQueue)
        {
            if (_mainThreadQueue.Count == 0) return;
            _mainThreadRun.AddRange(_mainThreadQueue);
            _mainThreadQueue.Clear();
        }
        foreach (var action in _mainThreadRun)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Diagnostics.Log.Error($"A callback failed: {e}");
            }
        }
        _mainThreadRun.Clear();
    }

    private void RunPendingStarts()
    {
        // Starting can create more behaviours; they start in the same pass.
        while (_pendingStart.Count > 0)
        {
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var b in _startBatch)
            {
                // A behaviour disabled before its start is passed over and queued again by
                // RefreshEnabled when it is next enabled. The Started test also covers one queued
                // twice by switching off and on.
                if (b.Started || !b.EnabledCalled || b.Destroyed) continue;
                b.Started = true;
                long mark = AllocationProbe.Mark();
                GameObject.SafeCall(b, static c => ((Behaviour)c).Start());
                AllocationProbe.Charge("Start", b.GetType(), mark);
            }
            _startBatch.Clear();
        }
    }

    private void RunCoroutines()
    {
        // Coroutines added during the pass lie beyond this end; StartCoroutine has already run
        // them to their first wait. Finished ones are removed only afterwards, so the indices
        // hold.
        int end = Coroutines.Count;
        for (int i = 0; i < end; i++)
        {
            var c = Coroutines[i];
            if (!c.IsFinished) c.Step(this);
        }
        Coroutines.RemoveAll(static c =>
        {
            if (c.IsFinished) c.Owner.Coroutines.Remove(c);
            return c.IsFinished;
        });
    }

    internal void ScheduleDestroy(GameObject obj, float seconds) =>
        _destroyQueue.Add((obj, Time.FrameTimeAsDouble + Math.Max(0f, seconds)));

    internal void ScheduleDestroy(Component component) => _componentDestroyQueue.Add(component);

    private void RunDestroys()
    {
        if (_componentDestroyQueue.Count > 0)
        {
            foreach (var c in _componentDestroyQueue) c.GameObject.DestroyComponentNow(c);
            _componentDestroyQueue.Clear();
        }
        if (_destroyQueue.Count == 0) return;
        double now = Time.FrameTimeAsDouble;
        // Count is read again on each turn, so objects scheduled by a destroy are reached in this
        // same pass if due. The step back after a removal keeps the next entry from being skipped.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var (obj, due) = _destroyQueue[i];
            if (due > now + 1e-9) continue;
            obj.DestroyNow();
            _destroyQueue.RemoveAt(i--);
        }
    }

    /// <summary>Brings a component's lifecycle in line with its enabled flag and its object's activity.</summary>
    internal void RefreshEnabled(Component c)
    {
        var go = c.GameObject;
        bool live = !c.Destroyed && go.ActiveInHierarchy;
        // Awake depends on the object being active, not on the component's own switch, so a
        // disabled component is still awoken. Awake may destroy or deactivate its object, hence
        // the second check.
        if (live && !c.Awoken)
        {
            c.Awoken = true;
            GameObject.SafeCall(c, static x => x.Awake());
            if (c.Destroyed || !go.ActiveInHierarchy) return;
        }
        bool shouldRun = live && c.Enabled;
        if (shouldRun && !c.EnabledCalled)
        {
            // Set before OnEnable because IsActiveAndEnabled reads it: AudioSource.Play, called
            // from OnEnable, would otherwise return without a sound. It also keeps a nested
            // refresh from enabling twice.
            c.EnabledCalled = true;
            if (c is Behaviour b)
            {
                if ((b.Callbacks & BehaviourCallbacks.Update) != 0) _update.Add(b);
                if ((b.Callbacks & BehaviourCallbacks.FixedUpdate) != 0) _fixedUpdate.Add(b);
                if ((b.Callbacks & BehaviourCallbacks.LateUpdate) != 0) _lateUpdate.Add(b);
                if (!b.Started) _pendingStart.Add(b);
            }
            GameObject.SafeCall(c, static x => x.OnEnable());
        }
        else if (!shouldRun && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            if (c is Behaviour b)
            {
                if ((b.Callbacks & BehaviourCallbacks.Update) != 0) _update.Remove(b);
                if ((b.Callbacks & BehaviourCallbacks.FixedUpdate) != 0) _fixedUpdate.Remove(b);
                if ((b.Callbacks & BehaviourCallbacks.LateUpdate) != 0) _lateUpdate.Remove(b);
            }
            GameObject.SafeCall(c, static x => x.OnDisable());
        }
    }

    internal void Forget(Component c)
    {
        if (c is Behaviour b) _pendingStart.Remove(b);
    }

    public void Dispose()
    {
        SceneManager.UnloadAll();
        Physics.Dispose();
        // Another host may have become current since, and it is left in place.
        if (_current == this) _current = null;
    }
}
