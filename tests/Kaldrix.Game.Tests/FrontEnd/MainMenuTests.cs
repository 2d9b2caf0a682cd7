/*
 * Checks the main menu by running the front-end host on scene 1, stepping frames, and reading back
 * menu fields, preferences, audio and opened links. OpenMenu and OpenMenuOn build the host, load
 * the scene and return the live menu and account through their static references. Preferences are
 * static state that the tests share with the menu, so seeds must go in after the host exists and
 * before the scene loads. Some effects are there as soon as a menu call returns, while others come
 * from the frame update and need a Step before they can be read.
 */
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Account;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.Tests.FrontEnd;

public class MainMenuTests
{
    /// <summary>
    /// The seed callback runs between building the host and loading the scene, so the menu starts
    /// from the seeded values. Three frames then let the scene start up before the static
    /// references are read. A test that stores "Networking" here, for instance, finds the online
    /// group already active when this returns.
    /// </summary>
    private static (FrontEndHost Game, MainMenu Menu, AccountControl Account) OpenMenu(Action<PreferenceStore>? prefs = null)
    {
        var game = new FrontEndHost(playIntro: false);
        prefs?.Invoke(Preferences.Game);
        game.Load(1);
        game.Host.StepFrames(3);
        return (game, MainMenu.manage!, AccountControl.instance!);
    }

    /// <summary>
    /// FindIndex gives -1 when no car is unowned, and the callers index with the result unchecked,
    /// so the shipped car list must hold at least one car that is for sale.
    /// </summary>
    private static int FirstUnowned(MainMenu menu) => menu.vehicleSetting.FindIndex(v => !v.Bought);

    /// <summary>
    /// BuyVehicle takes the coins, marks the car in the account and stores the new balance before
    /// it returns, so those asserts follow the call directly. The price label and the stored
    /// current car are refreshed by the frame update and are read after one more Step.
    /// </summary>
    [Fact]
    public void Buying_with_the_exact_price_leaves_zero_coins_and_shows_BOUGHT_on_the_next_frame()
    {
        var (game, menu, account) = OpenMenu();
        using var _ = game;
        int car = FirstUnowned(menu);
        menu.CurrentVehicle(car);
        game.Host.StepFrames(3);
        // For a car on sale the label is the bare invariant number, without currency sign or group
        // separators.
        Assert.Equal(menu.vehicleSetting[car].price.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.menuGUI.VehiclePrice!.Value);
        // Looking at a car that is not owned must not make it the stored current car.
        Assert.NotEqual(car, Preferences.Game.GetInt(PrefKeys.CurrentVehicle));

        // The exact price is the boundary case: price minus price leaves 0, and the purchase must
        // still go through.
        account.PlayerCoins = menu.vehicleSetting[car].price;
        menu.BuyVehicle();
        Assert.Equal(0, account.PlayerCoins);
        Assert.True(account.allCars[car]);
        Assert.Equal(0, Preferences.Game.GetInt(PrefKeys.PlayerCoins));
        Assert.Contains(game.Host.Audio.Voices, v => v.Clip?.Name == "coin");
        game.Host.Step();
        Assert.Equal("BOUGHT", menu.menuGUI.VehiclePrice!.Value);
        Assert.Equal(car, Preferences.Game.GetInt(PrefKeys.CurrentVehicle));
        Assert.False(menu.menuPanels.EnoughMoney!.ActiveSelf);
    }

    /// <summary>
    /// Both refusals look the same to the player. The first has price - 1 coins; the second tries
    /// car 0, which is already owned, with ten million coins, so that a lack of money cannot be the
    /// cause.
    /// </summary>
    [Fact]
    public void One_coin_short_or_an_owned_car_opens_EnoughMoney_and_changes_nothing()
    {
        var (game, menu, account) = OpenMenu();
        using var _ = game;
        int car = FirstUnowned(menu);
        menu.CurrentVehicle(car);
        account.PlayerCoins = menu.vehicleSetting[car].price - 1;
        menu.BuyVehicle();
        Assert.True(menu.menuPanels.EnoughMoney!.ActiveSelf);
        Assert.Equal(menu.vehicleSetting[car].price - 1, account.PlayerCoins);
        Assert.False(menu.vehicleSetting[car].Bought);

        // The panel has to be closed here, or the second check would pass on the panel left open
        // by the first refusal.
        menu.CloseEnoughMoney();
        menu.CurrentVehicle(0);
        account.PlayerCoins = 10_000_000;
        menu.BuyVehicle();
        Assert.True(menu.menuPanels.EnoughMoney.ActiveSelf);
        Assert.Equal(10_000_000, account.PlayerCoins);
    }

