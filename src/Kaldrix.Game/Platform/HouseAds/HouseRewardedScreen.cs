using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.UI;
using Kaldrix.Game.FrontEnd.Scenes;
using static Kaldrix.Game.Platform.HouseAds.HouseAdLayout;

namespace Kaldrix.Game.Platform.HouseAds;

/// <summary>
/// The rewarded clip: the advertised car drifting past its map's landscape in a cloud of tyre smoke for
/// <see cref="ClipSeconds"/> of real time, with captions, a progress bar and the seconds left to the
/// reward. Skipping closes it without the reward; once the clip has run to the end it reports the reward
/// and waits for the viewer to close it.
/// </summary>
public sealed class HouseRewardedScreen : Behaviour
{
    /// <summary>Real seconds the clip runs before the reward is earned.</summary>
    public const float ClipSeconds = 10f;

    private const int PuffCount = 16;
    private const float PuffLife = 1.5f;
    private const float PuffEvery = PuffLife / PuffCount;
    private const int StreakCount = 8;
    private const float StageWidth = 1920f;
    private static readonly Vector2 CarSize = new(1240f, 620f);
    private static readonly Vector2 CarHome = new(0f, -150f);
    // The rear wheels' place in the car picture (it faces to the right), relative to its centre.
    private static readonly Vector2 RearWheel = new(-300f, -190f);
    private static readonly Vector2 ShadowOffset = new(-10f, -215f);

    // A six-cylinder near the top of its revs, the clip's sound track; its pitch follows the car's sway.
    private static readonly Lazy<AudioClip> EngineClip = new(() =>
        AudioClip.Create("HouseAd Engine", Content.Audio.EngineSynth.Engine(5200f, 0.9f, 6, 0.5f, 0.45f, 91), 1, Content.Audio.EngineSynth.SampleRate));

    private const float EngineVolume = 0.35f;

    private readonly RectTransform[] _puffs = new RectTransform[PuffCount];
    private readonly Image[] _puffImages = new Image[PuffCount];
    private readonly RectTransform[] _streaks = new RectTransform[StreakCount];
    private readonly string[] _captions = new string[3];
    private RectTransform? _landscape;
    private float _landscapeTravel;
    private RectTransform? _car;
    private RectTransform? _shadow;
    private Engine.UI.Text? _caption;
    private Engine.UI.Text? _countText;
    private Image? _progress;
    private AudioSource? _engine;
    private GameObject? _skip;
    private GameObject? _close;
    private GameObject? _endCard;
    private float _elapsed;
    private int _shownCount = -1;
    private int _shownCaption = -1;
    private Action? _onCompleted;
    private Action? _onClosed;
    private bool _completed;
    private bool _finished;

    /// <summary>Seconds of the clip played.</summary>
    public float Elapsed => _elapsed;

    /// <summary>True once the clip has run to the end.</summary>
    public bool Completed => _completed;

    /// <summary>Skips the clip, forfeiting the reward.</summary>
    public Button? SkipButton { get; private set; }

    /// <summary>Closes the clip after the end.</summary>
    public Button? CloseButton { get; private set; }

