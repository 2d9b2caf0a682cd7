namespace Kaldrix.CarPhysics;

/// <summary>Indicator state of a car; All is the hazard lights.</summary>
public enum IndicatorsOn
{
    Off = 0,
    Right = 1,
    Left = 2,
    All = 3,
}
