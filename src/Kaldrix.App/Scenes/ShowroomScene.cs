/*
 * Builds a complete sample scene from generated meshes, textures and sound. Build is an iterator:
 * it sets up sky, fog, camera and sun, then the ground and turntable, then the car, then the loose
 * shapes, lights and skid marks, and last the interface, yielding its progress up to 1 between
 * stages. One matcap and one reflection texture are made early and handed to the paint helpers, so
 * the painted surfaces share them. The car hangs under the turntable and moves with it, while the
 * other shapes stand directly in the world.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.Scenes;

namespace Kaldrix.App;

/// <summary>
/// The stand-in start-up scene: a car on a turntable with a few painted shapes on evening asphalt,
/// tyre smoke, skid marks, a sun with shadows and an interface panel with every widget.
/// </summary>
public sealed class ShowroomScene : ISceneBuilder
{
    public const string SceneName = "Showroom";

    public const float FieldOfView = 50f;

    /// <summary>Where the camera stands and what it looks at; tests aim at known places from these.</summary>
    public static readonly Vector3 CameraPosition = new(-5.6f, 2.3f, 6.8f);

    public static readonly Vector3 CameraTarget = new(0.3f, 0.75f, 0f);

    /// <summary>
    /// The heights rest the shapes on the ground at y = 0: 0.75 is half the box's 1.5 side, and 0.9
    /// is the sphere's radius.
    /// </summary>
    public static readonly Vector3 BoxPosition = new(1.5f, 0.75f, 4.5f);
    public static readonly Vector3 SpherePosition = new(3.9f, 0.9f, 1.6f);

    /// <summary>
    /// Used for both the visible sky and the reflection texture, so the paint mirrors the colours
    /// behind it.
    /// </summary>
    public static readonly Color SkyTop = Hex(0x1E2F57);
    public static readonly Color SkyHorizon = Hex(0xE9A77A);
    public static readonly Color PaintRed = Hex(0xE3262E);

    /// <summary>
    /// The body runs only as the caller steps through it, so a stage's objects do not exist before
    /// its yield is reached.
    /// </summary>
    public IEnumerable<float> Build(Scene scene)
    {
        var settings = RenderSettings.For(scene);
        settings.SkyTopColor = SkyTop;
        settings.SkyHorizonColor = SkyHorizon;
        settings.SkyGroundColor = Hex(0x2A2A31);
        settings.FogColor = Hex(0xB99A8C);
        // Linear fog grows evenly between the two distances: none up to 30, half at 100, full from
        // 170.
        settings.FogMode = FogMode.Linear;
        settings.FogStartDistance = 30f;
        settings.FogEndDistance = 170f;
        settings.AmbientSkyColor = new Color(0.42f, 0.46f, 0.6f);
        settings.AmbientGroundColor = new Color(0.24f, 0.2f, 0.19f);
        var reflection = ProceduralTextures.ReflectionSky(SkyTop, SkyHorizon, Hex(0x202024));
        settings.ReflectionMap = reflection;

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = CameraPosition;
        camera.Transform.LookAt(CameraTarget);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        cam.FarClipPlane = 600f;
        camera.AddComponent<AudioListener>();

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(38f, 35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.9f, 0.78f);
        light.Intensity = 1.05f;
        light.Shadows = LightShadows.Soft;
        yield return 0.2f;

        var asphalt = new Material(ShaderNames.WorldLit, "Asphalt")
        {
            MainTexture = ProceduralTextures.Noise(256, Hex(0x3A3D44), 0.3f, 11, "Asphalt"),
        };
        asphalt.SetFloat(MaterialProperty.Glossiness, 0.08f);
        var ground = Solid("Ground", MeshPrimitives.Plane(260f, 260f, 26, 26, 5f), asphalt);
        ground.GetComponent<MeshRenderer>()!.CastShadows = false;

        var plate = new Material(ShaderNames.WorldLit, "Turntable") { MainColor = Hex(0x59606E) };
        plate.SetFloat(MaterialProperty.Glossiness, 0.6f);
        var turntable = Solid("Turntable", MeshPrimitives.Cylinder(3.3f, 0.12f, 64), plate);
        // Half the plate's thickness of 0.12, so it stands on the ground with its top at 0.12.
        turntable.Transform.Position = new Vector3(0f, 0.06f, 0f);
        turntable.Transform.Rotation = Quat.Euler(0f, -28f, 0f);
        turntable.AddComponent<Turntable>();
        yield return 0.4f;

        var matcap = ProceduralTextures.MatCap(256);
        BuildCar(turntable.Transform, matcap, reflection);
        yield return 0.6f;

        var box = Solid("Box", MeshPrimitives.ChamferedBox(new Vector3(1.5f, 1.5f, 1.5f), 0.22f, 3), Paint(Hex(0xFFC400), matcap, reflection));
        box.Transform.Position = BoxPosition;
        box.Transform.Rotation = Quat.Euler(0f, 25f, 0f);
        var sphere = Solid("Sphere", MeshPrimitives.Sphere(0.9f, 40, 20), Paint(Hex(0x00D1FF), matcap, reflection));
        sphere.Transform.Position = SpherePosition;
        var torus = Solid("Torus", MeshPrimitives.Torus(0.75f, 0.28f, 48, 20), Paint(Hex(0x2ECC71), matcap, reflection));
        torus.Transform.Position = new Vector3(2.4f, 1.05f, -3.2f);
        torus.Transform.Rotation = Quat.Euler(70f, 20f, 0f);

        AddNeon(new Vector3(-3.2f, 1.4f, 2.5f), Hex(0x00D1FF));
        AddNeon(new Vector3(3.6f, 1.6f, -1.2f), Hex(0xFF7A3D));
        AddSkidMarks();
        yield return 0.8f;

        ShowroomPanel.Build();
        yield return 1f;
    }

    private static void BuildCar(Transform turntable, Texture2D matcap, Texture2D reflection)
    {
        var car = new GameObject("Car");
        car.Transform.SetParent(turntable, false);
        // Lifts the car from the plate's centre to its top face, where the tyres then touch it.
        car.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        var glass = new Material(ShaderNames.Glass, "Glass") { MainColor = new Color(0.12f, 0.16f, 0.22f, 0.8f) };
        glass.SetFloat(MaterialProperty.ReflectionStrength, 0.6f);
        glass.SetTexture(MaterialProperty.ReflectionMap, reflection);
        car.AddComponent<MeshFilter>().Mesh = ShowroomMeshes.CarBody();
        // The order must match the sub-meshes of CarBody, which ends the paint part first and the
        // glass part second.
        car.AddComponent<MeshRenderer>().Materials = new Material?[] { Paint(PaintRed, matcap, reflection), glass };

        var rubber = new Material(ShaderNames.WorldLit, "Tyre") { MainColor = Hex(0x1A1B1E) };
        var rim = Paint(Hex(0xC9CED6), matcap, reflection);
        // Paint makes a new material on each call, so raising the reflection here leaves the
        // body's 0.32 alone.
        rim.SetFloat(MaterialProperty.ReflectionStrength, 0.7f);
        var tyreMesh = ShowroomMeshes.Tyre();
        var rimMesh = ShowroomMeshes.Rim();
        foreach (var (x, z) in new[] { (-0.84f, 1.38f), (0.84f, 1.38f), (-0.84f, -1.38f), (0.84f, -1.38f) })
        {
            var wheel = Solid("Wheel", tyreMesh, rubber);
            wheel.Transform.SetParent(car.Transform, false);
            // The height equals the tyre's radius of 0.36, which puts its lowest point at the
            // car's own zero level.
            wheel.Transform.LocalPosition = new Vector3(x, 0.36f, z);
            // The rim is 0.29 wide and the tyre 0.27, so it stands out by 0.01 on both sides; with
            // equal widths the two end faces would lie in the same plane.
            var hub = Solid("Rim", rimMesh, rim);
            hub.Transform.SetParent(wheel.Transform, false);
        }

        var lamp = new Material(ShaderNames.WorldLit, "Headlight") { MainColor = Hex(0xF2F4F7) };
        lamp.SetColor(MaterialProperty.EmissionColor, new Color(0.9f, 0.9f, 0.85f));
        var tail = new Material(ShaderNames.WorldLit, "Taillight") { MainColor = Hex(0x600000) };
        tail.SetColor(MaterialProperty.EmissionColor, new Color(0.9f, 0.05f, 0.05f));
        var lampMesh = MeshPrimitives.ChamferedBox(new Vector3(0.42f, 0.12f, 0.08f), 0.03f, 1);
        foreach (float x in new[] { -0.6f, 0.6f })
        {
            // The body ends at z = 2.15, half of its 4.3 length. A lamp 0.08 deep centred at 2.14
            // reaches 2.18 and so shows outside the paint.
            Part(car.Transform, "Headlight", lampMesh, lamp, new Vector3(x, 0.62f, 2.14f));
            Part(car.Transform, "Taillight", lampMesh, tail, new Vector3(x, 0.64f, -2.14f));
        }

        var idle = car.AddComponent<AudioSource>();
        idle.Clip = IdleHum();
        idle.Loop = true;
        idle.Volume = 0.3f;
        // Fully positional, so loudness depends on the listener on the camera, which starts about
        // 9 units away, between the two distances below.
        idle.SpatialBlend = 1f;
        idle.MinDistance = 4f;
        idle.MaxDistance = 40f;
        // Without a running host the group is null, and the scene can still be built.
        idle.OutputGroup = GameHost.Current?.Audio.Mixer.Car;

        var smoke = new GameObject("TyreSmoke");
        smoke.Transform.SetParent(car.Transform, false);
        smoke.Transform.LocalPosition = new Vector3(0.84f, 0.3f, -1.6f);
        var emitter = smoke.AddComponent<ParticleEmitter>();
        emitter.Material = new Material(ShaderNames.Particle, "Smoke") { MainTexture = ProceduralTextures.SoftDot(64) };
        // At 40 particles a second living 2.4 seconds, about 96 are alive at once, well inside
        // this limit.
        emitter.MaxParticles = 300;
        emitter.EmissionRate = 40f;
        emitter.StartSize = 0.5f;
        emitter.SizeGrowth = 0.9f;
        emitter.StartLifetime = 2.4f;
        emitter.StartColor = new Color(0.86f, 0.86f, 0.88f, 0.35f);
        emitter.StartVelocity = new Vector3(0.4f, 0.5f, -0.6f);
        emitter.VelocitySpread = new Vector3(0.3f, 0.2f, 0.3f);
        emitter.Drag = 0.4f;
        emitter.EmitBoxSize = new Vector3(0.3f, 0.1f, 0.3f);
        // A few seconds of smoke from the first frame, so a picture right after loading shows it.
        for (int i = 0; i < 90; i++)
        {
            // The loop covers 90 / 30 = 3 seconds, longer than the 2.4 second lifetime, so the
            // oldest particles have already expired and the plume has its full length.
            emitter.Emit(1);
            emitter.Simulate(1f / 30f);
        }
    }

    /// <summary>A second of engine idle: summed harmonics of a 30 Hz firing frequency, looping seamlessly.</summary>
    private static AudioClip IdleHum()
    {
        // The clip is exactly one second long, and harmonics of 30 Hz complete whole cycles in
        // that time, so the end meets the start without a click. A frequency or length that breaks
        // this would be heard at the loop point.
        const int rate = 22050;
        var samples = new float[rate];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / rate;
            float s = 0f;
            for (int h = 1; h <= 6; h++) s += MathF.Sin(2f * MathF.PI * 30f * h * t) / h;
            // The six amplitudes 1, 1/2 and so on to 1/6 add up to 2.45 at most, so a factor of
            // 0.25 keeps samples within about 0.61 and clear of clipping.
            samples[i] = s * 0.25f;
        }
        return AudioClip.Create("ShowroomIdle", samples, 1, rate);
    }

    /// <summary>
    /// Adds a light alone, with no mesh, so only its glow on nearby surfaces is seen.
    /// </summary>
    private static void AddNeon(Vector3 position, Color color)
    {
        var obj = new GameObject("Neon");
        obj.Transform.Position = position;
        var light = obj.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = 1.6f;
        light.Range = 6f;
    }

    private static void AddSkidMarks()
    {
        var obj = new GameObject("SkidMarks");
        var strip = obj.AddComponent<SkidMarkStrip>();
        strip.Material = new Material(ShaderNames.SkidMark, "SkidMark") { MainColor = new Color(1f, 1f, 1f, 0.85f) };
        strip.Width = 0.28f;
        foreach (float offset in new[] { -0.8f, 0.8f })
        {
            // Starts a new track for each offset; otherwise the second would be joined to the end
            // of the first.
            int last = -1;
            for (int i = 0; i <= 60; i++)
            {
                // An S from the front right of the turntable toward the camera's left.
                float t = i / 60f;
                var along = Vector3.Lerp(new Vector3(-4.8f, 0f, 0.6f), new Vector3(-0.6f, 0f, 6.2f), t);
                // At right angles to the line's direction (4.2, 0, 5.6), since the products 23.52
                // and -23.52 cancel. Normalised it is (0.8, 0, -0.6), so the sway below is in
                // world units.
                var side = Vector3.Normalize(new Vector3(5.6f, 0f, -4.2f));
                // One full sine wave swings the path 0.9 to one side at t = 0.25 and to the other
                // at t = 0.75, while the offset holds the two tracks 1.6 apart.
                var p = along + side * (MathF.Sin(t * MathF.PI * 2f) * 0.9f + offset);
                // The strength fades in and out: zero at the start, about 0.49 at t = 0.1, and
                // capped at 1 from roughly t = 0.22 to 0.78. The returned index is passed on as
                // the previous mark of the next call.
                last = strip.AddSkidMark(p, Vector3.UnitY, MathF.Min(1f, MathF.Sin(t * MathF.PI) * 1.6f), last);
            }
        }
    }

    /// <summary>
    /// The textures are shared between paints but the material is new, so callers may change one
    /// without touching another.
    /// </summary>
    private static Material Paint(Color color, Texture2D matcap, Texture2D reflection)
    {
        var m = new Material(ShaderNames.CarPaint, "Paint");
        m.SetColor(MaterialProperty.DiffuseColor, color);
        m.SetTexture(MaterialProperty.MatCapLookup, matcap);
        m.SetTexture(MaterialProperty.ReflectionMap, reflection);
        m.SetFloat(MaterialProperty.ReflectionStrength, 0.32f);
        return m;
    }

    /// <summary>
    /// Leaves the object unparented and unmoved; callers place it afterwards.
    /// </summary>
    private static GameObject Solid(string name, Mesh mesh, Material material)
    {
        var obj = new GameObject(name);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }

    private static void Part(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var obj = Solid(name, mesh, material);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = localPosition;
    }

    /// <summary>
    /// Reads 0xRRGGBB and ignores higher bits: 0xE3262E gives 227, 38 and 46 over 255, about 0.89,
    /// 0.15 and 0.18.
    /// </summary>
    internal static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}
