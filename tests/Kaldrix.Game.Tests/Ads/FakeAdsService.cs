/*
 * Stands in for the ad platform in tests. The game calls the service and its ads as usual, and
 * they only note the call in lists, counters and flags; nothing is answered until the test calls
 * Succeed, Fail, RaiseLoaded or Raise. Events then run their handlers at once on the caller's
 * thread, so results can be asserted on the next line.
 */
using Kaldrix.Game.Platform;

namespace Kaldrix.Game.Tests.Ads;

/// <summary>An ad service whose events the test raises by hand, recording what the game asked of it.</summary>
internal sealed class FakeAdsService : IAdsService
{
    public event Action<AdsConfiguration>? InitializationSucceeded;
    public event Action<AdError>? InitializationFailed;
    public event Action<ImpressionData>? ImpressionDataReady;

    public List<string> InitializedWith { get; } = new();
    public FakeAd? Rewarded { get; private set; }
    public FakeAd? Interstitial { get; private set; }

    /// <summary>
    /// An event without handlers is null, so it counts as zero. The total reaches zero only when
    /// the game has unsubscribed from all three events.
    /// </summary>
    public int Listeners => (InitializationSucceeded?.GetInvocationList().Length ?? 0)
        + (InitializationFailed?.GetInvocationList().Length ?? 0) + (ImpressionDataReady?.GetInvocationList().Length ?? 0);

    public void ValidateIntegration()
    {
    }

    /// <summary>
    /// Raises no event: a test chooses the outcome with Succeed or Fail.
    /// </summary>
    public void Initialize(string appKey) => InitializedWith.Add(appKey);

    /// <summary>
    /// Keeps the new ad so that the test can reach it; a second call replaces the first.
    /// </summary>
    public IRewardedAd CreateRewardedAd(string adUnitId) => Rewarded = new FakeAd(adUnitId, AdInfo.RewardedFormat);

    public IInterstitialAd CreateInterstitialAd(string adUnitId) => Interstitial = new FakeAd(adUnitId, AdInfo.InterstitialFormat);

    public void Succeed() => InitializationSucceeded?.Invoke(new AdsConfiguration("fake", "0"));

    public void Fail() => InitializationFailed?.Invoke(new AdError(AdError.InvalidKey, "bad key"));

    public void Impression() => ImpressionDataReady?.Invoke(new ImpressionData("u", "f", "n", "c", 0, "{}"));
}

/// <summary>
/// One class serves as both kinds of ad, and only the format text in Info tells them apart.
/// </summary>
internal sealed class FakeAd(string adUnitId, string format) : IRewardedAd, IInterstitialAd
{
    public string AdUnitId { get; } = adUnitId;
    public AdInfo Info => new(AdUnitId, format, "fake", "creative");

    public bool Ready { get; set; }
    public int Loads { get; private set; }
    public int Shows { get; private set; }
    public bool Destroyed { get; private set; }

    public event Action<AdInfo>? Loaded;
    public event Action<AdError>? LoadFailed;
    public event Action<AdInfo>? Displayed;
    public event Action<AdError, AdInfo>? DisplayFailed;
    public event Action<AdInfo>? Clicked;
    public event Action<AdInfo>? Closed;
    public event Action<AdInfo>? InfoChanged;
    public event Action<AdReward, AdInfo>? Rewarded;

    /// <summary>
    /// Counts the handlers of Loaded, Displayed, Rewarded and Closed; the other four events are not
    /// part of the sum.
    /// </summary>
    public int Listeners => (Loaded?.GetInvocationList().Length ?? 0) + (Displayed?.GetInvocationList().Length ?? 0)
        + (Rewarded?.GetInvocationList().Length ?? 0) + (Closed?.GetInvocationList().Length ?? 0);

    /// <summary>
    /// Only counts; the ad becomes ready when the test calls RaiseLoaded or sets Ready.
    /// </summary>
    public void Load() => Loads++;

    public bool IsReady() => Ready;

    /// <summary>
    /// Counts even when the ad is not ready, so a show the game should have held back is visible.
    /// Ready is used up, and "shown" has to be raised separately.
    /// </summary>
    public void Show(string? placementName = null)
    {
        Shows++;
        Ready = false;
    }

    /// <summary>
    /// Only sets the flag: handlers stay attached unless the game removes them, which Listeners
    /// reveals.
    /// </summary>
    public void Destroy() => Destroyed = true;

    public void RaiseLoaded()
    {
        // Set before the event, so a handler that asks IsReady gets true.
        Ready = true;
        Loaded?.Invoke(Info);
    }

    /// <summary>Raises one event by its short name, as a test's event script lists them.</summary>
    public void Raise(string e)
    {
        switch (e)
        {
            case "loaded": RaiseLoaded(); break;
            case "loadFailed": LoadFailed?.Invoke(new AdError(AdError.NoFill, "no fill")); break;
            case "shown": Displayed?.Invoke(Info); break;
            case "showFailed": DisplayFailed?.Invoke(new AdError(AdError.NotReady, "not ready"), Info); break;
            case "rewarded": Rewarded?.Invoke(new AdReward("coins", 1), Info); break;
            case "clicked": Clicked?.Invoke(Info); break;
            case "closed": Closed?.Invoke(Info); break;
            case "changed": InfoChanged?.Invoke(Info); break;
            // A misspelt name in an event script fails the test instead of passing as an event
            // without effect.
            default: throw new ArgumentException(e);
        }
    }
}
