/*
 * Opens the lap board from the level select with no server connected and checks its status, title
 * and way back in both languages, and that free style has no board. A second class loads a race
 * scene and checks captions created after the screen has already been translated. The shown
 * language is shared static state: FrontEndHost resets it on disposal, while the race test has to
 * restore it itself.
 */
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Account;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.FrontEnd.Text;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.Tests.FrontEnd;

/// <summary>The lap board opens from the level select, before any race, in either language.</summary>
public class LapBoardMenuTests
{
    [Theory]
    [InlineData(PrefKeys.LanguageEnglish, 0)]
    [InlineData(PrefKeys.LanguagePersian, 1)]
    public void Without_a_server_the_board_opens_from_the_level_select_and_says_so(int language, int mode)
    {
        using var game = new FrontEndHost(playIntro: false);
        // Stored before the menu scene loads, so the menu is built in this language from the
        // start.
        Kaldrix.Engine.Storage.Preferences.Game.SetInt(PrefKeys.Language, language);
        game.Host.Input.SetWindowSize(1920, 1080);
        game.Load(1);
        game.Host.StepFrames(3);
        var menu = MainMenu.manage!;
        Assert.Null(AccountControl.ConnectedBackend);
        menu.CurrentPanel((int)Panels.SelectMode);
        game.Host.StepFrames(2);
        game.Click(menu.menuPanels.SelectMode!.Transform.Find("Mode" + mode)!.GameObject);
        // A bought map, so the board is the chosen map's and not the first one's.
        menu.CurrentBuyMapSelect(3);
        // The map is bought before its panel is clicked, and the check after the click confirms
        // that it became the current level.
        menu.BuyMap();
        game.Click(menu.levelSetting[3].panel!.GameObject);
        Assert.Equal(3, menu.currentLevelNumber);
        game.Click(menu.RaceTracks!.Transform.Find("LapBoard")!.GameObject);
        game.Host.StepFrames(2);

        var board = menu.LapBoard!;
        Assert.True(board.IsOpen);
        Assert.Equal(AccountControl.NoBackendText, board.Status);
        var root = board.Root!;
        // Single throws when there is no match or more than one, so each of these lookups also
        // proves that the board has exactly one such text.
        var status = root.GetComponentsInChildren<Text>().Single(t => t.GameObject.Name == "Status");
        var title = root.GetComponentsInChildren<Text>().Single(t => t.GameObject.Name == "Title");
        string track = Kaldrix.Content.ContentLibrary.Tracks.Tracks[3].DisplayName.ToUpperInvariant();
        string modeName = mode == 0 ? "DRIFT" : "RACE";
        if (language == PrefKeys.LanguagePersian)
        {
            Assert.Equal(GameStrings.ToPersian(AccountControl.NoBackendText), status.Value);
            // The Persian title runs mode, track, heading, the reverse of the English order, so
            // that it reads heading first from the right. Each part is translated on its own.
            Assert.Equal(GameStrings.ToPersian(modeName) + "  ·  " + GameStrings.ToPersian(track) + "  ·  " + GameStrings.ToPersian("LAP BOARD"), title.Value);
            // Scans the whole screen, so an untranslated text outside the board fails this too.
            Assert.Empty(PersianMenuTextTests.EnglishOnScreen(game.Host));
        }
        else
        {
            Assert.Equal(AccountControl.NoBackendText, status.Value);
            Assert.Equal($"LAP BOARD  ·  {track}  ·  {modeName}", title.Value);
        }

        // The board lies over the menu: BACK closes it and the level select is where it was.
        game.Click(root.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Back").GameObject);
        Assert.False(board.IsOpen);
        Assert.True(menu.RaceTracks!.ActiveInHierarchy);
    }

    [Fact]
    public void The_free_style_city_has_no_board_to_open()
    {
        using var game = new FrontEndHost(playIntro: false);
        game.Load(1);
        game.Host.StepFrames(3);
        var menu = MainMenu.manage!;
        menu.SelectGameMode(2);
        menu.OpenLapBoard();
        // Null, not merely closed: in this mode the call must not create a board.
        Assert.Null(menu.LapBoard);
    }
}

/// <summary>Race-screen captions made after the screen took its language: the results card's board buttons, the dials' units.</summary>
public class LateRaceCaptionsTests
{
    [Fact]
    public void Captions_the_race_screen_makes_late_follow_the_language()
    {
        // Uses the race scene directly instead of FrontEndHost, hence the try and finally around
        // the language.
        using var host = Kaldrix.Game.Tests.Levels.RaceSceneTests.Load(2, Kaldrix.Game.Gameplay.GameMode.Drift);
        try
        {
            LocalizedText.Current = Language.Persian;
            // These frames let the screen take the language before GameFinished brings up the
            // results card, whose button captions are the late ones under test.
            host.StepFrames(3);
            Kaldrix.Game.Gameplay.GameUI.manage!.GameFinished();
            host.StepFrames(3);
            // The captions are found by the name of their parent, as the button carries the name
            // and the text is its child.
            var labels = Kaldrix.Game.Gameplay.GameUI.manage.panels.gameFinish.offlineUI!.GetComponentsInChildren<Text>();
            foreach (var (button, english) in new[] { ("Replay", "REPLAY"), ("Lap Board", "LAP BOARD") })
                Assert.Equal(GameStrings.ToPersian(english), labels.Single(t => t.Transform.Parent!.GameObject.Name == button).Value);
            // The dials' units are made late too, when the dashboard first wakes.
            var units = Kaldrix.Game.Gameplay.GameUI.manage.rpmPanel!.GetComponentsInChildren<Text>(true).Where(t => t.GameObject.Name == "Unit");
            // Both sides are sorted, so the order of the dials in the hierarchy does not matter.
            Assert.Equal(new[] { GameStrings.ToPersian("KM/H"), GameStrings.ToPersian("RPM x1000") }.Order(), units.Select(t => t.Value).Order());
        }
        finally
        {
            // The language outlives the scene, so it is put back even when an assertion fails;
            // otherwise later tests would start in Persian.
            LocalizedText.Current = Language.English;
        }
    }
}
