using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>
/// The chase camera. It moves its own object (the rig); the camera proper is a child so that
/// <see cref="CameraShake"/> can shake it by local rotation. All smoothing is exponential in frame time,
/// so the camera follows the same way at any frame rate.
/// </summary>
public sealed class CarCamera : Behaviour
{
    /// <summary>Seconds without orbit input after which the orbit returns behind the car.</summary>
    public const float OrbitResetSeconds = 5f;

    /// <summary>The orbit returns only at this speed (km/h) or more.</summary>
    public const float OrbitResetSpeed = 30f;

    public CarController? playerCar;
    public CameraMode cameraMode = CameraMode.TPS;

    /// <summary>The blur image effect; the game switches it.</summary>
    public Behaviour? blurEffect;

    /// <summary>Boost blur strength, 0 to 10.</summary>
    public float NOS;

    // Orbit (TPS).
    public bool useOrbitInTPS = true;
    public float orbitX;
    public float orbitY;
    public float minOrbitY = -20f;
    public float maxOrbitY = 80f;
    public float orbitSmooth = 10f;
    public float orbitResetTimer;
    /// <summary>Orbit smoothing on unscaled time (a paused scene can still be orbited).</summary>
    public bool orbitUnscaledTime;
    /// <summary>The automatic return behind the car; the game turns it off in its screenshot mode.</summary>
    public bool orbitAutoReset = true;

    // TPS.
    public float tpsDistance = 6.2f;
    public float tpsHeight = 2.1f;
    public float tpsLookHeight = 1.0f;
    /// <summary>How fast the camera swings behind the car, per second.</summary>
    public float tpsRotationDamping = 4f;
    /// <summary>How much the view leans into the direction of travel during a slide (0 heading, 1 travel).</summary>
    public float tpsFollowTravel = 0.5f;
    public float tpsMinimumFOV = 55f;
    public float tpsMaximumFOV = 72f;

    // Other modes.
    public Vector3 fpsOffset = new(-0.35f, 1.15f, 0.05f);
    public Vector3 wheelOffset = new(-1.05f, 0.45f, 0.6f);
    public float fixedCamDistance = 45f;
    public float cinematicDistance = 7.5f;
    public float cinematicHeight = 1.6f;
    public float cinematicSpeed = 15f;
    public float topHeight = 28f;

    /// <summary>Field of view the camera should use now, degrees; the renderer's camera reads it.</summary>
    public float targetFieldOfView = 60f;

    private float _yaw;
    private float _lastOrbitX, _lastOrbitY;
    private Quaternion _orbit = Quaternion.Identity;
    private Vector3 _fixedPosition;
    private bool _fixedPlaced;
    private float _cinematicAngle;
    private bool _snap = true;

    /// <summary>The shake on the camera under the rig (collisions shake it).</summary>
    public CameraShake? Shake => _shake ??= GetComponentInChildren<CameraShake>();

    private CameraShake? _shake;

    /// <summary>Starts or extends a shake of the camera.</summary>
    public void ShakeCamera(float amount, float duration) => Shake?.ShakeCamera(amount, duration);

    /// <summary>Switches to the next mode, wrapping from TOP to TPS.</summary>
    public void ChangeCamera()
    {
        cameraMode = cameraMode == CameraMode.TOP ? CameraMode.TPS : cameraMode + 1;
        _fixedPlaced = false;
        _snap = true;
    }

    /// <summary>Puts the camera at its place at once, without smoothing (after a spawn or reset).</summary>
    public void Snap() => _snap = true;

    protected override void LateUpdate()
    {
        var car = playerCar;
        if (car is null) return;
        float dt = Time.DeltaTime;
        UpdateBoostBlur(car, dt);
        // Between physics steps, follow where the car is drawn, not where its last step left it.
        var body = car.GetComponent<Rigidbody>();
        Vector3 pos = body?.InterpolatedPosition ?? car.Transform.Position;
        Quaternion rot = body?.InterpolatedRotation ?? car.Transform.Rotation;
        CarLight.ViewerPosition = Transform.Position;
        switch (cameraMode)
        {
            case CameraMode.TPS: Tps(car, pos, rot, dt); break;
            case CameraMode.FPS: Attach(pos, rot, fpsOffset); break;
            case CameraMode.WHEEL: Attach(pos, rot, wheelOffset); break;
            case CameraMode.FIXED: Fixed(car, pos); break;
            case CameraMode.CINEMATIC: Cinematic(pos, dt); break;
            case CameraMode.TOP: Top(pos, rot, dt); break;
        }
        _snap = false;
        if (_camera is null || _camera.IsDestroyed) _camera = GetComponentInChildren<Camera>();
        if (_camera is not null) _camera.FieldOfView = targetFieldOfView;
    }

    private Camera? _camera;

    private void UpdateBoostBlur(CarController car, float dt)
    {
        float target = car.boostInput > 1.5f && car.gasInput >= 0.8f && car.NoS > 5f ? 10f : 0f;
        NOS = Mathf.Lerp(NOS, target, 10f * dt);
    }

