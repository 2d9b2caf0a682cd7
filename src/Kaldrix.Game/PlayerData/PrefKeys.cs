using System.Globalization;
using System.Numerics;

namespace Kaldrix.Game.PlayerData;

/// <summary>
/// Every preference key the game reads or writes, with the values the game ends up with when a key is
/// absent. The strings are the players' saved data: never change one.
/// </summary>
public static class PrefKeys
{
    // Settings. Volumes are mixer levels in decibels.

    /// <summary>float: sound-effect volume (mixer "SFXVol").</summary>
    public const string AudioValue = "KD2_AudioValue";

    /// <summary>float: engine volume (mixer "carVol").</summary>
    public const string EngineValue = "KD2_EngineValue";

    /// <summary>float: music volume (mixer "musicVol").</summary>
    public const string MusicValue = "KD2_MusicValue";

    /// <summary>int 1–4: graphics quality; the engine quality level is the value − 1.</summary>
    public const string QualitySettings = "KD2_QualitySettings";

    /// <summary>float: steering sensitivity.</summary>
    public const string Sensitivity = "KD2_Sensitivity";

    /// <summary>string: touch-control layout, one of <see cref="ControlModeButtons"/>, <see cref="ControlModeAccel"/>, <see cref="ControlModeSteer"/>.</summary>
    public const string ControlMode = "KD2_ControlMode";

    /// <summary>int: <see cref="VibrationOn"/> or <see cref="VibrationOff"/>.</summary>
    public const string VibrateActive = "KD2_VibrateActive";

    /// <summary>int: nonzero mutes all game audio.</summary>
    public const string AudioActive = "KD2_AudioActive";

    /// <summary>int: <see cref="LanguagePersian"/> or <see cref="LanguageEnglish"/>.</summary>
    public const string Language = "KD2_Language";

    /// <summary>Sound-effect volume written on first start, in dB.</summary>
    public const float DefaultAudioValue = 0f;

    /// <summary>Engine volume written on first start, in dB.</summary>
    public const float DefaultEngineValue = -7f;

    /// <summary>Music volume written on first start, in dB.</summary>
    public const float DefaultMusicValue = -5f;

    /// <summary>Steering sensitivity written on the menu's first start.</summary>
    public const float DefaultSensitivity = 1f;

    /// <summary>Lowest stored quality setting.</summary>
    public const int MinQualitySetting = 1;

    /// <summary>Highest stored quality setting.</summary>
    public const int MaxQualitySetting = 4;

    /// <summary>Control mode: on-screen buttons.</summary>
    public const string ControlModeButtons = "Buttons";

    /// <summary>Control mode: tilt steering.</summary>
    public const string ControlModeAccel = "Accel";

    /// <summary>Control mode: on-screen steering wheel.</summary>
    public const string ControlModeSteer = "Steer";

    /// <summary>Control mode written when none is stored.</summary>
    public const string DefaultControlMode = ControlModeButtons;

    /// <summary>"KD2_VibrateActive" value for vibration on (also the value when absent).</summary>
    public const int VibrationOn = 0;

    /// <summary>"KD2_VibrateActive" value for vibration off.</summary>
    public const int VibrationOff = 1;

    /// <summary>"KD2_Language" value for Persian.</summary>
    public const int LanguagePersian = 1;

    /// <summary>"KD2_Language" value for English.</summary>
    public const int LanguageEnglish = 2;

    // Selections and one-time flags.

    /// <summary>string: last chosen game mode, a <see cref="Gameplay.GameMode"/> enumerator name; empty means <see cref="DefaultGameMode"/>.</summary>
    public const string GameMode = "KD2_GameMode";

    /// <summary>int: garage index of the current car.</summary>
    public const string CurrentVehicle = "KD2_CurrentVehicle";

    /// <summary>int: index of the selected level in the level list (scene = index + 2).</summary>
    public const string CurrentLevelNumber = "KD2_CurrentLevelNumber";

    /// <summary>string <see cref="FlagTrue"/>: the photo-sharing link's reward has been paid.</summary>
    public const string Instagram = "KD2_Instagram";

    /// <summary>string <see cref="FlagTrue"/>: the video-channel link's reward has been paid.</summary>
    public const string Youtube = "KD2_Youtube";

    /// <summary>bool: the one-time welcome gift has been paid.</summary>
    public const string FreeGift = "FreeGift";

