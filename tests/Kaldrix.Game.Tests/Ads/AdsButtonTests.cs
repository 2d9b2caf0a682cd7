/*
 * Drives the menu's AdsButton with a FakeAdsService, so that each test decides when initialisation
 * succeeds and which ad events arrive. The constructor loads a menu scene with an account, a
 * MainMenu and the button, then steps two frames, by which time the button has asked the service
 * to initialise. Tests call Succeed to get the two ads created, raise events on them and step game
 * time to run the interstitial's wait. Preferences and MainMenu.manage are static, so the store is
 * replaced before and after each test.
 */
using Kaldrix.Engine;
using Kaldrix.Engine.Scenes;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Account;
using Kaldrix.Game.Ads;
using Kaldrix.Game.FrontEnd;

namespace Kaldrix.Game.Tests.Ads;

public sealed class AdsButtonTests : IDisposable
{
    private const int MenuScene = 1;
    private const int OtherScene = 2;
    private static readonly AdsSettings Settings = new("app-key-1", "rewarded-unit", "interstitial-unit");

    private readonly GameHost _host;
    private readonly FakeAdsService _service = new();
    private AdsButton _ads = null!;
    private AccountControl _account = null!;

    public AdsButtonTests()
    {
        Preferences.Use(PreferenceStores.InMemory());
        _host = HeadlessHost.Create();
        // The builder runs when the scene loads, so _ads and _account are null until LoadSceneNow
        // below.
        _host.SceneManager.Register(MenuScene, "Menu", () => new DelegateSceneBuilder(_ =>
        {
            _account = AccountControl.Ensure();
            var menu = new GameObject("MainMenu");
            menu.AddComponent<MainMenu>();
            _ads = menu.AddComponent<AdsButton>();
            // Service and settings are assigned before the frames are stepped, since
            // initialisation is expected to have happened after those frames.
            _ads.Service = _service;
            _ads.Settings = Settings;
        }));
        _host.SceneManager.Register(OtherScene, "Level", () => new DelegateSceneBuilder(_ => new GameObject("Level")));
        _host.SceneManager.LoadSceneNow(MenuScene);
        _host.StepFrames(2);
    }

    public void Dispose()
    {
        _host.Dispose();
        Preferences.Use(PreferenceStores.InMemory());
    }

    private int Coins => _account.PlayerCoins;

    /// <summary>
    /// Null until Succeed has made the button create its ads.
    /// </summary>
    private FakeAd Rewarded => _service.Rewarded!;

    private FakeAd Interstitial => _service.Interstitial!;

    [Fact]
    public void Start_initialises_with_the_settings_key_and_success_creates_and_loads_both_ads()
    {
        Assert.Equal(["app-key-1"], _service.InitializedWith);
        // Initialize alone creates nothing; the ads wait for the service's success event.
        Assert.Null(_ads.rewardedVideoAd);
        _service.Succeed();
        Assert.Equal("rewarded-unit", Rewarded.AdUnitId);
        Assert.Equal("interstitial-unit", Interstitial.AdUnitId);
        Assert.Equal(1, Rewarded.Loads);
        Assert.Equal(1, Interstitial.Loads);
    }

    /// <summary>
    /// A reward needs a "shown" before it, counts once per showing and may arrive after "closed".
    /// The last row has two full showings and so pays 2 x 3000, and the clicked and changed events
    /// between them pay nothing.
    /// </summary>
    [Theory]
    [InlineData("shown rewarded closed", 3000)]
    [InlineData("shown closed rewarded", 3000)]
    [InlineData("shown closed", 0)]
    [InlineData("shown rewarded rewarded closed", 3000)]
    [InlineData("rewarded", 0)]
    [InlineData("showFailed rewarded", 0)]
    [InlineData("loadFailed", 0)]
    [InlineData("shown clicked changed rewarded closed shown rewarded closed", 6000)]
    public void The_reward_is_paid_once_per_video_on_screen_and_only_when_watched_to_the_end(string events, int paid)
    {
        _service.Succeed();
        int before = Coins;
        foreach (var e in events.Split(' ')) Rewarded.Raise(e);
        Assert.Equal(before + paid, Coins);
    }

    [Fact]
    public void The_video_button_shows_a_ready_video_and_asks_for_the_next_one()
    {
        _service.Succeed();
        Rewarded.RaiseLoaded();
        _ads.ShowRewardAdAd();
        Assert.Equal(1, Rewarded.Shows);
        // One load came from the successful initialisation and the second from the press. Showing
        // used up the ready video, which is why the next press finds none.
        Assert.Equal(2, Rewarded.Loads);

        // Not ready: nothing shows, and a load is asked for all the same.
        _ads.ShowRewardAdAd();
        Assert.Equal(1, Rewarded.Shows);
        Assert.Equal(3, Rewarded.Loads);
    }

