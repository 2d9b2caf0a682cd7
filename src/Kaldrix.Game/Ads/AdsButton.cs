using System.Collections;
using Kaldrix.Engine;
using Kaldrix.Engine.Diagnostics;
using Kaldrix.Game.Account;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.Platform;

namespace Kaldrix.Game.Ads;

/// <summary>
/// The menu's ads: the rewarded video behind the menu's video button, which pays
/// <see cref="RewardCoins"/> when watched to the end, and the interstitial that shows by itself
/// <see cref="InterstitialDelaySeconds"/> after it has loaded on each visit. Sits on the menu
/// controller's object and starts afresh with every menu scene.
/// </summary>
public sealed class AdsButton : Behaviour
{
    /// <summary>Coins a rewarded video watched to the end pays.</summary>
    public const int RewardCoins = 3000;

    /// <summary>Game seconds between the interstitial loading and showing.</summary>
    public const float InterstitialDelaySeconds = 5f;

    private static IAdsService? _defaultService;

    private IAdsService? _subscribed;
    private bool _rewardOwed;

    /// <summary>The ad service menus use unless one is given to the component; null runs without ads.</summary>
    public static IAdsService? DefaultService => _defaultService;

    /// <summary>Sets the ad service of the run (null turns ads off for later menu visits).</summary>
    public static void UseService(IAdsService? service) => _defaultService = service;

    /// <summary>The ad service this visit talks to; <see cref="DefaultService"/> when not set.</summary>
    public IAdsService? Service { get; set; }

    /// <summary>Application key and ad unit ids; null (a missing or bad settings file) runs without ads.</summary>
    public AdsSettings? Settings { get; set; }

    /// <summary>The rewarded ad, or null before the service is ready.</summary>
    public IRewardedAd? rewardedVideoAd { get; private set; }

    /// <summary>The interstitial ad, or null before the service is ready.</summary>
    public IInterstitialAd? interstitialAd { get; private set; }

    /// <summary>A banner; the game never creates one and only releases it if it exists.</summary>
    public IAd? bannerAd { get; set; }

    /// <summary>While true a loaded interstitial is not shown; the scene decides, no code sets it.</summary>
    public bool ShowingVideoAdAd { get; set; }

    /// <summary>The delayed interstitial show is waiting.</summary>
    public bool InterstitialPending { get; private set; }

    protected override void Start()
    {
        var service = Service ?? _defaultService;
        if (service is null || Settings is null)
        {
            Log.Info("Ads are off on this visit: no ad service or no ad settings.");
            return;
        }
        Service = service;
        service.ValidateIntegration();
        Log.Info($"Ads on engine {typeof(GameHost).Assembly.GetName().Version}.");
        _subscribed = service;
        service.InitializationSucceeded += OnInitialized;
        service.InitializationFailed += OnInitializationFailed;
        service.Initialize(Settings.AppKey);
    }

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();

    /// <summary>Creates both ad objects and listens to them.</summary>
    public void EnableAds()
    {
        if (Service is not { } service || Settings is null) return;
        service.ImpressionDataReady += OnImpression;

        var rewarded = service.CreateRewardedAd(Settings.RewardedAdUnitId);
        rewarded.Loaded += OnRewardedLoaded;
        rewarded.LoadFailed += OnRewardedLoadFailed;
        rewarded.Displayed += OnRewardedDisplayed;
        rewarded.DisplayFailed += OnRewardedDisplayFailed;
        rewarded.Rewarded += OnRewarded;
        rewarded.Clicked += OnRewardedClicked;
        rewarded.Closed += OnRewardedClosed;
        rewarded.InfoChanged += OnInfoChanged;
        rewardedVideoAd = rewarded;

        var interstitial = service.CreateInterstitialAd(Settings.InterstitialAdUnitId);
        interstitial.Loaded += OnInterstitialLoaded;
        interstitial.LoadFailed += OnInterstitialLoadFailed;
        interstitial.Displayed += OnInterstitialDisplayed;
        interstitial.DisplayFailed += OnInterstitialDisplayFailed;
        interstitial.Clicked += OnInterstitialClicked;
        interstitial.Closed += OnInterstitialClosed;
        interstitial.InfoChanged += OnInfoChanged;
        interstitialAd = interstitial;
    }

    /// <summary>The menu's video button: shows a rewarded video if one is ready, and asks for the next one.</summary>
    public void ShowRewardAdAd()
    {
        if (rewardedVideoAd is not { } ad)
        {
            Log.Info("Rewarded video pressed before the ad service was ready.");
            return;
        }
        if (ad.IsReady()) ad.Show();
        else Log.Info("Rewarded video is not ready yet.");
        ad.Load();
    }

    private void OnInitialized(AdsConfiguration configuration)
    {
        Log.Info($"Ad service {configuration.ServiceName} {configuration.Version} is ready.");
        EnableAds();
        rewardedVideoAd?.Load();
        interstitialAd?.Load();
    }

    private void OnInitializationFailed(AdError error) => Log.Warning($"Ad service did not start: {error}.");