    /// <summary>The mode the menu shows when none is stored.</summary>
    public const Gameplay.GameMode DefaultGameMode = Gameplay.GameMode.Drift;

    /// <summary>The text stored by the string flags.</summary>
    public const string FlagTrue = "True";

    // Progress and account, mirrored from the account controller.

    /// <summary>int: coins.</summary>
    public const string PlayerCoins = "PlayerCoins";

    /// <summary>int: total stars.</summary>
    public const string PlayerScore = "PlayerScore";

    /// <summary>int: no-advertising flag.</summary>
    public const string NoAds = "NoAds";

    /// <summary>int: the car statistic received from the account.</summary>
    public const string PlayerCar = "PlayerCar";

    /// <summary>string: one <see cref="Owned"/>/<see cref="NotOwned"/> per garage car, in garage order.</summary>
    public const string Cars = "Cars";

    /// <summary>string: one <see cref="Owned"/>/<see cref="NotOwned"/> per level.</summary>
    public const string Levels = "Levels";

    /// <summary>string <see cref="FlagTrue"/>: the account's statistics have been fetched on this device.</summary>
    public const string GetStatistics = "GetStatistics";

    /// <summary>string <see cref="FlagTrue"/>: the account's cloud data has been fetched on this device.</summary>
    public const string GetUserData = "GetUserData";

    /// <summary>string: account e-mail for automatic login.</summary>
    public const string Email = "EMAIL";

    /// <summary>string: account password for automatic login, stored only encrypted.</summary>
    public const string Password = "PASSWORD";

    /// <summary>string: identifier of the last account that logged in on this device.</summary>
    public const string PlayerId = "playerid";

    /// <summary>string: display name.</summary>
    public const string PlayerName = "PlayerName_";

    /// <summary>string: photo-sharing user id from the profile.</summary>
    public const string PlayerInstaId = "PlayerInstaID_";

    /// <summary>Character of "Cars" and "Levels" for an owned car or a bought level.</summary>
    public const char Owned = '1';

    /// <summary>Character of "Cars" and "Levels" for a car not owned or a level not bought.</summary>
    public const char NotOwned = '0';

    /// <summary>Start of the display name written when none is stored.</summary>
    public const string GuestNamePrefix = "Guest_";

    /// <summary>Smallest number of a guest name.</summary>
    public const int GuestNumberMin = 1;

    /// <summary>Bound that guest-name numbers stay below.</summary>
    public const int GuestNumberMaxExclusive = 999999;

    // Per-level keys: prefix + mode name + scene index.

    /// <summary>float seconds, per level: best lap time; absent or 0 means no recorded lap.</summary>
    public const string BestTimePrefix = "KD2_BestTime";

    /// <summary>int 0–<see cref="MaxLevelStars"/>, per level: best star rating.</summary>
    public const string LevelStarPrefix = "KD2_LevelStar";

    /// <summary>Highest star rating of a level.</summary>
    public const int MaxLevelStars = 5;

    // Per-car keys: prefix + vehicleId.

    /// <summary>colour: body colour.</summary>
    public const string BodyColor = "BodyColor_";

    /// <summary>float: body reflection strength.</summary>
    public const string BodyRef = "BodyRef_";

    /// <summary>int: body paint finish.</summary>
    public const string BodyPaint = "BodyPaint_";

    /// <summary>int: body pattern index.</summary>
    public const string Pattern = "Pattern_";

    /// <summary>colour: window tint including transparency.</summary>
    public const string GlassColor = "GlassColor_";

    /// <summary>float: window reflection strength.</summary>
    public const string GlassRef = "GlassRef_";

    /// <summary>colour: rim colour.</summary>
    public const string RimColor = "RimColor_";

    /// <summary>float: rim reflection strength.</summary>
    public const string RimRef = "RimRef_";

    /// <summary>int: rim paint finish.</summary>
    public const string RimPaint = "RimPaint_";

    /// <summary>int: tyre texture index.</summary>
    public const string RimTex = "RimTex_";

    /// <summary>int: rim model index.</summary>
    public const string Wheel = "Wheel_";

    /// <summary>colour: tyre-smoke colour.</summary>
    public const string SmokeColor = "SmokeColor_";

    /// <summary>bool: tyre smoke in random colours.</summary>
    public const string SmokeColorRandom = "SmokeColorRandom_";