    [Fact]
    public void Before_initialisation_or_after_it_failed_the_video_button_does_nothing()
    {
        int before = Coins;
        _ads.ShowRewardAdAd();
        _service.Fail();
        _ads.ShowRewardAdAd();
        // Long enough for an interstitial wait to have run out, had one been started.
        _host.StepSeconds(6);
        Assert.Null(_ads.rewardedVideoAd);
        Assert.Null(_ads.interstitialAd);
        Assert.Equal(before, Coins);
    }

    [Fact]
    public void The_interstitial_shows_once_five_game_seconds_after_it_loaded()
    {
        _service.Succeed();
        Interstitial.RaiseLoaded();
        // Stops 0.1 s short of the delay; the next step ends 0.1 s past it.
        _host.StepSeconds(AdsButton.InterstitialDelaySeconds - 0.1);
        Assert.Equal(0, Interstitial.Shows);
        _host.StepSeconds(0.2);
        Assert.Equal(1, Interstitial.Shows);
        // Neither a second showing nor a reload follows.
        _host.StepSeconds(10);
        Assert.Equal(1, Interstitial.Shows);
        Assert.Equal(1, Interstitial.Loads);
    }

    /// <summary>
    /// Each action gets the test instance, because the fields it changes exist only once the
    /// constructor has run.
    /// </summary>
    public static TheoryData<string, Action<AdsButtonTests>> Blockers => new()
    {
        { "the scene says a video is showing", t => t._ads.ShowingVideoAdAd = true },
        { "the player has no ads", t => t._account.NoAds = 1 },
        { "the player started a game", t => MainMenu.manage!.StartGame() },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void No_interstitial_shows_when(string why, Action<AdsButtonTests> block)
    {
        // The description only labels the row; it is read here so that the parameter is used.
        Assert.NotNull(why);
        _service.Succeed();
        // The block is in place before the ad loads, unlike in the next test, where it comes
        // during the wait.
        block(this);
        Interstitial.RaiseLoaded();
        _host.StepSeconds(AdsButton.InterstitialDelaySeconds + 0.5);
        Assert.Equal(0, Interstitial.Shows);
    }

    [Fact]
    public void A_game_started_during_the_wait_keeps_the_interstitial_off_its_loading_screen()
    {
        _service.Succeed();
        Interstitial.RaiseLoaded();
        _host.StepSeconds(2);
        MainMenu.manage!.StartGame();
        // Two seconds before the start and four after it pass the delay in total, so the wait has
        // had its chance to fire.
        _host.StepSeconds(4);
        Assert.Equal(0, Interstitial.Shows);
    }

    [Fact]
    public void An_interstitial_not_ready_when_the_wait_ends_is_not_shown()
    {
        _service.Succeed();
        Interstitial.RaiseLoaded();
        // The ad did load, so the wait starts; readiness must be looked at again when it ends.
        Interstitial.Ready = false;
        _host.StepSeconds(AdsButton.InterstitialDelaySeconds + 0.5);
        Assert.Equal(0, Interstitial.Shows);
    }

    [Fact]
    public void The_no_ads_flag_leaves_the_rewarded_video_alone()
    {
        _account.NoAds = 1;
        _service.Succeed();
        Rewarded.RaiseLoaded();
        int before = Coins;
        _ads.ShowRewardAdAd();
        Rewarded.Raise("shown");
        // The coins are there at "rewarded", without a "closed" event.
        Rewarded.Raise("rewarded");
        Assert.Equal(1, Rewarded.Shows);
        Assert.Equal(before + AdsButton.RewardCoins, Coins);
    }

    [Fact]
    public void Leaving_the_menu_ends_the_wait_releases_the_ads_and_stops_listening()
    {
        _service.Succeed();
        Interstitial.RaiseLoaded();
        _host.StepSeconds(2);
        _host.SceneManager.LoadSceneNow(OtherScene);
        // With the two seconds already waited this passes the delay, so a wait that outlived the
        // scene would have shown the ad.
        _host.StepSeconds(5);
        Assert.Equal(0, Interstitial.Shows);
        Assert.True(Interstitial.Destroyed);
        Assert.True(Rewarded.Destroyed);
        // A handler left on the service or the ads would keep the old button reachable after its
        // scene is gone.
        Assert.Equal(0, Interstitial.Listeners + Rewarded.Listeners + _service.Listeners);

        // A late event of the old visit reaches nobody.
        _service.Succeed();
        Assert.Equal(0, Rewarded.Loads - 1);
    }

    [Fact]
    public void Without_a_service_or_settings_the_menu_runs_without_ads()
    {
        using var host = HeadlessHost.Create();
        AdsButton? ads = null;
        host.SceneManager.Register(MenuScene, "Menu", () => new DelegateSceneBuilder(_ =>
        {
            var menu = new GameObject("MainMenu");
            menu.AddComponent<MainMenu>();
            ads = menu.AddComponent<AdsButton>();
            ads.Service = _service;
        }));
        host.SceneManager.LoadSceneNow(MenuScene);
        host.StepFrames(2);
        ads!.ShowRewardAdAd();
        // The one entry comes from the constructor's menu. This button has a service but no
        // settings, so it adds no second key.
        Assert.Single(_service.InitializedWith);
        Assert.Null(ads.rewardedVideoAd);
    }
}
