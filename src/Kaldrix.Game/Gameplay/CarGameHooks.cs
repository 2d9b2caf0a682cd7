using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Content.Models;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.Input;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Account;
using Kaldrix.Game.Gameplay.FreeStyle;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Gameplay;

/// <summary>A gamepad rumble: the heavy (low) and light (high) motors, 0 to 1, for a number of seconds.</summary>
public readonly record struct Rumble(float Low, float High, float Seconds);

/// <summary>
/// The game's hooks on a car: trigger zones, collisions, penalty surfaces, the physics half of drift
/// scoring, and the input path for cars driven by their lap tracker (racers, a finished player's car and
/// the autopilot). Sits beside the <see cref="CarController"/>, which calls it from its own steps.
/// </summary>
public sealed class CarGameHooks : Behaviour, ICarGameHooks
{
    public const string RigidbodyTag = "Rigidbody";
    public const string WeatherTag = "Wheater";
    public const string ResetTag = "Reset";
    public const string CameraTrafficTag = "CameraTraffic";
    public const string DriftZoneTag = "DriftZone";
    public const string DriftZone360Tag = "DriftZone360";
    public const string JumpZoneTag = "JumpZone";
    public const string GrassTag = "Grass";
    public const string SandTag = "Sand";
    public const string CrashSoundName = "Crash Sound AudioSource";

    /// <summary>Seconds a knocked-over prop stays before it is removed.</summary>
    public const float PropLifetime = 5f;

    /// <summary>Relative speed (m/s) above which a crash vibrates the device and shakes the camera.</summary>
    public const float FeedbackSpeed = 20f;
    public const float ShakeAmount = 0.5f;
    public const float ShakeDuration = 0.5f;

    /// <summary>Brake value of the on-screen/lap-tracker path for a braking racer.</summary>
    public const float TouchAIBrake = 2f;

    /// <summary>Speed-camera bonus threshold, km/h.</summary>
    public const float SpeedCameraSpeed = 120f;

    private const float CrashMinDistance = 5f;
    private const float CrashMaxDistance = 20f;
    private const float DanceBrakeSpeed = 10f;

    /// <summary>The player's car drives itself on its lap tracker from "GO" (demos, tests, benchmarks).</summary>
    public static bool Autopilot { get; set; }

    /// <summary>
    /// Rumbles the player's gamepad; the app wires it to the device. Only called while vibration is
    /// allowed in the settings and a gamepad is connected.
    /// </summary>
    public static Action<Rumble>? Vibrate { get; set; }

    /// <summary>A crash above <see cref="FeedbackSpeed"/>: both motors full, briefly.</summary>
    public static readonly Rumble CrashRumble = new(1f, 1f, 0.3f);

    /// <summary>Below this speed (km/h) kerbs and rough ground give no rumble.</summary>
    public const float GroundRumbleSpeed = 10f;

    /// <summary>Seconds between the short rumbles that add up to a steady one while the wheels stay on kerbs or verges.</summary>
    public const float GroundRumbleEvery = 0.1f;

    private const float GroundRumbleSeconds = 0.15f;

    /// <summary>Crash clips, one picked at random per crash.</summary>
    public AudioClip[] crashClips = [];

    /// <summary>Crashes that played a sound (tests and the results of a demo run).</summary>
    public int crashCount;

    private CarController? _car;
    private Rigidbody? _body;
    private float _groundRumbleWait;
    private readonly Random _random = new();

    public bool GameStarted => GameUI.manage?.gameStarted ?? true;

    private CarController Car => _car ??= GetComponent<CarController>()!;

    protected override void Awake()
    {
        _car = GetComponent<CarController>();
        _body = GetComponent<Rigidbody>();
        if (_car is not null) _car.GameHooks = this;
    }

    /// <summary>The car is driven on this device by its player.</summary>
    private static bool IsLocal(CarController car) => car.IsLocalPlayerCar;

    private static GameMode Mode => AIControl.manage?.gameMode ?? GameMode.Drift;

    /// <summary>End of the car's physics step: penalty surfaces, then the drift bookkeeping.</summary>
    public void OnCarPhysicsStep(CarController car)
    {
        SurfaceGrip.Apply(car);
        var ui = GameUI.manage;
        if (ui is null || !IsLocal(car)) return;
        var wheels = car.allWheels;
        int kerb = 0, rough = 0;
        // The wheel evaluated last decides (a rear one: the package keeps front wheels first).
        for (int i = 0; i < wheels.Length; i++)
        {
            ref readonly var hit = ref wheels[i].hit;
            if (hit.point == Vector3.Zero || hit.collider is not { } ground) continue;
            bool offRoad = SurfaceGrip.IsOffRoad(ground);
            ui.carPenalty = offRoad;
            if (offRoad) rough++;
            else if (ReferenceEquals(ground.Material, SurfaceInfo.Kerb.Material)) kerb++;
        }
        GroundRumble(car, kerb, rough, wheels.Length);
        float slip = car.RearRightWheel is { } rear ? rear.hit.sidewaysSlip : 0f;
        if (_body is { } body) DriftAssist.Step(car, body, slip, Mode);
        if (CarPhysicsSettings.Instance.behaviorType == BehaviorType.SemiArcade) return;
        ui.DriftBookkeeping(car, slip, Time.FixedDeltaTime);
    }

