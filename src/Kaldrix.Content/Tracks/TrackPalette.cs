/*
 * Turns one track's data into a fixed set of material specs. The constructor does nearly all the
 * work in a single pass, and the get-only properties then hand out the same instances for the
 * palette's lifetime. Colours come from three sources: the atmosphere (run-off, ground, sky,
 * sand), the theme (foliage, rock) and constants. RoadIce takes nothing from the track, so its
 * property initializer sets it before the constructor body runs.
 */
using Kaldrix.Content.Data;
using Kaldrix.Content.Models;
using Kaldrix.Content.Textures;
using Kaldrix.Engine;

namespace Kaldrix.Content.Tracks;

/// <summary>The materials of one track, made from its atmosphere colours and theme.</summary>
public sealed class TrackPalette
{
    public TrackPalette(TrackInfo info)
    {
        var a = info.Atmosphere;
        // Textures derive their seeds from this one by fixed offsets, so a track asks for the same
        // textures on each build; changing an offset changes that surface's look on existing
        // tracks.
        int seed = info.Seed;
        // Night reaches only this texture; the lamp, window and neon glows below keep the same
        // strength by day and night.
        Road = MaterialSpec.Lit("Road", Color.White, WorldTextures.Road(seed, a.Night));
        Kerb = MaterialSpec.Lit("Kerb", Color.White, WorldTextures.Kerb());
        Shoulder = MaterialSpec.Lit("Shoulder", new Color(0.55f, 0.55f, 0.53f), WorldTextures.Concrete(seed));
        // The surface is part of the name, so grass run-off becomes "Runoff_Grass"; grass also
        // passes 0.35 to the texture where other surfaces pass 0.2.
        Runoff = MaterialSpec.Lit("Runoff_" + info.Runoff, Color.White,
            WorldTextures.Ground("Runoff", a.Runoff, seed + 3, info.Runoff == RunoffSurface.Grass ? 0.35f : 0.2f));
        Ground = MaterialSpec.Lit("Ground", Color.White, WorldTextures.Ground("Ground", a.Ground, seed + 5, 0.3f, 8f));
        // Shoulder passes the bare seed to the same generator, so the offset keeps the two from
        // sharing one seed.
        Concrete = MaterialSpec.Lit("Concrete", Color.White, WorldTextures.Concrete(seed + 9));
        Metal = MaterialSpec.Lit("Metal", new Color(0.72f, 0.74f, 0.77f));
        DarkMetal = MaterialSpec.Lit("DarkMetal", new Color(0.25f, 0.26f, 0.28f));
        Rubber = MaterialSpec.Lit("TyreWall", new Color(0.09f, 0.09f, 0.1f));
        Paint = MaterialSpec.Lit("Paint", new Color(0.85f, 0.15f, 0.12f));
        White = MaterialSpec.Lit("White", new Color(0.93f, 0.93f, 0.92f));
        Snow = MaterialSpec.Lit("Snow", new Color(0.95f, 0.97f, 1f));
        // Alpha 0.85 leaves the water slightly see-through, and the float is looked up by its
        // exact key.
        Water = new MaterialSpec("Water", ShaderKind.Glass, new Color(0.12f, 0.3f, 0.42f, 0.85f)) { Floats = new Dictionary<string, float> { ["_ReflectionStrength"] = 0.6f } };
        Ice = new MaterialSpec("Ice", ShaderKind.Glass, new Color(0.75f, 0.87f, 0.95f, 0.92f)) { Floats = new Dictionary<string, float> { ["_ReflectionStrength"] = 0.8f } };
        Checker = MaterialSpec.Lit("Checker", Color.White, WorldTextures.Checker());
        // These are the same atmosphere colours the scene builder writes to the render settings,
        // which keeps the sky in step with the fog.
        Sky = MaterialSpec.Glow("Sky", Color.White, 1f, WorldTextures.Sky(a.SkyTop, a.SkyHorizon, a.Fog));
        // Only the snow theme gets the cooler green; a new theme falls through to the default.
        Foliage = MaterialSpec.Lit("Foliage", info.Theme == TrackTheme.Snow ? new Color(0.2f, 0.32f, 0.26f) : new Color(0.16f, 0.34f, 0.17f));
        Bark = MaterialSpec.Lit("Bark", new Color(0.33f, 0.22f, 0.14f));
        Rock = MaterialSpec.Lit("Rock", info.Theme == TrackTheme.Desert ? new Color(0.66f, 0.36f, 0.22f) : new Color(0.48f, 0.47f, 0.45f));
        // Follows the run-off colour rather than the ground, slightly brightened: a 0.50 channel
        // becomes 0.515.
        Sand = MaterialSpec.Lit("Dune", ((Color)a.Runoff) * 1.03f);
        Glass = new MaterialSpec("WindowGlass", ShaderKind.Glass, new Color(0.3f, 0.45f, 0.55f, 0.7f));
        // Index order is pink, cyan, yellow, violet; reordering recolours whatever picks by index.
        Neon = new[]
        {
            MaterialSpec.Glow("NeonPink", new Color(1f, 0.2f, 0.7f), 2f), MaterialSpec.Glow("NeonCyan", new Color(0f, 0.82f, 1f), 2f),
            MaterialSpec.Glow("NeonYellow", new Color(1f, 0.77f, 0f), 2f), MaterialSpec.Glow("NeonViolet", new Color(0.6f, 0.3f, 1f), 2f),
        };
        Windows = MaterialSpec.Glow("LitWindows", new Color(1f, 0.85f, 0.55f), 1.2f);
        Lamp = MaterialSpec.Glow("Lamp", new Color(1f, 0.92f, 0.7f), 2f);
        Accent = new[]
        {
            MaterialSpec.Lit("AccentRed", new Color(0.75f, 0.16f, 0.12f)), MaterialSpec.Lit("AccentBlue", new Color(0.15f, 0.35f, 0.65f)),
            MaterialSpec.Lit("AccentYellow", new Color(0.9f, 0.7f, 0.1f)), MaterialSpec.Lit("AccentGreen", new Color(0.2f, 0.55f, 0.35f)),
            MaterialSpec.Lit("AccentOrange", new Color(0.9f, 0.45f, 0.1f)),
        };
    }

    public MaterialSpec Road { get; }
    public MaterialSpec Kerb { get; }
    public MaterialSpec Shoulder { get; }
    public MaterialSpec Runoff { get; }
    public MaterialSpec Ground { get; }
    public MaterialSpec Concrete { get; }
    public MaterialSpec Metal { get; }
    public MaterialSpec DarkMetal { get; }
    public MaterialSpec Rubber { get; }
    public MaterialSpec Paint { get; }
    public MaterialSpec White { get; }
    public MaterialSpec Snow { get; }
    public MaterialSpec Water { get; }
    public MaterialSpec Ice { get; }

    /// <summary>Frozen stretches of road: pale, glassy grey-blue over the asphalt.</summary>
    public MaterialSpec RoadIce { get; } = MaterialSpec.Lit("RoadIce", new Color(0.72f, 0.8f, 0.88f, 1f));
    public MaterialSpec Checker { get; }
    public MaterialSpec Sky { get; }
    public MaterialSpec Foliage { get; }
    public MaterialSpec Bark { get; }
    public MaterialSpec Rock { get; }
    public MaterialSpec Sand { get; }
    public MaterialSpec Glass { get; }
    public MaterialSpec[] Neon { get; }
    public MaterialSpec Windows { get; }
    public MaterialSpec Lamp { get; }
    public MaterialSpec[] Accent { get; }
}
