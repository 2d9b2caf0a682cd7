using System.Text.Json;
using Kaldrix.Engine;
using Kaldrix.Engine.Diagnostics;
using Kaldrix.Game.Ads;

namespace Kaldrix.Game.Platform.HouseAds;

/// <summary>
/// An ad service that fills every ad unit with the game's own ads: full-screen cards for the cars and
/// maps the player has not got yet, and a rewarded clip of a car drifting. It behaves as a mediation
/// service does: initialisation, loads and shows answer with events a frame or more later on the main
/// loop, loading takes time (the pictures are painted off the main loop), only one ad is on screen at
/// a time, and a destroyed ad object raises nothing.
/// </summary>
public sealed class HouseAdsService : IAdsService
{
    /// <summary>Network name the service reports in ad information.</summary>
    public const string NetworkName = "house";

    /// <summary>Version the service reports when initialised.</summary>
    public const string Version = "1.0";

    private readonly Action<Action> _post;
    private readonly Func<HouseAdCreative, HouseAdArt> _paint;
    private readonly Random _random;
    private HouseAd? _onScreen;

    /// <summary>Posts events to <paramref name="host"/>'s main loop.</summary>
    public HouseAdsService(GameHost host, Random? random = null) : this(host.Post, random)
    {
    }

    /// <summary>
    /// Events go through <paramref name="post"/>, which must run them on the main loop;
    /// <paramref name="paint"/> makes an ad's pictures (off the main loop), <see cref="HouseAdArt.Paint"/> by default.
    /// </summary>
    public HouseAdsService(Action<Action> post, Random? random = null, Func<HouseAdCreative, HouseAdArt>? paint = null)
    {
        _post = post ?? throw new ArgumentNullException(nameof(post));
        _random = random ?? new Random();
        _paint = paint ?? HouseAdArt.Paint;
    }

    public event Action<AdsConfiguration>? InitializationSucceeded;
    public event Action<AdError>? InitializationFailed;
    public event Action<ImpressionData>? ImpressionDataReady;

    /// <summary>True after an initialisation with a well-formed key.</summary>
    public bool Initialized { get; private set; }

    /// <summary>The ad on screen, or null.</summary>
    public IAd? OnScreen => _onScreen;

    public void ValidateIntegration() => Log.Info("House ads: integration is built in; nothing to validate.");

    public void Initialize(string appKey)
    {
        if (!AdsSettings.IsId(appKey))
        {
            Post(() => InitializationFailed?.Invoke(new AdError(AdError.InvalidKey, "The application key is not valid.")));
            return;
        }
        Post(() =>
        {
            Initialized = true;
            InitializationSucceeded?.Invoke(new AdsConfiguration(NetworkName, Version));
        });
    }

    public IRewardedAd CreateRewardedAd(string adUnitId) => new HouseRewardedAd(this, adUnitId);

    public IInterstitialAd CreateInterstitialAd(string adUnitId) => new HouseInterstitialAd(this, adUnitId);

    internal void Post(Action action) => _post(action);

    internal HouseAdCreative Pick(bool rewarded) =>
        rewarded ? HouseAdCatalogue.PickRewarded(_random) : HouseAdCatalogue.PickInterstitial(_random);

    internal HouseAdArt Paint(HouseAdCreative creative) => _paint(creative);

    /// <summary>Takes the screen for <paramref name="ad"/>; false while another ad is on it.</summary>
    internal bool TryTakeScreen(HouseAd ad)
    {
        if (_onScreen is not null && !ReferenceEquals(_onScreen, ad)) return false;
        _onScreen = ad;
        return true;
    }

    internal void ReleaseScreen(HouseAd ad)
    {
        if (ReferenceEquals(_onScreen, ad)) _onScreen = null;
    }

    internal void ReportImpression(AdInfo info) => Post(() => ImpressionDataReady?.Invoke(new ImpressionData(
        info.AdUnitId, info.AdFormat, info.NetworkName, info.CreativeId, 0d,
        JsonSerializer.Serialize(new { adUnit = info.AdUnitId, format = info.AdFormat, network = info.NetworkName, creative = info.CreativeId, revenue = 0d }))));
}
