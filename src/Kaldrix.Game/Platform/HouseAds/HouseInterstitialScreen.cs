using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.FrontEnd.Scenes;
using static Kaldrix.Game.Platform.HouseAds.HouseAdLayout;

namespace Kaldrix.Game.Platform.HouseAds;

/// <summary>
/// A full-screen house ad: one large card with the advertised car or map over its map's landscape, its
/// name and price and a call to action. The close button counts down <see cref="CloseAfterSeconds"/>
/// of real time before it can be pressed.
/// </summary>
public sealed class HouseInterstitialScreen : Behaviour
{
    /// <summary>Real seconds before the ad can be closed.</summary>
    public const float CloseAfterSeconds = 3f;

    /// <summary>Shown on the close button once it can be pressed.</summary>
    public const string CloseGlyph = "\u00D7";

    private static readonly Vector2 CardSize = new(1360f, 900f);
    private static readonly Vector2 PictureSize = new(1312f, 540f);

    private Button? _close;
    private Engine.UI.Text? _closeLabel;
    private float _elapsed;
    private int _shownCount = -1;
    private Action? _onClosed;
    private Action? _onClicked;
    private bool _finished;

    /// <summary>The button that closes the ad; not interactable during the count.</summary>
    public Button? CloseButton => _close;

    /// <summary>The call-to-action button.</summary>
    public Button? ActionButton { get; private set; }

    /// <summary>True once the close button can be pressed.</summary>
    public bool CanClose => _elapsed >= CloseAfterSeconds;

    /// <summary>Raised once when the screen goes away, by the close button or with its scene.</summary>
    public event Action? Finished;

    /// <summary>Builds the screen in the active scene.</summary>
    public static HouseInterstitialScreen Build(HouseAdCreative creative, HouseAdArt art, Action onClicked, Action onClosed)
    {
        var canvas = Canvas("HouseInterstitial", new Color(0.02f, 0.025f, 0.035f, 0.94f));
        var screen = canvas.GameObject.AddComponent<HouseInterstitialScreen>();
        screen._onClicked = onClicked;
        screen._onClosed = onClosed;
        var root = canvas.Transform;
        Tag(root);

        var card = UiKit.Box(root, "Card", Centre, new Vector2(0f, -10f), CardSize, UiKit.PanelBackground);
        card.CornerRadius = UiKit.CardCornerRadius;
        var c = card.Transform;
        var backdrop = UiKit.Box(c, "Backdrop", Top, new Vector2(0f, -24f), PictureSize, Color.White);
        backdrop.Sprite = Crop(art.Backdrop, PictureSize);
        backdrop.RaycastTarget = false;
        bool car = creative.Subject == HouseAdSubject.Car;
        if (car) Shadow(backdrop.Transform, new Vector2(0f, -196f), new Vector2(820f, 90f));
        // A map's card stands in a frame, at its own shape.
        float cardHeight = PictureSize.Y - 80f;
        var cardSize = new Vector2(cardHeight * art.Subject.Width / art.Subject.Height, cardHeight);
        if (!car)
        {
            var frame = UiKit.Box(backdrop.Transform, "Frame", Centre, Vector2.Zero, cardSize + new Vector2(16f), UiKit.PanelBackground);
            frame.CornerRadius = UiKit.CardCornerRadius;
            frame.RaycastTarget = false;
        }
        var subject = UiKit.Box(backdrop.Transform, "Subject", Centre, car ? new Vector2(0f, -60f) : Vector2.Zero, car ? PictureSize : cardSize, Color.White);
        subject.Sprite = Sprite.Whole(art.Subject);
        subject.PreserveAspect = true;
        subject.RaycastTarget = false;

        UiKit.Label(c, "Headline", creative.Headline, 28f, TextAnchor.MiddleCenter, true, Top, new Vector2(0f, -588f), new Vector2(1200f, 40f), UiKit.Accent);
        UiKit.Label(c, "Title", creative.Title, 60f, TextAnchor.MiddleCenter, true, Top, new Vector2(0f, -630f), new Vector2(1200f, 76f));
        UiKit.Label(c, "Detail", creative.Detail, 26f, TextAnchor.MiddleCenter, false, Top, new Vector2(0f, -708f), new Vector2(1200f, 40f), UiKit.Disabled);
        screen.ActionButton = UiKit.Button(c, "Action", creative.CallToAction, Bottom, new Vector2(0f, 28f), new Vector2(560f, 88f), screen.Click, UiKit.Accent, 30f);

        (screen._close, screen._closeLabel) = RoundButton(root, "Close", TopRight, new Vector2(-48f, -40f), new Vector2(84f, 84f), screen.Close);
        screen._close.Interactable = false;
        screen.ShowCount();
        return screen;
    }

    protected override void Update()
    {
        if (_finished) return;
        _elapsed += Time.UnscaledDeltaTime;
        ShowCount();
    }

    protected override void OnDestroy() => Finish(false);

    /// <summary>Closes the ad when the count is over.</summary>
    public void Close()
    {
        if (!CanClose) return;
        Finish(true);
    }

    private void Click()
    {
        if (_finished) return;
        _onClicked?.Invoke();
        // Following the ad leaves it.
        Finish(true);
    }

    private void ShowCount()
    {
        int left = SecondsLeft(CloseAfterSeconds, _elapsed);
        if (left == _shownCount || _close is null || _closeLabel is null) return;
        _shownCount = left;
        _close.Interactable = left == 0;
        _closeLabel.Value = left == 0 ? CloseGlyph : Numbers[Math.Min(left, Numbers.Length - 1)];
        _closeLabel.Color = left == 0 ? UiKit.PrimaryText : UiKit.Disabled;
    }

    private void Finish(bool destroy)
    {
        if (_finished) return;
        _finished = true;
        _onClosed?.Invoke();
        Finished?.Invoke();
        if (destroy) GameObject.Destroy(GameObject);
    }
}
