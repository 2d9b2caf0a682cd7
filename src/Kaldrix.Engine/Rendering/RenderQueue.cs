namespace Kaldrix.Engine;

/// <summary>Draw order bands: lower values draw first; from <see cref="Transparent"/> on, back to front with blending.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;

    /// <summary>Ground decals such as tyre marks: after the ground, before transparent things.</summary>
    public const int Decal = 2500;

    public const int Transparent = 3000;
    public const int Overlay = 4000;
}
