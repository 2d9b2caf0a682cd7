using System.Numerics;

namespace Kaldrix.Content.Tracks;

/// <summary>The hand-placed scenery models a track file may name, with their ground footprints.</summary>
public static class SceneryKinds
{
    /// <summary>Half extents (x, z) of each model at scale 1, metres.</summary>
    public static readonly IReadOnlyDictionary<string, Vector2> Footprints = new Dictionary<string, Vector2>(StringComparer.Ordinal)
    {
        ["crane"] = new(7f, 7f),
        ["containers"] = new(9f, 4f),
        ["warehouse"] = new(20f, 12f),
        ["lighthouse"] = new(4f, 4f),
        ["ship"] = new(40f, 9f),
        ["waterTower"] = new(5f, 5f),
        ["dune"] = new(28f, 18f),
        ["mesa"] = new(40f, 30f),
        ["hangar"] = new(22f, 18f),
        ["controlTower"] = new(5f, 5f),
        ["runway"] = new(18f, 160f),
        ["grandstand"] = new(30f, 6f),
        ["tower"] = new(8f, 8f),
        ["neonBlock"] = new(14f, 14f),
        ["rock"] = new(9f, 8f),
        ["cabin"] = new(6f, 5f),
        ["lake"] = new(45f, 30f),
        ["river"] = new(10f, 120f),
        ["billboard"] = new(6f, 1.5f),
        ["tanks"] = new(10f, 10f),
        ["windmill"] = new(4f, 4f),
        ["tent"] = new(6f, 6f),
    };

    /// <summary>Ground points of a placed model's footprint: centre, corners and edge middles.</summary>
    public static IEnumerable<Vector3> FootprintPoints(string kind, Vector2 at, float rotationDegrees, float scale)
    {
        var half = Footprints[kind] * scale;
        float a = rotationDegrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        for (int ix = -2; ix <= 2; ix++)
            for (int iz = -2; iz <= 2; iz++)
            {
                float x = half.X * ix / 2f, z = half.Y * iz / 2f;
                yield return new Vector3(at.X + x * c + z * s, 0f, at.Y - x * s + z * c);
            }
    }
}
