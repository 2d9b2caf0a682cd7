using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.Gameplay.FreeStyle;

/// <summary>The FreeStyle widgets: chase bars, the mission arrow, the speed camera, job offers and the run's result texts.</summary>
public sealed class PoliceModeUI
{
    /// <summary>Flashing lights shown while police cars exist.</summary>
    public GameObject? policeLights;

    /// <summary>The arrest bar and its fill (scaled along x).</summary>
    public GameObject? policeArrested;
    public Image? arrestedFill;

    /// <summary>The catch bar of a thief chase and its fill.</summary>
    public GameObject? TheifArrested;
    public Image? TheifFill;

    /// <summary>Texts of the FreeStyle result.</summary>
    public Text? playTime, coins, stars;

    /// <summary>Drift-zone bars.</summary>
    public GameObject? driftBarRoot, drift360BarRoot;
    public Image? driftBar, drif360Bar;

    /// <summary>The dance bar (scaled along x).</summary>
    public Image? danceBar;

    /// <summary>What the mission arrow points at, or none.</summary>
    public Transform? topArrowTarget;

    /// <summary>The mission arrow above the car.</summary>
    public Transform? topArrow;

    /// <summary>The flashed speed.</summary>
    public Text? TrafficCameraTopSpeed;

    /// <summary>Seconds of the flash left, and of the read-out after it.</summary>
    public float CameraTrafficTimer;
    public float CameraTrafficUITimer;

    /// <summary>The read-out panel and the flash.</summary>
    public GameObject? TrafficCameraUI, CameraTraffic;

    /// <summary>Job offers at "Thief" and "Place" volumes.</summary>
    public GameObject? CatchTheifPanel, PlacePanel;

    /// <summary>Ends the running activity.</summary>
    public GameObject? exitButton;
}
