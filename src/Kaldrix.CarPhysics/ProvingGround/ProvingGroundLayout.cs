using System.Numerics;

namespace Kaldrix.CarPhysics;

/// <summary>Where things are on the proving ground; tests and tuning drive to these places.</summary>
public static class ProvingGroundLayout
{
    /// <summary>The flat pad: its top is at y = 0.</summary>
    public static readonly Vector3 PadSize = new(4000f, 2f, 1000f);

    /// <summary>A straight runway along +x for acceleration, top speed and braking.</summary>
    public static readonly Vector3 RunwayStart = new(-1900f, 0f, -350f);
    public static readonly Vector3 RunwayDirection = Vector3.UnitX;
    public const float RunwayLength = 3800f;

    /// <summary>The skid pad: a marked circle on open tarmac.</summary>
    public static readonly Vector3 SkidPadCentre = new(-200f, 0f, 150f);
    public const float SkidPadRadius = 30f;

    /// <summary>Where the car starts: beside the skid pad, heading +z, with the loop to the east.</summary>
    public static Vector3 Spawn => SkidPadCentre + new Vector3(SkidPadRadius, 0f, -45f);

    /// <summary>A slope plate for hill holding.</summary>
    public static readonly Vector3 SlopeCentre = new(250f, 0f, 150f);
    public const float SlopeDegrees = 12f;
    public static readonly Vector3 SlopeSize = new(24f, 1f, 50f);

    /// <summary>The loop: two straights joined by half circles, driven anticlockwise seen from above.</summary>
    public static readonly Vector3 LoopCentre = new(0f, 0f, 150f);
    public const float LoopStraight = 160f;
    public const float LoopRadius = 45f;
    public const float LoopWidth = 12f;
    public const float KerbWidth = 1.2f;

    /// <summary>Start of the loop: on its right-hand straight, heading +z.</summary>
    public static Vector3 LoopStart => LoopCentre + new Vector3(LoopRadius, 0f, -LoopStraight * 0.5f + 10f);

    /// <summary>The cone slalom: a line of cones along +z.</summary>
    public static readonly Vector3 SlalomStart = new(-350f, 0f, -150f);
    public const int SlalomCones = 12;
    public const float SlalomSpacing = 18f;

    /// <summary>Points along the loop's centre line, about <paramref name="spacing"/> metres apart, in driving order from the start.</summary>
    public static Vector3[] LoopCentreLine(float spacing = 4f)
    {
        var points = new List<Vector3>();
        float halfStraight = LoopStraight * 0.5f;
        var c = LoopCentre;
        // Right straight, heading +z.
        for (float z = -halfStraight; z < halfStraight; z += spacing) points.Add(c + new Vector3(LoopRadius, 0f, z));
        // Far bend, turning left over the top.
        int arcSteps = (int)MathF.Ceiling(MathF.PI * LoopRadius / spacing);
        for (int i = 0; i < arcSteps; i++)
        {
            float a = MathF.PI * i / arcSteps;
            points.Add(c + new Vector3(LoopRadius * MathF.Cos(a), 0f, halfStraight + LoopRadius * MathF.Sin(a)));
        }
        // Left straight, heading −z.
        for (float z = halfStraight; z > -halfStraight; z -= spacing) points.Add(c + new Vector3(-LoopRadius, 0f, z));
        // Near bend.
        for (int i = 0; i < arcSteps; i++)
        {
            float a = MathF.PI + MathF.PI * i / arcSteps;
            points.Add(c + new Vector3(LoopRadius * MathF.Cos(a), 0f, -halfStraight + LoopRadius * MathF.Sin(a)));
        }
        // Rotate so the list starts at the loop start.
        var start = LoopStart;
        int first = 0;
        for (int i = 1; i < points.Count; i++)
            if (Vector3.DistanceSquared(points[i], start) < Vector3.DistanceSquared(points[first], start)) first = i;
        var ordered = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++) ordered[i] = points[(first + i) % points.Count];
        return ordered;
    }

    /// <summary>Distance from the loop's centre line on the ground plane, metres.</summary>
    public static float DistanceFromLoopCentreLine(Vector3 p)
    {
        float halfStraight = LoopStraight * 0.5f;
        Vector3 d = p - LoopCentre;
        float z = Math.Clamp(d.Z, -halfStraight, halfStraight);
        float dx = d.X, dz = d.Z - z;
        return MathF.Abs(MathF.Sqrt(dx * dx + dz * dz) - LoopRadius);
    }
}