    /// <summary>colour: headlight colour.</summary>
    public const string LightColor = "LightColor_";

    /// <summary>float: headlight flash timing.</summary>
    public const string LightTimer = "LightTimer_";

    /// <summary>int: headlight mode.</summary>
    public const string LightMode = "LightMode_";

    /// <summary>bool: police flasher lights on the car.</summary>
    public const string LightFlasher = "LightFlasher_";

    /// <summary>string: licence-plate text.</summary>
    public const string Plate = "Plate_";

    /// <summary>float: front suspension distance (applied divided by 10).</summary>
    public const string SupFront = "SupFront_";

    /// <summary>float: rear suspension distance (applied divided by 10).</summary>
    public const string SupRear = "SupRear_";

    /// <summary>float: front camber.</summary>
    public const string CamberFront = "CamberFront_";

    /// <summary>float: rear camber.</summary>
    public const string CamberRear = "CamberRear_";

    /// <summary>float: front wheel distance.</summary>
    public const string DisFront = "DisFront_";

    /// <summary>float: rear wheel distance.</summary>
    public const string DisRear = "DisRear_";

    /// <summary>int: fitted spoiler index.</summary>
    public const string Spoiller = "Spoiller_";

    /// <summary>int: fitted roof part index.</summary>
    public const string Roof = "Roof_";

    /// <summary>int: fitted hood index.</summary>
    public const string Hood = "Hood_";

    /// <summary>int: exhaust sound index.</summary>
    public const string Exhaust = "Exhaust_";

    /// <summary>int: <see cref="ChargerNone"/>, <see cref="ChargerSuper"/> or <see cref="ChargerTurbo"/>.</summary>
    public const string ExhaustCharger = "ExhaustCharger_";

    /// <summary>int 0–<see cref="MaxUpgradeLevel"/>: bought speed upgrade.</summary>
    public const string ExtraSpeed = "ExtraSpeed_";

    /// <summary>int 0–<see cref="MaxUpgradeLevel"/>: bought brake upgrade.</summary>
    public const string ExtraBrake = "ExtraBrake_";

    /// <summary>int 0–<see cref="MaxUpgradeLevel"/>: bought nitro upgrade.</summary>
    public const string ExtraNitro = "ExtraNitro_";

    /// <summary>int 0–<see cref="MaxDecals"/>: number of decals on the car.</summary>
    public const string Decals = "Decals_";

    /// <summary>Body colour of a car with no stored colour: white.</summary>
    public static readonly Vector4 DefaultBodyColor = White;

    /// <summary>Body reflection strength when absent.</summary>
    public const float DefaultBodyRef = 0.5f;

    /// <summary>Window tint when absent: black at alpha 0.2.</summary>
    public static readonly Vector4 DefaultGlassColor = new(0f, 0f, 0f, 0.2f);

    /// <summary>Window reflection strength when absent.</summary>
    public const float DefaultGlassRef = 0.5f;

    /// <summary>Rim colour when absent: white.</summary>
    public static readonly Vector4 DefaultRimColor = White;

    /// <summary>Rim reflection strength when absent.</summary>
    public const float DefaultRimRef = 0.25f;

    /// <summary>Rim model index when absent.</summary>
    public const int DefaultWheel = 21;

    /// <summary>Tyre-smoke colour when absent: white.</summary>
    public static readonly Vector4 DefaultSmokeColor = White;

    /// <summary>Headlight colour when absent: white.</summary>
    public static readonly Vector4 DefaultLightColor = White;

    /// <summary>Headlight flash timing when absent.</summary>
    public const float DefaultLightTimer = 2f;

    /// <summary>Licence-plate text when absent.</summary>
    public const string DefaultPlate = "KALDRIX DRIFT";

    /// <summary>Suspension distance, front and rear, when absent.</summary>
    public const float DefaultSuspension = 2f;

    /// <summary>Camber, front and rear, when absent.</summary>
    public const float DefaultCamber = 0f;

    /// <summary>Wheel distance, front and rear, when absent.</summary>
    public const float DefaultWheelDistance = 0f;

    /// <summary>"ExhaustCharger_": no charger sound.</summary>
    public const int ChargerNone = 0;

    /// <summary>"ExhaustCharger_": supercharger sound.</summary>
    public const int ChargerSuper = 1;

