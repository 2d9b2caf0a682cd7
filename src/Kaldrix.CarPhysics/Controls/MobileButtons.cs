using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.CarPhysics;

/// <summary>
/// The on-screen driving controls: lays them out for the control scheme in force, reads them and
/// drives every car of the scene (the player's car from the buttons, computer racers and finished cars
/// from their lap trackers).
/// </summary>
public sealed class MobileButtons : Behaviour
{
    /// <summary>The scene's controls.</summary>
    [ThreadStatic] public static MobileButtons? manage;

    /// <summary>Brake value given to a braking lap tracker here (the keyboard path uses 3).</summary>
    public const float AIBrake = 2f;
    public const float FinishedAIBrake = 3f;

    /// <summary>Layouts by scheme: what is shown and hidden, where the nitro and smoke buttons go.</summary>
    public static readonly Layout[] Layouts =
    {
        new(MobileController.TouchScreen,
            new[] { ControlWidget.LeftButton, ControlWidget.RightButton, ControlWidget.BrakeButton, ControlWidget.HandbrakeButton },
            new[] { ControlWidget.SteeringWheel, ControlWidget.BrakeButton2, ControlWidget.HandbrakeButton2 },
            new Vector2(150f, 170f), new Vector2(50f, 168f)),
        new(MobileController.Gyro,
            new[] { ControlWidget.BrakeButton2, ControlWidget.HandbrakeButton2 },
            new[] { ControlWidget.SteeringWheel, ControlWidget.LeftButton, ControlWidget.RightButton, ControlWidget.BrakeButton, ControlWidget.HandbrakeButton },
            new Vector2(150f, 170f), new Vector2(50f, 168f)),
        new(MobileController.SteeringWheel,
            new[] { ControlWidget.SteeringWheel, ControlWidget.BrakeButton, ControlWidget.HandbrakeButton },
            new[] { ControlWidget.LeftButton, ControlWidget.RightButton, ControlWidget.BrakeButton2, ControlWidget.HandbrakeButton2 },
            new Vector2(170f, 220f), new Vector2(70f, 215f)),
    };

    public sealed record Layout(MobileController Scheme, ControlWidget[] Shown, ControlWidget[] Hidden, Vector2 NosPosition, Vector2 SmokePosition);

    public CarControlButton? gasButton, brakeButton, brakeButton2, leftButton, rightButton, handbrakeButton, handbrakeButton2, NOSButton, SmokeButton;

    /// <summary>The drag wheel, −1 to 1 on its horizontal axis.</summary>
    public SlideControl? steeringWheel;

    /// <summary>The joystick used as a gear lever (vertical axis).</summary>
    public SlideControl? variableJoystick;

    public List<CarController> carControllers = new();

    public float gasInput, brakeInput, leftInput, rightInput, steeringWheelInput, handbrakeInput, NOSInput = 1f, SmokeInput, gyroInput;
    public bool ChangedGear;
    public bool danceKeyMode, danceKeyModeAccept;

    /// <summary>The stored control mode ("Buttons", "Accel", "Steer"), read when the controls start; the game sets it.</summary>
    public string? storedControlMode;

    /// <summary>The game's dance-button step, run first every frame.</summary>
    public Action<MobileButtons>? danceStep;

    /// <summary>Race state the controls need; without hooks the race counts as started and not finished.</summary>
    public Func<bool>? gameStarted;
    public Func<bool>? gameFinished;

    protected override void Awake() => manage = this;

    protected override void OnDestroy()
    {
        if (manage == this) manage = null;
    }

    protected override void Start()
    {
        ApplyStoredControlMode(storedControlMode);
        CollectCars();
    }

    /// <summary>"Buttons" → TouchScreen, "Steer" → SteeringWheel, "Accel" → Gyro; any other value leaves the scheme.</summary>
    public static void ApplyStoredControlMode(string? stored)
    {
        var settings = CarPhysicsSettings.Instance;
        settings.mobileController = stored switch
        {
            "Buttons" => MobileController.TouchScreen,
            "Steer" => MobileController.SteeringWheel,
            "Accel" => MobileController.Gyro,
            _ => settings.mobileController,
        };
    }

    /// <summary>Every car controller of the loaded scenes, in scene order.</summary>
    public void CollectCars()
    {
        carControllers.Clear();
        var scene = GameObject.Scene;
        if (scene is null) return;
        foreach (var root in scene.RootObjects) root.GetComponentsInChildren(carControllers);
    }

    protected override void Update()
    {
        danceStep?.Invoke(this);
        ShiftWithJoystick();
        ReadControls(GameObject.Host?.Input.Tilt.X ?? 0f);
        bool finished = gameFinished?.Invoke() ?? false;
        if (finished && carControllers.Count > 0) carControllers[0].vehicleMode = VehicleMode.AICar;
        if (CarPhysicsSettings.Instance.controllerType != ControllerType.Mobile) return;
        bool started = gameStarted?.Invoke() ?? true;
        foreach (var car in carControllers) DriveCar(car, started, finished);
    }

