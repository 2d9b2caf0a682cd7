/*
 * Runs the house ads through their whole life on a headless host: initialise, load, show, click or
 * watch, close. The service gets the host's Post, so its answers arrive on later frames and the
 * tests must step the host before they see them. Handlers from the constructor and from Track
 * write every report into the shared _events list, whose order the tests compare. Initialise and
 * Loaded clear that list, so a test sees only what follows its own setup.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Scenes;
using Kaldrix.Engine.Storage;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Account;
using Kaldrix.Game.Platform;
using Kaldrix.Game.Platform.HouseAds;

namespace Kaldrix.Game.Tests.Ads;

public sealed class HouseAdsServiceTests : IDisposable
{
    private const string Key = "app-key-1";
    private readonly GameHost _host;
    private readonly List<string> _events = new();
    /// <summary>
    /// Small blank textures replace the painted art; a test can assign another function to make
    /// painting fail.
    /// </summary>
    private Func<HouseAdCreative, HouseAdArt> _paint = static _ => new HouseAdArt(new Texture2D(64, 18), new Texture2D(32, 16));
    private readonly HouseAdsService _service;

    public HouseAdsServiceTests()
    {
        Preferences.Use(PreferenceStores.InMemory());
        _host = HeadlessHost.Create();
        _host.SceneManager.Register(1, "Menu", () => new DelegateSceneBuilder(_ => new GameObject("Menu")));
        _host.SceneManager.LoadSceneNow(1);
        _host.Step();
        // The lambda reads _paint at each call, so a later assignment takes effect; passing the
        // field itself would fix the first painter. The seeded Random makes the choices
        // repeatable.
        _service = new HouseAdsService(_host.Post, new Random(3), c => _paint(c));
        _service.InitializationSucceeded += _ => _events.Add("initialised");
        _service.InitializationFailed += e => _events.Add("initFailed " + e.Code);
        _service.ImpressionDataReady += i => _events.Add("impression " + i.AdFormat);
    }

    public void Dispose()
    {
        _host.Dispose();
        Preferences.Use(PreferenceStores.InMemory());
    }

    /// <summary>
    /// Returns the ad with its own type, so calls can be nested and the house classes' Screen stays
    /// reachable.
    /// </summary>
    private T Track<T>(T ad) where T : IAd
    {
        ad.Loaded += _ => _events.Add("loaded");
        ad.LoadFailed += e => _events.Add("loadFailed " + e.Code);
        ad.Displayed += _ => _events.Add("shown");
        ad.DisplayFailed += (e, _) => _events.Add("showFailed " + e.Code);
        ad.Clicked += _ => _events.Add("clicked");
        ad.Closed += _ => _events.Add("closed");
        if (ad is IRewardedAd r) r.Rewarded += (_, _) => _events.Add("rewarded");
        return ad;
    }

    private void Initialise()
    {
        _service.Initialize(Key);
        _host.Step();
        _events.Clear();
    }

    /// <summary>
    /// Needs an initialised service. Loading takes an unstated number of frames, so the host is
    /// stepped until the ad is ready.
    /// </summary>
    private T Loaded<T>(T ad) where T : IAd
    {
        ad.Load();
        Assert.True(_host.StepUntilAnswered(ad.IsReady), "the ad never loaded");
        _events.Clear();
        return ad;
    }

    /// <summary>
    /// Goes through the real pointer input at the button's centre. Move, press and release each get
    /// a frame, because the input is read once per frame.
    /// </summary>
    private void Click(Button button)
    {
        var r = button.GetComponent<RectTransform>()!.ScreenRect;
        _host.Input.SetMousePosition(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        _host.Step();
        _host.Input.SetMouseButton(0, true);
        _host.Step();
        _host.Input.SetMouseButton(0, false);
        _host.Step();
        // What the press caused is reported on the next frame.
        _host.Step();
    }

    [Theory]
    [InlineData(Key, "initialised")]
    [InlineData("", "initFailed 2")]
    [InlineData("has spaces", "initFailed 2")]
    public void Initialisation_answers_on_a_later_frame(string key, string answer)
    {
        _service.Initialize(key);
        // Nothing may be raised inside the call itself, not even for a bad key.
        Assert.Empty(_events);
        _host.Step();
        Assert.Equal([answer], _events);
    }

    [Fact]
    public void An_ad_loads_only_after_initialisation_and_reports_on_the_main_loop()
    {
        var ad = Track(_service.CreateInterstitialAd("interstitial-unit"));
        ad.Load();
        _host.Step();
        // A load before initialisation is answered with a failure and is not kept for later; the
        // same ad loads once it is asked again.
        Assert.Equal([$"loadFailed {AdError.NotInitialised}"], _events);

        Initialise();
        ad.Load();
        Assert.Empty(_events);
        Assert.True(_host.StepUntilAnswered(() => _events.Count > 0));
        Assert.Equal(["loaded"], _events);
        Assert.True(ad.IsReady());
    }

    [Fact]
    public void A_bad_ad_unit_or_a_failed_painting_ends_in_load_failed()
    {
        Initialise();
        Track(_service.CreateRewardedAd("bad unit")).Load();
        // Swapped after the first load was asked for with a bad unit; that one must fail on its
        // name and not on the painting.
        _paint = _ => throw new InvalidOperationException("no pictures");
        var ad = Track(_service.CreateRewardedAd("rewarded-unit"));
        ad.Load();
        // Both failures go into one list, so the wait is for two entries.
        Assert.True(_host.StepUntilAnswered(() => _events.Count == 2));
        Assert.Equal([$"loadFailed {AdError.InvalidAdUnit}", $"loadFailed {AdError.NoFill}"], _events);
        Assert.False(ad.IsReady());
    }

    [Fact]
    public void The_interstitial_can_be_closed_only_after_its_count()
    {
        Initialise();
        var ad = Loaded(Track((HouseInterstitialAd)_service.CreateInterstitialAd("interstitial-unit")));
        ad.Show();
        // Showing uses the loaded ad up at once, before the "shown" event arrives on the next
        // frame.
        Assert.False(ad.IsReady());
        _host.Step();
        Assert.Equal(["shown", "impression interstitial"], _events);
        var screen = Assert.IsType<HouseInterstitialScreen>(ad.Screen);

        // A click before the count is over must leave the screen standing.
        Click(screen.CloseButton!);
        Assert.False(screen.IsDestroyed);
        _host.StepSeconds(HouseInterstitialScreen.CloseAfterSeconds);
        Assert.True(screen.CloseButton!.Interactable);
        Click(screen.CloseButton);
        Assert.True(screen.IsDestroyed);
        Assert.Equal(["shown", "impression interstitial", "closed"], _events);
        Assert.Null(_service.OnScreen);
    }

    [Fact]
    public void Following_the_interstitial_reports_the_click_and_closes_it()
    {
        Initialise();
        var ad = Loaded(Track((HouseInterstitialAd)_service.CreateInterstitialAd("interstitial-unit")));
        ad.Show();
        _host.Step();
        // One click gives two reports, "clicked" first and then "closed".
        Click(((HouseInterstitialScreen)ad.Screen!).ActionButton!);
        Assert.Equal(["shown", "impression interstitial", "clicked", "closed"], _events);
    }

    /// <summary>
    /// The last two rows lie just before and just after the end of the clip.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(HouseRewardedScreen.ClipSeconds - 0.2f, false)]
    [InlineData(HouseRewardedScreen.ClipSeconds + 0.1f, true)]
    public void The_rewarded_clip_rewards_only_when_watched_to_the_end(float watched, bool rewarded)
    {
        Initialise();
        var ad = Loaded(Track((HouseRewardedAd)_service.CreateRewardedAd("rewarded-unit")));
        ad.Show();
        _host.Step();
        var screen = Assert.IsType<HouseRewardedScreen>(ad.Screen);
        // The engine sound plays while the clip runs and must be gone once it is complete.
        Assert.Contains(_host.Audio.Voices, v => v.Clip?.Name == "HouseAd Engine");
        _host.StepSeconds(watched);
        if (rewarded)
        {
            Assert.True(screen.Completed);
            Assert.DoesNotContain(_host.Audio.Voices, v => v.Clip?.Name == "HouseAd Engine");
            // At the end the skip button gives way to the close button, so each branch leaves by
            // the button that is on offer.
            Assert.False(screen.SkipButton!.IsActiveAndEnabled);
            Click(screen.CloseButton!);
        }
        else
        {
            Click(screen.SkipButton!);
        }
        Assert.True(screen.IsDestroyed);
        // The reward is reported before the close; skipping leaves it out but still closes.
        string[] expected = rewarded ? ["shown", "impression rewarded", "rewarded", "closed"] : ["shown", "impression rewarded", "closed"];
        Assert.Equal(expected, _events);
    }

    [Fact]
    public void One_ad_is_on_screen_at_a_time_and_an_unloaded_ad_does_not_show()
    {
        Initialise();
        var rewarded = Loaded(Track(_service.CreateRewardedAd("rewarded-unit")));
        var interstitial = Loaded(Track(_service.CreateInterstitialAd("interstitial-unit")));
        rewarded.Show();
        interstitial.Show();
        rewarded.Show();
        _host.Step();
        // The interstitial is refused because the rewarded ad holds the screen. The rewarded ad's
        // second Show fails differently, since its first one used up the load.
        Assert.Equal(["shown", "impression rewarded", $"showFailed {AdError.AlreadyShowing}", $"showFailed {AdError.NotReady}"], _events);
        // A refused show does not cost the interstitial its load.
        Assert.True(interstitial.IsReady());
    }

    [Fact]
    public void A_destroyed_ad_raises_nothing_more_and_takes_its_screen_away()
    {
        Initialise();
        var loading = Track(_service.CreateRewardedAd("rewarded-unit"));
        loading.Load();
        // Destroyed while its load is still pending, so the answer has to be dropped.
        loading.Destroy();
        var showing = Loaded(Track((HouseRewardedAd)_service.CreateRewardedAd("rewarded-unit")));
        showing.Show();
        var screen = showing.Screen!;
        // No frame has passed since Show, so even the pending "shown" must not be delivered.
        showing.Destroy();
        // Steps past the whole clip, so a reward still running would have been reported.
        _host.StepSeconds(HouseRewardedScreen.ClipSeconds + 1);
        Assert.True(screen.IsDestroyed);
        Assert.DoesNotContain("loaded", _events);
        Assert.DoesNotContain("shown", _events);
        Assert.DoesNotContain("rewarded", _events);
        Assert.Null(_service.OnScreen);
    }

    [Fact]
    public void Leaving_the_scene_takes_the_ad_off_the_screen_as_a_close()
    {
        Initialise();
        _host.SceneManager.Register(2, "Level", () => new DelegateSceneBuilder(_ => new GameObject("Level")));
        var ad = Loaded(Track(_service.CreateInterstitialAd("interstitial-unit")));
        ad.Show();
        _host.Step();
        _host.SceneManager.LoadSceneNow(2);
        _host.Step();
        // The game hears an ordinary close although nobody clicked, and the service's screen is
        // free again.
        Assert.Equal("closed", _events[^1]);
        Assert.Null(_service.OnScreen);
    }

    [Fact]
    public void House_ads_advertise_what_the_player_does_not_have_yet()
    {
        var account = AccountControl.Ensure();
        _host.Step();
        var cars = Kaldrix.Content.ContentLibrary.Cars.Cars;
        // The last car is the only thing left unowned, with all levels owned, so every pick has
        // one possible answer.
        int wanted = cars.Count - 1;
        Assert.False(cars[wanted].StartsOwned);
        Array.Fill(account.allCars, true);
        account.allCars[wanted] = false;
        Array.Fill(account.allLevels, true);
        var random = new Random(1);
        // Twenty picks, because a single random one could hit the wanted car by luck.
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(wanted, HouseAdCatalogue.PickInterstitial(random).CarIndex);
            Assert.Equal(wanted, HouseAdCatalogue.PickRewarded(random).CarIndex);
        }
        // Once everything is owned an ad still has something to show.
        account.allCars[wanted] = true;
        Assert.Equal(HouseAdSubject.Car, HouseAdCatalogue.PickInterstitial(random).Subject);
    }

    [Fact]
    public void The_car_picture_is_cut_out_of_its_background()
    {
        var picture = HouseAdArt.CarPicture(0);
        // Opposite corners must be fully transparent, as they belong to the background.
        Assert.Equal(0, picture.GetPixel(0, 0).A);
        Assert.Equal(0, picture.GetPixel(picture.Width - 1, picture.Height - 1).A);
        int solid = picture.Pixels.Count(p => p.A == 255);
        // Between a tenth and three quarters of the pixels must be opaque: fewer would mean the
        // car was cut away too, more that background was left in.
        Assert.InRange(solid, picture.Pixels.Length / 10, picture.Pixels.Length * 3 / 4);
    }
}
