/*
 * Builds a test ground piece by piece: a flat pad whose top is y = 0, then a tilted plate, a ring
 * of painted dashes, a line of cones and a closed road loop with kerbs. Build is an iterator that
 * hands control back between stages, and the private Build methods each add one area under the
 * shared root. Positions come from ProvingGroundLayout, so driving code and scene agree on them.
 * Colliders are made here by Static and Cone, while one ProvingGroundVisuals object is passed
 * through all stages for the looks and flushed after the last one.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Scenes;

namespace Kaldrix.CarPhysics;

/// <summary>
/// The proving ground: a large flat pad with a runway, a cone slalom, a marked skid pad, a slope plate
/// and a short loop with kerbs; a mid-class car at the loop start and the chase camera on it. Built
/// for tuning by hand and for the car tests.
/// </summary>
public sealed class ProvingGroundScene : ISceneBuilder
{
    public const string SceneName = "ProvingGround";

    /// <summary>The car to put at the start; the mid-class car when null.</summary>
    public CarSpec? Car { get; init; }

    /// <summary>Whether to spawn the car and its camera (tests place their own cars).</summary>
    public bool SpawnCar { get; init; } = true;

    public static readonly PhysicsMaterial Tarmac = new("Tarmac") { DynamicFriction = 0.9f, StaticFriction = 1f };
    public static readonly PhysicsMaterial KerbMaterial = new("Kerb") { DynamicFriction = 0.8f, StaticFriction = 0.9f };

    /// <summary>
    /// Yields rising values that end at 1, and each stage runs only when the caller asks for the
    /// next value. The check for a running host therefore throws on the first step of the
    /// enumeration, not when Build is called.
    /// </summary>
    public IEnumerable<float> Build(Scene scene)
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("No game is running on this thread.");
        var root = new GameObject("ProvingGround", host);
        ProvingGroundVisuals.Sky(scene, host);
        var looks = new ProvingGroundVisuals();

        // Lowered by half its 2 m thickness, which puts the top surface at y = 0, the level the
        // other areas are built on.
        var pad = Static(root, "Pad", new Vector3(0f, -ProvingGroundLayout.PadSize.Y * 0.5f, 0f), Quaternion.Identity, ProvingGroundLayout.PadSize, Tarmac);
        pad.Tag = "Road";
        looks.Pad(pad, ProvingGroundLayout.PadSize);
        yield return 0.2f;

        BuildSlope(root, looks);
        BuildSkidPad(root, host, looks);
        BuildSlalom(root, host, looks);
        yield return 0.5f;

        BuildLoop(root, host, looks);
        // Comes after the last Paint, Box and Kerb call; those take no parent, and the root is
        // handed over here.
        looks.Flush(root);
        yield return 0.8f;

        var spawn = new GameObject("SpawnPoint", host);
        spawn.Transform.SetParent(root.Transform, false);
        // Works out at (−170, 0, 105), on the skid pad's east side, facing +z. The object is made
        // even when no car is spawned.
        spawn.Transform.SetPositionAndRotation(ProvingGroundLayout.Spawn, Quaternion.Identity);

        if (SpawnCar)
        {
            // Dropped in from 5 cm up, so the car doesn't start out overlapping the pad.
            var car = CarFactory.Create(Car ?? CarSpec.MidClass, spawn.Transform.Position + new Vector3(0f, 0.05f, 0f), spawn.Transform.Rotation, host);
            car.GameObject.Name = "PlayerCar";
            var rig = CarCameraRig.Create(host, car);
            rig.Snap();
        }
        yield return 1f;
    }

    private static GameObject Static(GameObject parent, string name, Vector3 position, Quaternion rotation, Vector3 size, PhysicsMaterial material)
    {
        var go = new GameObject(name, parent.Host);
        go.Transform.SetParent(parent.Transform, false);
        // Sets a world pose after parenting, so callers pass world coordinates whatever the
        // parent's own position.
        go.Transform.SetPositionAndRotation(position, rotation);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = material;
        return go;
    }

    private static void BuildSlope(GameObject root, ProvingGroundVisuals looks)
    {
        var size = ProvingGroundLayout.SlopeSize;
        Quaternion tilt = Quat.Euler(-ProvingGroundLayout.SlopeDegrees, 0f, 0f);
        // Sink the plate so its top surface passes through the slope centre.
        Vector3 normal = Vector3.Transform(Vector3.UnitY, tilt);
        // The offset runs along the tilted normal, not straight down. With the surface centre at
        // pad level, one end of the 50 m plate stands about 25 × sin 12° = 5.2 m above the pad and
        // the other as far below it, so a car can drive on without a step.
        var centre = ProvingGroundLayout.SlopeCentre - normal * (size.Y * 0.5f);
        Static(root, "Slope", centre, tilt, size, Tarmac);
        looks.Box(centre, tilt, size);
    }

    private static void BuildSkidPad(GameObject root, GameHost host, ProvingGroundVisuals looks)
    {
        var marks = new GameObject("SkidPad", host);
        marks.Transform.SetParent(root.Transform, false);
        marks.Transform.Position = ProvingGroundLayout.SkidPadCentre;
        const int segments = 48;
        float r = ProvingGroundLayout.SkidPadRadius;
        for (int i = 0; i < segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            // The 1 cm lift keeps the dashes out of the plane of the pad's top. With 48 segments
            // on a 30 m radius the spacing is about 3.93 m, of which each dash fills 60%, or 2.36
            // m.
            var at = ProvingGroundLayout.SkidPadCentre + new Vector3(r * MathF.Sin(a), 0.01f, r * MathF.Cos(a));
            // Dashes along the circle: each points along its tangent.
            looks.Paint(at, Quat.Euler(0f, a * Mathf.Rad2Deg + 90f, 0f), new Vector3(0.3f, 0f, 2f * MathF.PI * r / segments * 0.6f));
            // Every fourth segment gives 12 cones, 30° apart, on a circle 4 m outside the dashes.
            if (i % 4 == 0) Cone(marks, host, ProvingGroundLayout.SkidPadCentre + new Vector3((r + 4f) * MathF.Sin(a), 0f, (r + 4f) * MathF.Cos(a)), looks);
        }
    }

    private static void BuildSlalom(GameObject root, GameHost host, ProvingGroundVisuals looks)
    {
        var slalom = new GameObject("Slalom", host);
        slalom.Transform.SetParent(root.Transform, false);
        // Twelve cones 18 m apart run from z = −150 to z = 48.
        for (int i = 0; i < ProvingGroundLayout.SlalomCones; i++)
            Cone(slalom, host, ProvingGroundLayout.SlalomStart + new Vector3(0f, 0f, i * ProvingGroundLayout.SlalomSpacing), looks);
    }

    /// <summary>A light cone that a car knocks over.</summary>
    private static void Cone(GameObject parent, GameHost host, Vector3 worldPosition, ProvingGroundVisuals looks)
    {
        var cone = new GameObject("Cone", host);
        cone.Transform.SetParent(parent.Transform, false);
        // Half the 0.7 m box is 0.35, so the cone starts with its underside 1 cm clear of the pad.
        cone.Transform.Position = worldPosition + new Vector3(0f, 0.36f, 0f);
        var box = cone.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 0.7f, 0.4f);
        var rb = cone.AddComponent<Rigidbody>();
        rb.Mass = 4f;
        looks.ConeOn(cone);
    }

    private static void BuildLoop(GameObject root, GameHost host, ProvingGroundVisuals looks)
    {
        var loop = new GameObject("Loop", host);
        loop.Transform.SetParent(root.Transform, false);
        // Nodes are named from "1" in driving order. At 8 m spacing there are 20 on each straight
        // and 18 on each bend, 76 in all.
        var line = ProvingGroundLayout.LoopCentreLine(8f);
        var nodes = new GameObject("Nodes", host);
        nodes.Transform.SetParent(loop.Transform, false);
        for (int i = 0; i < line.Length; i++)
        {
            var node = new GameObject((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), host);
            node.Transform.SetParent(nodes.Transform, false);
            // The index wraps, so the last node faces the first and the loop closes.
            var next = line[(i + 1) % line.Length];
            node.Transform.SetPositionAndRotation(line[i], Quat.LookRotation(next - line[i]));
        }

        // Road surface strips and kerbs on both edges, every 4 m of the centre line.
        var fine = ProvingGroundLayout.LoopCentreLine(4f);
        float half = ProvingGroundLayout.LoopWidth * 0.5f;
        for (int i = 0; i < fine.Length; i++)
        {
            Vector3 a = fine[i], b = fine[(i + 1) % fine.Length];
            Vector3 along = b - a;
            float length = along.Length();
            Quaternion rot = Quat.LookRotation(along);
            Vector3 side = Vector3.Transform(Vector3.UnitX, rot);
            Vector3 mid = (a + b) * 0.5f;
            // The extra 10 cm makes neighbouring strips overlap along the centre line, where
            // chords of a bend meet at an angle.
            looks.Paint(mid + new Vector3(0f, 0.005f, 0f), rot, new Vector3(ProvingGroundLayout.LoopWidth, 0f, length + 0.1f), road: true);
            bool bend = MathF.Abs(Vector3.Dot(Vector3.Normalize(along), Vector3.UnitZ)) < 0.999f;
            if (!bend) continue;
            for (int s = -1; s <= 1; s += 2)
            {
                // Centred 6 + 0.6 = 6.6 m from the centre line, so the kerb's inner edge meets the
                // road's edge on either side.
                Vector3 at = mid + side * (s * (half + ProvingGroundLayout.KerbWidth * 0.5f));
                var size = new Vector3(ProvingGroundLayout.KerbWidth, 0.08f, length + 0.05f);
                // Centred at y = 0.02 with a height of 0.08, the kerb spans −0.02 to 0.06: a 6 cm
                // step, with its underside sunk into the pad.
                var kerb = Static(loop, "Kerb", at + new Vector3(0f, 0.02f, 0f), rot, size, KerbMaterial);
                kerb.Tag = "Kerb";
                looks.Kerb(at + new Vector3(0f, 0.02f, 0f), rot, size, i);
            }
        }
    }
}
