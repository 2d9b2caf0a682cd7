namespace Kaldrix.Game.Platform;

/// <summary>
/// The advertising service as the game calls it. Every event is raised later on the game's main loop,
/// never from inside the call that caused it.
/// </summary>
public interface IAdsService
{
    /// <summary>Initialisation worked; carries the configuration the service runs with.</summary>
    event Action<AdsConfiguration>? InitializationSucceeded;

    /// <summary>Initialisation failed; no ad will load until it is tried again.</summary>
    event Action<AdError>? InitializationFailed;

    /// <summary>An ad was seen; carries what the service knows about the impression.</summary>
    event Action<ImpressionData>? ImpressionDataReady;

    /// <summary>Checks the integration and logs what it finds; nothing depends on the result.</summary>
    void ValidateIntegration();

    /// <summary>Starts the service with the application key; exactly one of the two initialisation events follows.</summary>
    void Initialize(string appKey);

    /// <summary>A rewarded ad for the ad unit; it loads only after initialisation succeeded.</summary>
    IRewardedAd CreateRewardedAd(string adUnitId);

    /// <summary>An interstitial ad for the ad unit; it loads only after initialisation succeeded.</summary>
    IInterstitialAd CreateInterstitialAd(string adUnitId);
}
