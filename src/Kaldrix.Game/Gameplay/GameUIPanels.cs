using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Animation;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.Gameplay;

// The widget groups of the in-race controller: plain holders of references the level scene assigns.
public sealed partial class GameUI
{
    /// <summary>Every panel of the race interface.</summary>
    public sealed class Panels
    {
        public GameStart gameStart = new();
        public GamePlay gamePlay = new();
        public GamePuased gamePuased = new();
        public GameFinish gameFinish = new();
    }

    /// <summary>Countdown, fade and loading screen.</summary>
    public sealed class GameStart
    {
        public GameObject root = null!;
        public GameObject loading = null!;
        /// <summary>Countdown text; its object carries the audio source of the countdown sounds.</summary>
        public Text startTimeUI = null!;
        public Image loadingBar = null!;
        public Animator FadeBackGround = null!;
    }

    /// <summary>The HUD.</summary>
    public sealed class GamePlay
    {
        public GameObject root = null!;
        public GameObject driftUI = null!;
        public GameObject connectionLostPanel = null!;
        public GameObject carOptionsPanel = null!;
        public GameObject gameFinishedBar = null!;
        public Text driftCoins = null!;
        public Text driftText = null!;
        public Text drift360 = null!;
        public Text currentTime = null!;
        public Text bestTime = null!;
        public Text gameFinishedCD = null!;
        public Image driftWheelBar = null!;
        public Image driftWheel = null!;
        public Image BestStarsFill = null!;
        public GameObject offlineUI = null!;
        public GameObject onlineUI = null!;
        public bool carDance;
        public PlayerRank[] playersRank = [];
    }

    /// <summary>One row of the online ranking on the HUD.</summary>
    public sealed class PlayerRank
    {
        public Image pos = null!;
        public Text status = null!;
        public Animator anm = null!;
    }

    /// <summary>The pause panel.</summary>
    public sealed class GamePuased
    {
        public GameObject root = null!;
        public GameObject takeScreenShotPanel = null!;
        public Slider audioSlider = null!;
        public Slider musicSlider = null!;
        public Slider engineSlider = null!;
        public Slider sensitivity = null!;
        public Toggle vibrateToggle = null!;
        public Toggle ButtonMode = null!;
        public Toggle WheelMode = null!;
        public Toggle AccelMode = null!;
        public Toggle lowQ = null!;
        public Toggle MedQ = null!;
        public Toggle HighQ = null!;
        public Toggle UltraQ = null!;
        public CarPhysicsSettings carSettingsInstance = CarPhysicsSettings.Instance;
    }

    /// <summary>The results panel.</summary>
    public sealed class GameFinish
    {
        public GameObject root = null!;
        public Text yourTime = null!;
        public Text penaltyTime = null!;
        public Text normalTime = null!;
        public Text bestTime = null!;
        public Text DRText = null!;
        public Text driftPrize = null!;
        public Text Gift = null!;
        public Text trackPrize = null!;
        public Text totalPrize = null!;
        public StarClass stars = new();
        /// <summary>The level's coin multiplier.</summary>
        public int levelRank = 1;
        public bool offline = true;
        public GameObject offlineUI = null!;
        public GameObject onlineUI = null!;
        public FiishPlayerClass[] finishPlayers = [];
    }

    /// <summary>The level's star targets and the star bar of the results.</summary>
    public sealed class StarClass
    {
        public float normalTime = 100f;
        public float normalScore = 1000f;
        public int normalPoint = 100;
        public Image StarsFill = null!;
    }

    /// <summary>One row of the online results.</summary>
    public sealed class FiishPlayerClass
    {
        public CanvasGroup root = null!;
        public Text finishName = null!;
        public GameObject finishCup = null!;
    }

    /// <summary>Clips and the mixer of the race.</summary>
    public sealed class Sounds
    {
        public AudioClip? countDown3;
        public AudioClip? countDown2;
        public AudioClip? countDown1;
        public AudioClip? countStart;
        public AudioClip[] positiveSounds = [];
        public AudioClip[] negativeSounds = [];
        public AudioClip? TrueDance;
        public AudioMixer? MasterMixer;
    }

    /// <summary>Mini-map markers that follow racers and zones.</summary>
    public sealed class MinimapPoints
    {
        public MiniMapMarker[] AICars = [];
        public MiniMapMarker? DriftZone;
        public MiniMapMarker? Drift360Zone;
        public MiniMapMarker? danceZone;
    }
}
