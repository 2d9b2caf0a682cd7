/*
 * Drives the real menu scene through a headless front end and checks when house ads appear, what
 * closing, skipping or following them does, and when a reward is paid. The constructor hands a
 * seeded ad service to the static AdsButton before a scene is loaded, and Dispose takes it away
 * again. Tests that need loaded ads start with OpenMenu, then click widgets and step engine time.
 * Loading happens in real time on another thread, so those waits go through StepUntilAnswered,
 * while delays and clip lengths are stepped in engine seconds.
 */
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Account;
using Kaldrix.Content;
using Kaldrix.Game.Ads;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Platform;
using Kaldrix.Game.Platform.HouseAds;
using Kaldrix.Game.Tests.FrontEnd;

namespace Kaldrix.Game.Tests.Ads;

/// <summary>The real menu scene with the house ads, driven through its widgets.</summary>
public sealed class MenuAdsSceneTests : IDisposable
{
    private readonly FrontEndHost _game;
    private readonly HouseAdsService _service;
    private readonly List<string> _log = new();

    public MenuAdsSceneTests()
    {
        _game = new FrontEndHost(playIntro: false);
        // Small pictures: painting is quick, so both ads load within a frame or two of each other.
        _service = new HouseAdsService(_game.Host.Post, new Random(5), _ => new HouseAdArt(new Texture2D(64, 18), new Texture2D(32, 16)));
        AdsButton.UseService(_service);
    }

    public void Dispose()
    {
        // AdsButton keeps the service statically, so it must be cleared or the next test would
        // inherit a service that posts to this disposed host.
        AdsButton.UseService(null);
        _game.Dispose();
    }

    /// <summary>Opens the menu and steps until both ads have loaded; <see cref="_interstitialLoadedAt"/> is when the interstitial did.</summary>
    private AdsButton OpenMenu()
    {
        _game.Load(1);
        var ads = FrontEndHost.Object("MainMenu").GetComponent<AdsButton>()!;
        // The sink lives only for this call. Its messages are used in the failure texts alone, to
        // show why an ad did not load.
        using var log = Kaldrix.Engine.Diagnostics.Log.AddSink((_, m) => _log.Add(m));
        Assert.True(_game.Host.StepUntilAnswered(() => ads.InterstitialPending), "the interstitial never loaded: " + string.Join(" | ", _log));
        // Taken before the wait for the video: the steps of that second wait would otherwise be
        // missing from the measured delay. If the video was ready first, the second wait returns
        // without stepping.
        _interstitialLoadedAt = Time.Seconds;
        Assert.True(_game.Host.StepUntilAnswered(() => ads.rewardedVideoAd?.IsReady() == true), "the video never loaded: " + string.Join(" | ", _log));
        return ads;
    }

    /// <summary>
    /// Engine seconds, not wall-clock time, and overwritten by each OpenMenu.
    /// </summary>
    private float _interstitialLoadedAt;

    private static Button VideoButton => FrontEndHost.Object(MenuAds.ButtonName).GetComponent<Button>()!;

    [Fact]
    public void The_interstitial_covers_the_menu_five_seconds_after_loading_and_closes_after_its_count()
    {
        OpenMenu();
        Assert.True(_game.StepUntil(() => GameObject.FindObjectOfType<HouseInterstitialScreen>() is not null, 600));
        // The screen is only noticed between frames, so a tenth of a second either way is allowed:
        // 4.9 to 5.1 for a five-second delay.
        Assert.InRange(Time.Seconds - _interstitialLoadedAt, AdsButton.InterstitialDelaySeconds - 0.1f, AdsButton.InterstitialDelaySeconds + 0.1f);
        var screen = GameObject.FindObjectOfType<HouseInterstitialScreen>()!;

        // The ad catches the pointer: the menu's button under it does nothing.
        int coins = AccountControl.instance!.PlayerCoins;
        _game.Click(VideoButton.GameObject);
        Assert.Null(GameObject.FindObjectOfType<HouseRewardedScreen>());

        _game.Host.StepSeconds(HouseInterstitialScreen.CloseAfterSeconds);
        _game.Click(screen.CloseButton!.GameObject);
        Assert.True(screen.IsDestroyed);
        // Ten seconds is longer than the delay, so a second interstitial in the same visit would
        // show up here. The coin check after it proves that closing the ad pays nothing.
        _game.Host.StepSeconds(10);
        Assert.Null(GameObject.FindObjectOfType<HouseInterstitialScreen>());
        Assert.Equal(coins, AccountControl.instance.PlayerCoins);
    }

    /// <summary>
    /// The skipped clip must leave the balance unchanged and the watched one must add RewardCoins
    /// exactly once.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, AdsButton.RewardCoins)]
    public void The_menu_video_button_pays_once_and_only_for_a_video_watched_to_the_end(bool watch, int paid)
    {
        var ads = OpenMenu();
        int coins = AccountControl.instance!.PlayerCoins;
        _game.Click(VideoButton.GameObject);
        var clip = GameObject.FindObjectOfType<HouseRewardedScreen>();
        Assert.NotNull(clip);
        if (watch)
        {
            _game.Host.StepSeconds(HouseRewardedScreen.ClipSeconds);
            // Checked before the close button is clicked, so the payment has to come from reaching
            // the end of the clip. The same sum is checked again after closing, where a second
            // payment would show.
            Assert.Equal(coins + paid, AccountControl.instance.PlayerCoins);
            _game.Click(clip.CloseButton!.GameObject);
        }
        else
        {
            // Past the interstitial's moment, still short of the end.
            _game.Host.StepSeconds(AdsButton.InterstitialDelaySeconds + 1);
            _game.Click(clip.SkipButton!.GameObject);
        }
        Assert.True(clip.IsDestroyed);
        // The interstitial that was due meanwhile found the screen taken and stays away this visit.
        _game.Host.StepSeconds(8);
        Assert.Null(GameObject.FindObjectOfType<HouseInterstitialScreen>());
        Assert.Equal(coins + paid, AccountControl.instance.PlayerCoins);
        // Whether watched or skipped, the used video must be replaced by a newly loaded one, or
        // the button would work only once a visit.
        Assert.True(_game.Host.StepUntilAnswered(() => ads.rewardedVideoAd!.IsReady()));
    }

