using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Traffic;

/// <summary>
/// A pedestrian walking a sidewalk: it takes the nearest walkway, keeps a side offset inside its width,
/// walks along it, turns back at open ends, and swings its arms and legs in step.
/// </summary>
public sealed class Pedestrian : Behaviour
{
    public const string HumanTag = "Human";

    public float walkSpeed = 1.3f;

    /// <summary>Stride: swing cycles per metre walked.</summary>
    public float cyclesPerMetre = 0.65f;

    /// <summary>Swing amplitude of the limbs, degrees.</summary>
    public float swingAngle = 28f;

    public Transform? leftArm, rightArm, leftLeg, rightLeg;

    /// <summary>Random source of direction and side offset; tests give it a seed.</summary>
    public Random random = Random.Shared;

    /// <summary>Where on the walkway it is.</summary>
    public int path = -1;
    public int segment;
    public float along;
    public int direction = 1;
    public float sideOffset;
    public float phase;

    private WalkSurface? _surface;

    protected override void Start()
    {
        _surface = WalkSurface.current;
        if (_surface is null || !_surface.NearestPoint(Transform.Position, float.PositiveInfinity, out var at)) return;
        path = at.Path;
        segment = at.Segment;
        float length = SegmentLength();
        along = at.T * length;
        direction = random.Next(2) == 0 ? 1 : -1;
        float half = _surface.halfWidths[path] * 0.7f;
        sideOffset = ((float)random.NextDouble() * 2f - 1f) * half;
        walkSpeed *= 0.85f + 0.3f * (float)random.NextDouble();
        phase = (float)random.NextDouble();
    }

    protected override void Update()
    {
        if (_surface is null || path < 0 || path >= _surface.paths.Count) return;
        Walk(GameObject.Host!.Time.DeltaTime);
    }

    /// <summary>Walks <paramref name="dt"/> seconds along the walkway.</summary>
    public void Walk(float dt)
    {
        var surface = _surface!;
        float step = walkSpeed * dt;
        along += step * direction;
        // Carry over into the neighbouring segment, or turn round at an open end.
        for (int guard = 0; guard < 8; guard++)
        {
            float length = SegmentLength();
            if (along > length)
            {
                if (segment + 1 < surface.SegmentCount(path)) { along -= length; segment++; }
                else if (surface.closed[path]) { along -= length; segment = 0; }
                else { along = length; direction = -1; break; }
            }
            else if (along < 0f)
            {
                if (segment > 0) { segment--; along += SegmentLength(); }
                else if (surface.closed[path]) { segment = surface.SegmentCount(path) - 1; along += SegmentLength(); }
                else { along = 0f; direction = 1; break; }
            }
            else break;
        }

        var (a, b) = surface.Segment(path, segment);
        var dir = b - a;
        float len = dir.Length();
        var heading = len > 1e-4f ? dir / len * direction : Vector3.UnitZ;
        var side = new Vector3(heading.Z, 0f, -heading.X);
        var position = a + (len > 1e-4f ? dir / len * along : Vector3.Zero) + side * sideOffset * direction;
        var flat = new Vector3(heading.X, 0f, heading.Z);
        Transform.SetPositionAndRotation(position, flat.LengthSquared() > 1e-6f ? Quat.LookRotation(flat) : Transform.Rotation);

        phase += step * cyclesPerMetre;
        float swing = MathF.Sin(phase * MathF.Tau) * swingAngle;
        Swing(leftLeg, swing);
        Swing(rightLeg, -swing);
        Swing(leftArm, -swing * 0.8f);
        Swing(rightArm, swing * 0.8f);
    }

    private float SegmentLength()
    {
        var (a, b) = _surface!.Segment(path, segment);
        return Vector3.Distance(a, b);
    }

    private static void Swing(Transform? limb, float degrees)
    {
        if (limb is not null) limb.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Mathf.Deg2Rad);
    }
}
