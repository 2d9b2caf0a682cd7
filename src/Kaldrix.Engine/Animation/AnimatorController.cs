/*
 * Builds an animation state graph through calls that check their arguments before storing
 * anything. Parameters and states go in first, because AddTransition looks both up by name and
 * throws for one not yet added. Lists keep the order of adding, and the dictionaries beside them
 * find entries by exact, case-sensitive name. No method here removes an entry, so a parameter
 * index handed out stays valid.
 */
namespace Kaldrix.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A named parameter and its starting value (bools and triggers: 0 or 1).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);

/// <summary>
/// The definition animators play: parameters, states and transitions. It is shared by every animator
/// using it and checked as it is built; each animator keeps its own parameter values and state.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>
    /// A parameter's position here is the index held by _parameterIndex and by each transition's
    /// ParameterIndices, so only append; inserting or reordering would make them point at the wrong
    /// parameter.
    /// </summary>
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimationState> _stateList = new();
    private readonly List<AnimatorTransition> _transitions = new();

    public AnimatorController(string name = "") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimationState> States => _stateList;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The state played when an animator is enabled; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    public AnimatorController AddFloat(string name, float value = 0f) => AddParameter(name, AnimatorParameterType.Float, value);
    /// <summary>
    /// The value is stored as a float, which is exact for whole numbers up to 16777216; 16777217
    /// becomes 16777216.
    /// </summary>
    public AnimatorController AddInt(string name, int value = 0) => AddParameter(name, AnimatorParameterType.Int, value);
    public AnimatorController AddBool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        if (_parameterIndex.ContainsKey(name)) throw new ArgumentException($"Parameter '{name}' is already defined.", nameof(name));
        // The count before the append is the new entry's index: 0 for the first parameter, 1 for
        // the second. Appending first would make each index one too high.
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(name, type, value));
        return this;
    }

    public AnimationState AddState(string name, float duration = 0f, bool loop = false)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        if (_states.ContainsKey(name)) throw new ArgumentException($"State '{name}' is already defined.", nameof(name));
        // NaN needs the finite test, since NaN < 0 is false and would pass the second check. Zero
        // is accepted.
        if (!float.IsFinite(duration) || duration < 0f) throw new ArgumentOutOfRangeException(nameof(duration), "A state's duration is zero or more seconds.");
        var state = new AnimationState(name, duration, loop);
        _states[name] = state;
        _stateList.Add(state);
        // Fills the default only while it is null, so later states leave it alone.
        DefaultState ??= name;
        return state;
    }

    /// <summary>Adds a transition between known states on known parameters; it needs a condition or an exit time.</summary>
    public AnimatorTransition AddTransition(string? from, string to, float? exitTime = null, bool canTransitionToSelf = false, params AnimatorCondition[] conditions)
    {
        // A null source means any state, so there is no name to look up.
        if (from is not null && !_states.ContainsKey(from)) throw new ArgumentException($"No state '{from}'.", nameof(from));
        if (!_states.ContainsKey(to)) throw new ArgumentException($"No state '{to}'.", nameof(to));
        if (conditions.Length == 0 && exitTime is null) throw new ArgumentException("A transition needs a condition or an exit time.", nameof(conditions));
        var indices = new int[conditions.Length];
        for (int i = 0; i < conditions.Length; i++)
        {
            // A failed lookup writes 0, which is also a real index, so the result must be tested.
            // Throwing here leaves _transitions unchanged.
            if (!_parameterIndex.TryGetValue(conditions[i].Parameter, out indices[i]))
                throw new ArgumentException($"No parameter '{conditions[i].Parameter}'.", nameof(conditions));
        }
        var transition = new AnimatorTransition(from, to, conditions, exitTime, canTransitionToSelf) { ParameterIndices = indices };
        _transitions.Add(transition);
        return transition;
    }

    public AnimationState? FindState(string name) => _states.GetValueOrDefault(name);

    /// <summary>
    /// Gives -1 for an unknown name because 0 is the first parameter.
    /// </summary>
    internal int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;
}