    private void ShiftWithJoystick()
    {
        if (variableJoystick is null || !variableJoystick.IsActiveAndEnabled) return;
        float v = variableJoystick.Vertical;
        if (!ChangedGear)
        {
            var car = PlayerCar();
            if (v > 0.5f) { car?.GearShiftUp(); ChangedGear = true; }
            else if (v < -0.5f) { car?.GearShiftDown(); ChangedGear = true; }
        }
        if (v == 0f) ChangedGear = false;
    }

    private CarController? PlayerCar()
    {
        foreach (var car in carControllers)
            if (car.canControl && !car.AICarActive && !car.NetworkController) return car;
        return null;
    }

    /// <summary>Lays out the controls for the scheme in force and reads them.</summary>
    public void ReadControls(float deviceTiltX)
    {
        var settings = CarPhysicsSettings.Instance;
        var layout = LayoutFor(settings.mobileController);
        if (layout is not null)
        {
            foreach (var w in layout.Shown) SetShown(w, true);
            foreach (var w in layout.Hidden) SetShown(w, false);
            Place(NOSButton, layout.NosPosition);
            Place(SmokeButton, layout.SmokePosition);
        }
        gasInput = gasButton?.input ?? 0f;
        leftInput = leftButton?.input ?? 0f;
        rightInput = rightButton?.input ?? 0f;
        steeringWheelInput = steeringWheel?.Horizontal ?? 0f;
        gyroInput = deviceTiltX * settings.gyroSensitivity;
        bool second = settings.mobileController == MobileController.Gyro;
        brakeInput = (second ? brakeButton2 : brakeButton)?.input ?? 0f;
        handbrakeInput = (second ? handbrakeButton2 : handbrakeButton)?.input ?? 0f;
        NOSInput = Mathf.Clamp((NOSButton?.input ?? 0f) * 2.5f, 1f, 2.5f);
        SmokeInput = SmokeButton?.input ?? 0f;
    }

    /// <summary>The steering input of the scheme in force.</summary>
    public float SteeringInput => CarPhysicsSettings.Instance.mobileController switch
    {
        MobileController.Gyro => gyroInput,
        MobileController.SteeringWheel => steeringWheelInput,
        _ => rightInput - leftInput,
    };

    public static Layout? LayoutFor(MobileController scheme)
    {
        foreach (var layout in Layouts)
            if (layout.Scheme == scheme) return layout;
        return null;
    }

    /// <summary>One car's inputs for this frame.</summary>
    public void DriveCar(CarController car, bool started, bool finished)
    {
        if (car.AICarActive)
        {
            if (started) car.ApplyAIOutputs(AIBrake, useBoost: true);
            else car.HoldOnGrid(3f);
            return;
        }
        if (!car.canControl || car.externalController || car.NetworkController) return;
        if (car.vehicleMode == VehicleMode.Player)
        {
            if (started)
            {
                car.gasInput = gasInput;
                car.brakeInput = brakeInput;
                car.steerInput = SteeringInput;
                car.handbrakeInput = handbrakeInput;
                car.boostInput = NOSInput;
                car.smoking = SmokeInput > 0.01f;
            }
            else
            {
                car.HoldOnGrid(gasInput);
            }
            if (SmokeButton?.GetComponent<Selectable>() is { } smoke) smoke.Interactable = car.SmokeValue >= 100f;
        }
        else
        {
            if (started)
            {
                car.ApplyAIOutputs(FinishedAIBrake, useBoost: true);
                if (!finished) car.vehicleMode = VehicleMode.Player;
            }
            else
            {
                car.HoldOnGrid(gasInput);
            }
        }
    }

    private void SetShown(ControlWidget widget, bool shown)
    {
        GameObject? go = widget switch
        {
            ControlWidget.LeftButton => leftButton?.GameObject,
            ControlWidget.RightButton => rightButton?.GameObject,
            ControlWidget.BrakeButton => brakeButton?.GameObject,
            ControlWidget.BrakeButton2 => brakeButton2?.GameObject,
            ControlWidget.HandbrakeButton => handbrakeButton?.GameObject,
            ControlWidget.HandbrakeButton2 => handbrakeButton2?.GameObject,
            ControlWidget.SteeringWheel => steeringWheel?.GameObject,
            _ => null,
        };
        if (go is not null && go.ActiveSelf != shown) go.SetActive(shown);
    }

    private static void Place(CarControlButton? button, Vector2 position)
    {
        if (button?.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = position;
    }
}
