/*
 * Checks the menu's rules as plain functions and tables, without a host or a scene. Most tests
 * feed a number or stored string to a lookup and compare the whole answer, including the fallback
 * for values outside the known set. The tests for level cards, volume defaults and the gift work
 * on a PreferenceStore, in memory or on a temporary file. MainMenuTests covers several of the same
 * rules through the running menu.
 */
using Kaldrix.Engine.Storage;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.Tests.FrontEnd;

public class MenuRulesTests
{
    [Theory]
    // n, main panel shown, levelBG, projectTilt, shows the stored car
    [InlineData(0, Panels.MainMenu, false, true, true)]
    [InlineData(1, Panels.GameSettings, true, true, true)]
    [InlineData(2, Panels.SelectVehicle, false, true, true)]
    [InlineData(3, Panels.SelectMode, true, false, false)]
    [InlineData(4, Panels.SelectLevel, true, false, false)]
    public void Each_panel_switch_shows_exactly_its_own_panel(int n, Panels shown, bool levelBg, bool tilt, bool storedCar)
    {
        Assert.True(PanelTable.TryGet(n, out var row));
        Assert.Equal(shown, row.LastPanel);
        // The flags are listed in the order of the Panels values, so index i stands for panel i.
        // For n = 2 the expected array is false, false, true, false, false; a row showing two
        // panels or none fails.
        bool[] mains = [row.MainMenu, row.GameSettings, row.SelectVehicle, row.SelectMode, row.SelectLevel];
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == (int)shown), mains);
        // The settings window is opened separately, through SettingActive, so these rows leave it
        // off.
        Assert.False(row.Settings);
        Assert.Equal((levelBg, tilt, storedCar), (row.LevelBG, row.ProjectTilt, row.ShowStoredCar));
    }

    /// <summary>
    /// Valid numbers run from 0 to 4; the rows test both neighbours of that range and one value far
    /// outside.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(99)]
    public void Other_panel_numbers_have_no_row(int n) => Assert.False(PanelTable.TryGet(n, out _));

    /// <summary>
    /// Names are matched with their case: "race" gives Drift, not Race. The "drift" row ends at
    /// Drift through the fallback, and so does "MainMenu", which is not a playable mode.
    /// </summary>
    [Theory]
    [InlineData(null, GameMode.Drift)]
    [InlineData("", GameMode.Drift)]
    [InlineData("Drift", GameMode.Drift)]
    [InlineData("Race", GameMode.Race)]
    [InlineData("FreeStyle", GameMode.FreeStyle)]
    [InlineData("Networking", GameMode.Networking)]
    [InlineData("drift", GameMode.Drift)]
    [InlineData("race", GameMode.Drift)]
    [InlineData("MainMenu", GameMode.Drift)]
    [InlineData("Rally", GameMode.Drift)]
    public void The_stored_mode_restores_its_mode_and_anything_else_restores_Drift(string? stored, GameMode expected)
    {
        var row = ModeTable.ForStored(stored);
        Assert.Equal(expected, row.Mode);
        // Drift and Race share one group of tracks, and Networking alone swaps the offline level
        // UI for the online one.
        Assert.Equal(expected is GameMode.Drift or GameMode.Race, row.RaceTracks);
        Assert.Equal(expected == GameMode.FreeStyle, row.FreeStyleTracks);
        Assert.Equal(expected != GameMode.Networking, row.OfflineLevelUI);
        Assert.Equal(expected == GameMode.Networking, row.OnlineLevelUI);
    }

    /// <summary>
    /// The stored name has to be one that ForStored reads back: button 2 stores "FreeStyle", which
    /// restores GameMode.FreeStyle on the next start.
    /// </summary>
    [Theory]
    [InlineData(0, "Drift", "DRIFT")]
    [InlineData(1, "Race", "RACE")]
    [InlineData(2, "FreeStyle", "FREE STYLE")]
    [InlineData(3, "Networking", "ONLINE")]
    public void Mode_buttons_store_the_mode_name_and_set_the_title(int button, string stored, string title)
    {
        Assert.True(ModeTable.TryGetSelection(button, out var row));
        Assert.Equal((stored, title), (row.StoredName, row.Title));
    }

    /// <summary>
    /// Variants 1 to 3 have scenes of their own; a number on either side of that range gives Day.
    /// </summary>
    [Theory]
    [InlineData(1, "Night")]
    [InlineData(2, "Rain")]
    [InlineData(3, "Snow")]
    [InlineData(0, "Day")]
    [InlineData(4, "Day")]
    [InlineData(-2, "Day")]
    public void FreeStyle_variants_name_their_scene(int variant, string scene) =>
        Assert.Equal(scene, SceneNames.FreeStyleScene(variant));

    /// <summary>
    /// Scene 1 is the menu, so the levels begin at scene 2. The best-time and star keys use this
    /// scene number too.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(7, 9)]
    public void Level_i_is_scene_i_plus_2(int level, int scene) => Assert.Equal(scene, SceneNames.LevelScene(level));

    /// <summary>
    /// Going below zero needs care, because in C# -1 % 12 is -1 and not 11. With a single car each
    /// step must land on 0 again.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 12, 11)]
    [InlineData(11, 1, 12, 0)]
    [InlineData(5, 1, 12, 6)]
    [InlineData(5, -1, 12, 4)]
    [InlineData(0, -1, 35, 34)]
    [InlineData(0, 1, 1, 0)]
    public void Stepping_wraps_at_both_ends(int current, int step, int count, int expected) =>
        Assert.Equal(expected, GarageRules.Step(current, step, count));

    /// <summary>
    /// One coin below the price is refused and the exact price is accepted. Owning the item refuses
    /// the purchase whatever the balance, and a price of 0 needs no coins.
    /// </summary>
    [Theory]
    [InlineData(50000, 50000, false, true)]
    [InlineData(49999, 50000, false, false)]
    [InlineData(900000, 50000, true, false)]
    [InlineData(0, 0, false, true)]
    public void A_purchase_needs_the_price_exactly_or_more_and_an_item_for_sale(int coins, int price, bool owned, bool allowed) =>
        Assert.Equal(allowed, Purchase.CanBuy(coins, price, owned));

    /// <summary>
    /// The display is compared as a whole value. For an owned car the price text is replaced by
    /// BOUGHT and the last flag allows it to become current; for a car on sale both are the other
    /// way round.
    /// </summary>
    [Fact]
    public void Only_an_owned_car_becomes_the_current_car()
    {
        var owned = GarageRules.DisplayFor(bought: true, price: 120000);
        Assert.Equal(new GarageRules.Display(true, false, false, "BOUGHT", true), owned);
        var forSale = GarageRules.DisplayFor(bought: false, price: 120000);
        Assert.Equal(new GarageRules.Display(false, true, true, "120000", false), forSale);
    }

    /// <summary>
    /// The strip rests at x = 40 up to level 7. From level 8 on, each card moves it by 230: from
    /// -176 to -1096 is 920 over four levels.
    /// </summary>
    [Theory]
    [InlineData(0, 40f)]
    [InlineData(7, 40f)] // the eight maps fit side by side: no scrolling
    [InlineData(8, -176f)] // a ninth card scrolls the strip just far enough to show it
    [InlineData(12, -1096f)]
    public void The_level_strip_starts_at_the_left_and_scrolls_only_to_bring_a_card_into_view(int level, float x) =>
        Assert.Equal(new System.Numerics.Vector2(x, 0f), LevelStrip.PositionFor(level));

    /// <summary>
    /// Cards take the level index, while the keys take the scene number, so what is stored under 3
    /// belongs to card 1.
    /// </summary>
    [Fact]
    public void Level_cards_show_time_and_stars_of_the_chosen_mode_only()
    {
        var store = PreferenceStore.InMemory();
        store.SetFloat(PrefKeys.BestTime(GameMode.Drift, 3), 83.456f);
        store.SetInt(PrefKeys.LevelStar(GameMode.Drift, 3), 3);

        Assert.Equal(("TIME:    <color=yellow>01:23.45</color>", 0.6f), LevelCardText.For(store, GameMode.Drift, 1));
        Assert.Equal(("TIME:    <color=yellow>00:00.00</color>", 0f), LevelCardText.For(store, GameMode.Race, 1));
        Assert.Equal(("TIME:    <color=yellow>00:00.00</color>", 0f), LevelCardText.For(store, GameMode.Drift, 0));

        // A stored time without a star rating still shows the time, with an empty bar.
        store.SetFloat(PrefKeys.BestTime(GameMode.Race, 2), 0f);
        Assert.Equal(("TIME:    <color=yellow>00:00.00</color>", 0f), LevelCardText.For(store, GameMode.Race, 0));
        // Five stars are the full rating, so 5 / 5 fills the bar where 3 stars gave 0.6.
        store.SetInt(PrefKeys.LevelStar(GameMode.Race, 2), 5);
        Assert.Equal(1f, LevelCardText.For(store, GameMode.Race, 0).StarsFill);
    }

    /// <summary>
    /// Step k shows coin + value * k / 20 in whole numbers, dropping the fraction toward zero: 7 *
    /// 3 / 20 adds 1, and -7 * 3 / 20 takes off 1, giving 99 and not 98.
    /// </summary>
    [Theory]
    [InlineData(250000, 250000, 1, "262500")]
    [InlineData(250000, 250000, 20, "500000")]
    [InlineData(0, -50000, 20, "-50000")]
    [InlineData(100, 7, 3, "101")]
    [InlineData(100, -7, 3, "99")]
    public void The_coin_text_counts_in_twenty_steps(int coin, int value, int k, string expected) =>
        Assert.Equal(expected, CoinAnimation.TextAt(coin, value, k));

    /// <summary>
    /// The first argument is the bar so far, the second the load progress, where 0.9 counts as
    /// fully built: 0.45 / 0.9 = 0.5. The result is capped at 1 and never falls below the bar, so
    /// 0.3 / 0.9 leaves 0.6 standing.
    /// </summary>
    [Fact]
    public void The_loading_bar_shows_the_built_share_never_goes_back_and_lets_the_scene_in_once_built()
    {
        Assert.Equal(0f, LoadingBar.Advance(0f, 0f));
        Assert.Equal(0.5f, LoadingBar.Advance(0f, 0.45f), 4);
        Assert.Equal(1f, LoadingBar.Advance(0.5f, 0.9f), 4);
        Assert.Equal(1f, LoadingBar.Advance(0.8f, 1f), 4);
        Assert.Equal(0.6f, LoadingBar.Advance(0.6f, 0.3f), 4);
        Assert.False(LoadingBar.AllowsActivation(0.89f));
        Assert.True(LoadingBar.AllowsActivation(0.9f));
    }

    /// <summary>
    /// Apply fills in missing values and then hands the stored ones to the callback, which here
    /// writes to a dictionary in place of the mixer.
    /// </summary>
    [Fact]
    public void First_start_writes_the_volume_defaults_and_later_starts_keep_stored_values()
    {
        var store = PreferenceStore.InMemory();
        var mixer = new Dictionary<string, float>();
        VolumeDefaults.Apply(store, (p, v) => mixer[p] = v);
        Assert.Equal((0f, -7f, -5f), (store.GetFloat(PrefKeys.AudioValue), store.GetFloat(PrefKeys.EngineValue), store.GetFloat(PrefKeys.MusicValue)));
        Assert.Equal((0f, -7f, -5f), (mixer["SFXVol"], mixer["carVol"], mixer["musicVol"]));

        // The second Apply must pass on -20; writing the default again would bring back -5.
        store.SetFloat(PrefKeys.MusicValue, -20f);
        VolumeDefaults.Apply(store, (p, v) => mixer[p] = v);
        Assert.Equal(-20f, mixer["musicVol"]);
    }

    [Theory]
    [InlineData("Buttons", true, false, false, MobileController.TouchScreen)]
    [InlineData("Accel", false, false, true, MobileController.Gyro)]
    [InlineData("Steer", false, true, false, MobileController.SteeringWheel)]
    public void Control_modes_select_one_toggle_and_their_scheme(string stored, bool buttons, bool wheel, bool accel, MobileController scheme)
    {
        Assert.True(ControlModes.TryGet(stored, out var row));
        Assert.Equal((buttons, wheel, accel, scheme), (row.ButtonMode, row.WheelMode, row.AccelMode, row.Controller));
    }

    /// <summary>
    /// The lookup respects case, and false tells the caller that there is no row to apply.
    /// </summary>
    [Theory]
    [InlineData("buttons")]
    [InlineData("Joystick")]
    public void Unknown_control_modes_leave_the_toggles_alone(string stored) => Assert.False(ControlModes.TryGet(stored, out _));

    /// <summary>
    /// The first store is disposed before the same file is opened again, so the second can know of
    /// the payment only from disk.
    /// </summary>
    [Fact]
    public void The_gift_is_paid_once_across_restarts()
    {
        using var dir = new TempDir();
        using (var first = PreferenceStore.Open(Path.Combine(dir.Path, "game.prefs")))
        {
            Assert.True(WelcomeGift.IsDue(first));
            WelcomeGift.MarkPaid(first);
        }
        using var second = PreferenceStore.Open(Path.Combine(dir.Path, "game.prefs"));
        Assert.False(WelcomeGift.IsDue(second));
        // The paid mark lives in the store itself, so wiping the store makes the gift due again.
        second.DeleteAll();
        Assert.True(WelcomeGift.IsDue(second));
    }
}
