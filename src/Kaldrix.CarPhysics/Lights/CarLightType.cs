namespace Kaldrix.CarPhysics;

/// <summary>What a car light is for.</summary>
public enum CarLightType
{
    HeadlightLowBeam = 0,
    HeadlightHighBeam = 1,
    Brakelight = 2,
    Reverselight = 3,
    IndicatorLeft = 4,
    IndicatorRight = 5,
}
