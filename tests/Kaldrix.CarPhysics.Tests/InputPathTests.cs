/*
 * Feeds hand-made DriverKeys to a car's ApplyKeyboardPath and checks the inputs, lights and mode
 * it leaves behind, together with the cool-down on trigger entries. The test framework makes a new
 * instance for each case, so the constructor gives it a fresh headless host, car and fake tracker,
 * and Dispose ends the host. Steering sensitivity lives in a shared settings instance instead, so
 * tests that change it must put it back.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics.Tests;

public sealed class InputPathTests : IDisposable
{
    private readonly GameHost _host = HeadlessHost.Create();
    private readonly CarController _car;
    private readonly FakeTracker _tracker;

    public InputPathTests()
    {
        _car = CarFactory.Create(CarSpec.MidClass, Vector3.Zero, Quaternion.Identity, _host);
        // The tracker is both a component of the car and its AIVehicle; its fixed answers are what
        // the tracker-driven rows expect.
        _tracker = _car.GameObject.AddComponent<FakeTracker>();
        _car.AIVehicle = _tracker;
    }

    public void Dispose() => _host.Dispose();

    public enum Who { Player, Racer, Finished, HandedToTracker }

    // who, started → gas, brake, steer, handbrake, boost, mode after
    [Theory]
    // The player's keys steer through the physics step's smoothing, so the path itself leaves steering at rest.
    [InlineData(Who.Player, true, 0.5f, 0f, 0f, 1f, 1.5f, VehicleMode.Player)]
    [InlineData(Who.Player, false, 0.5f, 0f, 0f, 1f, 1f, VehicleMode.Player)]
    [InlineData(Who.Racer, true, 2f, 3f, 0.6f, 0.25f, 1.5f, VehicleMode.Player)]
    [InlineData(Who.Racer, false, 3f, 0f, 0f, 1f, 1f, VehicleMode.Player)]
    [InlineData(Who.Finished, true, 2f, 3f, 0.6f, 0.25f, 1f, VehicleMode.AICar)]
    [InlineData(Who.Finished, false, 0.5f, 0f, 0f, 1f, 1f, VehicleMode.AICar)]
    [InlineData(Who.HandedToTracker, true, 2f, 3f, 0.6f, 0.25f, 1f, VehicleMode.Player)]
    public void Keyboard_path_picks_the_inputs_by_who_drives(Who who, bool started, float gas, float brake, float steer, float hand, float boost, VehicleMode modeAfter)
    {
        // At most one of these three is set for a case, and Player sets none, so a row tests a
        // single reason for choosing the inputs.
        _car.AICarActive = who == Who.Racer;
        _car.playerGameFinished = who == Who.Finished;
        _car.vehicleMode = who == Who.HandedToTracker ? VehicleMode.AICar : VehicleMode.Player;
        // These keys are held in all rows, so the results show whether they or the tracker drove.
        // The tracker's 0.5, 0.3, 0.25 and true become gas 2, steer 0.6, handbrake 0.25 and brake
        // 3, while the player's keys give gas 0.5 and handbrake 1.
        var keys = new DriverKeys { vertical = 0.5f, horizontal = -1f, handbrake = true, boost = true };
        _car.ApplyKeyboardPath(in keys, started);
        Assert.Equal(gas, _car.gasInput, 3);
        Assert.Equal(brake, _car.brakeInput, 3);
        Assert.Equal(steer, _car.steerInput, 3);
        Assert.Equal(hand, _car.handbrakeInput, 3);
        Assert.Equal(boost, _car.boostInput, 3);
        // The mode is checked as well because the path can change it: a finished player ends in
        // AICar, and a car handed to the tracker comes back to Player.
        Assert.Equal(modeAfter, _car.vehicleMode);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_held_steering_key_turns_in_at_the_keyboard_speed_times_the_sensitivity(float sensitivity)
    {
        float reference = SteerAfterHeldKey(1f, _host, _car);
        // A second host and car, since the first car's steering has already been turned by the
        // reference run.
        using var host = HeadlessHost.Create();
        var car = CarFactory.Create(CarSpec.MidClass, Vector3.Zero, Quaternion.Identity, host);
        float steer = SteerAfterHeldKey(sensitivity, host, car);
        // Shows that the held key did move the steering and stopped short of full lock; without
        // this, two zeros would satisfy the ratio below.
        Assert.InRange(reference, 0.2f, 0.6f);
        Assert.Equal(sensitivity * reference, steer, 2);
    }

    /// <summary>Steering after a right key held for five 0.02 s frames with the sensitivity set.</summary>
    private static float SteerAfterHeldKey(float sensitivity, GameHost host, CarController car)
    {
        var settings = CarPhysicsSettings.Instance;
        float before = settings.steeringSensitivity;
        settings.steeringSensitivity = sensitivity;
        try
        {
            host.Step(0.02);
            var keys = new DriverKeys { horizontal = 1f };
            for (int i = 0; i < 5; i++)
            {
                // The path takes in the key and the step that follows smooths the steering, so the
                // two must alternate. Five rounds make 0.1 s of holding.
                car.ApplyKeyboardPath(in keys, true);
                host.Step(0.02);
            }
            return car.steerInput;
        }
        finally { settings.steeringSensitivity = before; }
    }

    /// <summary>
    /// In these rows the result is stick times sensitivity held within full lock: 2 × 0.25 gives
    /// 0.5, while 2 × -1 stays at -1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f, 0.25f)]
    [InlineData(2f, 0.25f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(2f, -1f, -1f)]
    public void The_stick_steers_through_the_sensitivity_curve_and_keeps_full_lock(float sensitivity, float stick, float expected)
    {
        var settings = CarPhysicsSettings.Instance;
        float before = settings.steeringSensitivity;
        settings.steeringSensitivity = sensitivity;
        try
        {
            // With analogSteering set, the steering is read straight after the call, with no
            // physics step to smooth it.
            var keys = new DriverKeys { horizontal = stick, analogSteering = true };
            _car.ApplyKeyboardPath(in keys, true);
            Assert.Equal(expected, _car.steerInput, 3);
        }
        finally { settings.steeringSensitivity = before; }
    }

    [Fact]
    public void Reverse_on_the_vertical_axis_brakes()
    {
        // A negative axis arrives as a positive brake amount: -0.7 becomes 0.7.
        var keys = new DriverKeys { vertical = -0.7f };
        _car.ApplyKeyboardPath(in keys, gameStarted: true);
        Assert.Equal(0.7f, _car.brakeInput, 3);
    }

    [Fact]
    public void Car_keys_toggle_lights_and_indicators()
    {
        var press = new DriverKeys { lowBeamPressed = true, hazardPressed = true };
        _car.ApplyKeyboardPath(in press, true);
        Assert.True(_car.lowBeamHeadLightsOn);
        Assert.Equal(IndicatorsOn.All, _car.indicatorsOn);
        // The same struct counts as a second press, because the flags are read anew on each call;
        // both switches go back off.
        _car.ApplyKeyboardPath(in press, true);
        Assert.False(_car.lowBeamHeadLightsOn);
        Assert.Equal(IndicatorsOn.Off, _car.indicatorsOn);
    }

    [Fact]
    public void Trigger_entries_within_the_cool_down_are_ignored()
    {
        var hooks = _car.GameObject.AddComponent<RecordingHooks>();
        _car.GameHooks = hooks;
        var zone = new GameObject("Zone", _host).AddComponent<BoxCollider>();
        Enter(zone);
        // No simulated time passes between the two entries, so the second falls within the
        // cool-down.
        Enter(zone);
        Assert.Equal(1, hooks.Entered);
        // Stepping 0.15 s outlasts the cool-down. The count then goes to 2, not 3, so the ignored
        // entry was dropped and not kept for later.
        _host.StepSeconds(0.15);
        Enter(zone);
        Assert.Equal(2, hooks.Entered);
    }

    /// <summary>
    /// Calls the car's non-public handler by reflection, so no real overlap is needed. The name is
    /// a string: renaming the method still compiles but makes these calls fail at run time.
    /// </summary>
    private void Enter(Collider other) =>
        typeof(CarController).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(_car, new object[] { other });

    internal sealed class FakeTracker : Behaviour, ICarAIDriver
    {
        public float AIAccel => 0.5f;
        public float AISteer => 0.3f;
        public float AIHandBrake => 0.25f;
        public bool AIBrake => true;
        public bool AINitro => true;
    }

    /// <summary>
    /// Counts trigger entries and collisions and does nothing on the other callbacks; GameStarted
    /// is fixed at true, so the car sees a race under way.
    /// </summary>
    internal sealed class RecordingHooks : Behaviour, ICarGameHooks
    {
        public int Entered;
        public int Collisions;
        public bool GameStarted => true;
        public void OnCarPhysicsStep(CarController car) { }
        public void OnCarFrame(CarController car) { }
        public void OnCarTriggerEnter(CarController car, Collider other) => Entered++;
        public void OnCarTriggerStay(CarController car, Collider other) { }
        public void OnCarTriggerExit(CarController car, Collider other) { }
        public void OnCarCollision(CarController car, Collision collision) => Collisions++;
    }
}
