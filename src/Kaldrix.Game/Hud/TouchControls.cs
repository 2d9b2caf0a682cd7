using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Input;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Hud;

/// <summary>
/// The on-screen driving controls of the stored control scheme, clickable with the mouse and touchable:
/// gas, brakes, steering buttons or the drag wheel, handbrake, nitro and smoke, laid out by the mobile
/// controller. While one of them is held it drives the player's car; otherwise the keyboard and the
/// gamepad do, so every input works at any time. On the desktop they are out of the way until the
/// player drives with the mouse or a finger: a press shows them, the first key or gamepad input hides
/// them again and a short line of key hints takes their place.
/// </summary>
public sealed class TouchControls : Behaviour
{
    /// <summary>Where a scheme puts the nitro and smoke buttons, reference pixels from the bottom right.</summary>
    private readonly record struct Layout(Vector2 Nos, Vector2 Smoke);

    private static readonly Vector2 ButtonSize = new(150f, 150f);
    /// <summary>
    /// Boost value while nitro is held; 1 is the resting value.
    /// </summary>
    private const float NosScale = 2.5f;


    public Button gasButton = null!, brakeButton = null!, brakeButton2 = null!, leftButton = null!, rightButton = null!;
    public Button handbrakeButton = null!, handbrakeButton2 = null!, NOSButton = null!, SmokeButton = null!;
    public SlideControl steeringWheel = null!;

    public float gasInput, brakeInput, leftInput, rightInput, steeringWheelInput, handbrakeInput, SmokeInput, gyroInput;
    public float NOSInput = 1f;

    /// <summary>A control was held this frame (the on-screen path drove the car).</summary>
    public bool TouchActive { get; private set; }

    /// <summary>The buttons are on screen: the last driving input came from the mouse or a touch.</summary>
    public bool ButtonsShown { get; private set; }

    /// <summary>The key hints shown while the buttons are not.</summary>
    public GameObject KeyHints { get; private set; } = null!;

    /// <summary>How far a gamepad stick or trigger must move before it counts as the player's input.</summary>
    private const float PadDeadZone = 0.35f;


    protected override void Awake()
    {
        var t = Transform;
        leftButton = Press(t, "Left", Ui.BottomLeft, new Vector2(420f, 60f), "<");
        rightButton = Press(t, "Right", Ui.BottomLeft, new Vector2(600f, 60f), ">");
        steeringWheel = Wheel(t);
        gasButton = Press(t, "Gas", Ui.BottomRight, new Vector2(-600f, 60f), "GAS");
        brakeButton = Press(t, "Brake", Ui.BottomRight, new Vector2(-780f, 60f), "BRAKE");
        brakeButton2 = Press(t, "Brake 2", Ui.BottomLeft, new Vector2(420f, 60f), "BRAKE");
        handbrakeButton = Press(t, "Handbrake", Ui.BottomRight, new Vector2(-960f, 60f), "HAND");
        handbrakeButton2 = Press(t, "Handbrake 2", Ui.BottomLeft, new Vector2(600f, 60f), "HAND");
        NOSButton = Press(t, "NOS", Ui.BottomRight, Vector2.Zero, "NOS");
        SmokeButton = Press(t, "Smoke", Ui.BottomRight, Vector2.Zero, "SMOKE");

        var hints = Ui.Box(t, "Key Hints", Ui.Bottom, new Vector2(0f, 44f), new Vector2(1180f, 50f), HudPalette.Panel);
        hints.CornerRadius = 12f;
        Ui.Decor(hints);
        var caption = Ui.Label(hints.Transform, "Caption", Ui.Center, Vector2.Zero, new Vector2(1160f, 50f), Kaldrix.Game.FrontEnd.Text.GameStrings.KeyHints, 24f, color: HudPalette.Text);
        caption.GameObject.AddComponent<Kaldrix.Game.FrontEnd.Text.LocalizedText>();
        KeyHints = hints.GameObject;
    }

    /// <summary>
    /// Follows what the player drives with: a mouse press or a finger shows the buttons, a key or a
    /// gamepad hides them.
    /// </summary>
    private void FollowInputDevice()
    {
        bool mouse = GameInput.GetMouseButtonDown(0) || GameInput.GetMouseButtonDown(1) || GameInput.TouchCount > 0;
        bool keys = GameInput.AnyKeyDown && !GameInput.GetMouseButtonDown(0) && !GameInput.GetMouseButtonDown(1) && !GameInput.GetMouseButtonDown(2);
        bool pad = GameInput.GamepadConnected && (MathF.Abs(GameInput.GetGamepadAxis(GamepadAxis.LeftX)) > PadDeadZone
            || MathF.Abs(GameInput.GetGamepadAxis(GamepadAxis.LeftY)) > PadDeadZone
            || GameInput.GetGamepadAxis(GamepadAxis.RightTrigger) > PadDeadZone
            || GameInput.GetGamepadAxis(GamepadAxis.LeftTrigger) > PadDeadZone);
        if (mouse) ButtonsShown = true;
        else if (keys || pad) ButtonsShown = false;
    }

