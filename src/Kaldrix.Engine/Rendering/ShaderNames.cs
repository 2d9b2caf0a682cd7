namespace Kaldrix.Engine;

/// <summary>The shaders a drawing backend provides, by the names materials ask for.</summary>
public static class ShaderNames
{
    /// <summary>Car paint: diffuse colour × diffuse map, lit by a matcap, with a reflection blended by strength.</summary>
    public const string CarPaint = "Car/Paint";

    /// <summary>World surfaces: sun, ambient and point lights, fog, and from quality level 2 the sun's shadow.</summary>
    public const string WorldLit = "World/Lit";

    /// <summary>Transparent glass tinted by the main colour, with a reflection.</summary>
    public const string Glass = "Glass";

    /// <summary>Main texture × main colour, no lighting; fogged.</summary>
    public const string Unlit = "Unlit";

    /// <summary>Interface pictures: main texture × main colour, drawn over the world.</summary>
    public const string UI = "UI";

    /// <summary>Camera-facing particle quads, alpha-blended.</summary>
    public const string Particle = "Particle";

    /// <summary>Tyre marks laid on the ground, alpha-blended and drawn after the ground.</summary>
    public const string SkidMark = "SkidMark";
}
