using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

public sealed partial class CarController
{
    /// <summary>Air density, kg/m³.</summary>
    private const float AirDensity = 1.225f;

    /// <summary>Share of a wheel's sideways speed the low-speed grip removes per step.</summary>
    private const float LowSpeedKillGain = 0.5f;

    /// <summary>Contact speed (m/s) below which the low-speed grip takes over from the slip curves.</summary>
    private const float LowSpeedBlendStart = 0.3f;
    /// <summary>
    /// With the start at 0.3, the low-speed force rules alone up to 0.3 m/s, and the slip curves
    /// rule alone from 1.8 m/s.
    /// </summary>
    private const float LowSpeedBlendWidth = 1.5f;

    /// <summary>Below this speed (m/s) with no pedal pressed the car holds itself with the brakes.</summary>
    private const float HoldSpeed = 0.6f;

    /// <summary>Body slip (degrees) above which the automatic holds its gear.</summary>
    private const float HoldGearSlipAngle = 12f;

    /// <summary>Front share of the drive torque of an all-wheel-drive car.</summary>
    private const float AllWheelDriveFrontShare = 0.4f;

    /// <summary>Yaw acceleration (rad/s² per radian of body slip and unit of stability) of the stability aid.</summary>
    private const float StabilityGain = 4f;

    /// <summary>Nitro use per second at full boost, charge units; upgrades make it last longer.</summary>
    private const float NitroDrain = 20f;
    /// <summary>
    /// Without upgrades a full charge of 100 burns for 5 seconds at 20 a second and takes 50
    /// seconds to return.
    /// </summary>
    private const float NitroRegen = 2f;
    /// <summary>
    /// A full charge of 100 smokes for 4 seconds and refills in 10.
    /// </summary>
    private const float SmokeDrain = 25f;
    private const float SmokeRegen = 10f;

    /// <summary>Drive slip thresholds and the drift angle factor of the drift read-outs.</summary>
    public const float DriftingSlip = 0.2f;
    public const float DriftAngleFactor = 0.75f;

    /// <summary>Share of the high-slip yaw damping left when the driver is not counter-steering.</summary>
    private const float HandsOffYawDampingShare = 0.3f;

    private float _steerAngle;
    private float _catchInput;
    /// <summary>
    /// Multiplier on the engine's output, 1 when traction control does not cut; UpdateTractionHelp
    /// moves it gradually.
    /// </summary>
    private float _tractionFactor = 1f;
    private int _drivenCount;
    /// <summary>
    /// The drive layout the wheels were last set up for; FixedUpdate compares it with wheelDrive to
    /// notice a change.
    /// </summary>
    private bool _frontDriven, _rearDriven;
    private bool _nitroActive;
    private bool _smokeActive;

    /// <summary>Steering lock at the present speed, degrees: what full steering input asks of the front wheels.</summary>
    public float SteerAngleLimit
    {
        get
        {
            var b = Behavior;
            return Mathf.Lerp(b.SteerAngleAtRest, b.SteerAngleAtSpeed, speed / MathF.Max(b.SteerLimitSpeed, 1f));
        }
    }

    /// <summary>Front wheels' steering angle, degrees (positive right).</summary>
    public float SteerAngle => _steerAngle;

    /// <summary>True while the boost burns nitro.</summary>
    public bool NitroActive => _nitroActive;

    /// <summary>True while extra smoke is on (smoke input with charge left).</summary>
    public bool SmokeActive => _smokeActive;

    /// <summary>
    /// Derives each wheel's steer and power flags from wheelDrive and counts the driven wheels,
    /// which FixedUpdate needs for the mean driven spin. An all-wheel-drive car sets both axle
    /// flags.
    /// </summary>
    private void BuildDriveGroups()
    {
        _frontDriven = wheelDrive != WheelDrive.RearWheelDrive;
        _rearDriven = wheelDrive != WheelDrive.FrontWheelDrive;
        _drivenCount = 0;
        foreach (var w in allWheels)
        {
            w.canSteer = w.isFront;
            w.canPower = w.isFront ? _frontDriven : _rearDriven;
            if (w.canPower) _drivenCount++;
        }
    }

