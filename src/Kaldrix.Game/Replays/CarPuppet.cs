using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Online.Laps;

namespace Kaldrix.Game.Replays;

/// <summary>
/// A car that only looks like one: the meshes of a car model, with no body, colliders or controller,
/// posed from recorded samples. Ghosts draw it see-through; replays draw it with the car's own paint.
/// </summary>
public sealed class CarPuppet
{
    private readonly Transform[] _frontWheels;
    private readonly Transform[] _rearWheels;
    private readonly Quaternion[] _frontRest;
    private readonly Quaternion[] _rearRest;
    private readonly List<MeshRenderer> _renderers;
    private float _roll;

    private CarPuppet(GameObject root, List<(Transform Model, bool Front)> wheels, List<MeshRenderer> renderers)
    {
        Root = root;
        _renderers = renderers;
        _frontWheels = wheels.Where(w => w.Front).Select(w => w.Model).ToArray();
        _rearWheels = wheels.Where(w => !w.Front).Select(w => w.Model).ToArray();
        _frontRest = _frontWheels.Select(w => w.LocalRotation).ToArray();
        _rearRest = _rearWheels.Select(w => w.LocalRotation).ToArray();
    }

    public GameObject Root { get; }

    /// <summary>
    /// Copies the visible parts of <paramref name="template"/> (a car model, active or not) under a new
    /// object; with <paramref name="tint"/> every part is drawn in that see-through colour.
    /// </summary>
    public static CarPuppet Create(GameObject template, string name, Color? tint)
    {
        var root = new GameObject(name);
        var wheelModels = new Dictionary<Transform, bool>();
        foreach (var wheel in template.GetComponentsInChildren<CarWheel>(includeInactive: true))
            if (wheel.wheelModel is { } model) wheelModels[model] = wheel.isFront || wheel.canSteer;

        Material? ghost = null;
        if (tint is { } colour)
        {
            ghost = new Material(ShaderNames.Glass, "Ghost") { MainColor = colour };
            ghost.SetFloat("_ReflectionStrength", 0.15f);
        }
        var wheels = new List<(Transform, bool)>();
        var renderers = new List<MeshRenderer>();
        Copy(template.Transform, root.Transform);
        return new CarPuppet(root, wheels, renderers);

        void Copy(Transform from, Transform to)
        {
            if (from.GameObject.GetComponent<MeshFilter>() is { Mesh: { } mesh }
                && from.GameObject.GetComponent<MeshRenderer>() is { } sourceRenderer)
            {
                to.GameObject.AddComponent<MeshFilter>().Mesh = mesh;
                var renderer = to.GameObject.AddComponent<MeshRenderer>();
                renderer.Materials = ghost is null ? sourceRenderer.Materials.ToArray() : sourceRenderer.Materials.Select(_ => (Material?)ghost).ToArray();
                renderer.CastShadows = ghost is null && sourceRenderer.CastShadows;
                renderer.ReceiveShadows = ghost is null && sourceRenderer.ReceiveShadows;
                renderers.Add(renderer);
            }
            if (wheelModels.TryGetValue(from, out bool front)) wheels.Add((to, front));
            foreach (var child in from.Children)
            {
                if (!child.GameObject.ActiveSelf) continue;
                if (!HasVisiblePart(child)) continue;
                var copy = new GameObject(child.GameObject.Name);
                copy.Transform.SetParent(to, false);
                copy.Transform.LocalPosition = child.LocalPosition;
                copy.Transform.LocalRotation = child.LocalRotation;
                copy.Transform.LocalScale = child.LocalScale;
                Copy(child, copy.Transform);
            }
        }
    }

    private static bool HasVisiblePart(Transform t)
    {
        if (t.GameObject.GetComponent<MeshRenderer>() is not null) return true;
        foreach (var child in t.Children)
            if (child.GameObject.ActiveSelf && HasVisiblePart(child)) return true;
        return false;
    }

    /// <summary>Whether the car is drawn.</summary>
    public bool Visible => _renderers.Count > 0 && _renderers[0].Enabled;

    /// <summary>Shows or hides the whole car.</summary>
    public void SetVisible(bool visible)
    {
        foreach (var r in _renderers) r.Enabled = visible;
    }

    /// <summary>Hides the car until it is needed, with its look uploaded now so that showing it later costs nothing.</summary>
    public void HideReady()
    {
        SetVisible(false);
        if (GameHost.Current is not { } host) return;
        var world = RenderWorld.Of(host);
        foreach (var r in _renderers) world.Prepare(r);
    }

    /// <summary>Puts the car at a recorded pose; <paramref name="dt"/> turns the wheels by their spin.</summary>
    public void Pose(in CarSample sample, float dt)
    {
        Root.Transform.SetPositionAndRotation(sample.Position, sample.Rotation);
        _roll = (_roll + sample.WheelSpin * 360f * dt) % 360f;
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _roll * Mathf.Deg2Rad);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, sample.Steer * Mathf.Deg2Rad);
        for (int i = 0; i < _frontWheels.Length; i++) _frontWheels[i].LocalRotation = _frontRest[i] * steer * roll;
        for (int i = 0; i < _rearWheels.Length; i++) _rearWheels[i].LocalRotation = _rearRest[i] * roll;
    }

    public void Destroy() => GameObject.Destroy(Root);
}
