using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;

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
        if (_listener is null || _listener.IsDestroyed) _listener = GetComponentInChildren<AudioListener>();
        // The followed car is the player's own: heard at its set level however far the view is from it.
        if (_listener is not null) _listener.HeardAsOwn = car?.Transform;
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
            case CameraMode.FPS: Attach(pos, rot, InCarEye(car)); break;
            case CameraMode.WHEEL: Attach(pos, rot, BesideWheel(car)); break;
            case CameraMode.FIXED: Fixed(car, pos); break;
            case CameraMode.CINEMATIC: Cinematic(pos, dt); break;
            case CameraMode.TOP: Top(pos, rot, dt); break;
        }
        _snap = false;
        ShowHeadliner(car, cameraMode == CameraMode.FPS);
        if (_camera is null || _camera.IsDestroyed) _camera = GetComponentInChildren<Camera>();
        if (_camera is not null) _camera.FieldOfView = targetFieldOfView;
    }

    private Camera? _camera;
    private AudioListener? _listener;

    // The car's body in its own frame, measured from its meshes once per car.
    private CarController? _measured;
    private Vector3 _bodyMin = new(-0.9f, 0f, -2.2f), _bodyMax = new(0.9f, 1.4f, 2.2f);
    private GameObject? _headliner;
    private float _roofY = 1.34f;

    /// <summary>Gap between the side camera and the widest part of the body, metres.</summary>
    public const float WheelCameraClearance = 0.3f;

    /// <summary>Room between the in-car eye and the roof, metres.</summary>
    public const float HeadRoom = 0.24f;

    /// <summary>The car's body box in its own frame (meshes that cast shadows: no glow cones or light beams).</summary>
    public (Vector3 Min, Vector3 Max) BodyBox(CarController car)
    {
        Measure(car);
        return (_bodyMin, _bodyMax);
    }

    private void Measure(CarController car)
    {
        if (ReferenceEquals(_measured, car)) return;
        _measured = car;
        if (_headliner is not null && !_headliner.IsDestroyed) GameObject.Destroy(_headliner);
        _headliner = null;
        Matrix4x4.Invert(car.Transform.LocalToWorldMatrix, out var toCar);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float glassTop = float.MinValue;
        foreach (var r in car.GameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh is not { } mesh || mesh.VertexCount == 0) continue;
            bool glass = r.Material?.ShaderName == ShaderNames.Glass;
            if (!r.CastShadows && !glass) continue;
            var toLocal = r.Transform.LocalToWorldMatrix * toCar;
            var b = mesh.Bounds;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = Vector3.Transform(corner, toLocal);
                if (glass) glassTop = MathF.Max(glassTop, p.Y);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (min.X > max.X) return;
        _bodyMin = min;
        _bodyMax = max;
        // The windows' top edge is where the roof starts; without glass, just under the highest part.
        _roofY = glassTop > min.Y ? glassTop : max.Y - 0.06f;
    }

    /// <summary>The driver's eye: the seat's place, below the roof of low cars.</summary>
    private Vector3 InCarEye(CarController car)
    {
        Measure(car);
        return fpsOffset with { Y = MathF.Min(fpsOffset.Y, _roofY - HeadRoom) };
    }

    /// <summary>Low beside the body, level with the front wheel's back, clear of every panel.</summary>
    private Vector3 BesideWheel(CarController car)
    {
        Measure(car);
        return new Vector3(_bodyMin.X - WheelCameraClearance, wheelOffset.Y, wheelOffset.Z);
    }

    /// <summary>
    /// The cabin's ceiling, seen from the driver's seat: car roofs are drawn from outside only, so the
    /// in-car view gets a lining under the roof. It is hidden in every other view.
    /// </summary>
    private void ShowHeadliner(CarController car, bool on)
    {
        if (!on && _headliner is null) return;
        Measure(car);
        if (_headliner is null || _headliner.IsDestroyed)
        {
            if (!on) return;
            _headliner = BuildHeadliner(car);
        }
        if (_headliner.ActiveSelf != on) _headliner.SetActive(on);
    }

    private GameObject BuildHeadliner(CarController car)
    {
        float y = _roofY;
        float inset = 0.12f;
        float eyeZ = fpsOffset.Z;
        var a = new Vector3(_bodyMin.X + inset, y, eyeZ - 1.3f);
        var b = new Vector3(_bodyMax.X - inset, y, eyeZ - 1.3f);
        var c = new Vector3(_bodyMax.X - inset, y, eyeZ + 0.6f);
        var d = new Vector3(_bodyMin.X + inset, y, eyeZ + 0.6f);
        var builder = new MeshBuilder();
        // Both faces, so the lining shows whichever way the renderer's front faces turn.
        builder.AddFlatQuad(a, b, c, d, -Vector3.UnitY, Vector2.Zero, Vector2.One);
        builder.AddFlatQuad(a, d, c, b, -Vector3.UnitY, Vector2.Zero, Vector2.One);
        var go = new GameObject("Headliner", GameObject.Host);
        go.Transform.SetParent(car.Transform, false);
        go.AddComponent<MeshFilter>().Mesh = builder.ToMesh("Headliner");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Material = new Material(ShaderNames.WorldLit, "Headliner") { MainColor = new Color(0.16f, 0.16f, 0.18f) };
        renderer.CastShadows = false;
        return go;
    }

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