    /// <summary>The player's car on autopilot in the city: the street driver drives it, not the lap tracker.</summary>
    private static bool StreetDriven(CarController car, bool autopilot) => autopilot && Mode == GameMode.FreeStyle && !car.playerGameFinished;

    /// <summary>
    /// A car its lap tracker drives (a racer, a finished car, the autopilot) takes the tracker's outputs;
    /// the tracker calls this after each of its physics steps and the frame hook once per frame. The
    /// autopilot and racers get the nitro: they drive with the same driver.
    /// </summary>
    public static void ApplyTrackerOutputs(CarController car)
    {
        bool keyboardRan = car.UsesKeyboard && CarController.KeyboardSource is not null;
        bool tracked = car.AICarActive || car.playerGameFinished || car.vehicleMode == VehicleMode.AICar;
        bool autopilot = GameUI.AutopilotFor(car);
        // No racing line in the city: the street driver of the frame hook drives the autopilot car.
        if (StreetDriven(car, autopilot)) return;
        bool started = GameUI.manage?.gameStarted ?? true;
        bool racer = car.AICarActive || (autopilot && !car.playerGameFinished);
        if (autopilot || (tracked && !keyboardRan))
        {
            if (car.playerGameFinished) car.vehicleMode = VehicleMode.AICar;
            if (started) car.ApplyAIOutputs(car.AICarActive ? TouchAIBrake : CarController.KeyboardAIBrake, useBoost: racer);
            else car.HoldOnGrid(car.AICarActive ? 3f : 0f);
        }
        else if (tracked && started)
        {
            // The keyboard path reads the same outputs each frame; the physics step must not wait for it.
            car.ApplyAIOutputs(CarController.KeyboardAIBrake, useBoost: car.AICarActive);
        }
    }

    /// <summary>Every frame: trigger pauses run down; cars on their lap tracker take its outputs; the dance holds the car.</summary>
    public void OnCarFrame(CarController car)
    {
        bool autopilot = GameUI.AutopilotFor(car);
        if (StreetDriven(car, autopilot))
        {
            var streets = car.GetComponent<Traffic.StreetAutopilot>() ?? car.GameObject.AddComponent<Traffic.StreetAutopilot>();
            if (GameStarted && (GameUI.manage is not { } run || !run.panels.gamePlay.carDance)) streets.Drive(car, Time.DeltaTime);
        }
        ApplyTrackerOutputs(car);
        if (GameUI.manage is { } ui && ui.panels.gamePlay.carDance)
        {
            // The arrow keys play the dance, so they do not drive the parked car.
            if (IsLocal(car) && !autopilot) car.gasInput = 0f;
            if (car.speed > DanceBrakeSpeed)
            {
                car.brakeInput = 1f;
                car.handbrakeInput = 1f;
            }
        }
    }

    public void OnCarTriggerEnter(CarController car, Collider other)
    {
        if (other.CompareTag(RigidbodyTag) && other.GetComponent<Rigidbody>() is { } prop)
        {
            prop.IsKinematic = false;
            other.IsTrigger = false;
            GameObject.Destroy(other.GameObject, PropLifetime);
        }
        var control = AIControl.manage;
        if (other.CompareTag(WeatherTag) && control?.Rain is { } rain && IsLocal(car)) rain.SetActive(false);
        if (Mode != GameMode.FreeStyle) return;
        var ui = GameUI.manage;
        if (other.CompareTag(ResetTag)) ResetCarFreeMode();
        else if (other.CompareTag(CameraTrafficTag) && car.speed > SpeedCameraSpeed && ui is not null && ui.policeUI.CameraTrafficTimer == 0f)
            ui.SpeedCameraFlash(car.speed);
        else if (other.CompareTag(FreeStyleRules.TargetPointTag) && ui is not null)
            ui.TargetPointReached(other.GameObject);
        if (ui is null) return;
        if (ui.CatuchingTheif || ui.TargetPoint || ui.PoliceActive)
        {
            ui.policeUI.driftBarRoot?.SetActive(false);
            ui.policeUI.drift360BarRoot?.SetActive(false);
            return;
        }
        if (other.CompareTag(DriftZoneTag))
        {
            car.canDriftZone = true;
            ui.policeUI.driftBarRoot?.SetActive(true);
        }
        else if (other.CompareTag(DriftZone360Tag))
        {
            car.canDrift360 = true;
            ui.policeUI.drift360BarRoot?.SetActive(true);
        }
        else if (other.CompareTag(FreeStyleRules.DanceZoneTag))
        {
            ui.CarDance(true);
            other.GameObject.SetActive(false);
        }
        else if (other.CompareTag(FreeStyleRules.ThiefTag)) ui.policeUI.CatchTheifPanel?.SetActive(true);
        else if (other.CompareTag(FreeStyleRules.PlaceTag)) ui.policeUI.PlacePanel?.SetActive(true);
    }

