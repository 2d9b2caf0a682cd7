using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

public sealed partial class CarController
{
    /// <summary>Seconds a handled trigger entry blocks the next one.</summary>
    public const float TriggerCooldown = 0.1f;

    // Fields the game keeps on the car.
    public int playerNumber;
    public string playerName = "";
    /// <summary>Progress figure along the racing line (races sort by it).</summary>
    public float posDist;
    public int playerRaceScore;
    public bool playerGameFinished;
    /// <summary>A computer racer.</summary>
    public bool AICarActive;
    public VehicleMode vehicleMode = VehicleMode.Player;
    /// <summary>Another player's car, driven by the network.</summary>
    public bool NetworkController;
    /// <summary>The car stands in the garage.</summary>
    public bool PlayerinGarage;
    /// <summary>The car's lap tracker (the game's type; the input paths read it as <see cref="ICarAIDriver"/>).</summary>
    public Behaviour? AIVehicle;
    /// <summary>The car's customisation record (the game's type).</summary>
    public Component? VP;

    // Drift bookkeeping: the package refreshes wheelSlip, driftAngle and driftingNow every step.
    public float driftTime;
    /// <summary>|sideways slip| of the rear right wheel on the last step, radians.</summary>
    public float wheelSlip;
    public float driftAngle;
    public bool driftingNow;
    public float driftingZone;
    public float driftingZone360;
    public bool canDriftZone;
    public bool canDrift360;
    /// <summary>Trigger cool-down, seconds.</summary>
    public float waitfortrigger;

    // Collisions.
    /// <summary>Collisions slower than this relative speed (m/s) are ignored.</summary>
    public float minimumCollisionForce = 5f;
    public bool useDamage = true;
    /// <summary>Layers whose objects cause damage effects and crash sounds.</summary>
    public int damageFilter = ~0;

    /// <summary>Crash sounds, one picked at random per damaging collision; a synthesised crash when empty.</summary>
    public List<Kaldrix.Engine.Audio.AudioClip> crashClips = new();

    /// <summary>The crash sound playing now, if any.</summary>
    public Kaldrix.Engine.Audio.AudioSource? crashSound;

    /// <summary>The game's hooks; found on the car's object when the car starts unless set before.</summary>
    public ICarGameHooks? GameHooks;

    /// <summary>Raised for a collision of a car driven on this device by its player.</summary>
    public static event Action<CarController, Collision>? OnPlayerCollision;

    /// <summary>Driven on this device by its player: not remote, not external, not a computer racer.</summary>
    public bool IsLocalPlayerCar => !NetworkController && !externalController && !AICarActive;

    /// <summary>The lap tracker's outputs, when the game gave the car one.</summary>
    public ICarAIDriver? AIDriver => AIVehicle as ICarAIDriver;

    protected override void OnTriggerEnter(Collider other)
    {
        if (waitfortrigger != 0f) return;
        waitfortrigger = TriggerCooldown;
        GameHooks?.OnCarTriggerEnter(this, other);
    }

    protected override void OnTriggerStay(Collider other) => GameHooks?.OnCarTriggerStay(this, other);

    protected override void OnTriggerExit(Collider other) => GameHooks?.OnCarTriggerExit(this, other);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!PassesCollisionFilter(collision)) return;
        GameHooks?.OnCarCollision(this, collision);
        if (IsLocalPlayerCar) OnPlayerCollision?.Invoke(this, collision);
        CrashFeedback(collision);
    }

    /// <summary>Frame half of the game hooks: the trigger cool-down runs down by frame time.</summary>
    private void TickGameTimers(float dt) => waitfortrigger = Mathf.MoveTowards(waitfortrigger, 0f, dt);
}
