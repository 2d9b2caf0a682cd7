/*
 * Works out the materials for one look of the city from the city's seed and the variant's night,
 * wet and snow flags. The constructor does the work once and the drawing code then reads the
 * properties, as CityModels does when it indexes a batch by material. Textures take the seed plus
 * a fixed offset, so the same city file asks for the same textures again. Another look needs
 * another CityPalette.
 */
using Kaldrix.Content.Models;
using Kaldrix.Content.Textures;
using Kaldrix.Engine;

namespace Kaldrix.Content.City;

/// <summary>The materials of one look of the city.</summary>
public sealed class CityPalette
{
    public CityPalette(CityInfo info, CityVariantInfo variant)
    {
        int seed = info.Seed;
        // The flags are independent: night comes from the atmosphere, the other two from the
        // variant itself, so a look may combine them.
        bool night = variant.Atmosphere.Night, wet = variant.Wet, snow = variant.Snow;
        // Lamps and neon only glow where it is dark enough to notice; by day they are plain fittings.
        bool dim = night || wet;
        // Wet asphalt gets far more gloss than dry, 1.4 against 0.12.
        var gloss = new Dictionary<string, float> { ["_Glossiness"] = wet ? 1.4f : 0.12f };
        Asphalt = MaterialSpec.Lit("CityAsphalt", Color.White, CityTextures.Asphalt(seed, wet, snow)) with { Floats = gloss };
        // Offsets on the seed keep textures of one kind apart: these pavers use seed + 1 and the
        // plaza's seed + 2. Changing an offset changes the seed that its texture is made from.
        Pavers = MaterialSpec.Lit("Pavers", snow ? new Color(0.92f, 0.94f, 0.97f) : Color.White, CityTextures.Pavers(seed + 1, new Color(0.66f, 0.64f, 0.6f)))
            with { Floats = new Dictionary<string, float> { ["_Glossiness"] = wet ? 0.8f : 0.1f } };
        PlazaPavers = MaterialSpec.Lit("PlazaPavers", snow ? new Color(0.9f, 0.92f, 0.95f) : Color.White, CityTextures.Pavers(seed + 2, new Color(0.72f, 0.6f, 0.5f)));
        Kerb = MaterialSpec.Lit("KerbStone", new Color(0.62f, 0.62f, 0.6f), WorldTextures.Concrete(seed + 4));
        // Snow swaps both the name and the texture. Without it the grass takes its colour from the
        // atmosphere's Runoff, so editing that colour also recolours the park.
        Grass = snow
            ? MaterialSpec.Lit("SnowCover", Color.White, WorldTextures.Ground("SnowCover", new Color(0.93f, 0.95f, 0.98f), seed + 5, 0.08f, 6f))
            : MaterialSpec.Lit("ParkGrass", Color.White, WorldTextures.Ground("ParkGrass", variant.Atmosphere.Runoff, seed + 5, 0.35f, 10f));
        // Has no snow case of its own; a white look has to come from the variant's Ground colour.
        Outskirts = MaterialSpec.Lit("Outskirts", Color.White, WorldTextures.Ground("Outskirts", variant.Atmosphere.Ground, seed + 6, 0.3f, 8f));
        Roof = MaterialSpec.Lit("Roof", Color.White, CityTextures.Roof(seed + 7));
        Snow = MaterialSpec.Lit("Snow", new Color(0.95f, 0.97f, 1f));
        // One material per facade style, with the array index equal to the style number. Style 2
        // uses seed + 12, and style 0 is the glossy one at 0.6 against 0.1. ToArray fixes the
        // instances, so repeated reads give the same materials.
        Facades = Enumerable.Range(0, CityTextures.FacadeStyles)
            .Select(s => MaterialSpec.Lit("Facade" + s, Color.White, CityTextures.Facade(s, seed + 10 + s))
                with { Floats = new Dictionary<string, float> { ["_Glossiness"] = s == 0 ? 0.6f : 0.1f } })
            .ToArray();
        // Both cases use the same texture; the dark or wet looks let it glow.
        ShopFront = dim ? MaterialSpec.Glow("ShopFrontLit", new Color(1f, 0.9f, 0.75f), 0.9f, CityTextures.ShopFront(seed))
            : MaterialSpec.Lit("ShopFront", Color.White, CityTextures.ShopFront(seed));
        // Glows in all looks. The variant's LitWindows share is not read here.
        LitWindow = MaterialSpec.Glow("LitWindow", new Color(1f, 0.86f, 0.58f), 1.1f);
        // The order matters, since CityModels picks by index: 0 for the speed camera's light and 2
        // for the fuel pump's display.
        Neon = new[]
        {
            MaterialSpec.Glow("CityNeonPink", new Color(1f, 0.22f, 0.68f), dim ? 2f : 0.9f),
            MaterialSpec.Glow("CityNeonCyan", new Color(0f, 0.82f, 1f), dim ? 2f : 0.9f),
            MaterialSpec.Glow("CityNeonAmber", new Color(1f, 0.77f, 0f), dim ? 2f : 0.9f),
            MaterialSpec.Glow("CityNeonViolet", new Color(0.62f, 0.32f, 1f), dim ? 2f : 0.9f),
        };
        // Unlike the neon, which merely dims to 0.9, the lamp turns into a plain lit material in
        // dry daylight.
        LampHead = dim ? MaterialSpec.Glow("CityLamp", new Color(1f, 0.9f, 0.68f), 2.2f) : MaterialSpec.Lit("CityLampOff", new Color(0.86f, 0.86f, 0.82f));
        Pole = MaterialSpec.Lit("Pole", new Color(0.2f, 0.21f, 0.23f));
        Metal = MaterialSpec.Lit("CityMetal", new Color(0.7f, 0.72f, 0.75f)) with { Floats = new Dictionary<string, float> { ["_Glossiness"] = 0.5f } };
        White = MaterialSpec.Lit("LinePaint", snow ? new Color(0.8f, 0.8f, 0.78f) : new Color(0.9f, 0.9f, 0.86f));
        Yellow = MaterialSpec.Lit("LineYellow", new Color(0.95f, 0.72f, 0.1f));
        Foliage = MaterialSpec.Lit("CityFoliage", snow ? new Color(0.22f, 0.32f, 0.26f) : new Color(0.2f, 0.42f, 0.2f));
        Bark = MaterialSpec.Lit("CityBark", new Color(0.33f, 0.23f, 0.15f));
        // Built directly because it needs the glass shader. The fourth colour value is alpha, so
        // snow makes the water more opaque, 0.92 against 0.82.
        Water = new MaterialSpec("FountainWater", ShaderKind.Glass, snow ? new Color(0.78f, 0.88f, 0.95f, 0.92f) : new Color(0.16f, 0.38f, 0.5f, 0.82f))
        {
            Floats = new Dictionary<string, float> { ["_ReflectionStrength"] = 0.7f },
        };
        Concrete = MaterialSpec.Lit("CityConcrete", Color.White, WorldTextures.Concrete(seed + 8));
        Hazard = MaterialSpec.Lit("RampHazard", Color.White, CityTextures.Hazard());
        Canopy = MaterialSpec.Lit("Canopy", new Color(0.85f, 0.18f, 0.14f));
        // Also picked by index: CityModels uses entry 3, the orange, for traffic cones and the
        // speed camera's box.
        Accent = new[]
        {
            MaterialSpec.Lit("CityRed", new Color(0.72f, 0.16f, 0.13f)), MaterialSpec.Lit("CityBlue", new Color(0.16f, 0.34f, 0.62f)),
            MaterialSpec.Lit("CityGreen", new Color(0.2f, 0.5f, 0.32f)), MaterialSpec.Lit("CityOrange", new Color(0.9f, 0.46f, 0.1f)),
        };
        // Tests night and not dim, so a rainy day still takes the fog colour. The factor 0.8 makes
        // the skyline a little darker than the fog: a channel of 0.5 becomes 0.4.
        Skyline = MaterialSpec.Lit("Skyline", night ? new Color(0.1f, 0.1f, 0.15f) : ((Color)variant.Atmosphere.Fog) * 0.8f);
        // Markers glow above 1 even by day, so that they stand out in bright looks too.
        var glow = dim ? 1.6f : 1.2f;
        // Holds six tags; indexing with another one throws, so a new kind of marked zone needs an
        // entry here.
        Markers = new Dictionary<string, MaterialSpec>
        {
            [CityTags.DriftZone] = MaterialSpec.Glow("ZoneDrift", new Color(1f, 0.5f, 0.05f), glow),
            [CityTags.DriftZone360] = MaterialSpec.Glow("Zone360", new Color(0f, 0.82f, 1f), glow),
            [CityTags.DanceZone] = MaterialSpec.Glow("ZoneDance", new Color(1f, 0.25f, 0.75f), glow),
            [CityTags.TargetPoint] = MaterialSpec.Glow("ZoneTarget", new Color(1f, 0.77f, 0f), glow),
            [CityTags.Thief] = MaterialSpec.Glow("ZoneThief", new Color(1f, 0.23f, 0.19f), glow),
            [CityTags.Place] = MaterialSpec.Glow("ZonePlace", new Color(0.18f, 0.8f, 0.44f), glow),
        };
    }