    /// <summary>Builds the clip in the active scene.</summary>
    public static HouseRewardedScreen Build(HouseAdCreative creative, HouseAdArt art, Action onCompleted, Action onClosed)
    {
        var canvas = Canvas("HouseRewarded", Color.Black);
        var screen = canvas.GameObject.AddComponent<HouseRewardedScreen>();
        screen._onCompleted = onCompleted;
        screen._onClosed = onClosed;
        var root = canvas.Transform;

        // The landscape is wider than the screen and pans by once over the clip.
        float width = 1080f * art.Backdrop.Width / art.Backdrop.Height;
        var land = UiKit.Box(root, "Landscape", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(width, 1080f), Color.White);
        land.Sprite = Sprite.Whole(art.Backdrop);
        land.RaycastTarget = false;
        screen._landscape = land.RectTransform;
        screen._landscapeTravel = MathF.Max(0f, width - StageWidth);

        for (int i = 0; i < StreakCount; i++)
        {
            var streak = UiKit.Box(root, "Streak" + i, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(260f + 40f * (i % 3), 4f), Color.White.WithAlpha(0.22f));
            streak.RaycastTarget = false;
            screen._streaks[i] = streak.RectTransform!;
        }
        for (int i = 0; i < PuffCount; i++)
        {
            var puff = UiKit.Box(root, "Smoke" + i, Centre, Vector2.Zero, Vector2.Zero, new Color(0.86f, 0.87f, 0.9f, 0f));
            puff.Sprite = SoftDisc;
            puff.RaycastTarget = false;
            screen._puffs[i] = puff.RectTransform!;
            screen._puffImages[i] = puff;
        }
        screen._shadow = Shadow(root, CarHome + ShadowOffset, new Vector2(900f, 120f)).RectTransform;
        var car = UiKit.Box(root, "Car", Centre, CarHome, CarSize, Color.White);
        car.Sprite = Sprite.Whole(art.Subject);
        car.PreserveAspect = true;
        car.RaycastTarget = false;
        screen._car = car.RectTransform;

        screen._captions[0] = "DRIFT " + Kaldrix.Content.ContentLibrary.Tracks.Tracks[creative.TrackIndex].DisplayName.ToUpperInvariant();
        screen._captions[1] = creative.Title.ToUpperInvariant();
        screen._captions[2] = "KALDRIX DRIFT  ·  " + creative.CallToAction;
        screen._caption = UiKit.Label(root, "Caption", "", 72f, TextAnchor.MiddleCenter, true, Top, new Vector2(0f, -170f), new Vector2(1700f, 110f));

        Tag(root);
        screen._countText = UiKit.Label(root, "RewardIn", "", 26f, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(140f, -44f), new Vector2(520f, 40f));
        var skip = UiKit.Button(root, "Skip", "SKIP  ·  NO REWARD", TopRight, new Vector2(-48f, -36f), new Vector2(360f, 64f), screen.Skip, UiKit.PanelBorder.WithAlpha(0.9f), 22f);
        screen.SkipButton = skip;
        screen._skip = skip.GameObject;
        var (close, closeLabel) = RoundButton(root, "Close", TopRight, new Vector2(-48f, -40f), new Vector2(84f, 84f), screen.Close);
        closeLabel.Value = HouseInterstitialScreen.CloseGlyph;
        screen.CloseButton = close;
        screen._close = close.GameObject;
        screen._close.SetActive(false);

        var barBack = UiKit.Box(root, "ProgressBack", Bottom, new Vector2(0f, 48f), new Vector2(1760f, 12f), UiKit.PanelBorder);
        barBack.RaycastTarget = false;
        var bar = UiKit.Box(barBack.Transform, "Progress", Centre, Vector2.Zero, new Vector2(1760f, 12f), UiKit.Accent);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;
        screen._progress = bar;

        var end = UiKit.Box(root, "EndCard", Centre, new Vector2(0f, 40f), new Vector2(980f, 300f), UiKit.PanelBackground);
        end.CornerRadius = UiKit.CardCornerRadius;
        UiKit.Label(end.Transform, "Earned", "REWARD EARNED", 64f, TextAnchor.MiddleCenter, true, Top, new Vector2(0f, -40f), new Vector2(900f, 90f), UiKit.Accent);
        UiKit.Label(end.Transform, "Subject", creative.Title + " is waiting in the garage", 28f, TextAnchor.MiddleCenter, false, Top, new Vector2(0f, -150f), new Vector2(900f, 50f));
        UiKit.Label(end.Transform, "Hint", "Close the video to go back to the menu", 22f, TextAnchor.MiddleCenter, false, Top, new Vector2(0f, -210f), new Vector2(900f, 40f), UiKit.Disabled);
        screen._endCard = end.GameObject;
        screen._endCard.SetActive(false);

        var engine = canvas.GameObject.AddComponent<AudioSource>();
        engine.PlayOnAwake = false;
        engine.Clip = EngineClip.Value;
        engine.Loop = true;
        engine.Volume = EngineVolume;
        engine.OutputGroup = GameHost.Current?.Audio.Mixer.Sfx;
        engine.Play();
        screen._engine = engine;

        screen.Animate();
        return screen;
    }