    public void OnCarTriggerStay(CarController car, Collider other)
    {
        if (Mode == GameMode.FreeStyle && other.CompareTag(JumpZoneTag) && GameUI.manage is { } ui) ui.LasttotalDriftCoins += 1;
    }

    public void OnCarTriggerExit(CarController car, Collider other)
    {
        if (other.CompareTag(WeatherTag) && AIControl.manage?.Rain is { } rain && IsLocal(car)) rain.SetActive(true);
        if (Mode != GameMode.FreeStyle) return;
        var police = GameUI.manage?.policeUI;
        if (other.CompareTag(DriftZoneTag))
        {
            car.canDriftZone = false;
            police?.driftBarRoot?.SetActive(false);
        }
        else if (other.CompareTag(DriftZone360Tag))
        {
            car.canDrift360 = false;
            police?.drift360BarRoot?.SetActive(false);
        }
        else if (other.CompareTag(FreeStyleRules.ThiefTag)) police?.CatchTheifPanel?.SetActive(false);
        else if (other.CompareTag(FreeStyleRules.PlaceTag)) police?.PlacePanel?.SetActive(false);
    }

    /// <summary>The package has already dropped slow, contact-less and pedestrian collisions.</summary>
    public void OnCarCollision(CarController car, Collision collision)
    {
        if (Mode == GameMode.FreeStyle && (collision.Collider.CompareTag(ResetTag) || collision.GameObject.CompareTag(ResetTag))) ResetCarFreeMode();
        float relative = collision.RelativeVelocity.Length();
        if (IsLocal(car) && relative > FeedbackSpeed && Preferences.Game.GetInt(PrefKeys.VibrateActive) == 0)
        {
            if (GameInput.GamepadConnected) Vibrate?.Invoke(CrashRumble);
            GameUI.manage?.myCarCamera?.GetComponentInChildren<CameraShake>()?.ShakeCamera(ShakeAmount, ShakeDuration);
        }
        if (car.useDamage && (car.damageFilter & (1 << (collision.GameObject.Layer & 31))) != 0) PlayCrash(car);
    }

    /// <summary>
    /// Kerbs buzz the light motor and grass, sand or snow shake the heavy one, more with speed and with
    /// more wheels on them, in short overlapping pulses while the car stays there.
    /// </summary>
    private void GroundRumble(CarController car, int kerb, int rough, int wheels)
    {
        if (_groundRumbleWait > 0f) _groundRumbleWait -= Time.FixedDeltaTime;
        if (kerb + rough == 0 || _groundRumbleWait > 0f || Vibrate is not { } vibrate) return;
        if (car.speed < GroundRumbleSpeed || !GameInput.GamepadConnected || Preferences.Game.GetInt(PrefKeys.VibrateActive) != 0) return;
        _groundRumbleWait = GroundRumbleEvery;
        float pace = Mathf.Clamp01(car.speed / 120f);
        float kerbShare = kerb / (float)Math.Max(1, wheels), roughShare = rough / (float)Math.Max(1, wheels);
        float low = roughShare * (0.2f + 0.4f * pace) + kerbShare * 0.1f;
        float high = kerbShare * (0.25f + 0.45f * pace) + roughShare * 0.05f;
        vibrate(new Rumble(Mathf.Clamp01(low), Mathf.Clamp01(high), GroundRumbleSeconds));
    }

    /// <summary>Puts the car on a random drift start point, keeping its velocity; a held (kinematic) car stays.</summary>
    public void ResetCarFreeMode()
    {
        var points = AIControl.manage?.startPointsPlayerDrift;
        if (points is null || points.Length == 0) return;
        var point = points[_random.Next(points.Length)];
        if (_body is { IsKinematic: true }) return;
        if (_body is not null) _body.Teleport(point.Position, point.Rotation);
        else Transform.SetPositionAndRotation(point.Position, point.Rotation);
    }

    private AudioSource? _crash;

    /// <summary>
    /// One crash sound per crash: the car-physics package answers the same collision with a crash of its
    /// own, so whichever starts first is the one heard and the other stays quiet while it plays.
    /// </summary>
    private void PlayCrash(CarController car)
    {
        if (crashClips.Length == 0) return;
        if (car.crashSound is { IsDestroyed: false, IsPlaying: true }) return;
        if (_crash is null)
        {
            var obj = new GameObject(CrashSoundName);
            obj.Transform.SetParent(Transform, false);
            _crash = obj.AddComponent<AudioSource>();
            _crash.PlayOnAwake = false;
            _crash.Loop = false;
            _crash.SpatialBlend = 1f;
            _crash.MinDistance = CrashMinDistance;
            _crash.MaxDistance = CrashMaxDistance;
        }
        // One source per car, reused: the frame path makes no objects.
        _crash.OutputGroup = GameObject.Host?.Audio.Mixer.Sfx;
        _crash.Volume = CarPhysicsSettings.Instance.maxCrashSoundVolume;
        if (_crash.IsPlaying) return;
        _crash.Clip = crashClips[_random.Next(crashClips.Length)];
        _crash.Play();
        car.crashSound = _crash;
        crashCount++;
    }
}
