// Temporary stand-ins for interface widgets and the animator that are about to land in the engine.
// Deleted when they do; the members follow the engine's API.
using Kaldrix.Engine;

namespace Kaldrix.Engine.UI
{
    public sealed class Button : Behaviour
    {
        public bool Interactable { get; set; } = true;
        public UiEvent OnClick { get; private set; } = new();
        /// <summary>
        /// Raises the click from code, and does nothing while Interactable is false.
        /// </summary>
        public void Press() { if (Interactable) OnClick.Invoke(); }
    }

    public sealed class Slider : Behaviour
    {
        private float _value;
        public bool Interactable { get; set; } = true;
        public UiEvent<float> OnValueChanged { get; private set; } = new();
        public float Min { get; set; }
        /// <summary>
        /// Changing a limit does not clamp the current value again. Set the range first: assigning
        /// 5 while Max is still 1 stores 1.
        /// </summary>
        public float Max { get; set; } = 1f;
        /// <summary>
        /// Clamps before comparing, so assigning 1.5 to a 0 to 1 slider already at 1 raises
        /// nothing. The field is written before the event, so listeners read the new value.
        /// Math.Clamp throws if Min exceeds Max.
        /// </summary>
        public float Value { get => _value; set { float v = Math.Clamp(value, Min, Max); if (v == _value) return; _value = v; OnValueChanged.Invoke(v); } }
        /// <summary>
        /// Applies the same clamp but raises no event, for showing a value without running the
        /// listeners.
        /// </summary>
        public void SetValueWithoutNotify(float value) => _value = Math.Clamp(value, Min, Max);
    }

    public sealed class Toggle : Behaviour
    {
        private bool _isOn;
        public bool Interactable { get; set; } = true;
        public UiEvent<bool> OnValueChanged { get; private set; } = new();
        /// <summary>
        /// Returning on an equal value stops a listener that writes the same state back from
        /// looping.
        /// </summary>
        public bool IsOn { get => _isOn; set { if (_isOn == value) return; _isOn = value; OnValueChanged.Invoke(value); } }
        public void SetIsOnWithoutNotify(bool value) => _isOn = value;
    }
}

namespace Kaldrix.Engine.Animation
{
    public sealed class Animator : Behaviour
    {
        private readonly Dictionary<string, bool> _bools = new();
        private readonly HashSet<string> _triggers = new();
        public string? CurrentState { get; private set; }
        public int PlayCount { get; private set; }
        public void SetBool(string name, bool value) => _bools[name] = value;
        /// <summary>
        /// A name that was never set reads as false.
        /// </summary>
        public bool GetBool(string name) => _bools.TryGetValue(name, out bool v) && v;
        public void SetTrigger(string name) => _triggers.Add(name);
        /// <summary>
        /// Counts every call, including a repeat of the current state, and leaves bools and
        /// triggers untouched.
        /// </summary>
        public void Play(string state) { CurrentState = state; PlayCount++; }
    }
}
