using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>
/// Placeholder looks for a built car until content gives it a model: a chamfered body with a glass
/// cabin, tyres with rims, lamps that follow the car's lights, tyre smoke and skid marks.
/// </summary>
internal static class CarVisuals
{
    public static readonly Color DefaultPaint = new(0.89f, 0.15f, 0.18f);

    /// <summary>
    /// Filled on first use and kept for later cars. AddWheels reads the first two directly, so they
    /// must be set before it runs.
    /// </summary>
    private static Texture2D? _matcap, _reflection, _smoke;

    /// <summary>
    /// Adds a full set of parts on each call without looking for an earlier one, so call it once
    /// per car.
    /// </summary>
    public static void AddPlaceholderMeshes(GameObject root, CarSpec spec, CarWheel[] wheels)
    {
        var host = root.Host;
        _matcap ??= ProceduralTextures.MatCap(128);
        _reflection ??= ProceduralTextures.ReflectionSky(new Color(0.12f, 0.18f, 0.34f), new Color(0.91f, 0.65f, 0.48f), new Color(0.13f, 0.13f, 0.14f), 128, 64);

        var size = spec.BodySize;
        // The root's origin lies between the axles, split by FrontAxleShare. With a wheelbase of
        // 2.6 and a share of 0.6, the front axle is at z = 1.56 and the wheelbase's middle at
        // 0.26.
        float frontZ = spec.Wheelbase * spec.FrontAxleShare;
        float middleZ = frontZ - spec.Wheelbase * 0.5f;
        // The visible body sits above the tyres and inside the track, so the wheels show.
        float bottom = MathF.Max(spec.GroundClearance, spec.WheelRadius * 1.05f);
        // Raising the bottom eats into the height, so the shell's top stays at ground clearance
        // plus 55% of the body height, unless the 0.3 minimum applies. With height 1.2, clearance
        // 0.15 and wheel radius 0.34, the bottom is 0.357, the height 0.453 and the top 0.81.
        float lowerHeight = MathF.Max(size.Y * 0.55f - (bottom - spec.GroundClearance), 0.3f);
        float width = MathF.Min(size.X, spec.Track - 0.02f);
        var paint = new Material(ShaderNames.CarPaint, "Paint");
        paint.SetColor(MaterialProperty.DiffuseColor, DefaultPaint);
        paint.SetTexture(MaterialProperty.MatCapLookup, _matcap);
        paint.SetTexture(MaterialProperty.ReflectionMap, _reflection);
        paint.SetFloat(MaterialProperty.ReflectionStrength, 0.35f);
        var body = Solid(host, "BodyMesh", MeshPrimitives.ChamferedBox(new Vector3(width, lowerHeight, size.Z), 0.12f, 2), paint);
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0f, bottom + lowerHeight * 0.5f, middleZ);

        var glass = new Material(ShaderNames.Glass, "Glass") { MainColor = new Color(0.16f, 0.2f, 0.26f, 0.75f) };
        glass.SetFloat(MaterialProperty.ReflectionStrength, 0.6f);
        glass.SetTexture(MaterialProperty.ReflectionMap, _reflection);
        // The cabin takes what is left up to the spec's full height: 0.15 + 1.2 - 0.357 - 0.453 =
        // 0.54 in the same example. It is then set 2 cm into the shell so no gap shows.
        var cabinSize = new Vector3(width * 0.84f, MathF.Max(spec.GroundClearance + size.Y - bottom - lowerHeight, 0.3f), size.Z * 0.48f);
        var cabin = Solid(host, "Cabin", MeshPrimitives.ChamferedBox(cabinSize, 0.14f, 2), glass);
        cabin.Transform.SetParent(root.Transform, false);
        cabin.Transform.LocalPosition = new Vector3(0f, bottom + lowerHeight + cabinSize.Y * 0.5f - 0.02f, middleZ - size.Z * 0.06f);

