namespace Kaldrix.Engine.Input;

/// <summary>
/// A named axis driven by two pairs of keys and optionally a gamepad axis. The smoothed value moves
/// toward the keys' target at <see cref="Sensitivity"/> units a second, falls back to rest at
/// <see cref="Gravity"/>, and jumps to zero first when the keys reverse it (<see cref="Snap"/>).
/// A gamepad axis is read raw, outside <see cref="DeadZone"/>, and wins when it is stronger.
/// </summary>
public sealed class InputAxis
{
    public InputAxis(string name) => Name = name;

    public string Name { get; }
    public KeyCode PositiveKey { get; set; }
    public KeyCode NegativeKey { get; set; }
    public KeyCode AltPositiveKey { get; set; }
    public KeyCode AltNegativeKey { get; set; }

    /// <summary>The gamepad axis feeding this axis, or null for keys only.</summary>
    public GamepadAxis? Gamepad { get; set; }

    /// <summary>Flips the gamepad axis (not the keys).</summary>
    public bool InvertGamepad { get; set; }

    public float Sensitivity { get; set; } = 3f;
    public float Gravity { get; set; } = 3f;
    public float DeadZone { get; set; } = 0.19f;
    public bool Snap { get; set; } = true;

    /// <summary>Smoothed value this frame, −1 to 1.</summary>
    public float Value { get; private set; }

    /// <summary>Unsmoothed value this frame: −1, 0 or 1 from keys, or the gamepad value.</summary>
    public float RawValue { get; private set; }

    private float _keyValue;

    internal void Update(InputSystem input, float dt)
    {
        bool positive = input.GetKey(PositiveKey) || input.GetKey(AltPositiveKey);
        bool negative = input.GetKey(NegativeKey) || input.GetKey(AltNegativeKey);
        float target = (positive ? 1f : 0f) - (negative ? 1f : 0f);

        if (target != 0f)
        {
            if (Snap && _keyValue != 0f && MathF.Sign(_keyValue) != MathF.Sign(target)) _keyValue = 0f;
            _keyValue = Mathf.MoveTowards(_keyValue, target, Sensitivity * dt);
        }
        else
        {
            _keyValue = Mathf.MoveTowards(_keyValue, 0f, Gravity * dt);
        }

        float pad = 0f;
        if (Gamepad is { } axis && input.GamepadConnected)
        {
            pad = input.GetGamepadAxis(axis);
            if (InvertGamepad) pad = -pad;
            if (MathF.Abs(pad) < DeadZone) pad = 0f;
        }

        Value = MathF.Abs(pad) > MathF.Abs(_keyValue) ? pad : _keyValue;
        RawValue = target != 0f ? target : pad;
    }

    internal void Reset()
    {
        _keyValue = 0f;
        Value = 0f;
        RawValue = 0f;
    }
}
