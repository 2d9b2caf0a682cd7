using Kaldrix.CarPhysics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Gameplay;

/// <summary>
/// What the ground under a tyre does to it: grip factor and rolling drag by the ground's tag (the tracks
/// tag their run-off "Grass", "Sand" or "Snow", and the snow track's frozen stretches of road "Ice"). Leaving the road costs grip and speed, not
/// so much that a car sinks in and cannot drive out.
/// </summary>
public static class SurfaceGrip
{
    public const string SnowTag = "Snow";
    public const string IceTag = "Ice";

    /// <summary>Grip factor and rolling-resistance coefficient of one ground.</summary>
    public readonly record struct Surface(float Grip, float Rolling);

    /// <summary>The road, and what the tyres meet off it.</summary>
    public static readonly Surface Road = new(1f, CarWheel.RoadRollingResistance);
    public static readonly Surface Grass = new(0.6f, 0.05f);
    public static readonly Surface Sand = new(0.55f, 0.1f);
    public static readonly Surface Snow = new(0.45f, 0.06f);
    public static readonly Surface Ice = new(0.2f, 0.015f);

    /// <summary>The surface a collider's tag names; anything untagged is road.</summary>
    public static Surface For(Collider? ground) =>
        ground is null ? Road
        : ground.CompareTag(CarGameHooks.GrassTag) ? Grass
        : ground.CompareTag(CarGameHooks.SandTag) ? Sand
        : ground.CompareTag(SnowTag) ? Snow
        : ground.CompareTag(IceTag) ? Ice
        : Road;

    /// <summary>True on grass, sand and snow verges (ice patches are part of the road).</summary>
    public static bool IsOffRoad(Collider ground) =>
        ground.CompareTag(CarGameHooks.GrassTag) || ground.CompareTag(CarGameHooks.SandTag) || ground.CompareTag(SnowTag);

    /// <summary>Sets every wheel's grip and rolling drag from the ground it stood on in the last step.</summary>
    public static void Apply(CarController car)
    {
        foreach (var w in car.allWheels)
        {
            var s = w.isGrounded ? For(w.hit.collider) : Road;
            w.surfaceGrip = s.Grip;
            w.surfaceRolling = s.Rolling;
        }
    }
}
