namespace Kaldrix.Engine;

/// <summary>What one quality level turns on and how far it scales the expensive parts of drawing.</summary>
/// <param name="Name">Shown in settings.</param>
/// <param name="ShadowMapSize">Side of the sun's shadow map in texels; 0 draws no shadows.</param>
/// <param name="ShadowDistance">Metres from the camera that the shadow map covers.</param>
/// <param name="Msaa">Samples per pixel of the window's multisampling; 0 is none.</param>
/// <param name="ParticleScale">Fraction of each emitter's particle budget that is used.</param>
/// <param name="DrawDistance">Metres beyond which renderers are not drawn (and the far plane, if nearer).</param>
/// <param name="SoftShadows">Filters shadow edges with more samples.</param>
/// <param name="EdgeSmoothing">
/// Smooths jagged edges with one pass over the finished picture (before the interface) where the window has
/// no multisampling: a fraction of multisampling's cost on a software rasteriser, which pays for every sample.
/// </param>
public readonly record struct QualityLevel(
    string Name, int ShadowMapSize, float ShadowDistance, int Msaa, float ParticleScale, float DrawDistance, bool SoftShadows,
    bool EdgeSmoothing = false);