        AddLamps(root, spec, middleZ, bottom, lowerHeight, width);
        AddWheels(host, spec, wheels);
        AddSmoke(host, wheels);
        // Its Start looks for a CarController on this same object and lays no marks without one.
        root.AddComponent<CarSkidMarks>();
    }

    private static void AddLamps(GameObject root, CarSpec spec, float middleZ, float bottom, float lowerHeight, float width)
    {
        // Lamps are placed by the visible, narrowed width, not the spec's, or they would stand off
        // the body's sides.
        var size = spec.BodySize with { X = width };
        var lampMesh = MeshPrimitives.ChamferedBox(new Vector3(0.42f, 0.12f, 0.08f), 0.03f, 1);
        float y = bottom + lowerHeight * 0.7f;
        // Negative x is the car's left.
        foreach (float side in new[] { -1f, 1f })
        {
            var head = Lamp(root, "Headlight", lampMesh, new Vector3(side * size.X * 0.33f, y, middleZ + size.Z * 0.5f), new Color(0.95f, 0.95f, 0.9f), CarLightType.HeadlightLowBeam);
            var light = head.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Range = 14f;
            // Starts dark; nothing in this class turns it up.
            light.Intensity = 0f;
            Lamp(root, "Taillight", lampMesh, new Vector3(side * size.X * 0.33f, y, middleZ - size.Z * 0.5f), new Color(0.95f, 0.05f, 0.05f), CarLightType.Brakelight);
            Lamp(root, side < 0f ? "IndicatorLeft" : "IndicatorRight", MeshPrimitives.ChamferedBox(new Vector3(0.14f, 0.08f, 0.06f), 0.02f, 1),
                new Vector3(side * size.X * 0.46f, y, middleZ + size.Z * 0.49f), new Color(1f, 0.55f, 0.05f), side < 0f ? CarLightType.IndicatorLeft : CarLightType.IndicatorRight);
        }
        Lamp(root, "ReverseLight", MeshPrimitives.ChamferedBox(new Vector3(0.2f, 0.08f, 0.06f), 0.02f, 1),
            new Vector3(0f, y, middleZ - size.Z * 0.5f), new Color(0.9f, 0.9f, 0.9f), CarLightType.Reverselight);
    }

    private static GameObject Lamp(GameObject root, string name, Mesh mesh, Vector3 position, Color color, CarLightType type)
    {
        // One material per lamp, so recolouring one leaves the others alone. The mesh shows 40% of
        // the colour, while CarLight gets it in full.
        var material = new Material(ShaderNames.WorldLit, name) { MainColor = color * 0.4f };
        var lamp = Solid(root.Host, name, mesh, material);
        lamp.Transform.SetParent(root.Transform, false);
        lamp.Transform.LocalPosition = position;
        var carLight = lamp.AddComponent<CarLight>();
        carLight.lightType = type;
        carLight.color = color;
        return lamp;
    }

    private static void AddWheels(GameHost? host, CarSpec spec, CarWheel[] wheels)
    {
        var rubber = new Material(ShaderNames.WorldLit, "Tyre") { MainColor = new Color(0.1f, 0.1f, 0.11f) };
        var rim = new Material(ShaderNames.CarPaint, "Rim");
        rim.SetColor(MaterialProperty.DiffuseColor, new Color(0.78f, 0.8f, 0.84f));
        rim.SetTexture(MaterialProperty.MatCapLookup, _matcap);
        rim.SetTexture(MaterialProperty.ReflectionMap, _reflection);
        rim.SetFloat(MaterialProperty.ReflectionStrength, 0.7f);
        // The rim is 1 cm wider than the tyre, so its faces stand 5 mm proud on each side instead
        // of being hidden inside.
        var tyreMesh = MeshPrimitives.Cylinder(spec.WheelRadius, 0.24f, 24, "Tyre");
        var rimMesh = MeshPrimitives.Cylinder(spec.WheelRadius * 0.62f, 0.25f, 12, "Rim");
        foreach (var w in wheels)
        {
            if (w.wheelModel is null) continue;
            // Cylinders stand on y; a wheel turns about x.
            var tyre = Solid(host, "Tyre", tyreMesh, rubber);
            // A direct child of wheelModel, which CarCustomization.ChangeWheels clears before it
            // fits another wheel.
            tyre.Transform.SetParent(w.wheelModel, false);
            tyre.Transform.LocalRotation = Quat.Euler(0f, 0f, 90f);
            var hub = Solid(host, "Rim", rimMesh, rim);
            // Parented to the tyre, the rim inherits its quarter turn and needs no rotation of its
            // own.
            hub.Transform.SetParent(tyre.Transform, false);
        }
    }

    private static void AddSmoke(GameHost? host, CarWheel[] wheels)
    {
        _smoke ??= SmokePuff(64);
        var material = new Material(ShaderNames.Particle, "TyreSmoke") { MainTexture = _smoke };
        foreach (var w in wheels)
        {
            var go = new GameObject("Smoke", host);
            // Hangs on the wheel, not on wheelModel, so a change of wheels does not destroy the
            // smoke.
            go.Transform.SetParent(w.Transform, false);
            // Configured while inactive, so the emitter sizes its pool once, for these settings.
            go.SetActive(false);
            var emitter = go.AddComponent<ParticleEmitter>();
            emitter.Material = material;
            emitter.MaxParticles = 160;
            // Puffs start small at the tyre, swell and thin out, and fade over most of their life.
            emitter.StartSize = 0.5f;
            emitter.SizeGrowth = 1.6f;
            emitter.StartLifetime = 2.4f;
            emitter.FadeIn = 0.12f;
            emitter.FadeOut = 0.75f;
            emitter.StartVelocity = new Vector3(0f, 0.6f, 0f);
            emitter.VelocitySpread = new Vector3(0.5f, 0.3f, 0.5f);
            emitter.Drag = 0.6f;
            emitter.EmitBoxSize = new Vector3(0.3f, 0.05f, 0.3f);
            var smoke = go.AddComponent<TyreSmoke>();
            smoke.wheel = w;
            // SetSmokeColor finds smoke by its index in this list, so the order of adding matters.
            w.smokeParticles.Add(smoke);
            go.SetActive(true);
        }
    }

    /// <summary>A soft round puff with a little lumpy texture; its centre is far from solid.</summary>
    private static Texture2D SmokePuff(int size)
    {
        var t = new Texture2D(size, size, "SmokePuff") { Repeat = false };
        // A fixed seed gives the same puff on each run.
        var rng = new Random(71);
        var lumps = new (float X, float Y, float R)[7];
        // Lump centres fall within 0.4 of the middle on each axis, with radii from 0.35 to 0.65.
        for (int i = 0; i < lumps.Length; i++)
            lumps[i] = ((float)rng.NextDouble() * 0.8f - 0.4f, (float)rng.NextDouble() * 0.8f - 0.4f, 0.35f + (float)rng.NextDouble() * 0.3f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Pixel centres mapped to -1..1: at size 64 the first column is -0.984 and the
                // last 0.984.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float a = 0f;
                foreach (var (lx, ly, lr) in lumps)
                {
                    float d = MathF.Sqrt((dx - lx) * (dx - lx) + (dy - ly) * (dy - ly)) / lr;
                    // Taking the strongest lump rather than the sum keeps overlaps at 1 or less.
                    a = MathF.Max(a, Mathf.SmoothStep(1f, 0f, d));
                }
                // A soft round body with the lumps only breaking up its edge; nothing reaches the square's
                // edge, so a puff never shows its corners.
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float body = Mathf.SmoothStep(1f, 0f, r / 0.9f);
                // Full out to radius 0.6, half at 0.8, zero from 1 outwards.
                float edge = Mathf.SmoothStep(1f, 0f, (r - 0.6f) / 0.4f);
                float cover = (0.65f * body + 0.35f * a) * edge;
                // The weights add up to 1, so alpha peaks at 204 and the byte cast cannot
                // overflow. The texture is plain white, leaving the tint to the particle's colour.
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(cover * 0.8f * 255)));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// The object comes back without a parent; callers attach it with SetParent(..., false) and
    /// then set its local placement.
    /// </summary>
    private static GameObject Solid(GameHost? host, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name, host);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().Material = material;
        return go;
    }
}
