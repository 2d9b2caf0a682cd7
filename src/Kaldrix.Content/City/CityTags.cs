namespace Kaldrix.Content.City;

/// <summary>The tags the car's zone hooks react to, as the city's trigger volumes carry them.</summary>
public static class CityTags
{
    public const string DriftZone = "DriftZone";
    public const string DriftZone360 = "DriftZone360";
    public const string DanceZone = "DanceZone";
    public const string TargetPoint = "TargetPoint";
    public const string Thief = "Thief";
    public const string Place = "Place";
    public const string JumpZone = "JumpZone";
    public const string SpeedCamera = "CameraTraffic";
    public const string Reset = "Reset";
    public const string Weather = "Wheater";
}
