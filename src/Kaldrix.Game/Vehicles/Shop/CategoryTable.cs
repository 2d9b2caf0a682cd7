namespace Kaldrix.Game.Vehicles.Shop;

/// <summary>Per category: the capability flag behind its button and the orbit camera's vertical limit.</summary>
public static class CategoryTable
{
    /// <summary>Highest orbit angle above the car outside the decal category, degrees.</summary>
    public const float OutsideMaxVerticalAngle = 20f;

    /// <summary>Highest orbit angle while painting decals, so the roof and bonnet can be aimed at.</summary>
    public const float DecalMaxVerticalAngle = 80f;

    /// <summary>
    /// The orbit camera's maximum vertical angle a category sets every frame, or null for a category that
    /// leaves it as it was.
    /// </summary>
    public static float? MaxVerticalAngle(Customize category) => category switch
    {
        Customize.Outside => OutsideMaxVerticalAngle,
        Customize.BodyDecale => DecalMaxVerticalAngle,
        _ => null,
    };

    /// <summary>Whether the car's flags let <paramref name="category"/>'s button be pressed; categories without a flag always can.</summary>
    public static bool Supported(Customize category, VehicleProperties car) => category switch
    {
        Customize.BodyColor => car.haveBodyColor,
        Customize.GlassColor => car.haveWinColor,
        Customize.WheelColor => car.haveRimColor,
        Customize.BodyPattern => car.havePattern,
        Customize.BodyDecale => car.haveDecals,
        Customize.CarRim => car.haveRim,
        Customize.CarSpoiller => car.haveSpoiller,
        Customize.CarRoof => car.haveRoof,
        Customize.CarHood => car.haveHood,
        _ => true,
    };

    /// <summary>The categories that have a flag-gated button, in the order of the shop's button list.</summary>
    public static readonly Customize[] FlaggedButtons =
    [
        Customize.BodyColor, Customize.GlassColor, Customize.WheelColor, Customize.BodyPattern, Customize.BodyDecale,
        Customize.CarRim, Customize.CarSpoiller, Customize.CarRoof, Customize.CarHood,
    ];
}