    private void OnRewardedLoaded(AdInfo info) => Log.Info($"Rewarded video loaded: {info.CreativeId}.");

    private void OnRewardedLoadFailed(AdError error) => Log.Info($"Rewarded video did not load: {error}.");

    // The reward is owed from the moment the video is on screen and paid once, when the service reports
    // it was watched to the end; some services report that only after the close.
    private void OnRewardedDisplayed(AdInfo info)
    {
        _rewardOwed = true;
        Log.Info($"Rewarded video on screen: {info.CreativeId}.");
    }

    private void OnRewardedDisplayFailed(AdError error, AdInfo info) => Log.Info($"Rewarded video could not show: {error}.");

    private void OnRewarded(AdReward reward, AdInfo info)
    {
        if (!_rewardOwed)
        {
            Log.Info("Reward reported for a video that was not on screen; nothing paid.");
            return;
        }
        _rewardOwed = false;
        if (GetComponent<MainMenu>() is { } menu) menu.saveCoin(RewardCoins);
        Log.Info($"Rewarded video watched to the end: {RewardCoins} coins.");
    }

    private void OnRewardedClicked(AdInfo info) => Log.Info($"Rewarded video clicked: {info.CreativeId}.");

    private void OnRewardedClosed(AdInfo info) => Log.Info($"Rewarded video closed: {info.CreativeId}.");

    private void OnInterstitialLoaded(AdInfo info)
    {
        Log.Info($"Interstitial loaded: {info.CreativeId}.");
        if (!MayShowInterstitial()) return;
        InterstitialPending = true;
        StartCoroutine(ShowInterstitialLater());
    }

    private IEnumerator ShowInterstitialLater()
    {
        yield return Wait.Seconds(InterstitialDelaySeconds);
        InterstitialPending = false;
        // A game start begun during the wait keeps its loading screen clear.
        if (!MayShowInterstitial()) yield break;
        if (interstitialAd is { } ad && ad.IsReady()) ad.Show();
        else Log.Info("Interstitial is not ready.");
    }

    private bool MayShowInterstitial() =>
        MainMenu.manage is { startingGame: false } && !ShowingVideoAdAd && (AccountControl.instance?.NoAds ?? 0) == 0;

    private void OnInterstitialLoadFailed(AdError error) => Log.Info($"Interstitial did not load: {error}.");

    private void OnInterstitialDisplayed(AdInfo info) => Log.Info($"Interstitial on screen: {info.CreativeId}.");

    private void OnInterstitialDisplayFailed(AdError error, AdInfo info) => Log.Info($"Interstitial could not show: {error}.");

    private void OnInterstitialClicked(AdInfo info)
    {
        Log.Info($"Interstitial clicked: {info.CreativeId}.");
        if (GetComponent<MainMenu>() is { startingGame: false } menu) AdClickRoute.TryOpen(menu, info);
    }

    private void OnInterstitialClosed(AdInfo info) => Log.Info($"Interstitial closed: {info.CreativeId}.");

    private void OnInfoChanged(AdInfo info) => Log.Info($"Ad information changed: {info.AdFormat} {info.CreativeId}.");

    private void OnImpression(ImpressionData impression) => Log.Info($"Ad impression: {impression} {impression.AllData}");

    // Leaving the menu releases this visit's ads and stops listening, so a later visit's events never
    // reach this dead controller.
    private void Release()
    {
        if (bannerAd is { } banner)
        {
            banner.Destroy();
            bannerAd = null;
        }
        if (interstitialAd is { } interstitial)
        {
            interstitial.Loaded -= OnInterstitialLoaded;
            interstitial.LoadFailed -= OnInterstitialLoadFailed;
            interstitial.Displayed -= OnInterstitialDisplayed;
            interstitial.DisplayFailed -= OnInterstitialDisplayFailed;
            interstitial.Clicked -= OnInterstitialClicked;
            interstitial.Closed -= OnInterstitialClosed;
            interstitial.InfoChanged -= OnInfoChanged;
            interstitial.Destroy();
            interstitialAd = null;
        }
        if (rewardedVideoAd is { } rewarded)
        {
            rewarded.Loaded -= OnRewardedLoaded;
            rewarded.LoadFailed -= OnRewardedLoadFailed;
            rewarded.Displayed -= OnRewardedDisplayed;
            rewarded.DisplayFailed -= OnRewardedDisplayFailed;
            rewarded.Rewarded -= OnRewarded;
            rewarded.Clicked -= OnRewardedClicked;
            rewarded.Closed -= OnRewardedClosed;
            rewarded.InfoChanged -= OnInfoChanged;
            rewarded.Destroy();
            rewardedVideoAd = null;
        }
        if (_subscribed is { } service)
        {
            service.InitializationSucceeded -= OnInitialized;
            service.InitializationFailed -= OnInitializationFailed;
            service.ImpressionDataReady -= OnImpression;
            _subscribed = null;
        }
        InterstitialPending = false;
    }
}
