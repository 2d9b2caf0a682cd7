namespace Kaldrix.Game.Gameplay.FreeStyle;

/// <summary>The numbers of the FreeStyle chases, target runs and speed cameras.</summary>
public static class FreeStyleRules
{
    /// <summary>A police or thief car this close (metres) fills its bar.</summary>
    public const float ChaseRadius = 20f;

    /// <summary>One police car in range fills the arrest bar in this many seconds.</summary>
    public const float ArrestFillSeconds = 25f;

    /// <summary>The arrest bar empties at this rate per second (8 s from full).</summary>
    public const float ArrestDrainRate = 0.125f;

    /// <summary>The catch bar fills and empties in this many seconds.</summary>
    public const float CatchSeconds = 15f;

    /// <summary>Thieves are looked for this far (metres) around the player's car.</summary>
    public const float ThiefSearchRadius = 200f;

    public const int ThiefCoins = 3000;
    public const int ThiefStars = 2;
    public const int TargetCoins = 2500;
    public const int TargetStars = 2;

    /// <summary>A target run picks among the first this many target points.</summary>
    public const int TargetChoices = 8;

    /// <summary>A speed-camera flash lasts this long, seconds.</summary>
    public const float CameraFlashSeconds = 0.5f;

    /// <summary>The flashed speed stays on screen this long after the flash, seconds.</summary>
    public const float CameraDisplaySeconds = 5f;

    /// <summary>The mission arrow turns toward its target with this factor per second.</summary>
    public const float ArrowTurnRate = 5f;

    /// <summary>Zones reappear farther than this from the car, metres.</summary>
    public const float ZoneMinDistance = 100f;

    public const string VehicleTag = "Vehicle";
    public const string TargetPointTag = "TargetPoint";
    public const string DanceZoneTag = "DanceZone";
    public const string ThiefTag = "Thief";
    public const string PlaceTag = "Place";
}