    /// <summary>
    /// Three values are kept apart: currentVehicleNumber is the car browsed to, displayedVehicle is
    /// the model on show, and the CurrentVehicle preference is the last owned car. With n cars,
    /// stepping back from 0 gives n - 1, and stepping forward from n - 1 gives 0.
    /// </summary>
    [Fact]
    public void Stepping_back_from_car_0_shows_the_last_car_and_the_current_car_follows_only_owned_cars()
    {
        var (game, menu, _) = OpenMenu();
        using var __ = game;
        // The test needs an owned first car and an unowned last one, so that the wrap leaves the
        // stored choice at 0.
        Assert.True(menu.vehicleSetting[0].Bought);
        Assert.False(menu.vehicleSetting[^1].Bought);
        menu.CurrentVehicle(0);
        game.Host.StepFrames(3);

        menu.PreviousVehicle();
        game.Host.StepFrames(3);
        Assert.Equal(menu.vehicleSetting.Count - 1, menu.currentVehicleNumber);
        Assert.Equal(menu.vehicleSetting.Count - 1, menu.displayedVehicle);
        // One child means the previous model was taken away when the new one was placed under the
        // root.
        Assert.Single(menu.vehicleRoot!.Children);
        Assert.Equal(0, Preferences.Game.GetInt(PrefKeys.CurrentVehicle));

        menu.NextVehicle();
        game.Host.StepFrames(3);
        Assert.Equal(0, menu.currentVehicleNumber);

        // Leaving the garage on an unowned car shows the stored, owned car again.
        menu.CurrentPanel((int)Panels.SelectVehicle);
        menu.CurrentVehicle(menu.vehicleSetting.Count - 1);
        game.Host.StepFrames(3);
        // GameSettings is one of the panels that show the stored car, so the model changes from
        // the last car back to car 0.
        menu.CurrentPanel((int)Panels.GameSettings);
        game.Host.StepFrames(3);
        Assert.Equal(0, menu.displayedVehicle);
    }

    /// <summary>
    /// The account's allCars flag alone is enough. Once the car is shown and frames have run, the
    /// menu copies the flag into Bought and treats the car as any owned one, which includes storing
    /// it as current.
    /// </summary>
    [Fact]
    public void Cloud_ownership_marks_a_car_owned_without_a_purchase()
    {
        var (game, menu, account) = OpenMenu();
        using var _ = game;
        int car = FirstUnowned(menu);
        account.allCars[car] = true;
        menu.CurrentVehicle(car);
        game.Host.StepFrames(3);
        Assert.True(menu.vehicleSetting[car].Bought);
        Assert.Equal(car, Preferences.Game.GetInt(PrefKeys.CurrentVehicle));
    }

    /// <summary>
    /// Two runs share one data directory. The second must start with the same balance as the first,
    /// not with twice the gift.
    /// </summary>
    [Fact]
    public void The_gift_is_paid_once_across_restarts_of_the_app()
    {
        using var dir = new TempDir();
        var (first, _, account) = OpenMenuOn(dir.Path);
        Assert.Equal(WelcomeGift.Coins, account.PlayerCoins);
        // The first run must let go of the store before the directory is opened again, so the host
        // is disposed first and the static preferences are closed after it.
        first.Dispose();
        Preferences.Close();

        var (second, _, again) = OpenMenuOn(dir.Path);
        using var __ = second;
        Assert.Equal(WelcomeGift.Coins, again.PlayerCoins);
    }

    /// <summary>
    /// Like OpenMenu, but on a store kept in a directory, so a later call can pick up what an
    /// earlier one left. Flush pushes out what the menu stored during start-up, such as the gift,
    /// before the test goes on.
    /// </summary>
    private static (FrontEndHost, MainMenu, AccountControl) OpenMenuOn(string dataDir)
    {
        var game = new FrontEndHost(PreferenceStores.Open(dataDir), playIntro: false);
        game.Load(1);
        game.Host.StepFrames(3);
        Preferences.Flush();
        return (game, MainMenu.manage!, AccountControl.instance!);
    }