    protected override void FixedUpdate()
    {
        var body = Body;
        if (body is null || allWheels.Length == 0) return;
        if (!_started) return;
        float dt = Time.FixedDeltaTime;
        var behavior = Behavior;
        StepKeyboardSteering(dt);
        if ((wheelDrive != WheelDrive.RearWheelDrive) != _frontDriven || (wheelDrive != WheelDrive.FrontWheelDrive) != _rearDriven)
            BuildDriveGroups();
        ConfigurePowertrain();
        UpdateCenterOfMass();

        Quaternion rot = body.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot);
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, rot);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rot);
        Vector3 vel = body.Velocity;
        float vf = Vector3.Dot(vel, fwd);
        float vr = Vector3.Dot(vel, right);
        speed = vel.Length() * 3.6f;
        float planar = MathF.Sqrt(vf * vf + vr * vr);
        bodySlipAngle = planar > 1.5f ? MathF.Atan2(vr, MathF.Abs(vf)) * Mathf.Rad2Deg : 0f;

        // Inputs as the physics sees them.
        float gas = Mathf.Clamp01(gasInput);
        float brake = Mathf.Clamp01(brakeInput);
        float hand = Mathf.Clamp01(handbrakeInput);
        float steer = Mathf.Clamp(steerInput, -1f, 1f);
        float boost = MathF.Max(1f, boostInput);
        if (permanentGas) { gas = 1f; brake = 0f; }
        if (!engineRunning) gas = 0f;

        bool frozen = permanentGas && PlayerinGarage;
        if (body.IsKinematic != frozen && (frozen || _frozenByGarage))
        {
            // A frozen body keeps still: a kinematic body would carry on at its last velocity.
            if (frozen) body.ResetMotion();
            body.IsKinematic = frozen;
        }
        _frozenByGarage = frozen;

        UpdateDirection(gas, brake, vf);
        float throttle = direction > 0 ? gas : brake;
        float pedalBrake = direction > 0 ? brake : gas;
        bool hold = throttle < 0.05f && MathF.Abs(vf) < HoldSpeed && planar < HoldSpeed * 2f;

        // Steering, with the counter-steer assist pointing the front wheels along the travel.
        float maxSteer = Mathf.Lerp(behavior.SteerAngleAtRest, behavior.SteerAngleAtSpeed, speed / MathF.Max(behavior.SteerLimitSpeed, 1f));
        // The lock shrinks with speed for grip driving; steering toward the travel (catching a slide)
        // gets the whole lock back as the slide deepens.
        if (steer * bodySlipAngle > 0f)
            maxSteer = Mathf.Lerp(maxSteer, behavior.SteerAngleAtRest, MathF.Abs(bodySlipAngle) / 20f);
        // Off the throttle the assist points the wheels only part of the way, so a released slide straightens.
        float assist = behavior.CounterSteer * (0.5f + 0.5f * throttle);
        // The assist catches: it adds to the driver's own counter-steer and does nothing hands-off.
        _catchInput = Mathf.Clamp01(steer * MathF.Sign(bodySlipAngle));
        float counter = speed > 5f && vf > 0f
            ? Mathf.Clamp(bodySlipAngle * assist * _catchInput, -behavior.MaxCounterSteer, behavior.MaxCounterSteer)
            : 0f;
        float lockLimit = MathF.Max(behavior.SteerAngleAtRest, behavior.MaxCounterSteer);
        float authority = Mathf.Lerp(1f, behavior.SlideSteerAuthority, (MathF.Abs(bodySlipAngle) - 10f) / 20f);
        float steerTarget = Mathf.Clamp(steer * maxSteer * authority + counter, -lockLimit, lockLimit);
        // Keyboard steering is already smoothed once; the rack speed shapes every other input.
        _steerAngle = _keyboardSteering ? steerTarget : Mathf.MoveTowards(_steerAngle, steerTarget, behavior.SteeringSpeed * dt);

        // Suspension: loads first, so the tyres see this step's loads.
        float totalLoad = 0f;
        int grounded = 0;
        foreach (var w in allWheels)
        {
            w.steerAngle = w.canSteer ? _steerAngle : 0f;
            w.compoundGrip = w.canPower ? drivenTyreGrip : 1f;
            CastSuspension(w, body, up, dt);
            if (w.isGrounded) grounded++;
        }
        AntiRoll(FrontLeftWheel, FrontRightWheel, antiRollFront);
        AntiRoll(RearLeftWheel, RearRightWheel, antiRollRear);
        foreach (var w in allWheels) totalLoad += w.isGrounded ? w.hit.force : 0f;

        // Engine and gearbox.
        float drivenSpin = 0f;
        float maxDrivenSlip = 0f;
        foreach (var w in allWheels)
        {
            if (!w.canPower) continue;
            drivenSpin += w.spin;
            if (w.isGrounded) maxDrivenSlip = MathF.Max(maxDrivenSlip, w.hit.forwardSlip * direction);
        }
        drivenSpin /= Math.Max(1, _drivenCount);
        UpdateTractionHelp(behavior, TractionSlip(behavior), steer, dt);
        _powertrain.HoldGear = MathF.Abs(bodySlipAngle) > HoldGearSlipAngle;
        float nitroFactor = UpdateNitro(boost, throttle, dt);
        float clutch = hold ? 1f : clutchInput;
        float driveTorque = _powertrain.Step(dt, throttle, clutch, drivenSpin, vf, maxDrivenSlip, nitroFactor * _tractionFactor);
        engineRPM = _powertrain.EngineRPM;
        gear = _powertrain.Gear;
        changingGear = _powertrain.ChangingGear;

        // Torques on each wheel.
        float frontShare = _frontDriven && _rearDriven ? AllWheelDriveFrontShare : _frontDriven ? 1f : 0f;
        float holdBrake = hold ? 1f : 0f;
        float brakeAmount = MathF.Max(pedalBrake, holdBrake);
        foreach (var w in allWheels)
        {
            float axleShare = w.isFront ? frontShare : 1f - frontShare;
            w.driveTorque = w.canPower ? driveTorque * axleShare * 0.5f : 0f;
            float bias = w.isFront ? behavior.BrakeBiasFront : 1f - behavior.BrakeBiasFront;
            float tb = brakeAmount * brakeTorque * 4f * bias * 0.5f;
            if (behavior.ABS && !hold && w.isGrounded)
                tb = MathF.Min(tb, w.radius * w.hit.force * w.Grip * behavior.Longitudinal.PeakGrip * 1.05f);
            if (!w.isFront) tb += hand * handbrakeTorque;
            w.brakeTorque = tb;
        }

        if (body.IsKinematic)
        {
            FreeSpin(dt);
        }
        else
        {
            var gravity = body.Gravity;
            float mass = body.Mass;
            float massPerLoad = totalLoad > 1f ? mass / totalLoad : 0f;
            foreach (var w in allWheels) PrepareContact(w, body, rot, gravity, massPerLoad);
            bool locked = behavior.Differential == DifferentialType.Locked;
            SolveAxle(FrontLeftWheel, FrontRightWheel, locked && _frontDriven, behavior, dt);
            SolveAxle(RearLeftWheel, RearRightWheel, locked && _rearDriven, behavior, dt);
            foreach (var w in allWheels) ApplyTyre(w, body, up, behavior, dt);
            ApplyBodyForces(body, behavior, up, fwd, right, vel, vf, vr, planar, gas, grounded, dt);
        }

        UpdateSmoke(dt);
        UpdateDriftReadouts();
        GameHooks?.OnCarPhysicsStep(this);
    }

    private bool _frozenByGarage;

    /// <summary>Body slip (degrees) from which the car counts as sliding, and below which the slide is over.</summary>
    public const float SlideStartAngle = 10f, SlideEndAngle = 5f;

    /// <summary>Speed (km/h) the car had when its slide began; 0 while it is not sliding.</summary>
    public float slideEntrySpeed;

    private void TrackSlideEntry(float slip, float speedMs)
    {
        if (slip < SlideEndAngle) slideEntrySpeed = 0f;
        else if (slideEntrySpeed == 0f && slip > SlideStartAngle) slideEntrySpeed = speedMs * 3.6f;
    }

    /// <summary>
    /// Switches between forward and reverse for automatic and semi-automatic cars. It takes a
    /// nearly stopped car (under 1 m/s in the old direction), the opposite pedal past 0.1 and the
    /// other below 0.05, so braking from speed does not engage reverse. Pressing both pedals
    /// changes nothing.
    /// </summary>
    private void UpdateDirection(float gas, float brake, float vf)
    {
        if (!automaticGear && !semiAutomaticGear) return;
        if (direction > 0 && vf < 1f && brake > 0.1f && gas < 0.05f)
        {
            direction = -1;
            _powertrain.SelectDirection(true);
        }
        else if (direction < 0 && vf > -1f && gas > 0.1f && brake < 0.05f)
        {
            direction = 1;
            _powertrain.SelectDirection(false);
        }
    }

    /// <summary>
    /// Casts from the wheel's mount along the body's down axis and turns the distance into a load.
    /// With 0.2 of travel and a radius of 0.3, a hit at 0.4 means 0.1 of compression. Spring and
    /// damper forces add up, the damper working on the change since the last step.
    /// </summary>
    private static void CastSuspension(CarWheel w, VehicleBody body, Vector3 up, float dt)
    {
        Vector3 origin = w.Transform.Position;
        float maxDistance = w.suspensionDistance + w.radius;
        if (body.CastGround(origin, -up, maxDistance, out var hit))
        {
            float compression = Mathf.Clamp(maxDistance - hit.distance, 0f, w.suspensionDistance);
            float rate = (compression - w.compression) / dt;
            float force = w.spring * compression + w.damper * rate;
            // The travel is used up once the ground is nearer than the radius, so a ten times
            // stiffer spring takes over as a bump stop.
            if (hit.distance < w.radius) force += w.spring * 10f * (w.radius - hit.distance);
            // The suspension can push the car up but not pull it down to the ground.
            hit.force = MathF.Max(0f, force);
            // The new hit replaces the old one, so last step's slips are copied first; FixedUpdate
            // reads them before ApplyTyre writes new ones.
            hit.forwardSlip = w.hit.forwardSlip;
            hit.sidewaysSlip = w.hit.sidewaysSlip;
            w.compression = compression;
            w.hit = hit;
            w.isGrounded = true;
        }
        else
        {
            w.compression = 0f;
            w.hit = default;
            w.isGrounded = false;
        }
    }

    /// <summary>
    /// Moves load to the more compressed wheel, which resists body roll: compressions of 0.10 and
    /// 0.06 with a stiffness of 10000 move 400 N. With a wheel of the pair in the air nothing is
    /// transferred.
    /// </summary>
    private static void AntiRoll(CarWheel? left, CarWheel? right, float stiffness)
    {
        if (left is null || right is null || !left.isGrounded || !right.isGrounded) return;
        float f = (left.compression - right.compression) * stiffness;
        left.hit.force = MathF.Max(0f, left.hit.force + f);
        right.hit.force = MathF.Max(0f, right.hit.force - f);
    }

    private void UpdateTractionHelp(CarBehavior behavior, float maxDrivenSlip, float steer, float dt)
    {
        // Pulling away, every preset keeps the wheelspin in check: a tyre spinning at the limiter from
        // rest only digs in (on grass it leaves the car stuck), and the slide is not yet the driver's.
        // The help is whole for the first half of that speed, so that a car on grass or sand can cut its
        // torque as far as the loose ground needs, and fades out by the end of it.
        // On loose or frozen ground the same torque spins the wheels up to a higher speed, so a car
        // pulling away in a straight line keeps the help longer there (on snow to about 55 km/h); once
        // it slides, the wheelspin is the driver's again.
        float launchSpeed = LaunchHelpSpeed;
        if (MathF.Abs(bodySlipAngle) < SlideStartAngle)
            launchSpeed /= Mathf.Clamp(DrivenSurfaceGrip(), MinLaunchSurfaceGrip, 1f);
        float launch = Mathf.Clamp01(2f * (1f - speed / launchSpeed));
        float help = MathF.Max(MathF.Max(behavior.TractionHelp, launch), StraightLineHelp(steer));
        if (help <= 0f)
        {
            _tractionFactor = 1f;
            return;
        }
        // Hold the driven tyres just past their peak, where the slip curve is flat: the cut grows with
        // how far the slip overshoots, so the limiter settles on the grip instead of pumping the torque.
        float peak = behavior.Longitudinal.PeakSlip;
        float over = (maxDrivenSlip - peak * 1.15f) / (peak * 0.5f);
        if (over > 0f)
            _tractionFactor = Mathf.MoveTowards(_tractionFactor, 1f - 0.9f * help, 8f * MathF.Min(over, 1f) * dt);
        else
            _tractionFactor = Mathf.MoveTowards(_tractionFactor, 1f, 3f * dt);
    }

    /// <summary>Steering input up to which the car counts as driven straight, and the input by which that has faded out.</summary>
    private const float StraightSteerInput = 0.25f, StraightSteerFade = 0.25f;

    /// <summary>
    /// Traction help while the car is driven straight ahead, whatever the preset and the speed. A light car
    /// on small wheels has more first-gear torque than its rear tyres can put down well past the pull-away
    /// speed, so with the throttle held the wheels ran up to several times the road speed, the rear lost its
    /// side grip with them, and the first wriggle of the wheel or the road swapped the car's ends on a
    /// straight. Going straight the throttle alone cannot break the rear loose; steering into a bend or
    /// sliding (a handbrake tap, a flick) the wheelspin is the driver's again and the preset's own help applies.
    /// </summary>
    private float StraightLineHelp(float steer)
    {
        float steering = Mathf.Clamp01((MathF.Abs(steer) - StraightSteerInput) / StraightSteerFade);
        float sliding = Mathf.Clamp01((MathF.Abs(bodySlipAngle) - SlideEndAngle) / (SlideStartAngle - SlideEndAngle));
        return (1f - steering) * (1f - sliding);
    }

    /// <summary>
    /// The wheelspin the traction help works on: the largest of the driven axles'. A locked axle turns
    /// its two wheels together, so in a turn the inner one always slips forward and the outer one back
    /// (on full lock from rest, +0.12 against +0.03, growing with the lock): their forces cancel, and the
    /// car pulls only once the inner wheel spins well past its grip. Such an axle counts as spinning when
    /// its least slipping wheel does; reading the inner wheel held the torque at a tenth and left a car
    /// on full lock (a spin caught on the run-off) crawling at walking pace.
    /// </summary>
    private float TractionSlip(CarBehavior behavior)
    {
        bool locked = behavior.Differential == DifferentialType.Locked;
        return MathF.Max(AxleSlip(FrontLeftWheel, FrontRightWheel, locked), AxleSlip(RearLeftWheel, RearRightWheel, locked));
    }

    private float AxleSlip(CarWheel? left, CarWheel? right, bool locked)
    {
        float result = 0f;
        int n = 0;
        foreach (var w in (ReadOnlySpan<CarWheel?>)[left, right])
        {
            if (w is null || !w.canPower || !w.isGrounded) continue;
            float slip = w.hit.forwardSlip * direction;
            result = n == 0 ? slip : locked ? MathF.Min(result, slip) : MathF.Max(result, slip);
            n++;
        }
        return result;
    }

    /// <summary>Lowest ground grip that stretches the pull-away help (ice would otherwise keep it to racing speeds).</summary>
    private const float MinLaunchSurfaceGrip = 0.4f;

    /// <summary>Mean grip of the ground under the driven wheels that touch it (1 on the road, or with none down).</summary>
    private float DrivenSurfaceGrip()
    {
        float sum = 0f;
        int n = 0;
        foreach (var w in allWheels)
        {
            if (!w.canPower || !w.isGrounded) continue;
            sum += w.surfaceGrip;
            n++;
        }
        return n > 0 ? sum / n : 1f;
    }

    /// <summary>Speed (km/h) up to which pulling away gets traction help whatever the preset.</summary>
    private const float LaunchHelpSpeed = 25f;

    /// <summary>
    /// Burns or refills the charge and returns the engine's multiplier. A boost of 1.5 gives 1.3
    /// without upgrades and 1.5 at extraNitro 2, where the drain also drops from 20 to about 13.3 a
    /// second.
    /// </summary>
    private float UpdateNitro(float boost, float throttle, float dt)
    {
        _nitroActive = useNOS && boost > 1.01f && throttle > 0.5f && NoS > 0f;
        if (_nitroActive)
        {
            NoS = MathF.Max(0f, NoS - NitroDrain / (1f + 0.25f * extraNitro) * dt);
            return 1f + (boost - 1f) * (0.6f + 0.2f * extraNitro);
        }
        NoS = MathF.Min(100f, NoS + NitroRegen * dt);
        return 1f;
    }

    private void UpdateSmoke(float dt)
    {
        _smokeActive = smoking && SmokeValue > 0f;
        SmokeValue = _smokeActive
            ? MathF.Max(0f, SmokeValue - SmokeDrain * dt)
            : MathF.Min(100f, SmokeValue + SmokeRegen * dt);
    }

    /// <summary>The read-outs drift scoring uses: slip of the rear right wheel, drift angle and flag.</summary>
    private void UpdateDriftReadouts()
    {
        // A rear right wheel that is missing or airborne counts as no slip, which ends the drift
        // flag.
        float slip = RearRightWheel is { } rr && rr.isGrounded ? rr.hit.sidewaysSlip : 0f;
        wheelSlip = MathF.Abs(slip);
        // driftingNow still holds the previous step's value here, so the angle follows the flag
        // one step later.
        driftAngle = speed > 1f && driftingNow ? slip * DriftAngleFactor : 0f;
        driftingNow = MathF.Abs(slip) > DriftingSlip;
    }

    /// <summary>Wheels of a frozen car spin with the engine (the garage's smoke preview), up to the limiter.</summary>
    private void FreeSpin(float dt)
    {
        float ratio = MathF.Max(MathF.Abs(_powertrain.CurrentRatio), 1f);
        // Converts the engine's top speed to wheel speed through the gear ratio; the ratio is held
        // to at least 1, so the division is defined when the current ratio is 0.
        float limit = maxEngineRPM / Powertrain.RadPerSecToRpm / ratio;
        foreach (var w in allWheels)
        {
            // Limited to the torque that stops the wheel within the step, so braking cannot spin
            // it backward.
            float braking = MathF.Sign(w.spin) * MathF.Min(w.brakeTorque, MathF.Abs(w.spin) * w.inertia / dt);
            w.spin += (w.driveTorque - braking) / w.inertia * dt;
            if (w.canPower) w.spin = Mathf.Clamp(w.spin, -limit, limit);
            w.slipSpeed = w.canPower ? MathF.Abs(w.spin * w.radius) : 0f;
            w.rotationAngle = (w.rotationAngle + w.spin * dt * Mathf.Rad2Deg) % 360f;
        }
    }

    private void PrepareContact(CarWheel w, VehicleBody body, Quaternion rot, Vector3 gravity, float massPerLoad)
    {
        if (!w.isGrounded)
        {
            // Matching the contact speed to the wheel's surface speed gives an airborne wheel zero
            // slip.
            w.ContactVx = w.spin * w.radius;
            w.ContactVy = 0f;
            w.MassShare = 0f;
            return;
        }
        Vector3 n = w.hit.normal;
        Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.steerAngle * Mathf.Deg2Rad);
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, rot * steer);
        // Projects the steered heading onto the ground plane, so tyre forces follow a slope
        // instead of pushing into it.
        Vector3 f = VectorMath.NormalizedOrZero(heading - n * Vector3.Dot(heading, n));
        Vector3 r = Vector3.Cross(n, f);
        Vector3 vp = body.GetPointVelocity(w.hit.point);
        w.hit.forwardDir = f;
        w.hit.sidewaysDir = r;
        w.ContactVx = Vector3.Dot(vp, f);
        w.ContactVy = Vector3.Dot(vp, r);
        w.MassShare = w.hit.force * massPerLoad;
        // What pushes the contact along the ground besides the tyre: gravity on the wheel's share of
        // the mass, and the suspension force where the body is tilted against the ground.
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot);
        float perMass = w.MassShare > 0f ? w.hit.force / w.MassShare : 0f;
        // On level ground with an upright body both terms are zero; on a slope the sum is the pull
        // that the low-speed hold in ApplyTyre has to cancel.
        w.GravityX = Vector3.Dot(gravity, f) + perMass * Vector3.Dot(up, f);
        w.GravityY = Vector3.Dot(gravity, r) + perMass * Vector3.Dot(up, r);
    }

    private static GripCurve LateralCurve(CarWheel w, CarBehavior behavior) => w.isFront ? behavior.FrontLateral : behavior.RearLateral;

    private static TyreForce EvaluateTyre(CarWheel w, CarBehavior behavior, float spin)
    {
        float kappa = TyreModel.SlipRatio(spin * w.radius, w.ContactVx);
        float alpha = TyreModel.SlipAngle(w.ContactVx, w.ContactVy);
        var lateral = LateralCurve(w, behavior);
        var longitudinal = behavior.Longitudinal;
        return TyreModel.Evaluate(in longitudinal, in lateral, kappa, alpha, w.hit.force * w.Grip);
    }

    /// <summary>
    /// Advances the spin of one axle's wheels and fixes their driving forces. The tyre force is
    /// linearised in the slip, and the slip moves through both the wheel's spin and the car's speed
    /// (the wheel's share of the mass), so the solve is implicit on both sides and stays stable at 50
    /// steps a second with light wheels and stiff tyres. Brakes act as friction on the spin and lock it
    /// when they can hold it.
    /// </summary>
    private static void SolveAxle(CarWheel? left, CarWheel? right, bool locked, CarBehavior behavior, float dt)
    {
        if (left is null || right is null) return;
        if (locked)
        {
            // Both wheels start from their mean spin and are solved as one body, so they leave the
            // step with the same spin.
            float spin = (left.spin + right.spin) * 0.5f;
            SolveGroup(left, right, spin, behavior, dt);
        }
        else
        {
            SolveGroup(left, null, left.spin, behavior, dt);
            SolveGroup(right, null, right.spin, behavior, dt);
        }
    }

    /// <summary>
    /// Solves one wheel, or two locked together, by summing torques, inertias and brakes. The
    /// tyre's reaction grows with the spin change, so its stiffness joins inertia / dt in the
    /// divisor and damps the step.
    /// </summary>
    private static void SolveGroup(CarWheel a, CarWheel? b, float spin, CarBehavior behavior, float dt)
    {
        float torque = a.driveTorque, inertia = a.inertia, brake = a.brakeTorque;
        float reaction = 0f, stiffness = 0f;
        Linearise(a, behavior, spin, dt, ref reaction, ref stiffness);
        if (b is not null)
        {
            torque += b.driveTorque;
            inertia += b.inertia;
            brake += b.brakeTorque;
            Linearise(b, behavior, spin, dt, ref reaction, ref stiffness);
        }
        float d = inertia / dt + stiffness;
        float free = spin + (torque - reaction) / d;
        float brakeStep = brake / d;
        // Brakes stop the spin but do not reverse it: a free spin of 10 with a brake step of 3
        // gives 7, while 5 with a step of 8 gives exactly 0, which ApplyTyre tests for.
        float next = MathF.Abs(free) <= brakeStep ? 0f : free - MathF.Sign(free) * brakeStep;
        Settle(a, behavior, next - spin);
        a.spin = next;
        if (b is not null)
        {
            Settle(b, behavior, next - spin);
            b.spin = next;
        }
    }

    /// <summary>
    /// Adds one wheel's tyre reaction and stiffness to the running sums, so SolveGroup must start
    /// them at zero. A wheel without ground or mass share adds nothing, which also protects the
    /// division by MassShare.
    /// </summary>
    private static void Linearise(CarWheel w, CarBehavior behavior, float spin, float dt, ref float reaction, ref float stiffness)
    {
        if (!w.isGrounded || w.MassShare <= 0f)
        {
            w.SlipForce = 0f;
            w.SlipStiffness = 0f;
            w.CarCoupling = 1f;
            return;
        }
        var force = EvaluateTyre(w, behavior, spin);
        float ks = force.LongitudinalStiffness / MathF.Max(MathF.Abs(w.ContactVx), TyreModel.SlipRatioSpeedGuard);
        // Share of the force left once the car's own speed change eats into the slip: a stiffness
        // of 15000 over 0.02 s on 300 kg gives 0.5.
        float c = 1f / (1f + ks * dt / w.MassShare);
        w.SlipForce = force.Longitudinal;
        w.SlipStiffness = ks;
        w.CarCoupling = c;
        reaction += w.radius * c * force.Longitudinal;
        stiffness += w.radius * w.radius * c * ks;
    }

    /// <summary>The driving force at the end of the step, from the linearised tyre.</summary>
    private static void Settle(CarWheel w, CarBehavior behavior, float spinChange)
    {
        float limit = behavior.Longitudinal.PeakGrip * w.hit.force * w.Grip;
        w.DriveForce = Mathf.Clamp(w.CarCoupling * (w.SlipForce + w.SlipStiffness * w.radius * spinChange), -limit, limit);
    }

    private static void ApplyTyre(CarWheel w, VehicleBody body, Vector3 up, CarBehavior behavior, float dt)
    {
        w.rotationAngle = (w.rotationAngle + w.spin * dt * Mathf.Rad2Deg) % 360f;
        if (!w.isGrounded)
        {
            w.slipSpeed = 0f;
            return;
        }
        float load = w.hit.force * w.Grip;
        float vx = w.ContactVx, vy = w.ContactVy;
        var force = EvaluateTyre(w, behavior, w.spin);
        float fx = w.DriveForce, fy = force.Lateral;
        if (MathF.Abs(vx) > 0.5f) fx -= MathF.Sign(vx) * w.surfaceRolling * w.hit.force;

        // At walking pace the slip curves lose meaning: blend into a force that stops the contact
        // patch and holds the car against gravity, within the friction limits.
        float contactSpeed = MathF.Sqrt(vx * vx + vy * vy);
        float blend = Mathf.Clamp01((contactSpeed - LowSpeedBlendStart) / LowSpeedBlendWidth);
        float ms = w.MassShare;
        float fyLimit = LateralCurve(w, behavior).PeakGrip * load;
        float fyHold = Mathf.Clamp(-ms * (vy * LowSpeedKillGain / dt + w.GravityY), -fyLimit, fyLimit);
        fy = Mathf.Lerp(fyHold, fy, blend);
        float guard = ms * MathF.Abs(vy) / dt + MathF.Abs(ms * w.GravityY);
        fy = Mathf.Clamp(fy, -guard, guard);
        if (w.spin == 0f && w.brakeTorque > 0f)
        {
            float fxLimit = MathF.Min(behavior.Longitudinal.PeakGrip * load, w.brakeTorque / w.radius);
            float fxHold = Mathf.Clamp(-ms * (vx * LowSpeedKillGain / dt + w.GravityX), -fxLimit, fxLimit);
            fx = Mathf.Lerp(fxHold, fx, blend);
        }

        w.hit.forwardSlip = TyreModel.SlipRatio(w.spin * w.radius, vx);
        w.hit.sidewaysSlip = TyreModel.SlipAngle(vx, vy);
        float slipX = w.spin * w.radius - vx;
        w.slipSpeed = MathF.Sqrt(slipX * slipX + vy * vy);

        Vector3 total = w.hit.forwardDir * fx + w.hit.sidewaysDir * fy + up * w.hit.force;
        body.AddForceAtPosition(total, w.hit.point);
    }

    private void ApplyBodyForces(VehicleBody body, CarBehavior behavior, Vector3 up, Vector3 fwd, Vector3 right,
        Vector3 vel, float vf, float vr, float planar, float gas, int grounded, float dt)
    {
        float v = vel.Length();
        if (v > 0.01f) body.AddForce(-0.5f * AirDensity * dragArea * v * vel);
        if (grounded == 0) return;
        body.AddForce(-up * (downforce * vf * vf));

        float inertia = body.YawInertia;
        float yawRate = Vector3.Dot(body.AngularVelocity, up);
        float damping = behavior.AngularDamping;
        float slip = MathF.Abs(bodySlipAngle);
        if (behavior.HighSlipYawDamping > 0f && slip > behavior.HighSlipAngle)
            damping += behavior.HighSlipYawDamping * (1f + (slip - behavior.HighSlipAngle) / MathF.Max(90f - behavior.HighSlipAngle, 1f))
                * (HandsOffYawDampingShare + (1f - HandsOffYawDampingShare) * _catchInput);
        float torque = -yawRate * damping * inertia;
        if (behavior.Stability > 0f && vf > 3f)
            torque += bodySlipAngle * Mathf.Deg2Rad * behavior.Stability * StabilityGain * inertia;
        body.AddTorque(up * torque);

        float mass = body.Mass;
        if (behavior.SteeringHelper > 0f && vf > 2f && grounded >= 3)
        {
            // Turn the velocity toward the heading without changing its size.
            Vector3 planarVel = fwd * vf + right * vr;
            Vector3 target = fwd * planar;
            body.AddForce((target - planarVel) * (mass * MathF.Min(behavior.SteeringHelper, 1f / dt)));
        }
        TrackSlideEntry(slip, v);
        if (behavior.DriftPush > 0f && gas > 0.1f && vf > 3f && slip > SlideStartAngle)
        {
            // The push only makes up what the slide scrubs off: nothing once the car is back at its entry speed.
            float deficit = Mathf.Clamp01((slideEntrySpeed / 3.6f - v) / MathF.Max(slideEntrySpeed / 3.6f * 0.1f, 0.5f));
            body.AddForce(fwd * (gas * mass * behavior.DriftPush * deficit * Mathf.Clamp01((slip - SlideStartAngle) / 15f)));
        }
    }
}