    protected override void Update()
    {
        if (_finished || _completed) return;
        _elapsed = MathF.Min(ClipSeconds, _elapsed + Time.UnscaledDeltaTime);
        Animate();
        if (_elapsed >= ClipSeconds) Complete();
    }

    protected override void OnDestroy() => Finish(false);

    /// <summary>Leaves the clip before its end: no reward.</summary>
    public void Skip()
    {
        if (_completed) return;
        Finish(true);
    }

    /// <summary>Leaves the clip after its end.</summary>
    public void Close()
    {
        if (!_completed) return;
        Finish(true);
    }

    private void Complete()
    {
        _completed = true;
        _skip?.SetActive(false);
        _close?.SetActive(true);
        _endCard?.SetActive(true);
        if (_countText is not null) _countText.Value = "Reward earned";
        _caption?.GameObject.SetActive(false);
        _engine?.Stop();
        _onCompleted?.Invoke();
    }

    private void Animate()
    {
        float t = _elapsed;
        float k = t / ClipSeconds;
        if (_progress is not null) _progress.FillAmount = k;
        // The pan slides half a screen either side of the landscape's middle, where its road runs.
        if (_landscape is not null) _landscape.AnchoredPosition = new Vector2(-_landscapeTravel / 2f + StageWidth / 4f - StageWidth / 2f * k, 0f);

        // The car sways from side to side as it links one drift into the next, and shakes a little.
        var car = CarHome + new Vector2(170f * MathF.Sin(t * 1.3f), 6f * MathF.Sin(t * 23f));
        if (_car is not null) _car.AnchoredPosition = car;
        if (_engine is not null) _engine.Pitch = 0.92f + 0.12f * MathF.Cos(t * 1.3f);
        if (_shadow is not null) _shadow.AnchoredPosition = new Vector2(car.X, CarHome.Y) + ShadowOffset;

        var emitter = car + RearWheel;
        for (int i = 0; i < PuffCount; i++)
        {
            // Each puff is reborn at the wheel every PuffLife seconds, one after another.
            float age = (t + i * PuffEvery) % PuffLife;
            float a = age / PuffLife;
            var bornAt = emitter + new Vector2(0f, 20f * MathF.Sin(i * 2.1f));
            _puffs[i].AnchoredPosition = bornAt + new Vector2(-620f * a, 90f * a + 30f * MathF.Sin(i * 1.7f) * a);
            float size = 90f + 420f * a;
            _puffs[i].SizeDelta = new Vector2(size, size * 0.8f);
            _puffImages[i].Color = new Color(0.86f, 0.87f, 0.9f, 0.55f * (1f - a) * MathF.Min(1f, a * 6f) * MathF.Min(1f, t * 2f));
        }
        for (int i = 0; i < StreakCount; i++)
        {
            float x = StageWidth + 300f - (t * (1400f + 200f * (i % 4)) + i * 331f) % (StageWidth + 600f);
            _streaks[i].AnchoredPosition = new Vector2(x, -420f + 110f * i + 8f * MathF.Sin(i * 5f));
        }

        int caption = Math.Min(_captions.Length - 1, (int)(k * _captions.Length));
        if (caption != _shownCaption && _caption is not null)
        {
            _shownCaption = caption;
            _caption.Value = _captions[caption];
        }
        if (_caption is not null)
        {
            float phase = k * _captions.Length - caption;
            float fade = MathF.Min(1f, MathF.Min(phase, 1f - phase) * 8f);
            _caption.Color = UiKit.PrimaryText.WithAlpha(caption == _captions.Length - 1 ? MathF.Min(1f, phase * 8f) : fade);
        }

        int left = SecondsLeft(ClipSeconds, t);
        if (left != _shownCount && _countText is not null && !_completed)
        {
            _shownCount = left;
            _countText.Value = RewardInTexts[Math.Min(left, RewardInTexts.Length - 1)];
        }
    }

    private static readonly string[] RewardInTexts = Numbers.Select(n => "Reward in " + n + " s").ToArray();

    private void Finish(bool destroy)
    {
        if (_finished) return;
        _finished = true;
        _onClosed?.Invoke();
        if (destroy) GameObject.Destroy(GameObject);
    }
}
