using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

public sealed partial class CarController
{
    /// <summary>Brake value the keyboard path gives a braking lap tracker.</summary>
    public const float KeyboardAIBrake = 3f;

    /// <summary>Boost value of the boost key and of a lap tracker using nitro.</summary>
    public const float KeyBoost = 1.5f;

    /// <summary>
    /// Reads this frame's driving keys; the app installs it (with gamepad support, or
    /// <see cref="KeyboardBindings.Read"/> on the current input). Null: no keyboard path runs (headless games, tests).
    /// </summary>
    public static Func<DriverKeys>? KeyboardSource;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        TickGameTimers(dt);
        if (UsesKeyboard && KeyboardSource is { } read)
        {
            var keys = read();
            ApplyKeyboardPath(in keys, GameHooks?.GameStarted ?? true);
        }
        GameHooks?.OnCarFrame(this);
        AdvanceHeadlightPhase(dt);
    }

    /// <summary>The keyboard path applies: keyboard settings, a car driven here, not externally.</summary>
    public bool UsesKeyboard =>
        CarPhysicsSettings.Instance.controllerType == ControllerType.Keyboard && canControl && !externalController && !NetworkController;

    /// <summary>
    /// The keyboard input path of one frame: a finished car goes to its lap tracker; a computer racer
    /// takes the tracker's outputs after the start and revs on the grid before it; the player's keys
    /// drive otherwise. The package's own keys (lights, indicators, gears, engine) act in every mode.
    /// </summary>
    public void ApplyKeyboardPath(in DriverKeys keys, bool gameStarted)
    {
        _keyboardSteering = false;
        if (playerGameFinished) vehicleMode = VehicleMode.AICar;
        if (AICarActive)
        {
            if (gameStarted) ApplyAIOutputs(KeyboardAIBrake, useBoost: true);
            else HoldOnGrid(3f);
        }
        else if (vehicleMode == VehicleMode.Player)
        {
            if (gameStarted)
            {
                gasInput = keys.vertical;
                brakeInput = Mathf.Clamp(-keys.vertical, 0f, 1f);
                handbrakeInput = keys.handbrake ? 1f : 0f;
                // Keys are smoothed on the physics step (one stage, at the keyboard steering speed); a stick is used as it is.
                _keyboardSteering = !keys.analogSteering;
                _keyboardSteerTarget = Mathf.Clamp(keys.horizontal, -1f, 1f);
                if (keys.analogSteering) steerInput = CarPhysicsSettings.Instance.StickSteering(keys.horizontal);
                boostInput = keys.boost ? KeyBoost : 1f;
                smoking = keys.smoke;
            }
            else
            {
                HoldOnGrid(keys.vertical);
            }
        }
        else
        {
            if (gameStarted)
            {
                if (!playerGameFinished) vehicleMode = VehicleMode.Player;
                ApplyAIOutputs(KeyboardAIBrake, useBoost: false);
            }
            else
            {
                HoldOnGrid(keys.vertical);
            }
        }
        ApplyCarKeys(in keys);
    }

    /// <summary>Inputs from the lap tracker: gas × 4, steering × 2, handbrake, brake as given.</summary>
    public void ApplyAIOutputs(float brakeWhenBraking, bool useBoost)
    {
        if (AIDriver is not { } ai) return;
        gasInput = ai.AIAccel * 4f;
        steerInput = ai.AISteer * 2f;
        handbrakeInput = ai.AIHandBrake;
        brakeInput = ai.AIBrake ? brakeWhenBraking : 0f;
        boostInput = useBoost && ai.AINitro ? KeyBoost : 1f;
    }

    private bool _keyboardSteering;
    private float _keyboardSteerTarget;

    /// <summary>The steering keys last read are being smoothed into <see cref="steerInput"/> on each physics step.</summary>
    public bool KeyboardSteeringActive => _keyboardSteering;

    /// <summary>One physics step of keyboard steering: the input follows the keys at the keyboard steering speed.</summary>
    private void StepKeyboardSteering(float dt)
    {
        if (!_keyboardSteering || !UsesKeyboard || vehicleMode != VehicleMode.Player || AICarActive) return;
        steerInput = KeyboardSteering.Follow(steerInput, _keyboardSteerTarget, CarPhysicsSettings.Instance.KeyboardSteeringRate, dt);
    }

    /// <summary>Before the start: the engine revs against the handbrake.</summary>
    public void HoldOnGrid(float gas)
    {
        gasInput = gas;
        handbrakeInput = 1f;
    }

    private void ApplyCarKeys(in DriverKeys keys)
    {
        if (keys.lowBeamPressed) lowBeamHeadLightsOn = !lowBeamHeadLightsOn;
        if (keys.highBeamPressed) highBeamHeadLightsOn = !highBeamHeadLightsOn;
        if (keys.leftIndicatorPressed) indicatorsOn = indicatorsOn == IndicatorsOn.Left ? IndicatorsOn.Off : IndicatorsOn.Left;
        if (keys.rightIndicatorPressed) indicatorsOn = indicatorsOn == IndicatorsOn.Right ? IndicatorsOn.Off : IndicatorsOn.Right;
        if (keys.hazardPressed) indicatorsOn = indicatorsOn == IndicatorsOn.All ? IndicatorsOn.Off : IndicatorsOn.All;
        if (keys.gearUpPressed) GearShiftUp();
        if (keys.gearDownPressed) GearShiftDown();
        if (keys.enginePressed) engineRunning = !engineRunning;
    }
}