    [Fact]
    public void Every_visit_to_the_menu_shows_its_own_interstitial()
    {
        OpenMenu();
        Assert.True(_game.StepUntil(() => GameObject.FindObjectOfType<HouseInterstitialScreen>() is not null, 600));
        // Leaves the menu while the interstitial is still open; one step later no screen may be
        // left over in the next scene. The second OpenMenu then gets a new AdsButton from the
        // reloaded scene.
        _game.Load(2);
        _game.Host.Step();
        Assert.Null(GameObject.FindObjectOfType<HouseInterstitialScreen>());
        OpenMenu();
        Assert.True(_game.StepUntil(() => GameObject.FindObjectOfType<HouseInterstitialScreen>() is not null, 600));
    }

    [Fact]
    public void Following_the_interstitial_opens_what_it_advertised()
    {
        var ads = OpenMenu();
        AdInfo? shown = null;
        // Subscribed while the ad is loaded but not yet on screen; any later and the event would
        // be missed and shown would stay null.
        ads.interstitialAd!.Displayed += info => shown = info;
        Assert.True(_game.StepUntil(() => GameObject.FindObjectOfType<HouseInterstitialScreen>() is not null, 600));
        _game.Click(GameObject.FindObjectOfType<HouseInterstitialScreen>()!.ActionButton!.GameObject);
        _game.Host.StepFrames(3);
        Assert.NotNull(shown);
        var menu = MainMenu.manage!;
        // The creative is not fixed by the test, so the expectation follows its id: what remains
        // after the car prefix is looked up as a car id, and any other creative must have opened
        // the level panel.
        if (shown.CreativeId.StartsWith(HouseAdCatalogue.CarPrefix, StringComparison.Ordinal))
            Assert.Equal(ContentLibrary.Cars.ById(shown.CreativeId[HouseAdCatalogue.CarPrefix.Length..])!.Index, menu.displayedVehicle);
        else
            Assert.True(menu.menuPanels.SelectLevel!.ActiveSelf);
        Assert.Null(GameObject.FindObjectOfType<HouseInterstitialScreen>());
    }

    /// <summary>
    /// Each row is a creative and the panel it opens, with an empty name for no panel. Indexes 20
    /// and 5 are repeated in the assertions of the test below and must change together with them.
    /// </summary>
    public static TheoryData<string, string> Routes => new()
    {
        { HouseAdCatalogue.CarPrefix + ContentLibrary.Cars[20].VehicleId, "garage" },
        { HouseAdCatalogue.MapPrefix + ContentLibrary.Tracks.Tracks[5].Id, "maps" },
        { "car-NoSuchCar", "" },
        { "banner-7", "" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_house_ad_leads_to_its_car_or_map_and_anything_else_nowhere(string creative, string opens)
    {
        _game.Load(1);
        _game.Host.StepFrames(3);
        var menu = MainMenu.manage!;
        Assert.Equal(opens != "", AdClickRoute.TryOpen(menu, new AdInfo("unit", AdInfo.InterstitialFormat, HouseAdsService.NetworkName, creative)));
        // The same creative under another network name must be refused. It runs after the accepted
        // call, so the panel checks below also show that the refusal did not undo the first route.
        Assert.False(AdClickRoute.TryOpen(menu, new AdInfo("unit", AdInfo.InterstitialFormat, "another-network", creative)));
        _game.Host.StepFrames(3);
        switch (opens)
        {
            case "garage":
                Assert.True(menu.menuPanels.SelectVehicle!.ActiveSelf);
                Assert.Equal(20, menu.displayedVehicle);
                break;
            case "maps":
                Assert.True(menu.menuPanels.SelectLevel!.ActiveSelf);
                Assert.Equal(GameMode.Drift, menu.gameMode);
                // Opening the panel is not enough: the strip must also be scrolled to the
                // advertised track.
                Assert.Equal(LevelStrip.PositionFor(5), menu.menuGUI.groupRect!.AnchoredPosition);
                break;
            default:
                Assert.False(menu.menuPanels.SelectVehicle!.ActiveSelf);
                Assert.False(menu.menuPanels.SelectLevel!.ActiveSelf);
                break;
        }
    }

    [Fact]
    public void Without_an_ad_service_the_video_button_is_not_shown()
    {
        // Must come before the load, because the menu is expected to come up without its video
        // button when there is no service.
        AdsButton.UseService(null);
        _game.Load(1);
        _game.Host.StepFrames(3);
        Assert.Null(GameObject.Find(MenuAds.ButtonName));
        _game.Host.StepSeconds(8);
        Assert.Null(GameObject.FindObjectOfType<HouseInterstitialScreen>());
    }
}