    /// <summary>
    /// Buying and selecting are separate steps. The purchase unlocks the card and tints its image,
    /// while the level number stays 0; a later currentLevel call stores the choice and switches the
    /// tinted image off.
    /// </summary>
    [Fact]
    public void Buying_a_map_for_exactly_its_price_tints_it_green_without_selecting_it()
    {
        var (game, menu, account) = OpenMenu();
        using var _ = game;
        int map = menu.levelSetting.FindIndex(l => l.locked);
        // This rules out -1, which means no locked map, and also 0, because the test relies on
        // level 0 being the selected one.
        Assert.True(map > 0);
        var card = menu.levelSetting[map];
        account.PlayerCoins = card.price;
        // BuyMap takes no argument and buys the map named here, so this call has to come first.
        menu.CurrentBuyMapSelect(map);
        menu.BuyMap();
        Assert.Equal(0, account.PlayerCoins);
        Assert.False(card.locked);
        Assert.True(card.panel!.Interactable);
        Assert.Equal(MainMenu.JustBoughtTint, card.selected!.Color);
        Assert.Equal(0, menu.currentLevelNumber);
        Assert.True(account.allLevels[map]);

        // The same map is still the one to buy, but it is now owned and the balance is 0, so the
        // request is refused.
        menu.BuyMap();
        Assert.True(menu.menuPanels.EnoughMoney!.ActiveSelf);

        // A locked card cannot be selected.
        int locked = menu.levelSetting.FindIndex(l => l.locked);
        menu.currentLevel(locked);
        Assert.Equal(0, Preferences.Game.GetInt(PrefKeys.CurrentLevelNumber));
        menu.currentLevel(map);
        Assert.Equal(map, Preferences.Game.GetInt(PrefKeys.CurrentLevelNumber));
        Assert.False(card.selected.Enabled);
    }

    /// <summary>
    /// Records are kept per mode and per scene number. Level 2 is scene 4, because scene numbers
    /// are the level index plus 2, so the seeds use 4 where the menu is asked for 2.
    /// </summary>
    [Fact]
    public void Level_cards_show_the_mode_chosen_and_the_strip_keeps_level_2_in_view()
    {
        var (game, menu, account) = OpenMenu(p =>
        {
            // 83.456 seconds is 1 minute and 23.456 seconds, shown with the last digit cut as
            // 01:23.45. The 3 stars below fill 3 / 5 = 0.6 of the bar.
            p.SetFloat(PrefKeys.BestTime(GameMode.Drift, 4), 83.456f);
            p.SetInt(PrefKeys.LevelStar(GameMode.Drift, 4), 3);
        });
        using var _ = game;
        // The account flag needs a frame to reach the card, and a card that is still locked would
        // refuse the selection.
        account.allLevels[2] = true;
        game.Host.Step();
        menu.currentLevel(2);
        menu.SelectGameMode(0);
        Assert.Equal(LevelStrip.PositionFor(2), menu.menuGUI.groupRect!.AnchoredPosition);
        Assert.Equal("TIME:    <color=yellow>01:23.45</color>", menu.levelSetting[2].bestTime!.Value);
        Assert.Equal(0.6f, menu.levelSetting[2].StarsFill!.FillAmount, 4);

        // Nothing is stored for Race, so the same card falls back to a zero time and an empty bar.
        menu.SelectGameMode(1);
        Assert.Equal("TIME:    <color=yellow>00:00.00</color>", menu.levelSetting[2].bestTime!.Value);
        Assert.Equal(0f, menu.levelSetting[2].StarsFill!.FillAmount);
        Assert.Equal("RACE", menu.selectLevelTitle!.Value);
    }

    /// <summary>
    /// Variant 7 has no scene of its own and falls back to Day. The scene change takes several
    /// frames, so the test steps until the name matches and gives up after 600.
    /// </summary>
    [Theory]
    [InlineData(1, "Night")]
    [InlineData(2, "Rain")]
    [InlineData(7, "Day")]
    public void FreeStyle_loads_the_variant_scene(int variant, string scene)
    {
        var (game, menu, _) = OpenMenu();
        using var __ = game;
        menu.SelectGameMode(2);
        menu.ChangeFreeMode(variant);
        menu.StartGame();
        Assert.True(game.StepUntil(() => game.Host.SceneManager.ActiveScene.Name == scene, 600));
    }