    private static Button Press(Transform parent, string name, Vector2 anchor, Vector2 position, string caption) =>
        Ui.Button(parent, name, anchor, position, ButtonSize, caption, static () => { }, HudPalette.Panel, fontSize: 30f);

    private static SlideControl Wheel(Transform parent)
    {
        var rim = Ui.Box(parent, "Steering Wheel", Ui.BottomLeft, new Vector2(420f, 40f), new Vector2(360f, 200f), HudPalette.Panel);
        var handle = Ui.Box(rim.Transform, "Handle", Ui.Center, Vector2.Zero, new Vector2(90f, 170f), HudPalette.Accent);
        var control = rim.GameObject.AddComponent<SlideControl>();
        control.Handle = handle.RectTransform;
        control.Axis = SlideAxis.Horizontal;
        control.SpringBack = true;
        return control;
    }

    /// <summary>
    /// Nitro and smoke sit at the bottom edge right of the pedals, clear of the road and under the
    /// dashboard; the wheel scheme, whose wheel is wider, moves them a little further right.
    /// </summary>
    private static Layout LayoutFor(MobileController scheme) => scheme switch
    {
        MobileController.SteeringWheel => new Layout(new Vector2(-205f, 40f), new Vector2(-40f, 40f)),
        _ => new Layout(new Vector2(-215f, 40f), new Vector2(-50f, 40f)),
    };

    protected override void LateUpdate()
    {
        FollowInputDevice();
        bool on = ButtonsShown;
        if (KeyHints.ActiveSelf == on) KeyHints.SetActive(!on);
        var scheme = CarPhysicsSettings.Instance.mobileController;
        bool buttons = scheme is MobileController.TouchScreen or MobileController.Joystick;
        bool gyro = scheme == MobileController.Gyro;
        bool wheel = scheme == MobileController.SteeringWheel;
        Show(leftButton, on && buttons);
        Show(rightButton, on && buttons);
        Show(steeringWheel, on && wheel);
        Show(brakeButton, on && !gyro);
        Show(handbrakeButton, on && !gyro);
        Show(brakeButton2, on && gyro);
        Show(handbrakeButton2, on && gyro);
        Show(gasButton, on);
        Show(NOSButton, on);
        Show(SmokeButton, on);
        var layout = LayoutFor(scheme);
        Place(NOSButton, layout.Nos);
        Place(SmokeButton, layout.Smoke);

        gasInput = Held(gasButton);
        brakeInput = gyro ? Held(brakeButton2) : Held(brakeButton);
        handbrakeInput = gyro ? Held(handbrakeButton2) : Held(handbrakeButton);
        leftInput = Held(leftButton);
        rightInput = Held(rightButton);
        steeringWheelInput = steeringWheel.Horizontal;
        gyroInput = GameInput.Tilt.X * CarPhysicsSettings.Instance.gyroSensitivity;
        NOSInput = Math.Clamp(Held(NOSButton) * NosScale, 1f, NosScale);
        SmokeInput = Held(SmokeButton);
        float steering = scheme switch
        {
            MobileController.Gyro => gyroInput,
            MobileController.SteeringWheel => steeringWheelInput,
            _ => rightInput - leftInput,
        };

        TouchActive = gasInput + brakeInput + handbrakeInput + leftInput + rightInput + SmokeInput > 0f
            || NOSInput > 1f || MathF.Abs(steeringWheelInput) > 0.01f;
        var car = AIControl.CurrentVehicle;
        // The smoke button shows its charge whether or not a control is held.
        if (car is not null) SmokeButton.Interactable = car.SmokeValue >= 100f;
        if (car is null || !TouchActive || car.vehicleMode != VehicleMode.Player || car.externalController || !car.canControl) return;
        if (GameUI.AutopilotFor(car)) return;
        bool started = GameUI.manage?.gameStarted ?? true;
        if (!started)
        {
            car.HoldOnGrid(gasInput);
            return;
        }
        car.gasInput = gasInput;
        car.brakeInput = brakeInput;
        car.steerInput = Math.Clamp(steering, -1f, 1f);
        car.handbrakeInput = handbrakeInput;
        car.boostInput = NOSInput;
        car.smoking = SmokeInput > 0.01f;
    }

    /// <summary>
    /// Turns a button into 0 or 1; a hidden or disabled one counts as released.
    /// </summary>
    private static float Held(Button button) => button.IsActiveAndEnabled && button.IsPressed ? 1f : 0f;

    private static void Show(Component widget, bool on)
    {
        if (widget.GameObject.ActiveSelf != on) widget.GameObject.SetActive(on);
    }

    /// <summary>
    /// Writes only on a real change, as this runs every frame; a widget without a RectTransform is
    /// skipped.
    /// </summary>
    private static void Place(Component widget, Vector2 anchored)
    {
        if (widget.GetComponent<RectTransform>() is { } rect && rect.AnchoredPosition != anchored) rect.AnchoredPosition = anchored;
    }
}
