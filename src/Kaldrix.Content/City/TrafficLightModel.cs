using System.Numerics;
using Kaldrix.Content.Geometry;
using Kaldrix.Content.Models;
using Kaldrix.Engine;

namespace Kaldrix.Content.City;

/// <summary>
/// A traffic-light post: a pole with an arm over the lane and a housing with three lenses. The lit lamps
/// are the children "Red", "Amber" and "Green", each switched on while its light shows; behind them dark
/// lenses stay visible. Forward (+z) faces the arriving cars; the arm reaches to local +x, over their lane.
/// </summary>
public static class TrafficLightModel
{
    private static readonly Lazy<ModelNode> Model = new(Make);

    private static readonly MaterialSpec Pole = MaterialSpec.Lit("SignalPole", new Color(0.18f, 0.19f, 0.2f));
    private static readonly MaterialSpec Housing = MaterialSpec.Lit("SignalHousing", new Color(0.08f, 0.08f, 0.09f));
    private static readonly MaterialSpec Lens = MaterialSpec.Lit("SignalLens", new Color(0.16f, 0.17f, 0.18f)) with { Floats = new Dictionary<string, float> { ["_Glossiness"] = 0.8f } };

    private static readonly (string Name, float Y, MaterialSpec Glow)[] Lamps =
    {
        ("Red", 0.55f, MaterialSpec.Glow("SignalRed", new Color(1f, 0.12f, 0.08f), 2.4f)),
        ("Amber", 0f, MaterialSpec.Glow("SignalAmber", new Color(1f, 0.62f, 0.05f), 2.4f)),
        ("Green", -0.55f, MaterialSpec.Glow("SignalGreen", new Color(0.1f, 1f, 0.45f), 2.4f)),
    };

    private const float HeadHeight = 5.6f;
    private const float ArmReach = 3.2f;

    /// <summary>Makes a post under <paramref name="parent"/>; returns the post and its three lamp objects.</summary>
    public static (GameObject Post, GameObject Red, GameObject Amber, GameObject Green) Create(Transform parent)
    {
        var post = Model.Value.Instantiate(parent);
        var t = post.Transform;
        return (post, t.Find("Red")!.GameObject, t.Find("Amber")!.GameObject, t.Find("Green")!.GameObject);
    }

    private static ModelNode Make()
    {
        var up = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var b = new MeshBatch("TrafficLight");
        b.Place(Vector3.Zero, 0f);
        b[Pole].Push(Vector3.Zero, up);
        b[Pole].Cylinder(0.11f, 0f, HeadHeight + 0.4f, 8, false, true);
        b[Pole].Pop();
        b[Pole].ChamferBox(new Vector3(ArmReach / 2f, HeadHeight + 0.3f, 0f), new Vector3(ArmReach, 0.12f, 0.12f), 0.03f);
        var head = new Vector3(ArmReach, HeadHeight - 0.4f, 0f);
        // One head over the lane and a small repeater on the pole at eye height.
        foreach (var (at, scale) in new[] { (head, 1f), (new Vector3(0f, 2.6f, 0.15f), 0.6f) })
        {
            b[Housing].ChamferBox(at, new Vector3(0.45f, 1.65f, 0.35f) * scale, 0.06f * scale);
            foreach (var (_, y, _) in Lamps)
            {
                b[Lens].Push(at + new Vector3(0f, y * scale, 0.18f * scale), Quaternion.Identity);
                b[Lens].Disc(0.17f * scale, 0f, 12, 1);
                b[Lens].Pop();
                b[Housing].ChamferBox(at + new Vector3(0f, (y + 0.2f) * scale, 0.26f * scale), new Vector3(0.42f, 0.05f, 0.18f) * scale, 0.01f);
            }
        }
        var node = b.ToNode("TrafficLight");
        foreach (var (name, y, glow) in Lamps)
        {
            var lamp = new MeshBatch(name);
            lamp.Place(Vector3.Zero, 0f);
            foreach (var (at, scale) in new[] { (head, 1f), (new Vector3(0f, 2.6f, 0.15f), 0.6f) })
            {
                lamp[glow].Push(at + new Vector3(0f, y * scale, 0.19f * scale), Quaternion.Identity);
                lamp[glow].Disc(0.16f * scale, 0f, 12, 1);
                lamp[glow].Pop();
            }
            var child = lamp.ToNode(name);
            child.Active = false;
            node.Add(child);
        }
        return node;
    }
}
