/*
 * Checks how the on-screen controls turn the selected scheme and raw button values into
 * visibility, steering and nitro, and how they and the dashboard act on a car or its suspension
 * record. The constructor fills the slots of one MobileButtons on a headless host; a test then
 * sets inputs, calls ReadControls, DriveCar or UpdateAirSuspension by hand and reads the result.
 * The scheme lives in the shared CarPhysicsSettings.Instance, so CarSettingsScope swaps in a fresh
 * object for each test and holds a lock until it is disposed.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.CarPhysics.Tests;

public sealed class ControlsTests : IDisposable
{
    private readonly GameHost _host = HeadlessHost.Create();
    private readonly MobileButtons _buttons;
    /// <summary>
    /// Field initialisers run before the constructor body, so the fresh settings are already in
    /// place when the controls are built.
    /// </summary>
    private readonly CarSettingsScope _settings = new();

    public ControlsTests()
    {
        _buttons = new GameObject("Controls", _host).AddComponent<MobileButtons>();
        _buttons.gasButton = Button("Gas");
        _buttons.brakeButton = Button("Brake");
        _buttons.brakeButton2 = Button("Brake2");
        _buttons.leftButton = Button("Left");
        _buttons.rightButton = Button("Right");
        _buttons.handbrakeButton = Button("Handbrake");
        _buttons.handbrakeButton2 = Button("Handbrake2");
        _buttons.NOSButton = Button("NOS");
        _buttons.SmokeButton = Button("Smoke");
        var wheel = new GameObject("Wheel", _host);
        wheel.AddComponent<RectTransform>();
        _buttons.steeringWheel = wheel.AddComponent<SlideControl>();
    }

    public void Dispose()
    {
        // The settings go back first, so the gate is released even if disposing the host throws.
        _settings.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData(MobileController.TouchScreen, "Left,Right,Brake,Handbrake", "Wheel,Brake2,Handbrake2", 150f, 170f, 50f, 168f)]
    [InlineData(MobileController.Gyro, "Brake2,Handbrake2", "Wheel,Left,Right,Brake,Handbrake", 150f, 170f, 50f, 168f)]
    [InlineData(MobileController.SteeringWheel, "Wheel,Brake,Handbrake", "Left,Right,Brake2,Handbrake2", 170f, 220f, 70f, 215f)]
    public void Each_scheme_shows_its_controls_and_places_nitro_and_smoke(MobileController scheme, string shown, string hidden, float nosX, float nosY, float smokeX, float smokeY)
    {
        CarPhysicsSettings.Instance.mobileController = scheme;
        _buttons.ReadControls(0f);
        foreach (var name in shown.Split(',')) Assert.True(Find(name).ActiveSelf, name);
        foreach (var name in hidden.Split(',')) Assert.False(Find(name).ActiveSelf, name);
        // Positions are compared exactly: the wheel scheme has its own pair of places, while touch
        // and gyro share the other.
        Assert.Equal(new Vector2(nosX, nosY), _buttons.NOSButton!.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(new Vector2(smokeX, smokeY), _buttons.SmokeButton!.GetComponent<RectTransform>()!.AnchoredPosition);
    }

    [Theory]
    [InlineData(MobileController.TouchScreen, -0.5f)]
    [InlineData(MobileController.Gyro, 0.6f)]
    public void Steering_comes_from_the_scheme(MobileController scheme, float expected)
    {
        CarPhysicsSettings.Instance.mobileController = scheme;
        CarPhysicsSettings.Instance.gyroSensitivity = 2f;
        // Both buttons are held unequally so the sources can be told apart. Touch gives right
        // minus left, 0.25 - 0.75 = -0.5; gyro ignores the buttons and gives tilt times
        // sensitivity, 0.3 * 2 = 0.6.
        _buttons.leftButton!.input = 0.75f;
        _buttons.rightButton!.input = 0.25f;
        _buttons.ReadControls(deviceTiltX: 0.3f);
        Assert.Equal(expected, _buttons.SteeringInput, 3);
    }

    /// <summary>
    /// The result never drops below 1, so an idle button gives 1 and not 0. A press of 0.2 makes
    /// 0.5 and is raised to 1, 0.8 makes 2, and a full press makes 2.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0.8f, 2f)]
    [InlineData(1f, 2.5f)]
    public void Nitro_input_is_the_button_times_two_and_a_half_clamped(float pressed, float nos)
    {
        _buttons.NOSButton!.input = pressed;
        _buttons.ReadControls(0f);
        Assert.Equal(nos, _buttons.NOSInput, 3);
    }

    /// <summary>
    /// In the first three rows the scheme before differs from the one after, so the call itself
    /// must make the change. An unknown word or null must leave the current scheme alone.
    /// </summary>
    [Theory]
    [InlineData("Buttons", MobileController.Gyro, MobileController.TouchScreen)]
    [InlineData("Steer", MobileController.TouchScreen, MobileController.SteeringWheel)]
    [InlineData("Accel", MobileController.TouchScreen, MobileController.Gyro)]
    [InlineData("Joystick?", MobileController.SteeringWheel, MobileController.SteeringWheel)]
    [InlineData(null, MobileController.Gyro, MobileController.Gyro)]
    public void Stored_control_mode_selects_the_scheme(string? stored, MobileController before, MobileController after)
    {
        CarPhysicsSettings.Instance.mobileController = before;
        MobileButtons.ApplyStoredControlMode(stored);
        Assert.Equal(after, CarPhysicsSettings.Instance.mobileController);
    }

    [Fact]
    public void Computer_racers_brake_at_two_here_and_the_smoke_button_needs_a_full_charge()
    {
        var car = CarFactory.Create(CarSpec.MidClass, Vector3.Zero, Quaternion.Identity, _host);
        // The car needs both a tracker and the active flag here; the same car is handed back to
        // the player below by clearing only the flag.
        car.AIVehicle = car.GameObject.AddComponent<InputPathTests.FakeTracker>();
        car.AICarActive = true;
        _buttons.DriveCar(car, started: true, finished: false);
        Assert.Equal(2f, car.brakeInput);

        car.AICarActive = false;
        car.SmokeValue = 99f;
        // As a type argument, Button means the UI component and not the helper method of that name
        // in this class. The test reads it back through its Selectable base.
        _buttons.SmokeButton!.GameObject.AddComponent<Button>();
        _buttons.DriveCar(car, started: true, finished: false);
        Assert.False(_buttons.SmokeButton.GetComponent<Selectable>()!.Interactable);
        // The charge of 99 above must leave the button disabled, so 100 is the first tested value
        // that enables it.
        car.SmokeValue = 100f;
        _buttons.DriveCar(car, started: true, finished: false);
        Assert.True(_buttons.SmokeButton.GetComponent<Selectable>()!.Interactable);
    }

    [Fact]
    public void Air_suspension_moves_a_twenty_fifth_a_frame_and_stays_between_one_and_five()
    {
        var dash = new GameObject("Dashboard", _host).AddComponent<DashboardInputs>();
        dash.PneumaticPanel = new GameObject("Panel", _host);
        // Both heights start less than one step of 1/25 = 0.04 from a limit. One update would give
        // 4.98 + 0.04 = 5.02 and 1.02 - 0.04 = 0.98, which must be held at 5 and 1.
        var record = new Record { currentSupFront = 4.98f, currentSupRear = 1.02f };
        dash.currentCarP = record;
        dash.FrontUp = Button("Up");
        dash.RearDown = Button("Down");
        dash.FrontUp.input = 1f;
        dash.RearDown.input = 1f;
        dash.UpdateAirSuspension();
        Assert.Equal(5f, record.currentSupFront, 4);
        Assert.Equal(1f, record.currentSupRear, 4);
        // From mid-range no limit interferes, so the bare step shows: 3 + 0.04 = 3.04.
        record.currentSupFront = 3f;
        dash.UpdateAirSuspension();
        Assert.Equal(3.04f, record.currentSupFront, 4);
    }

    /// <summary>
    /// Adds the RectTransform as well, because the layout test reads AnchoredPosition from the
    /// button's object.
    /// </summary>
    private CarControlButton Button(string name)
    {
        var go = new GameObject(name, _host);
        go.AddComponent<RectTransform>();
        return go.AddComponent<CarControlButton>();
    }

    /// <summary>
    /// Turns the names in the test data into objects. An unknown name throws, so a misspelt row
    /// fails instead of being skipped.
    /// </summary>
    private GameObject Find(string name) => name switch
    {
        "Left" => _buttons.leftButton!.GameObject,
        "Right" => _buttons.rightButton!.GameObject,
        "Brake" => _buttons.brakeButton!.GameObject,
        "Brake2" => _buttons.brakeButton2!.GameObject,
        "Handbrake" => _buttons.handbrakeButton!.GameObject,
        "Handbrake2" => _buttons.handbrakeButton2!.GameObject,
        "Wheel" => _buttons.steeringWheel!.GameObject,
        _ => throw new ArgumentException(name),
    };

    private sealed class Record : ICarSuspensionRecord
    {
        public float currentSupFront { get; set; }
        public float currentSupRear { get; set; }
        public float currentCamberFront => 0f;
        public float currentCamberRear => 0f;
        public float currentDisFront => 0f;
        public float currentDisRear => 0f;

        /// <summary>
        /// Index 0 stores the height as front and 1 as rear; other indexes change nothing. Camber
        /// and distance are dropped, so their getters stay at 0.
        /// </summary>
        public void SetSupCamber(int curWheels, float sup, float camber, float dis)
        {
            if (curWheels == 0) currentSupFront = sup;
            else if (curWheels == 1) currentSupRear = sup;
        }
    }
}

/// <summary>Gives a test its own shared car settings and puts the previous ones back.</summary>
internal sealed class CarSettingsScope : IDisposable
{
    /// <summary>
    /// Static, so all scopes share one lock and a scope on another thread waits until the current
    /// one is disposed.
    /// </summary>
    private static readonly object Gate = new();
    private readonly CarPhysicsSettings _previous;

    public CarSettingsScope()
    {
        // The lock is taken before the old settings are read; otherwise a scope could save another
        // test's temporary object and later restore it. Monitor locks belong to a thread, so
        // Dispose must run on the thread that ran this constructor, and once only.
        Monitor.Enter(Gate);
        _previous = CarPhysicsSettings.Instance;
        CarPhysicsSettings.Instance = new CarPhysicsSettings();
    }

    public void Dispose()
    {
        // Restoring comes before the release, so the next scope to enter sees the previous
        // settings and not this test's.
        CarPhysicsSettings.Instance = _previous;
        Monitor.Exit(Gate);
    }
}
