using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Vehicles.Decals;

/// <summary>
/// A picture projected onto a car body: an orthographic box along the object's +z, <see cref="orthographicSize"/>
/// high (half-height) and <see cref="aspectRatio"/> times as wide. The body's triangles inside the box that face
/// the projector are clipped to it and drawn again with the picture, so the decal wraps over curved panels.
/// </summary>
public sealed class DecalProjector : Behaviour
{
    /// <summary>Depth of the projection box on each side of the projector, metres.</summary>
    public const float Depth = 0.6f;

    /// <summary>Smallest width and height, so a stretched decal never collapses.</summary>
    public const float MinSize = 0.02f;

    /// <summary>The decal's material: main colour (alpha is the opacity), "_ReflectionStrength" and "_ShadowTex".</summary>
    public Material? material;

    public float aspectRatio = 1f;
    public float orthographicSize = 0.35f;

    /// <summary>The body whose mesh is projected on; null means the parent object.</summary>
    public Transform? targetBody;

    private MeshFilter? _filter;
    private MeshRenderer? _renderer;
    private Mesh? _mesh;
    private Matrix4x4 _builtFor;
    private float _builtAspect = float.NaN, _builtSize = float.NaN;
    private Mesh? _builtSource;
    private int _builtSourceVersion = -1;
    private DecalMeshBuilder _builder = new();

    /// <summary>The decal's tint; alpha is its opacity.</summary>
    public Color Color
    {
        get => material?.MainColor ?? Color.White;
        set
        {
            if (material is not null && material.MainColor != value) material.MainColor = value;
        }
    }

    /// <summary>The decal's reflection strength.</summary>
    public float ReflectionStrength
    {
        get => material?.GetFloat(MaterialProperty.ReflectionStrength) ?? 0f;
        set
        {
            if (material is not null && (!material.TryGetFloat(MaterialProperty.ReflectionStrength, out float r) || r != value))
                material.SetFloat(MaterialProperty.ReflectionStrength, value);
        }
    }

    /// <summary>The picture.</summary>
    public Texture2D? Picture
    {
        get => material?.GetTexture(MaterialProperty.ShadowTex);
        set
        {
            if (material is null || ReferenceEquals(material.GetTexture(MaterialProperty.ShadowTex), value)) return;
            material.SetTexture(MaterialProperty.ShadowTex, value);
            // The paint program reads its picture from the diffuse map.
            material.SetTexture(MaterialProperty.DiffuseMap, value);
        }
    }

    /// <summary>The projected triangles, in this object's space, as last built.</summary>
    public Mesh? ProjectedMesh => _mesh;

    protected override void OnCloned(Component template)
    {
        // A copy's projection is its own: sharing the builder would share its vertex buffers.
        _builder = new DecalMeshBuilder();
        _filter = null;
        _renderer = null;
        _mesh = null;
        _builtSource = null;
        _builtSourceVersion = -1;
        _builtAspect = _builtSize = float.NaN;
    }

    protected override void LateUpdate() => Rebuild(force: false);

    /// <summary>Projects again now if the pose, size or body changed (or always, with <paramref name="force"/>).</summary>
    public void Rebuild(bool force)
    {
        var body = targetBody ?? Transform.Parent;
        var source = body?.GameObject.GetComponent<MeshFilter>()?.Mesh;
        EnsureRenderer();
        if (body is null || source is null)
        {
            if (_renderer is { Enabled: true }) _renderer.Enabled = false;
            return;
        }
        if (_renderer is { Enabled: false }) _renderer.Enabled = true;
        _renderer!.Material = material;

        // Body space to projector space.
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var worldToProjector);
        var bodyToProjector = body.LocalToWorldMatrix * worldToProjector;
        if (!force && bodyToProjector == _builtFor && aspectRatio == _builtAspect && orthographicSize == _builtSize
            && ReferenceEquals(source, _builtSource) && source.Version == _builtSourceVersion) return;
        _builtFor = bodyToProjector;
        _builtAspect = aspectRatio;
        _builtSize = orthographicSize;
        _builtSource = source;
        _builtSourceVersion = source.Version;

        float halfHeight = MathF.Max(MinSize, orthographicSize);
        float halfWidth = MathF.Max(MinSize, orthographicSize * aspectRatio);
        _builder.Build(source, bodyToProjector, halfWidth, halfHeight, Depth, _mesh!);
    }

    private void EnsureRenderer()
    {
        if (_mesh is not null) return;
        _filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        _renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        _renderer.CastShadows = false;
        _mesh = new Mesh("Decal") { IsDynamic = true };
        _filter.Mesh = _mesh;
    }
}
