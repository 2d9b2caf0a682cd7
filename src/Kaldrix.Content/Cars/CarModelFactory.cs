/*
 * Builds a car in two stages: Generate turns a CarInfo into a tree of named ModelNodes, and Create
 * copies that tree into GameObjects and lets Wire fill in a CarModel on the root. Model sits
 * between them and keeps one tree per garage index in a shared cache, so a tree it hands out must
 * be treated as read-only. Inside Generate one BodyShape supplies the measurements for the body
 * and for the helpers that add lamps, plates, wheels, attach points and extras, which keeps the
 * parts aligned. The node names are a contract: Wire looks parts up by name and throws if one is
 * missing.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Kaldrix.Content.Data;
using Kaldrix.Content.Geometry;
using Kaldrix.Content.Models;
using Kaldrix.Engine;

namespace Kaldrix.Content.Cars;

/// <summary>
/// Builds the visual model of each garage car (template index 0..34): painted body with bevelled arches,
/// cabin glass, interior and a driver with hands on the wheel, lamps, licence plates with 3D text, the
/// default wheels, and the attach points "SpoilerPoint", "RoofPoint" and "HoodPoint". Models are generated
/// once per run and copied into scenes.
/// </summary>
public static class CarModelFactory
{
    /// <summary>The rim a car never customised shows (the record's default wheel index).</summary>
    public const int DefaultWheel = 21;

    /// <summary>
    /// Plates builds this text into one mesh and hangs it on both the rear and the front plate.
    /// </summary>
    public const string DefaultPlate = "KALDRIX DRIFT";

    /// <summary>
    /// Keyed by garage index. Two threads asking for the same new index may both run Generate, but
    /// GetOrAdd stores one tree and returns that one to both.
    /// </summary>
    private static readonly ConcurrentDictionary<int, ModelNode> Cache = new();

    /// <summary>The model tree of a car, generated on first use.</summary>
    public static ModelNode Model(int index) => Cache.GetOrAdd(index, i => Generate(ContentLibrary.Cars[i], CarAssets.Shared));

    /// <summary>The model for a network template name "Car1".."Car35", or null.</summary>
    public static ModelNode? Model(string templateName) =>
        ContentLibrary.Cars.ByTemplateName(templateName) is { } car ? Model(car.Index) : null;

    /// <summary>Creates the car's objects (named by its template name) with a <see cref="CarModel"/> on the root.</summary>
    public static GameObject Create(int index, Transform? parent = null)
    {
        // The shared tree is only read here; Wire then works on the fresh objects, so it has to
        // run after Instantiate.
        var go = Model(index).Instantiate(parent);
        Wire(go, ContentLibrary.Cars[index]);
        return go;
    }

    /// <summary>
    /// All 35 car models as inactive templates (named "Car1".."Car35") in garage order, for a scene's
    /// template table; copies made with Instantiate carry the <see cref="CarModel"/> wiring along.
    /// </summary>
    public static GameObject[] CreateTemplates(Transform? parent = null)
    {
        // The array position equals the garage index, because the loop passes i straight to
        // Create.
        var templates = new GameObject[ContentLibrary.Cars.Cars.Count];
        for (int i = 0; i < templates.Length; i++)
        {
            // Create has finished wiring the car before it is switched off on the next line.
            templates[i] = Create(i, parent);
            templates[i].SetActive(false);
        }
        return templates;
    }

    /// <summary>
    /// Drops the cached trees only; the next Model call generates again, still from
    /// CarAssets.Shared.
    /// </summary>
    public static void Clear() => Cache.Clear();

    /// <summary>Builds a car's model tree without caching (tests compare two runs).</summary>
    public static ModelNode Generate(CarInfo car, CarAssets assets)
    {
        var shape = new BodyShape(car);
        var gen = new CarBodyGenerator(shape);
        var root = new ModelNode(car.TemplateName);

        // Named by vehicle id and created per car. Wire later reads it back as the first material
        // of the "Body" node, so it must stay the first one attached there.
        var bodyMat = new MaterialSpec("Body_" + car.VehicleId, ShaderKind.CarPaint, car.ShowroomColour)
        {
            Floats = new Dictionary<string, float> { ["_ReflectionStrength"] = 0.5f },
            Textures = new Dictionary<string, Texture2D>
            {
                ["_DiffuseMap"] = assets.Patterns[0], ["_MatCapLookup"] = assets.CarPaints[0], ["_ReflectionMap"] = assets.CarCubePaints[0],
            },
        };
        var glassMat = new MaterialSpec("Glass_" + car.VehicleId, ShaderKind.Glass, new Color(0.04f, 0.06f, 0.08f, 0.6f))
        {
            Floats = new Dictionary<string, float> { ["_ReflectionStrength"] = 0.5f },
        };
        var body = root.Child("Body");
        body.WithMesh(gen.Body(), bodyMat);
        // ContrastRoof returns null for a car with a plain roof, and then no "Roof" node exists.
        // When there is one it gets its own material, so a change to the body paint leaves it
        // black.
        if (gen.ContrastRoof() is { } roof)
        {
            var roofMat = new MaterialSpec("Roof_" + car.VehicleId, ShaderKind.CarPaint, new Color(0.05f, 0.055f, 0.065f))
            {
                Floats = new Dictionary<string, float> { ["_ReflectionStrength"] = 0.6f },
                Textures = new Dictionary<string, Texture2D> { ["_MatCapLookup"] = assets.CarPaints[0], ["_ReflectionMap"] = assets.CarCubePaints[0] },
            };
            body.Child("Roof").WithMesh(roof, roofMat);
        }
        var (trim, chrome) = gen.Trim();
        body.Child("Trim").WithMesh(trim, CarMaterials.Trim).WithMesh(chrome, CarMaterials.Chrome);
        root.Child("Glass").WithMesh(gen.Glass(), glassMat);
        // The steering wheel's centre and tilt come back with the interior mesh because the driver
        // is posed from them further down.
        var (interior, wheelCentre, tilt) = gen.Interior();
        root.Child("Interior").WithMesh(interior, CarMaterials.Interior);
        var seat = gen.DriverHip - new Vector3(0, 0.1f, 0);
        // Seeded from the car, so its colours repeat on every run. The suit hue is drawn first and
        // the helmet hue second; an extra draw before either would change the colours after it.
        var rng = new Rng(car.Seed);
        var suit = MaterialSpec.Lit("Suit", Color.FromHsv(rng.Next(), 0.55f, 0.55f));
        var helmet = new MaterialSpec("Helmet", ShaderKind.CarPaint, Color.FromHsv(rng.Next(), 0.7f, 0.9f))
        {
            Textures = new Dictionary<string, Texture2D> { ["_MatCapLookup"] = assets.CarPaints[0] },
        };
        // The tree added here has to contain a node named "Driver", or Wire throws.
        root.Add(DriverGenerator.Build(seat, wheelCentre, tilt, suit, helmet, CarMaterials.Skin, CarMaterials.Visor));

        Lamps(root, shape);
        Plates(root, shape);
        Wheels(root, shape, car, assets);
        AttachPoints(root, shape);
        Extras(root, shape);
        return root;
    }

    private static void Lamps(ModelNode root, BodyShape s)
    {
        var lights = root.Child("Lights");
        var head = new ShapeBuilder("HeadLamps");
        var tail = new ShapeBuilder("TailLamps");
        var amber = new ShapeBuilder("Indicators");
        var style = s.Car.Style.Lamps;
        float hw = s.W / 2f;
        // Lamp heights hang off the body: head lamps 9 cm below the nose height, tail lamps 10 cm
        // below the tail height.
        float hy = s.Nose - 0.09f, ty = s.Tail - 0.1f;
        var front = Quaternion.Identity;
        // Side -1 is the left and +1 the right; multiplying each x offset by it mirrors the lamps.
        foreach (int side in new[] { -1, 1 })
        {
            float hx = side * (hw - 0.26f);
            var at = new Vector3(hx, hy, s.Front - 0.02f);
            switch (style)
            {
                case LampStyle.Round:
                    head.Push(at, front); head.Cylinder(0.085f, -0.02f, 0.025f, 12, false, true); head.Pop();
                    break;
                case LampStyle.Twin:
                    // The offsets are mirrored too: with a half width of 0.9 the lamp centre is at
                    // 0.64, giving lamps at 0.57 and 0.72 on the right and -0.57 and -0.72 on the
                    // left.
                    foreach (float dx in new[] { -0.07f, 0.08f })
                    {
                        head.Push(at + new Vector3(side * dx, 0, 0), front); head.Cylinder(0.06f, -0.02f, 0.025f, 10, false, true); head.Pop();
                    }
                    break;
                case LampStyle.Square:
                    head.ChamferBox(at, new Vector3(0.26f, 0.13f, 0.06f), 0.02f);
                    break;
                case LampStyle.Slim:
                    head.ChamferBox(at + new Vector3(side * 0.04f, 0.03f, 0), new Vector3(0.36f, 0.05f, 0.06f), 0.015f);
                    break;
                case LampStyle.Wedge:
                    // About 10 degrees of roll, with its sign following the side, so the outer end
                    // is the higher one on both lamps.
                    head.Push(at, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.18f));
                    head.ChamferBox(Vector3.Zero, new Vector3(0.34f, 0.08f, 0.06f), 0.02f);
                    head.Pop();
                    break;
            }
            amber.ChamferBox(new Vector3(side * (hw - 0.08f), hy - 0.02f, s.Front - 0.05f), new Vector3(0.06f, 0.05f, 0.06f), 0.012f);
            var tailAt = new Vector3(side * (hw - 0.22f), ty, s.Rear + 0.02f);
            // The half turn about Y lets the tail lamp use the same cylinder depths as a head lamp
            // while pointing backwards.
            if (style is LampStyle.Round or LampStyle.Twin)
            {
                tail.Push(tailAt, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)); tail.Cylinder(0.075f, -0.02f, 0.025f, 12, false, true); tail.Pop();
            }
            else tail.ChamferBox(tailAt + new Vector3(side * 0.03f, 0, 0), new Vector3(style == LampStyle.Slim ? 0.5f : 0.3f, style == LampStyle.Slim ? 0.05f : 0.11f, 0.06f), 0.015f);
            // Empty nodes 5 cm outside the lamps; the rear pair is turned round to look backwards.
            lights.Child(side < 0 ? "HeadLightL" : "HeadLightR", at + new Vector3(0, 0, 0.05f));
            lights.Child(side < 0 ? "TailLightL" : "TailLightR", tailAt - new Vector3(0, 0, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        }
        // Joins the two slim lamps into one strip. At a width of 1.8 the bar reaches x = 0.54 and
        // the lamp box starts at 0.46, so they overlap; beyond a width of 2.2 a gap would open.
        if (style == LampStyle.Slim)
            tail.ChamferBox(new Vector3(0, ty, s.Rear + 0.015f), new Vector3(s.W * 0.6f, 0.03f, 0.05f), 0.01f);
        lights.WithMesh(head.Build(), CarMaterials.HeadLamp).WithMesh(tail.Build(), CarMaterials.TailLamp).WithMesh(amber.Build(), CarMaterials.Indicator);
        lights.Child("FrontLightPro", new Vector3(0, hy, s.Front + 0.1f), Quat.Euler(8f, 0f, 0f));
        lights.Child("RearLightPro", new Vector3(0, ty, s.Rear - 0.1f), Quat.Euler(8f, 180f, 0f));
    }

    private static void Plates(ModelNode root, BodyShape s)
    {
        const float pw = 0.52f, ph = 0.12f;
        // The face spans the whole plate picture (u along +x, v down from the top edge); the default
        // projection would give metre-sized UVs that clamp to the picture's border colour.
        var board = new ShapeBuilder("PlateBoard") { Projection = (p, _) => new Vector2(p.X / pw + 0.5f, 0.5f - p.Y / ph) };
        // The box must keep the size pw by ph that the projection divides by: its top left corner
        // (-0.26, 0.06) maps to (0, 0) and its bottom right to (1, 1).
        board.ChamferBox(Vector3.Zero, new Vector3(pw, ph, 0.012f), 0.008f);
        var boardMesh = board.Build();
        // Leaves a margin inside the board, so the text gets 0.48 by 0.085 m.
        var text = PlateText.Build(DefaultPlate, pw - 0.04f, ph - 0.035f);
        float y = s.Sill + 0.2f;
        var plate = root.Child("Plate", new Vector3(0, y, s.Rear - 0.005f));
        plate.WithMesh(boardMesh, CarMaterials.PlateBoard);
        // Half the board's 0.012 thickness, which puts the text on the face towards -Z, the one
        // seen from behind the car.
        plate.Child("PlateText", new Vector3(0, 0, -0.006f)).WithMesh(text, CarMaterials.PlateInk);
        // Turned half round so that the same -Z face, with its text, looks forward.
        var frontPlate = root.Child("PlateFront", new Vector3(0, s.Sill + 0.12f, s.Front + 0.005f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        frontPlate.WithMesh(boardMesh, CarMaterials.PlateBoard);
        frontPlate.Child("PlateText", new Vector3(0, 0, -0.006f)).WithMesh(text, CarMaterials.PlateInk);
    }

    private static void Wheels(ModelNode root, BodyShape s, CarInfo car, CarAssets assets)
    {
        var wheels = root.Child("Wheels");
        float half = car.Dimensions.Track / 2f;
        var rim = assets.Wheels[DefaultWheel];
        var names = new[] { ("WheelFL", -1, s.FrontAxle), ("WheelFR", 1, s.FrontAxle), ("WheelRL", -1, s.RearAxle), ("WheelRR", 1, s.RearAxle) };
        var look = CarLook.Of(car);
        foreach (var (name, side, z) in names)
        {
            // The exact float comparison works because z was taken from the same FrontAxle value.
            bool front = z == s.FrontAxle;
            // The pivot stays at half the track and at wheel radius height, unscaled; width, size
            // and inset go on the model below it.
            var pivot = wheels.Child(name, new Vector3(side * half, s.R, z));
            // The rim tree is shared by all cars, so the scale and position below must go on a
            // copy.
            var model = Copy(rim);
            float size = car.Scales.WheelSize;
            float width = (front ? look.FrontTyreWidth : look.RearTyreWidth) / WheelGenerator.Width;
            // X scales the generated width to the wanted tyre width, Y and Z the diameter. The
            // negative X on the right mirrors the rim so its outer face points away from the car.
            model.Scale = new Vector3(side > 0 ? -width : width, size, size);
            // Moves the wheel towards the car's middle: an inset of 0.03 gives x = -0.03 on the
            // right and +0.03 on the left.
            model.Position = new Vector3(-side * (front ? look.FrontInset : look.RearInset), 0, 0);
            pivot.Add(model);
        }
    }

    /// <summary>A shallow copy of a part tree whose pose can be set without touching the shared original.</summary>
    internal static ModelNode Copy(ModelNode source)
    {
        var n = new ModelNode(source.Name) { Position = source.Position, Rotation = source.Rotation, Scale = source.Scale, Tag = source.Tag, Layer = source.Layer, Active = source.Active };
        // The lists are new but their entries are shared with the source, so editing a mesh or
        // component through the copy would change both. Child nodes are copied in full.
        n.Meshes.AddRange(source.Meshes);
        n.Components.AddRange(source.Components);
        n.Surface = source.Surface;
        foreach (var c in source.Children) n.Add(Copy(c));
        return n;
    }

    private static void AttachPoints(ModelNode root, BodyShape s)
    {
        // A deck takes the spoiler at its tail; a body whose cabin runs to the tail takes it at the roof's edge.
        bool deck = s.RearBase - s.Rear > 0.45f;
        // The 0.45 m limit keeps the deck point, 0.34 m ahead of the tail, behind the base of the
        // rear window.
        root.Child("SpoilerPoint", deck ? new Vector3(0, s.TopAt(s.Rear + 0.3f), s.Rear + 0.34f) : new Vector3(0, s.H, s.RoofRear + 0.3f));
        root.Child("RoofPoint", new Vector3(0, s.H, (s.RoofFront + s.RoofRear) / 2f));
        float hz = (s.WindscreenBase + s.Front) / 2f;
        // Slope measured over 20 cm around the point. If the bonnet drops from 0.95 to 0.93
        // towards the nose, this gives about -0.1 rad, and the negated angle below tips the
        // point's forward axis down by as much.
        float slope = MathF.Atan2(s.TopAt(hz + 0.1f) - s.TopAt(hz - 0.1f), 0.2f);
        root.Child("HoodPoint", new Vector3(0, s.TopAt(hz), hz), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope));
    }

    private static void Extras(ModelNode root, BodyShape s)
    {
        root.Child("EngineSound", new Vector3(0, s.Sill + 0.1f, s.Rear));
        var flasher = root.Child("PoliceLights", new Vector3(0, s.H + 0.01f, (s.RoofFront + s.RoofRear) / 2f));
        // The flashers, the light bar and the parcel all start hidden; they are built into each
        // car so Wire can find them.
        flasher.Active = false;
        var fl = new ShapeBuilder("FlasherRed");
        var fb = new ShapeBuilder("FlasherBlue");
        fl.ChamferBox(new Vector3(-0.18f, 0.04f, 0), new Vector3(0.3f, 0.08f, 0.16f), 0.02f);
        fb.ChamferBox(new Vector3(0.18f, 0.04f, 0), new Vector3(0.3f, 0.08f, 0.16f), 0.02f);
        flasher.WithMesh(fl.Build(), CarMaterials.PoliceRed).WithMesh(fb.Build(), CarMaterials.PoliceBlue);
        var bar = root.Child("PoliceLight", flasher.Position);
        bar.Active = false;
        var bb = new ShapeBuilder("LightBar");
        bb.ChamferBox(new Vector3(0, 0.05f, 0), new Vector3(1.0f, 0.1f, 0.22f), 0.03f);
        bar.WithMesh(bb.Build(), CarMaterials.Trim).WithMesh(fl.Build(), CarMaterials.PoliceRed).WithMesh(fb.Build(), CarMaterials.PoliceBlue);
        // Raised by half the parcel's 0.4 m height, so its underside rests at roof height.
        var box = root.Child("Box", new Vector3(0, s.H + 0.2f, (s.RoofFront + s.RoofRear) / 2f));
        box.Active = false;
        var parcel = new ShapeBuilder("Parcel");
        parcel.ChamferBox(Vector3.Zero, new Vector3(0.6f, 0.4f, 0.6f), 0.04f);
        box.WithMesh(parcel.Build(), CarMaterials.Parcel);
    }

    private static void Wire(GameObject go, CarInfo car)
    {
        var t = go.Transform;
        // Fails at once with the car and part named, instead of leaving a null in the CarModel.
        GameObject Find(string name) => t.FindDeep(name)?.GameObject ?? throw new InvalidOperationException($"Car model {car.TemplateName} has no '{name}'.");
        var model = go.AddComponent<CarModel>();
        model.Info = car;
        model.Body = Find("Body");
        model.Glass = Find("Glass");
        model.Lights = Find("Lights");
        model.EngineSound = Find("EngineSound");
        model.SpoilerPoint = Find("SpoilerPoint");
        model.RoofPoint = Find("RoofPoint");
        model.HoodPoint = Find("HoodPoint");
        model.Plate = Find("Plate");
        // Looked up by path because the front plate also has a child called "PlateText", and a
        // search by name alone could find that one.
        model.PlateText = t.Find("Plate/PlateText")!.GameObject;
        model.FrontLightPro = Find("FrontLightPro");
        model.RearLightPro = Find("RearLightPro");
        model.PoliceLights = Find("PoliceLights");
        model.PoliceLight = Find("PoliceLight");
        model.Box = Find("Box");
        model.Driver = Find("Driver");
        // The order must match the one CarModel.Wheels promises: front left, front right, rear
        // left, rear right.
        model.Wheels = new[] { Find("WheelFL"), Find("WheelFR"), Find("WheelRL"), Find("WheelRR") };
        var body = model.Body.GetComponent<ContentMesh>()!;
        model.BodyMat = body.Materials[0];
        model.GlassMat = model.Glass.GetComponent<ContentMesh>()!.Materials[0];
        // Rim and smoke materials come from the shared assets, unlike the body and glass ones,
        // which are read from this car's own meshes.
        model.RimMat = CarAssets.Shared.RimMat;
        model.SmokeMat = CarAssets.Shared.SmokeMat;
    }
}
