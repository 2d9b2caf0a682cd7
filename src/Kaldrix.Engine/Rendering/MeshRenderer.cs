using System.Numerics;

namespace Kaldrix.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, one material per sub-mesh.</summary>
public sealed class MeshRenderer : Component, IRegistered
{
    private Material?[] _materials = Array.Empty<Material?>();
    private MeshFilter? _filter;

    private int _registryIndex = -1;

    int IRegistered.RegistryIndex { get => _registryIndex; set => _registryIndex = value; }

    /// <summary>Materials by sub-mesh; a sub-mesh without one is not drawn.</summary>
    public Material?[] Materials
    {
        get => _materials;
        set => _materials = value ?? Array.Empty<Material?>();
    }

    /// <summary>The first material.</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
        }
    }

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The body this renderer rides on, if any: it is drawn at that body's interpolated pose.</summary>
    public IInterpolatedPose? InterpolationSource { get; private set; }

    public Mesh? Mesh => (_filter is { IsDestroyed: false } ? _filter : _filter = GetComponent<MeshFilter>())?.Mesh;

    /// <summary>Where the mesh is drawn this frame.</summary>
    public Matrix4x4 RenderMatrix
    {
        get
        {
            // A body added after this renderer was enabled is picked up here.
            if (InterpolationSource is null) RefreshInterpolationSource();
            return RenderPose.WorldMatrix(Transform, InterpolationSource);
        }
    }

    /// <summary>World-space box around the drawn mesh.</summary>
    public Bounds Bounds => Mesh is { } mesh ? mesh.Bounds.Transform(RenderMatrix) : new Bounds(Transform.Position, Vector3.Zero);

    /// <summary>Looks again for a body above this object, after re-parenting or adding one.</summary>
    public void RefreshInterpolationSource() => InterpolationSource = PoseSource.Find(this);

    protected internal override void OnEnable()
    {
        _filter = GetComponent<MeshFilter>();
        RefreshInterpolationSource();
        RenderWorld.For(GameObject).Renderers.Add(this);
    }

    protected internal override void OnDisable() => RenderWorld.For(GameObject).Renderers.Remove(this);

    protected internal override void OnCloned(Component template)
    {
        _registryIndex = -1;
        _materials = (Material?[])_materials.Clone();
        _ownMaterials = _materials;
        _filter = null;
        InterpolationSource = null;
    }

    /// <summary>The array this copy made for its materials, refilled when a pooled copy is made as new.</summary>
    [KeptWhenPooled] private Material?[]? _ownMaterials;

    protected internal override void OnRestored(Component template)
    {
        if (_ownMaterials is { } own && !ReferenceEquals(own, _materials) && own.Length == _materials.Length)
        {
            Array.Copy(_materials, own, own.Length);
            _materials = own;
            _registryIndex = -1;
            _filter = null;
            InterpolationSource = null;
            return;
        }
        OnCloned(template);
    }
}