    /// <summary>"ExhaustCharger_": turbocharger sound.</summary>
    public const int ChargerTurbo = 2;

    /// <summary>Highest bought upgrade level.</summary>
    public const int MaxUpgradeLevel = 10;

    // Per-decal keys: decal number + prefix + vehicleId.

    /// <summary>colour: decal tint.</summary>
    public const string DColor = "DColor_";

    /// <summary>float: decal reflection strength.</summary>
    public const string RefStrength = "RefStrength";

    /// <summary>int: index of the decal picture.</summary>
    public const string CurDecals = "CurDecals_";

    /// <summary>Vector3: position relative to the car body.</summary>
    public const string DPos = "DPos_";

    /// <summary>Vector3: Euler rotation in degrees relative to the car body.</summary>
    public const string DRot = "DRot_";

    /// <summary>Vector2: the projector's (aspect ratio, orthographic size).</summary>
    public const string DSize = "DSize_";

    /// <summary>First decal number.</summary>
    public const int FirstDecal = 1;

    /// <summary>Most decals on one car.</summary>
    public const int MaxDecals = 5;

    private static readonly string[] DecalNumbers = ["0", "1", "2", "3", "4", "5"];

    private static Vector4 White => Vector4.One;

    /// <summary>The name stored for <paramref name="mode"/>, its enumerator name.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="mode"/> is not a defined mode.</exception>
    public static string ModeName(Gameplay.GameMode mode) => mode switch
    {
        Gameplay.GameMode.MainMenu => nameof(Gameplay.GameMode.MainMenu),
        Gameplay.GameMode.Drift => nameof(Gameplay.GameMode.Drift),
        Gameplay.GameMode.Race => nameof(Gameplay.GameMode.Race),
        Gameplay.GameMode.FreeStyle => nameof(Gameplay.GameMode.FreeStyle),
        Gameplay.GameMode.Networking => nameof(Gameplay.GameMode.Networking),
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "Not a game mode."),
    };

    /// <summary>
    /// Reads a stored "KD2_GameMode" value: an exact enumerator name, or <see cref="DefaultGameMode"/> for
    /// an empty or unknown text.
    /// </summary>
    public static Gameplay.GameMode ParseMode(string? stored) => stored switch
    {
        nameof(Gameplay.GameMode.MainMenu) => Gameplay.GameMode.MainMenu,
        nameof(Gameplay.GameMode.Drift) => Gameplay.GameMode.Drift,
        nameof(Gameplay.GameMode.Race) => Gameplay.GameMode.Race,
        nameof(Gameplay.GameMode.FreeStyle) => Gameplay.GameMode.FreeStyle,
        nameof(Gameplay.GameMode.Networking) => Gameplay.GameMode.Networking,
        _ => DefaultGameMode,
    };

    /// <summary>Best-lap key of a level: "KD2_BestTime" + mode name + scene index, e.g. "KD2_BestTimeDrift3".</summary>
    public static string BestTime(Gameplay.GameMode mode, int sceneIndex) => PerLevel(BestTimePrefix, mode, sceneIndex);

    /// <summary>Star-rating key of a level: "KD2_LevelStar" + mode name + scene index.</summary>
    public static string LevelStar(Gameplay.GameMode mode, int sceneIndex) => PerLevel(LevelStarPrefix, mode, sceneIndex);

    /// <summary>A per-car key: <paramref name="prefix"/> + <paramref name="vehicleId"/>, e.g. "BodyColor_" + id.</summary>
    public static string PerCar(string prefix, string vehicleId)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(vehicleId);
        return string.Concat(prefix, vehicleId);
    }

    /// <summary>A per-decal key: decal number + <paramref name="prefix"/> + <paramref name="vehicleId"/>, e.g. "3DPos_" + id.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="decal"/> is not 1 to <see cref="MaxDecals"/>.</exception>
    public static string PerDecal(int decal, string prefix, string vehicleId)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(decal, FirstDecal);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(decal, MaxDecals);
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(vehicleId);
        return string.Concat(DecalNumbers[decal], prefix, vehicleId);
    }

    private static string PerLevel(string prefix, Gameplay.GameMode mode, int sceneIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sceneIndex);
        return string.Concat(prefix, ModeName(mode), sceneIndex.ToString(CultureInfo.InvariantCulture));
    }
}
