/*
 * Walks the front end as a player would, from start-up through the title, mode and level panels
 * into a level and back, and separately erases a save. FrontEndHost supplies the scenes, the
 * clicks and the log of activated scenes, while the stored preferences and the account show what
 * each step left behind. The steps build on one another: the welcome gift depends on a flag in the
 * store, so the order of scene loads decides whether it is paid.
 */
using Kaldrix.Engine;
using Kaldrix.Engine.Input;
using Kaldrix.Engine.Storage;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Account;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.FrontEnd.Startup;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.Tests.FrontEnd;

public class FrontEndWalkTests
{
    [Fact]
    public void A_new_player_walks_from_start_up_through_a_drift_game_and_back_to_the_game_hub()
    {
        using var game = new FrontEndHost();
        game.Load(0);
        var store = Preferences.Game;

        // First start: volume defaults written, no quality stored, the intro playing with the title hidden.
        Assert.Equal((0f, -7f, -5f), (store.GetFloat(PrefKeys.AudioValue), store.GetFloat(PrefKeys.EngineValue), store.GetFloat(PrefKeys.MusicValue)));
        Assert.False(store.HasKey(PrefKeys.QualitySettings));
        var stream = GameObject.FindObjectOfType<StreamVideo>()!;
        // The title is checked only once the video reports that it is playing, which may take a
        // few frames.
        Assert.True(game.StepUntil(() => stream.videoPlayer!.isPlaying, 10));
        Assert.False(stream.fadeBackground!.ActiveSelf);
        Assert.False(AccountControl.instance!.menuMusic!.Enabled);

        // A key skips the intro; the title screen shows and the menu music may play.
        game.Host.Input.SetKeyState(KeyCode.Space, true);
        // The key is held for one frame and then released, so the skip is a single press.
        game.Host.Step();
        game.Host.Input.SetKeyState(KeyCode.Space, false);
        Assert.True(game.StepUntil(() => stream.Finished, 5));
        Assert.True(stream.fadeBackground.ActiveSelf);
        Assert.True(AccountControl.instance.menuMusic.Enabled);

        // Start pressed twice: one load of the menu.
        var start = FrontEndHost.Object("Start");
        game.Click(start);
        game.Click(start);
        Assert.True(game.StepUntil(() => game.ActiveIndex == 1, 600));
        // The extra frames give a second, unwanted load time to show up in the log before the
        // count is taken.
        game.Host.StepFrames(40);
        // Activated records each scene as it becomes active, so a repeated load would make this 2.
        Assert.Equal(1, game.Activated.Count(i => i == 1));

        // The first visit opens the title panel and pays the welcome gift.
        var menu = MainMenu.manage!;
        Assert.True(menu.menuPanels.MainMenu!.ActiveSelf);
        Assert.False(menu.menuPanels.GameSettings!.ActiveSelf);
        Assert.Equal(WelcomeGift.Coins, AccountControl.instance.PlayerCoins);
        Assert.Equal("250000", menu.menuGUI.GameScore!.Value);
        Assert.True(store.GetBool(PrefKeys.FreeGift));
        Assert.Equal(PrefKeys.ControlModeButtons, store.GetString(PrefKeys.ControlMode));
        Assert.Equal(1f, store.GetFloat(PrefKeys.Sensitivity));

        // Play → Drift → the level panel on level 0, then slide to start.
        game.Click(FrontEndHost.Object("MainMenuPanel").Transform.Find("Play")!.GameObject);
        Assert.True(menu.menuPanels.SelectMode!.ActiveSelf);
        game.Click(FrontEndHost.Object("Mode0"));
        Assert.True(menu.menuPanels.SelectLevel!.ActiveSelf);
        Assert.Equal("DRIFT", menu.selectLevelTitle!.Value);
        Assert.Equal("Drift", store.GetString(PrefKeys.GameMode));
        // The strip resting at its left margin means that level 0 is the one in view.
        Assert.Equal(new System.Numerics.Vector2(LevelStrip.Margin, 0f), menu.menuGUI.groupRect!.AnchoredPosition);

        // Leaves the mouse button down, so the start is checked while the handle is still held;
        // ReleaseMouse ends the drag afterwards.
        game.SlideRight(menu.variableJoystickLvl!);
        Assert.True(menu.startingGame);
        Assert.False(menu.variableJoystickLvl!.GameObject.ActiveSelf);
        game.ReleaseMouse();
        Assert.True(game.StepUntil(() => game.ActiveIndex == 2, 600));
        game.Host.Step();
        Assert.Equal(("Drift", 0), (LevelStandIn.ModeSeen, LevelStandIn.LevelSeen));

        // Back from the level: the menu opens on the game hub and the gift is not paid again.
        Assert.True(game.StepUntil(() => game.ActiveIndex == 1, 600));
        game.Host.StepFrames(5);
        // The reference taken before the race belongs to the earlier menu scene.
        menu = MainMenu.manage!;
        Assert.True(menu.menuPanels.GameSettings!.ActiveSelf);
        Assert.False(menu.menuPanels.MainMenu!.ActiveSelf);
        Assert.Equal(WelcomeGift.Coins, AccountControl.instance.PlayerCoins);
    }

    [Fact]
    public void Erase_save_returns_to_a_fresh_install_and_the_gift_is_paid_again()
    {
        using var game = new FrontEndHost(playIntro: false);
        game.Load(1);
        game.Host.StepFrames(3);
        var menu = MainMenu.manage!;
        var account = AccountControl.instance!;
        Assert.Equal(WelcomeGift.Coins, account.PlayerCoins);
        // Marks a car, a level, a link flag and an engine setting, so that each kind of saved data
        // has something for the erase to remove.
        account.allCars[3] = true;
        account.allLevels[4] = true;
        Preferences.Game.SetString(PrefKeys.Instagram, PrefKeys.FlagTrue);
        Preferences.Engine.SetInt("quality", 3);

        menu.EraseSave();
        Assert.True(game.StepUntil(() => game.ActiveIndex == 0, 10));
        game.Host.Step();
        // Read through the reference taken before the erase, so that same account object must have
        // been reset, not only the store.
        Assert.Equal(0, account.PlayerCoins);
        Assert.DoesNotContain(true, account.allCars);
        Assert.DoesNotContain(true, account.allLevels);
        Assert.False(Preferences.Game.HasKey(PrefKeys.Instagram));
        Assert.False(Preferences.Game.HasKey(PrefKeys.FreeGift));
        Assert.Equal(0, Preferences.Engine.Count);
        // The store is not left empty: start-up has run again and written its volume defaults,
        // here -7.
        Assert.Equal(-7f, Preferences.Game.GetFloat(PrefKeys.EngineValue));

        game.Load(1);
        game.Host.StepFrames(3);
        // With the FreeGift key gone, the next menu visit counts as a first one and pays again.
        Assert.Equal(WelcomeGift.Coins, AccountControl.instance!.PlayerCoins);
    }
}
