using Kaldrix.CarPhysics;
using Kaldrix.Content.Cars;

namespace Kaldrix.Game.Vehicles;

/// <summary>
/// Turns the shop's suspension setting into how a wheel rides. The setting is the travel (setting / 10 m);
/// short travel gets a spring stiff enough that the car never rests on its bump stops, and the mount is
/// placed so the resting wheel sits where the body has room for it: lowering tucks the tyre up to just
/// under its arch, raising drops it by the extra travel.
/// </summary>
public static class RideHeight
{
    /// <summary>The setting the car models' arches are drawn around.</summary>
    public const float StandardSetting = 2f;

    /// <summary>The shop's lowest setting: the tyre tucked one centimetre under the arch.</summary>
    public const float LowestSetting = 0.5f;

    /// <summary>How far the lowest setting lifts a wheel into its arch, metres.</summary>
    public const float LowestTuck = BodyShape.ArchClearance - 0.01f;

    /// <summary>At rest a spring uses at most this share of its travel.</summary>
    public const float MaxRestShare = 0.75f;

    /// <summary>A wheel as the car was built: mount height, spring, damper, and resting wheel-centre height.</summary>
    public readonly record struct Design(float MountY, float Spring, float Damper, float CentreY, float Travel);

    /// <summary>The design of <paramref name="wheel"/> as it stands, carrying <paramref name="load"/> newtons.</summary>
    public static Design Capture(CarWheel wheel, float load)
    {
        float mountY = wheel.Transform.LocalPosition.Y;
        float travel = wheel.suspensionDistance;
        float rest = MathF.Min(load / wheel.spring, travel * 0.9f);
        return new Design(mountY, wheel.spring, wheel.damper, mountY - (travel - rest), travel);
    }

    /// <summary>How far above its design height the resting wheel centre sits at <paramref name="setting"/>, metres.</summary>
    public static float Tuck(float setting, float travel, Design design) =>
        setting <= StandardSetting
            ? LowestTuck * Math.Clamp((StandardSetting - setting) / (StandardSetting - LowestSetting), 0f, 1f)
            : design.Travel - travel;

    /// <summary>Sets travel, spring, damper and mount of <paramref name="wheel"/> for <paramref name="setting"/>.</summary>
    public static void Apply(CarWheel wheel, float setting, float load, Design design)
    {
        float travel = MathF.Max(setting, 0.01f) / VehicleProperties.SuspensionScale;
        float spring = MathF.Max(design.Spring, load / (MaxRestShare * travel));
        wheel.suspensionDistance = travel;
        wheel.spring = spring;
        // The same damping ratio as the design: damping grows with the root of the stiffness.
        wheel.damper = design.Damper * MathF.Sqrt(spring / design.Spring);
        float extension = travel - load / spring;
        var local = wheel.Transform.LocalPosition;
        local.Y = design.CentreY + Tuck(setting, travel, design) + extension;
        wheel.Transform.LocalPosition = local;
    }
}