    /// <summary>
    /// A null row leaves the key absent, and "Bogus" is not a mode name; both fall back to Drift,
    /// which shows the race tracks. Comparing the three flags as one tuple checks that exactly one
    /// group is active.
    /// </summary>
    [Theory]
    [InlineData(null, true, false, false)]
    [InlineData("Bogus", true, false, false)]
    [InlineData("FreeStyle", false, true, false)]
    [InlineData("Networking", false, false, true)]
    public void The_stored_mode_chooses_the_level_group_shown(string? stored, bool race, bool freeStyle, bool online)
    {
        var (game, menu, _) = OpenMenu(p =>
        {
            if (stored is not null) p.SetString(PrefKeys.GameMode, stored);
        });
        using var __ = game;
        Assert.Equal((race, freeStyle, online), (menu.RaceTracks!.ActiveSelf, menu.FreeStyleTracks!.ActiveSelf, menu.networkMode!.ActiveSelf));
        Assert.Equal(!online, menu.menuGUI.offlineRaceLevelUI!.ActiveSelf);
        // ParseMode is used only for names that are real modes; the fallback is written out, so
        // the test does not lean on the parser for it.
        Assert.Equal(stored is null or "Bogus" ? GameMode.Drift : PrefKeys.ParseMode(stored), menu.gameMode);
    }

    /// <summary>
    /// The mixer level is set in the frame update, so each switch is followed by a Step. Panel 2 is
    /// the garage; the other four must hold carVol at -80 dB.
    /// </summary>
    [Fact]
    public void The_engine_is_silent_on_every_panel_but_the_garage()
    {
        var (game, menu, _) = OpenMenu();
        using var __ = game;
        var mixer = game.Host.Audio.Mixer;
        foreach (var panel in new[] { 0, 1, 3, 4 })
        {
            menu.CurrentPanel(panel);
            game.Host.Step();
            Assert.True(mixer.GetFloat("carVol", out float db));
            Assert.Equal(-80f, db);
        }
        menu.CurrentPanel(2);
        game.Host.Step();
        mixer.GetFloat("carVol", out float garage);
        // In the garage the level follows the slider, so the test compares with the slider and not
        // with a fixed number.
        Assert.Equal(menu.menuGUI.engineSlider!.Value, garage);
    }

    /// <summary>
    /// The reward is tied to a stored flag but the link is not, so two presses add 3000 coins once
    /// and open two links.
    /// </summary>
    [Fact]
    public void A_photo_sharing_press_pays_once_and_opens_the_profile_every_time()
    {
        var (game, menu, account) = OpenMenu();
        using var _ = game;
        var mail = menu.GetComponent<SendMail>()!;
        int coins = account.PlayerCoins;
        mail.ClickInstaButton();
        mail.ClickInstaButton();
        Assert.Equal(coins + 3000, account.PlayerCoins);
        Assert.Equal(2, game.Links.Opened.Count(l => l.StartsWith("instagram://user?username=", StringComparison.Ordinal)));

        // Storing the flag by hand makes this reward count as paid already: the coins must stay
        // put, yet the link still opens.
        Preferences.Game.SetString(PrefKeys.Youtube, PrefKeys.FlagTrue);
        mail.ClickYoutubeButton();
        Assert.Equal(coins + 3000, account.PlayerCoins);
        Assert.EndsWith("/?sub_confirmation=1", game.Links.Opened[^1]);

        mail.EmailUs();
        Assert.StartsWith("mailto:", game.Links.Opened[^1]);
        // A mailto link cannot carry raw spaces, so the text in it has to be escaped.
        Assert.DoesNotContain(' ', game.Links.Opened[^1]);
    }

