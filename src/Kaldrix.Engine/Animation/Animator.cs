using Kaldrix.Engine.Diagnostics;

namespace Kaldrix.Engine.Animation;

/// <summary>Which clock an animator follows.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: stops while the game is paused (time scale 0).</summary>
    Normal,

    /// <summary>Real time: keeps playing on pause screens.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: enabled, it starts the default state;
/// each frame after the game's steps it takes the first transition whose conditions hold (from any
/// state first, then from the current state), advances the state's time and sets every track's
/// property. A non-looping state holds its last values; <see cref="NormalizedTime"/> keeps counting.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? _controller;
    // A pooled copy keeps its own parameter values (refilled from the template) and the parts it found
    // for each state, which are the same parts of the same copy when it comes back.
    [KeptWhenPooled] private float[] _values = [];
    private AnimationState? _state;
    private float _time;
    private float _speed = 1f;
    [KeptWhenPooled] private Dictionary<AnimationState, GameObject?[]> _targets = new();
    private HashSet<string>? _warned;

    /// <summary>
    /// Assigning a controller, even the same one, resets the parameters and restarts playback
    /// through Rebind.
    /// </summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebind();
        }
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 1f;
    }

    public string? CurrentStateName => _state?.Name;

    /// <summary>Played time over the state's duration: 0 at the start, 1 at the end, 2.5 halfway through a third loop.</summary>
    public float NormalizedTime => _state is null ? 0f : _state.Duration <= 0f ? 1f : _time / _state.Duration;

    /// <summary>Seconds played in the current state.</summary>
    public float StateTime => _time;

    public bool IsInState(string name) => _state is not null && string.Equals(_state.Name, name, StringComparison.Ordinal);

    /// <summary>
    /// Without a controller the comparison is with null, which gives false.
    /// </summary>
    public bool HasParameter(string name) => _controller?.ParameterIndex(name) >= 0;

    public void SetFloat(string name, float value) => Write(name, value);
    public void SetInteger(string name, int value) => Write(name, value);
    public void SetBool(string name, bool value) => Write(name, value ? 1f : 0f);
    public void SetTrigger(string name) => Write(name, 1f);
    public void ResetTrigger(string name) => Write(name, 0f);

    public float GetFloat(string name) => Read(name);
    /// <summary>
    /// The cast cuts off the fraction, so a parameter set to 2.9 reads as 2.
    /// </summary>
    public int GetInteger(string name) => (int)Read(name);
    public bool GetBool(string name) => Read(name) != 0f;

    /// <summary>Jumps to a state at a normalised time and applies it at once.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = _controller?.FindState(stateName);
        if (state is null)
        {
            // An unknown name leaves the current state playing.
            Warn($"state '{stateName}'");
            return;
        }
        // For a 2 second state, 0.25 starts at 0.5 seconds. Enter raises negative times to 0.
        Enter(state, state.Duration * (float.IsFinite(normalizedTime) ? normalizedTime : 0f));
        Apply();
    }

    /// <summary>Puts parameters back to their defaults and restarts the default state.</summary>
    public void Rebind()
    {
        _targets = new Dictionary<AnimationState, GameObject?[]>();
        _state = null;
        _time = 0f;
        if (_controller is null)
        {
            _values = [];
            return;
        }
        _values = new float[_controller.Parameters.Count];
        for (int i = 0; i < _values.Length; i++) _values[i] = _controller.Parameters[i].DefaultValue;
        // While disabled the state stays null; OnEnable or the next Advance starts it.
        if (IsActiveAndEnabled) StartDefault();
    }

    /// <summary>Advances the animator by <paramref name="seconds"/> (the frame loop calls this with the chosen clock).</summary>
    public void Advance(float seconds)
    {
        if (_controller is null) return;
        // Covers an animator that is advanced before a default state was entered. If there is
        // none, nothing plays.
        if (_state is null) StartDefault();
        if (_state is null) return;
        // Runs before the time moves, so exit times are judged on the time already played and a
        // newly entered state receives this call's seconds.
        TakeTransition();
        _time += seconds * _speed * _state.Speed;
        // A negative speed plays backwards and stops at the start.
        if (_time < 0f) _time = 0f;
        Apply();
    }

    protected internal override void OnEnable()
    {
        // Enabling again restarts the default state but keeps the parameter values; Rebind is what
        // resets those.
        if (_controller is not null) StartDefault();
    }

    protected internal override void LateUpdate()
    {
        var time = GameObject.Host?.Time;
        if (time is null) return;
        Advance(UpdateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.FrameDeltaTime);
    }

    private void StartDefault()
    {
        var state = _controller?.DefaultState is { } name ? _controller.FindState(name) : null;
        if (state is null) return;
        Enter(state, 0f);
        // Applied at once, so the first pose doesn't wait for the next Advance.
        Apply();
    }

    private void Enter(AnimationState state, float time)
    {
        _state = state;
        _time = MathF.Max(0f, time);
    }

    /// <summary>
    /// Takes the first match in list order, so the order of transitions is their priority.
    /// Returning after it limits each call to one change of state.
    /// </summary>
    private void TakeTransition()
    {
        var transitions = _controller!.Transitions;
        // Any-state transitions win over the current state's own.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < transitions.Count; i++)
            {
                var t = transitions[i];
                bool any = t.From is null;
                // The first pass looks at transitions without a From state, the second at the
                // rest.
                if (any != (pass == 0)) continue;
                if (!any && !string.Equals(t.From, _state!.Name, StringComparison.Ordinal)) continue;
                // Without this, an any-state transition whose condition stays true would restart
                // its own target on each call.
                if (any && !t.CanTransitionToSelf && string.Equals(t.To, _state!.Name, StringComparison.Ordinal)) continue;
                // Compared with the unwrapped time: an exit time of 0.75 on a 2 second state opens
                // at 1.5 seconds and stays open in later loops. A state without duration counts as
                // 1.
                if (t.ExitTime is { } exit && NormalizedTime < exit) continue;
                if (!ConditionsHold(t)) continue;
                // Done after all conditions hold, so a trigger stays set until a transition really
                // uses it.
                ConsumeTriggers(t);
                Enter(_controller.FindState(t.To)!, 0f);
                return;
            }
        }
    }

    /// <summary>
    /// ParameterIndices and Conditions run in parallel, entry i of one belonging to entry i of the
    /// other. All must hold; with no conditions the result is true, leaving the exit time to
    /// decide.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition t)
    {
        for (int i = 0; i < t.ParameterIndices.Length; i++)
        {
            var c = t.Conditions[i];
            float v = _values[t.ParameterIndices[i]];
            bool holds = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!holds) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (int index in t.ParameterIndices)
            if (_controller!.Parameters[index].Type == AnimatorParameterType.Trigger) _values[index] = 0f;
    }

    /// <summary>
    /// Turns played time into curve time. At 5 seconds into a 2 second state, a loop reads the
    /// curves at 1 and a non-looping state holds at 2; a state without duration reads them at 0.
    /// </summary>
    private void Apply()
    {
        var state = _state;
        if (state is null || state.Tracks.Count == 0) return;
        float t = state.Duration <= 0f ? 0f
            : state.Loop ? _time % state.Duration
            : MathF.Min(_time, state.Duration);
        var targets = TargetsOf(state);
        // Tracks are applied in the order they were added, so of two that write the same property
        // the later one wins.
        for (int i = 0; i < targets.Length; i++)
        {
            var target = targets[i];
            if (target is null || target.IsDestroyed) continue;
            var track = state.Tracks[i];
            track.Apply(target, track.Curve.Evaluate(t));
        }
    }

    /// <summary>
    /// Finds the objects on a state's first use and keeps the result, failures included. An object
    /// added under a missing path afterwards is not seen until the cache is cleared.
    /// </summary>
    private GameObject?[] TargetsOf(AnimationState state)
    {
        if (_targets.TryGetValue(state, out var targets)) return targets;
        targets = new GameObject?[state.Tracks.Count];
        for (int i = 0; i < targets.Length; i++)
        {
            string path = state.Tracks[i].Path;
            targets[i] = path.Length == 0 ? GameObject : Transform.Find(path)?.GameObject;
            if (targets[i] is null) Warn($"object '{path}' for state '{state.Name}'");
        }
        _targets[state] = targets;
        return targets;
    }

    private void Write(string name, float value)
    {
        int i = _controller?.ParameterIndex(name) ?? -1;
        if (i < 0) Warn($"parameter '{name}'");
        else _values[i] = value;
    }

    /// <summary>
    /// An unknown name warns and reads as 0, so GetBool gives false.
    /// </summary>
    private float Read(string name)
    {
        int i = _controller?.ParameterIndex(name) ?? -1;
        if (i >= 0) return _values[i];
        Warn($"parameter '{name}'");
        return 0f;
    }

    /// <summary>
    /// Remembers each message, so a call repeated every frame logs once per animator.
    /// </summary>
    private void Warn(string what)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(what)) Log.Warning($"Animator on '{GameObject.Name}' has no {what}.");
    }

    /// <summary>
    /// Gives the copy its own parameter array, so setting a value on one animator doesn't change
    /// the other. The cached objects are dropped because they belong to the template; the copy
    /// looks up its own by path.
    /// </summary>
    protected internal override void OnCloned(Component template)
    {
        _values = (float[])_values.Clone();
        _targets = new Dictionary<AnimationState, GameObject?[]>();
        _warned = null;
    }

    protected internal override void OnRestored(Component template)
    {
        var source = ((Animator)template)._values;
        if (_values.Length == source.Length && !ReferenceEquals(_values, source)) source.CopyTo(_values, 0);
        else _values = (float[])source.Clone();
        _warned = null;
    }
}