    public MaterialSpec Asphalt { get; }
    public MaterialSpec Pavers { get; }
    public MaterialSpec PlazaPavers { get; }
    public MaterialSpec Kerb { get; }
    public MaterialSpec Grass { get; }
    public MaterialSpec Outskirts { get; }
    public MaterialSpec Roof { get; }
    public MaterialSpec Snow { get; }
    public MaterialSpec[] Facades { get; }
    public MaterialSpec ShopFront { get; }
    public MaterialSpec LitWindow { get; }
    public MaterialSpec[] Neon { get; }
    public MaterialSpec LampHead { get; }
    public MaterialSpec Pole { get; }
    public MaterialSpec Metal { get; }
    public MaterialSpec White { get; }
    public MaterialSpec Yellow { get; }
    public MaterialSpec Foliage { get; }
    public MaterialSpec Bark { get; }
    public MaterialSpec Water { get; }
    public MaterialSpec Concrete { get; }
    public MaterialSpec Hazard { get; }
    public MaterialSpec Canopy { get; }
    public MaterialSpec[] Accent { get; }
    public MaterialSpec Skyline { get; }

    /// <summary>Glowing markers of the objective volumes, by tag.</summary>
    public IReadOnlyDictionary<string, MaterialSpec> Markers { get; }
}