    /// <summary>
    /// The toggles and the sensitivity slider store their value as soon as it is set. The music
    /// volume is written by the frame update and needs a Step.
    /// </summary>
    [Fact]
    public void Settings_start_from_a_fresh_install_and_toggles_store_their_values()
    {
        var (game, menu, _) = OpenMenu();
        using var __ = game;
        var g = menu.menuGUI;
        Assert.True(g.ButtonMode!.IsOn);
        Assert.False(g.AccelMode!.IsOn);
        Assert.True(g.vibrateToggle!.IsOn);
        Assert.Equal(1f, g.sensitivity!.Value);

        g.vibrateToggle.IsOn = false;
        Assert.Equal(PrefKeys.VibrationOff, Preferences.Game.GetInt(PrefKeys.VibrateActive));
        g.AccelMode.IsOn = true;
        Assert.Equal("Accel", Preferences.Game.GetString(PrefKeys.ControlMode));
        g.sensitivity.Value = 0.75f;
        Assert.Equal(0.75f, Preferences.Game.GetFloat(PrefKeys.Sensitivity));

        menu.CurrentPanel((int)Panels.GameSettings);
        g.musicSlider!.Value = -30f;
        game.Host.Step();
        Assert.Equal(-30f, Preferences.Game.GetFloat(PrefKeys.MusicValue));
        // Away from the settings hub the slider is not written back, so -40 is ignored and -30
        // stays stored.
        menu.CurrentPanel((int)Panels.SelectMode);
        g.musicSlider.Value = -40f;
        game.Host.Step();
        Assert.Equal(-30f, Preferences.Game.GetFloat(PrefKeys.MusicValue));
    }

    [Fact]
    public void The_language_buttons_switch_text_sets_and_store_the_choice()
    {
        var (game, menu, _) = OpenMenu();
        using var __ = game;
        var lang = menu.GetComponent<ChangeLanguage>()!;
        lang.Current(1);
        Assert.All(lang.PersianTexts, o => Assert.True(o.ActiveSelf));
        Assert.All(lang.EnglishTexts, o => Assert.False(o.ActiveSelf));
        Assert.Equal(1, Preferences.Game.GetInt(PrefKeys.Language));
        // 3 is no known language, so the stored choice must stay at 1.
        lang.Current(3);
        Assert.Equal(1, Preferences.Game.GetInt(PrefKeys.Language));
    }

    /// <summary>
    /// Each path names an element below the common root of the panels. The test records its English
    /// layout, switches to Persian twice, then back.
    /// </summary>
    [Theory]
    [InlineData("TopBar/ProfileName")]
    [InlineData("CustomizePanel/Categories")]
    [InlineData("CustomizePanel/PAINTPage/ReflectionLabel")]
    [InlineData("SelectVehiclePanel/CarInfo/FigurePowerValue")]
    [InlineData("GameSettingsPanel/Settings/AudioSlider")]
    [InlineData("MainMenuPanel/Exit")]
    public void A_live_switch_to_persian_mirrors_the_screen_and_switching_back_restores_it(string path)
    {
        var (game, menu, _) = OpenMenu();
        using var __ = game;
        var lang = menu.GetComponent<ChangeLanguage>()!;
        lang.Current(PrefKeys.LanguageEnglish);
        game.Host.StepFrames(2);
        // The profile name lies two levels below the root that holds the panels, so its
        // grandparent is where the paths start.
        var shown = menu.menuGUI.profileName!.Transform.Parent!.Parent!.Find(path)!;
        var rect = shown.GameObject.GetComponent<Kaldrix.Engine.UI.RectTransform>()!;
        // The top bar's labels also turn their text to the reading side; panels without text only move.
        var name = shown.GameObject.GetComponent<Kaldrix.Engine.UI.Text>() ?? menu.menuGUI.profileName!;
        // The layout is recorded before the switch, because rect and name are live objects that
        // change with it.
        var (anchor, position, alignment) = (rect.AnchorMin, rect.AnchoredPosition, name.Alignment);

        lang.Current(PrefKeys.LanguagePersian);
        game.Host.StepFrames(2);
        // Mirroring turns an anchor x into 1 - x and a position x into -x: 0.25 with offset 40
        // becomes 0.75 with offset -40.
        Assert.Equal(1f - anchor.X, rect.AnchorMin.X);
        Assert.Equal(-position.X, rect.AnchoredPosition.X);
        Assert.Equal(Kaldrix.Game.FrontEnd.Text.RightToLeftLayout.Mirrored(alignment), name.Alignment);

        // Choosing the shown language again must not flip it back.
        lang.Current(PrefKeys.LanguagePersian);
        game.Host.StepFrames(2);
        Assert.Equal(-position.X, rect.AnchoredPosition.X);

        lang.Current(PrefKeys.LanguageEnglish);
        game.Host.StepFrames(2);
        // Exact equality shows that a round trip leaves no drift in the layout.
        Assert.Equal((anchor, position, alignment), (rect.AnchorMin, rect.AnchoredPosition, name.Alignment));
    }
}
