using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.CarPhysics;

/// <summary>An on-screen press button whose input rises to 1 while held and falls back when let go, at the settings' button sensitivity.</summary>
public sealed class CarControlButton : Behaviour
{
    /// <summary>0 to 1.</summary>
    public float input;

    /// <summary>Pressed from code (tests, a keyboard shortcut) as well as by touch.</summary>
    public bool pressed;

    protected override void Update()
    {
        bool held = pressed || (GetComponent<Selectable>() is { } s && s.IsHeld && s.IsInteractable);
        float rate = MathF.Max(CarPhysicsSettings.Instance.UIButtonSensitivity, 0.01f) * Time.DeltaTime;
        input = Mathf.MoveTowards(input, held ? 1f : 0f, rate);
    }
}
