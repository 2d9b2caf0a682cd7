/*
 * Turns a material's named properties into plain fields the renderer can read per draw. The result
 * hangs on the material's own BackendHandle, and Of refills that same object in place when the
 * material's version or the caller's context differs from the stored pair.
 */
using System.Numerics;

namespace Kaldrix.Engine.Raylib;

/// <summary>What the renderer derived from a material's properties, cached until the material changes.</summary>
internal sealed class MaterialState
{
    private static int _ids;

    public int Context = -1;
    public int Version = -1;
    /// <summary>
    /// Keeps the low 14 bits of a running count: the first state gets 1, the 16384th gets 0 and the
    /// next gets 1 again, so an id is not unique.
    /// </summary>
    public int Id = Interlocked.Increment(ref _ids) & 0x3FFF;
    public SurfaceKind Kind;
    public Vector4 Color;
    public float Glossiness;
    public Vector3 Emission;
    public float ReflectionStrength;
    public Texture2D? Diffuse;
    public Texture2D? MatCap;
    public Texture2D? Reflection;
    public int Queue;
    public bool Transparent;
    public bool TwoSided;
    public float DepthBias;

    public static MaterialState Of(Material m, int context)
    {
        // A null handle, or one of another type, is replaced by a new state whose -1 stamps mark
        // it as unfilled.
        if (m.BackendHandle is not MaterialState s)
        {
            s = new MaterialState();
            m.BackendHandle = s;
        }
        if (s.Version == m.Version && s.Context == context) return s;
        s.Context = context;
        s.Version = m.Version;
        s.Kind = ShaderLibrary.KindOf(m.ShaderName);
        bool paint = m.ShaderName == ShaderNames.CarPaint;
        var color = m.MainColor;
        if (m.TryGetColor(MaterialProperty.DiffuseColor, out var diffuse)) color *= diffuse;
        s.Color = color.ToVector4();
        s.Glossiness = m.TryGetFloat(MaterialProperty.Glossiness, out var g) ? g : 0.15f;
        s.Emission = m.TryGetColor(MaterialProperty.EmissionColor, out var e) ? new Vector3(e.R, e.G, e.B) : Vector3.Zero;
        // The material's own value wins; without one, car paint gets 0.35 and other shaders 0.5.
        s.ReflectionStrength = m.TryGetFloat(MaterialProperty.ReflectionStrength, out var r) ? r : paint ? 0.35f : 0.5f;
        // Car paint prefers the diffuse map and other shaders the main texture; each falls back to
        // the other, and null remains if both are missing.
        s.Diffuse = paint
            ? m.GetTexture(MaterialProperty.DiffuseMap) ?? m.MainTexture
            : m.MainTexture ?? m.GetTexture(MaterialProperty.DiffuseMap);
        s.MatCap = m.GetTexture(MaterialProperty.MatCapLookup);
        s.Reflection = m.GetTexture(MaterialProperty.ReflectionMap);
        s.Queue = m.RenderQueue;
        s.Transparent = m.IsTransparent;
        s.TwoSided = m.ShaderName is ShaderNames.SkidMark or ShaderNames.Particle or ShaderNames.Glass;
        s.DepthBias = m.ShaderName == ShaderNames.SkidMark ? 0.0004f : 0f;
        return s;
    }
}
