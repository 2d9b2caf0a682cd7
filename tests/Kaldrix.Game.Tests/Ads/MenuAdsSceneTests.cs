using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Account;
using Kaldrix.Game.Ads;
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
        AdsButton.UseService(null);
        _game.Dispose();
    }

    /// <summary>Opens the menu and steps until both ads have loaded; <see cref="_interstitialLoadedAt"/> is when the interstitial did.</summary>
    private AdsButton OpenMenu()
    {
        _game.Load(1);
        var ads = FrontEndHost.Object("MainMenu").GetComponent<AdsButton>()!;
        using var log = Kaldrix.Engine.Diagnostics.Log.AddSink((_, m) => _log.Add(m));
        Assert.True(_game.Host.StepUntilAnswered(() => ads.InterstitialPending), "the interstitial never loaded: " + string.Join(" | ", _log));
        _interstitialLoadedAt = Time.Seconds;
        Assert.True(_game.Host.StepUntilAnswered(() => ads.rewardedVideoAd?.IsReady() == true), "the video never loaded: " + string.Join(" | ", _log));
        return ads;
    }

    private float _interstitialLoadedAt;

    private static Button VideoButton => FrontEndHost.Object(MenuAds.ButtonName).GetComponent<Button>()!;

    [Fact]
    public void The_interstitial_covers_the_menu_five_seconds_after_loading_and_closes_after_its_count()
    {
        OpenMenu();
        Assert.True(_game.StepUntil(() => GameObject.FindObjectOfType<HouseInterstitialScreen>() is not null, 600));
        Assert.InRange(Time.Seconds - _interstitialLoadedAt, AdsButton.InterstitialDelaySeconds - 0.1f, AdsButton.InterstitialDelaySeconds + 0.1f);
        var screen = GameObject.FindObjectOfType<HouseInterstitialScreen>()!;

        // The ad catches the pointer: the menu's button under it does nothing.
        int coins = AccountControl.instance!.PlayerCoins;
        _game.Click(VideoButton.GameObject);
        Assert.Null(GameObject.FindObjectOfType<HouseRewardedScreen>());

        _game.Host.StepSeconds(HouseInterstitialScreen.CloseAfterSeconds);
        _game.Click(screen.CloseButton!.GameObject);
        Assert.True(screen.IsDestroyed);
        _game.Host.StepSeconds(10);
        Assert.Null(GameObject.FindObjectOfType<HouseInterstitialScreen>());
        Assert.Equal(coins, AccountControl.instance.PlayerCoins);
    }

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
        Assert.True(_game.Host.StepUntilAnswered(() => ads.rewardedVideoAd!.IsReady()));
    }

    [Fact]
    public void Every_visit_to_the_menu_shows_its_own_interstitial()
    {
        OpenMenu();
        Assert.True(_game.StepUntil(() => GameObject.FindObjectOfType<HouseInterstitialScreen>() is not null, 600));
        _game.Load(2);
        _game.Host.Step();
        Assert.Null(GameObject.FindObjectOfType<HouseInterstitialScreen>());
        OpenMenu();
        Assert.True(_game.StepUntil(() => GameObject.FindObjectOfType<HouseInterstitialScreen>() is not null, 600));
    }

    [Fact]
    public void Without_an_ad_service_the_video_button_is_not_shown()
    {
        AdsButton.UseService(null);
        _game.Load(1);
        _game.Host.StepFrames(3);
        Assert.Null(GameObject.Find(MenuAds.ButtonName));
        _game.Host.StepSeconds(8);
        Assert.Null(GameObject.FindObjectOfType<HouseInterstitialScreen>());
    }
}