    private static float Follow(float rate, float dt) => 1f - MathF.Exp(-rate * dt);

    private void Tps(CarController car, Vector3 pos, Quaternion rot, float dt)
    {
        UpdateOrbit(car, dt);
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, rot);
        float heading = MathF.Atan2(fwd.X, fwd.Z) * Mathf.Rad2Deg;
        // Lean toward the travel in a slide, so a drift is seen from its outside.
        float desired = heading + car.bodySlipAngle * tpsFollowTravel * Mathf.Clamp01((car.speed - 10f) / 20f);
        _yaw = _snap ? desired : Mathf.LerpAngle(_yaw, desired, Follow(tpsRotationDamping, dt));
        Quaternion view = Quat.Euler(0f, _yaw, 0f) * _orbit;
        Vector3 look = pos + Vector3.UnitY * tpsLookHeight;
        Vector3 back = Vector3.Transform(new Vector3(0f, 0f, -tpsDistance), view);
        Vector3 desiredPos = look + back + Vector3.UnitY * (tpsHeight - tpsLookHeight);
        Transform.Position = _snap ? desiredPos : VectorMath.Lerp(Transform.Position, desiredPos, Follow(12f, dt));
        Transform.Rotation = Quat.LookRotation(look - Transform.Position);
        float fov = Mathf.Lerp(tpsMinimumFOV, tpsMaximumFOV, car.speed / 200f) + NOS;
        targetFieldOfView = _snap ? fov : Mathf.Lerp(targetFieldOfView, fov, Follow(3f, dt));
    }

    private void UpdateOrbit(CarController car, float dt)
    {
        if (!useOrbitInTPS)
        {
            _orbit = Quaternion.Identity;
            return;
        }
        orbitY = Mathf.Clamp(orbitY, minOrbitY, maxOrbitY);
        if (orbitX < -360f) orbitX += 360f;
        if (orbitX > 360f) orbitX -= 360f;
        float step = orbitUnscaledTime ? Time.UnscaledDeltaTime : dt;
        _orbit = Quat.Slerp(_orbit, Quat.Euler(orbitY, orbitX, 0f), orbitSmooth * step);
        if (!orbitAutoReset) return;
        if (orbitX != _lastOrbitX || orbitY != _lastOrbitY) orbitResetTimer = OrbitResetSeconds;
        orbitResetTimer = Mathf.MoveTowards(orbitResetTimer, 0f, dt);
        if (orbitResetTimer <= 0f && car.speed >= OrbitResetSpeed)
        {
            orbitX = 0f;
            orbitY = 0f;
        }
        _lastOrbitX = orbitX;
        _lastOrbitY = orbitY;
    }

    private void Attach(Vector3 pos, Quaternion rot, Vector3 offset)
    {
        Transform.Position = pos + Vector3.Transform(offset, rot);
        Transform.Rotation = rot;
        targetFieldOfView = 65f;
    }

    private void Fixed(CarController car, Vector3 pos)
    {
        Vector3 travel = VectorMath.NormalizedOrZero(car.Transform.Forward);
        if (!_fixedPlaced || Vector3.Distance(_fixedPosition, pos) > fixedCamDistance * 1.2f)
        {
            // Stand ahead of the car, off to its side, and let it drive past.
            Vector3 side = Vector3.Cross(Vector3.UnitY, travel);
            _fixedPosition = pos + travel * fixedCamDistance * 0.6f + side * 6f + Vector3.UnitY * 2.5f;
            _fixedPlaced = true;
        }
        Transform.Position = _fixedPosition;
        Transform.Rotation = Quat.LookRotation(pos + Vector3.UnitY - _fixedPosition);
        targetFieldOfView = Mathf.Clamp(60f - Vector3.Distance(_fixedPosition, pos) * 0.5f, 25f, 60f);
    }

    private void Cinematic(Vector3 pos, float dt)
    {
        _cinematicAngle = Mathf.Repeat(_cinematicAngle + cinematicSpeed * dt, 360f);
        Vector3 offset = Vector3.Transform(new Vector3(0f, cinematicHeight, -cinematicDistance), Quat.Euler(0f, _cinematicAngle, 0f));
        Transform.Position = pos + offset;
        Transform.Rotation = Quat.LookRotation(pos + Vector3.UnitY * 0.8f - Transform.Position);
        targetFieldOfView = 50f;
    }

    private void Top(Vector3 pos, Quaternion rot, float dt)
    {
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, rot);
        float heading = MathF.Atan2(fwd.X, fwd.Z) * Mathf.Rad2Deg;
        _yaw = _snap ? heading : Mathf.LerpAngle(_yaw, heading, Follow(2f, dt));
        Transform.Position = pos + Vector3.UnitY * topHeight;
        Transform.Rotation = Quat.Euler(90f, _yaw, 0f);
        targetFieldOfView = 50f;
    }
}
