// Temporary stand-ins for the car-physics package's types, so the game rules can be written and tested
// before the package lands. Deleted when it does; the names and fields follow the package's contract.
using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

public enum VehicleMode { Player = 0, AICar = 1 }

public enum BehaviorType { Simulator = 0, Racing = 1, SemiArcade = 2, Drift = 3, Fun = 4, Custom = 5 }

public enum MobileController { TouchScreen = 0, Gyro = 1, SteeringWheel = 2, Joystick = 3 }

public enum CameraMode { TPS = 0, FPS = 1, WHEEL = 2, FIXED = 3, CINEMATIC = 4, TOP = 5 }

/// <summary>
/// Mutable settings shared through Instance: a value changed there is seen by all code that reads
/// the same object.
/// </summary>
public sealed class CarPhysicsSettings
{
    public static CarPhysicsSettings Instance { get; } = new();
    public BehaviorType behaviorType = BehaviorType.Drift;
    public MobileController mobileController = MobileController.TouchScreen;
    public float UIButtonSensitivity = 1f;
    public float gyroSensitivity = 1f;
}

/// <summary>
/// Holds car state only. No field is derived from another, so setting speed leaves Velocity as it
/// was, and the writer has to keep related values in step.
/// </summary>
public class CarController : Behaviour
{
    public int playerNumber;
    public string playerName = "";
    public float posDist;
    public int playerRaceScore;
    public bool playerGameFinished;
    public bool AICarActive;
    public VehicleMode vehicleMode;
    public bool NetworkController;
    public bool PlayerinGarage;
    public Component? AIVehicle;
    public Component? VP;
    public float driftTime;
    public float wheelSlip;
    public float driftAngle;
    public bool driftingNow;
    public float driftingZone;
    public float driftingZone360;
    public bool canDriftZone;
    public bool canDrift360;
    public float waitfortrigger;
    public float speed;
    /// <summary>
    /// Only a starting value; nothing in this class clamps speed to it.
    /// </summary>
    public float maxspeed = 200f;

    public float gasInput;
    public float brakeInput;
    public float steerInput;
    public float handbrakeInput;
    /// <summary>
    /// Starts at 1 while the other inputs start at 0, so zeroing all the inputs alike does not
    /// restore the initial state.
    /// </summary>
    public float boostInput = 1f;

    /// <summary>
    /// Each controller creates its own lights object, so switching one car's lights leaves the
    /// other cars alone.
    /// </summary>
    public CarLights lights = new();
    public bool IsKinematic { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public Vector3 Velocity { get; set; }
}

public sealed class CarCamera : Behaviour
{
    public CarController? playerCar;
    public CameraMode cameraMode = CameraMode.TPS;
}

/// <summary>
/// All is 3, the sum of Right (1) and Left (2), but a plain equality test against Right is false
/// for it.
/// </summary>
public enum IndicatorsOn { Off = 0, Right = 1, Left = 2, All = 3 }

public sealed class CarLights
{
    public IndicatorsOn indicatorsOn;
    /// <summary>
    /// Independent of the high beam: setting either flag leaves the other unchanged.
    /// </summary>
    public bool lowBeamHeadlightsOn;
    public bool highBeamHeadlightsOn;
}

public static class EngineQuality
{
    /// <summary>
    /// One value for the whole process; the setter stores any int, so keeping it in range is up to
    /// the caller.
    /// </summary>
    public static int Level { get; set; } = 2;
}
