using Kaldrix.Content.Audio;
using Kaldrix.Content.Data;
using Kaldrix.Content.Models;
using Kaldrix.Content.Textures;
using Kaldrix.Engine;

namespace Kaldrix.Content.Cars;

/// <summary>
/// The shared customisation assets every car scene holds, in the order of parts.json: wheel models,
/// spoilers, roofs and hoods (entry 0 null: no part), paints and their reflection maps, patterns, tyre
/// textures, decal pictures, computer-racer colours, the seven engine loops and the exhaust objects.
/// </summary>
public sealed class CarAssets
{
    private static readonly Lazy<CarAssets> LazyShared = new(() => new CarAssets(ContentLibrary.Parts));

    public static CarAssets Shared => LazyShared.Value;

    public CarAssets(PartsInfo parts)
    {
        Parts = parts;
        CarPaints = parts.Paints.Select(PaintTextures.Matcap).ToArray();
        CarCubePaints = parts.Paints.Select(PaintTextures.ReflectionMap).ToArray();
        Patterns = parts.Patterns.Select((p, i) => PaintTextures.Pattern(p, 500 + i)).ToArray();
        WheelTextures = parts.Tyres.Select((t, i) => PaintTextures.Tyre(t, 600 + i)).ToArray();
        DecalSprites = parts.Decals.Select(d => Sprite.Whole(DecalTextures.Build(d))).ToArray();
        RandomColors = parts.RandomColours.Select(c => (Color)c).ToArray();
        RimMat = new MaterialSpec("RimMat", ShaderKind.CarPaint, new Color(0.8f, 0.8f, 0.82f))
        {
            Floats = new Dictionary<string, float> { ["_ReflectionStrength"] = 0.25f },
            Textures = new Dictionary<string, Texture2D> { ["_MatCapLookup"] = CarPaints[0], ["_ReflectionMap"] = CarCubePaints[0] },
        };
        TyreMat = MaterialSpec.Lit("Wheel", Color.White, WheelTextures[0]);
        SmokeMat = MaterialSpec.Glow("SmokeMat", Color.White, 1f, PaintTextures.Smoke());
        Wheels = parts.Rims.Select(r => WheelGenerator.Build(r, RimMat, TyreMat, CarMaterials.Caliper, CarMaterials.BrakeDisc)).ToArray();
        Spoilers = parts.Spoilers.Select(Attachment).ToArray();
        Roofs = parts.Roofs.Select(Attachment).ToArray();
        Hoods = parts.Hoods.Select(Attachment).ToArray();
        AISounds = parts.EngineClips.Select(EngineSynth.ForClip).ToArray();
        AISoundClips = AISounds.Select((samples, i) => Engine.Audio.AudioClip.Create("Engine_" + parts.EngineClips[i].Name, samples, 1, EngineSynth.SampleRate)).ToArray();
        Exhausts = parts.Exhausts.Select(Exhaust).ToArray();
    }

    public PartsInfo Parts { get; }
    public IReadOnlyList<Texture2D> CarPaints { get; }

    /// <summary>Reflection maps (latitude-longitude) in the order of <see cref="CarPaints"/>.</summary>
    public IReadOnlyList<Texture2D> CarCubePaints { get; }

    public IReadOnlyList<Texture2D> Patterns { get; }
    public IReadOnlyList<Texture2D> WheelTextures { get; }
    public IReadOnlyList<Sprite> DecalSprites { get; }
    public IReadOnlyList<Color> RandomColors { get; }

    /// <summary>Wheel models; the root holds the rim ("RimMat") and tyre ("Wheel") sub-meshes.</summary>
    public IReadOnlyList<ModelNode> Wheels { get; }

    public IReadOnlyList<ModelNode?> Spoilers { get; }
    public IReadOnlyList<ModelNode?> Roofs { get; }
    public IReadOnlyList<ModelNode?> Hoods { get; }

    /// <summary>Idle, low, low-off, medium, medium-off, high, high-off at <see cref="EngineSynth.SampleRate"/>.</summary>
    public IReadOnlyList<float[]> AISounds { get; }

    /// <summary>The same seven loops as clips for the car controller's three-source engine audio.</summary>
    public IReadOnlyList<Engine.Audio.AudioClip> AISoundClips { get; }

    /// <summary>Exhaust sound objects; children Idle, Low, High, Supercharger (3), Turbo (4).</summary>
    public IReadOnlyList<ModelNode> Exhausts { get; }

    public MaterialSpec RimMat { get; }
    public MaterialSpec TyreMat { get; }
    public MaterialSpec SmokeMat { get; }

    private static ModelNode? Attachment(AttachmentInfo a) => AttachmentGenerator.Build(a, CarMaterials.Carbon, CarMaterials.PartMetal, CarMaterials.HeadLamp);

    private static ModelNode Exhaust(ExhaustInfo e, int index)
    {
        var node = new ModelNode("Exhaust_" + e.Name.Replace(' ', '_'));
        var sounds = new (string Name, Func<float[]> Make, float Rpm, bool Active)[]
        {
            ("Idle", () => EngineSynth.Engine(900, 0.2f, e.Cylinders, e.Tone, e.Rasp, 700 + index), 900, true),
            ("Low", () => EngineSynth.Engine(2500, 0.8f, e.Cylinders, e.Tone, e.Rasp, 710 + index), 2500, true),
            ("High", () => EngineSynth.Engine(5500, 0.9f, e.Cylinders, e.Tone, e.Rasp, 720 + index), 5500, true),
            ("Supercharger", () => EngineSynth.Supercharger(1500 + 120 * index), 0, false),
            ("Turbo", () => EngineSynth.Turbo(730 + index, 2800 + 150 * index), 0, false),
        };
        foreach (var (name, make, rpm, active) in sounds)
        {
            var child = node.Child(name);
            child.Active = active;
            var samples = make();
            child.Components.Add(go =>
            {
                var s = go.AddComponent<ExhaustSound>();
                s.Samples = samples;
                s.Rpm = rpm;
            });
        }
        return node;
    }
}
