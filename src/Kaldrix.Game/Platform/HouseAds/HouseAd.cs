using Kaldrix.Engine;
using Kaldrix.Game.Ads;

namespace Kaldrix.Game.Platform.HouseAds;

/// <summary>
/// One house ad object: it loads a creative (painting its pictures off the main loop), shows it on a
/// screen of its own and reports each step as an event on the main loop. A load asked for while the ad
/// is on screen prepares the next one.
/// </summary>
public abstract class HouseAd : IAd
{
    private readonly HouseAdsService _service;
    private (HouseAdCreative Creative, HouseAdArt Art)? _ready;
    private bool _loading;
    private bool _destroyed;
    private Behaviour? _screen;

    private protected HouseAd(HouseAdsService service, string adUnitId, string format)
    {
        _service = service;
        AdUnitId = adUnitId ?? "";
        Format = format;
    }

    public string AdUnitId { get; }

    /// <summary>"rewarded" or "interstitial".</summary>
    public string Format { get; }

    /// <summary>The screen showing this ad, or null.</summary>
    public Behaviour? Screen => _screen;

    /// <summary>The creative ready to show, or null.</summary>
    public HouseAdCreative? ReadyCreative => _ready?.Creative;

    public event Action<AdInfo>? Loaded;
    public event Action<AdError>? LoadFailed;
    public event Action<AdInfo>? Displayed;
    public event Action<AdError, AdInfo>? DisplayFailed;
    public event Action<AdInfo>? Clicked;
    public event Action<AdInfo>? Closed;
    // A house ad's information is fixed once it has loaded.
    public event Action<AdInfo>? InfoChanged
    {
        add { }
        remove { }
    }

    public void Load()
    {
        if (_destroyed || _loading) return;
        if (!_service.Initialized)
        {
            Fail(new AdError(AdError.NotInitialised, "The ad service is not initialised."));
            return;
        }
        if (!AdsSettings.IsId(AdUnitId))
        {
            Fail(new AdError(AdError.InvalidAdUnit, "The ad unit id is not valid."));
            return;
        }
        if (_ready is { } ready)
        {
            var info = Info(ready.Creative);
            _service.Post(() => Raise(Loaded, info));
            return;
        }
        _loading = true;
        var creative = _service.Pick(Format == AdInfo.RewardedFormat);
        Task.Run(() => _service.Paint(creative)).ContinueWith(painted =>
        {
            var art = painted.IsCompletedSuccessfully ? painted.Result : null;
            string why = painted.Exception?.GetBaseException().Message ?? "";
            _service.Post(() =>
            {
                _loading = false;
                if (_destroyed) return;
                if (art is null)
                {
                    LoadFailed?.Invoke(new AdError(AdError.NoFill, "No ad could be prepared: " + why));
                    return;
                }
                _ready = (creative, art);
                Loaded?.Invoke(Info(creative));
            });
        }, TaskScheduler.Default);
    }

    public bool IsReady() => !_destroyed && _ready is not null && _screen is null;

    public void Show(string? placementName = null)
    {
        if (_destroyed) return;
        var empty = new AdInfo(AdUnitId, Format, HouseAdsService.NetworkName, "");
        if (_ready is not { } ready || _screen is not null)
        {
            _service.Post(() => Raise(DisplayFailed, new AdError(AdError.NotReady, "No ad is loaded."), empty));
            return;
        }
        if (GameHost.Current is null)
        {
            _service.Post(() => Raise(DisplayFailed, new AdError(AdError.NoScreen, "There is no screen to show the ad on."), empty));
            return;
        }
        if (!_service.TryTakeScreen(this))
        {
            _service.Post(() => Raise(DisplayFailed, new AdError(AdError.AlreadyShowing, "Another ad is on screen."), empty));
            return;
        }
        _ready = null;
        var info = Info(ready.Creative);
        _screen = BuildScreen(ready.Creative, ready.Art, info);
        _service.Post(() => Raise(Displayed, info));
        _service.ReportImpression(info);
    }

    public void Destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        _ready = null;
        if (_screen is { IsDestroyed: false } screen) GameObject.Destroy(screen.GameObject);
        _screen = null;
        _service.ReleaseScreen(this);
    }

    /// <summary>Builds this format's screen; it calls <see cref="ScreenClosed"/> when it goes away.</summary>
    private protected abstract Behaviour BuildScreen(HouseAdCreative creative, HouseAdArt art, AdInfo info);

    private protected void ScreenClicked(AdInfo info) => _service.Post(() => Raise(Clicked, info));

    private protected void ScreenClosed(AdInfo info)
    {
        _screen = null;
        _service.ReleaseScreen(this);
        _service.Post(() => Raise(Closed, info));
    }

    private protected void Post(Action action) => _service.Post(() =>
    {
        if (!_destroyed) action();
    });

    private protected AdInfo Info(HouseAdCreative creative) => new(AdUnitId, Format, HouseAdsService.NetworkName, creative.Id);

    private void Fail(AdError error) => _service.Post(() => Raise(LoadFailed, error));

    private void Raise<T>(Action<T>? handler, T value)
    {
        if (!_destroyed) handler?.Invoke(value);
    }

    private void Raise<T1, T2>(Action<T1, T2>? handler, T1 a, T2 b)
    {
        if (!_destroyed) handler?.Invoke(a, b);
    }
}

/// <summary>A house interstitial: the full-screen card.</summary>
public sealed class HouseInterstitialAd : HouseAd, IInterstitialAd
{
    internal HouseInterstitialAd(HouseAdsService service, string adUnitId) : base(service, adUnitId, AdInfo.InterstitialFormat)
    {
    }

    private protected override Behaviour BuildScreen(HouseAdCreative creative, HouseAdArt art, AdInfo info) =>
        HouseInterstitialScreen.Build(creative, art, () => ScreenClicked(info), () => ScreenClosed(info));
}

/// <summary>A house rewarded ad: the drifting clip, which reports the reward when it has run to the end.</summary>
public sealed class HouseRewardedAd : HouseAd, IRewardedAd
{
    /// <summary>What the service reports as the reward; the game decides what it pays.</summary>
    public static readonly AdReward Reward = new("coins", 1);

    internal HouseRewardedAd(HouseAdsService service, string adUnitId) : base(service, adUnitId, AdInfo.RewardedFormat)
    {
    }

    public event Action<AdReward, AdInfo>? Rewarded;

    private protected override Behaviour BuildScreen(HouseAdCreative creative, HouseAdArt art, AdInfo info) =>
        HouseRewardedScreen.Build(creative, art, () => Post(() => Rewarded?.Invoke(Reward, info)), () => ScreenClosed(info));
}
