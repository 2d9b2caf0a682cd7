using System.Runtime.CompilerServices;
using Kaldrix.Engine.Scenes;

namespace Kaldrix.Engine;

/// <summary>
/// A scene's light and air: ambient colours, fog and the sky gradient. Each scene has its own; the
/// active scene's settings are drawn.
/// </summary>
public sealed class RenderSettings
{
    private static readonly ConditionalWeakTable<Scene, RenderSettings> ByScene = new();
    private static readonly RenderSettings Defaults = new();

    /// <summary>The settings of a scene, created with the defaults on first use.</summary>
    public static RenderSettings For(Scene scene) => ByScene.GetValue(scene, static _ => new RenderSettings());

    /// <summary>The settings of the current game's active scene.</summary>
    public static RenderSettings Active =>
        GameHost.Current is { } host ? For(host.SceneManager.ActiveScene) : Defaults;

    /// <summary>Ambient light from above (sky) and below (ground), blended by a surface's facing.</summary>
    public Color AmbientSkyColor { get; set; } = new(0.45f, 0.5f, 0.6f);

    public Color AmbientGroundColor { get; set; } = new(0.22f, 0.2f, 0.2f);

    public bool Fog { get; set; } = true;
    public FogMode FogMode { get; set; } = FogMode.Linear;
    public Color FogColor { get; set; } = new(0.62f, 0.66f, 0.72f);
    public float FogDensity { get; set; } = 0.01f;
    public float FogStartDistance { get; set; } = 40f;
    public float FogEndDistance { get; set; } = 400f;

    public Color SkyTopColor { get; set; } = new(0.16f, 0.3f, 0.55f);
    public Color SkyHorizonColor { get; set; } = new(0.66f, 0.7f, 0.76f);

    /// <summary>Colour of the sky below the horizon, seen when no ground covers it.</summary>
    public Color SkyGroundColor { get; set; } = new(0.25f, 0.25f, 0.27f);

    /// <summary>Reflection picture (latitude-longitude) for surfaces whose material has none.</summary>
    public Texture2D? ReflectionMap { get; set; }

    /// <summary>The sun; null uses the first enabled directional light.</summary>
    public Light? Sun { get; set; }
}
