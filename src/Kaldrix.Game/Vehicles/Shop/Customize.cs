/*
 * Gives each shop category a fixed number, which the list buttons pass as an int to
 * CustomizeSelect to be cast back; Outside means none is open.
 */
namespace Kaldrix.Game.Vehicles.Shop;

/// <summary>The shop's open category.</summary>
public enum Customize
{
    Outside = 0,
    BodyColor = 1,
    BodyPattern = 2,
    BodyDecale = 3,
    GlassColor = 4,
    WheelColor = 5,
    SmokeColor = 6,
    LightColor = 7,
    CarSpeed = 8,
    CarNitro = 9,
    CarBrake = 10,
    CarPlate = 11,
    CarSpoiller = 12,
    CarRim = 13,
    CarSupCamber = 14,
    CarExust = 15,
    CarPower = 16,
    CarRoof = 17,
    CarHood = 18,
}
