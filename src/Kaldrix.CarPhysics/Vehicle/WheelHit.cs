using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>A wheel's ground contact on the last physics step. <see cref="point"/> is the world origin when the wheel is in the air.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;

    /// <summary>The ground's collider: its tag ("Grass", "Sand") and physics material tell the surface.</summary>
    public Collider? collider;

    /// <summary>Ray length from the suspension mount to the ground, metres.</summary>
    public float distance;

    /// <summary>The wheel's heading and right, along the ground.</summary>
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;

    /// <summary>Slip ratio κ = (ω·r − vx) / |vx| (low-speed guarded).</summary>
    public float forwardSlip;

    /// <summary>Slip angle in radians, atan2(vy, |vx|) with a low-speed guard: 0.2 ≈ 11°, 0.3 ≈ 17°.</summary>
    public float sidewaysSlip;

    /// <summary>Suspension force (normal load), newtons.</summary>
    public float force;
}
