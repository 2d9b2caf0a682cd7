/*
 * Opens menu, start-up and race screens in a 1024×768 window and expects WindowFit.Outside to find
 * nothing beyond the edges. Menu and start-up screens run in a FrontEndHost, race screens in a
 * TrackFixture. Each test sets the window size, brings up the screen, steps a few frames so that
 * the layout settles, and then measures. WindowFit.Outside returns one line per offending element,
 * so a failed Assert.Empty names the culprits.
 */
using Kaldrix.Engine;
using Kaldrix.Game.Account;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.Tests.FrontEnd;
using Kaldrix.Game.Tests.Fixtures;

namespace Kaldrix.Game.Tests.Layout;

/// <summary>At 1024×768, the smallest window the game supports, no screen puts anything past the window's edges.</summary>
public class SmallWindowLayoutTests
{
    private const int Width = 1024, Height = 768;

    private static readonly int[] Languages = [PrefKeys.LanguageEnglish, PrefKeys.LanguagePersian];

    /// <summary>
    /// Pairs every menu screen with both languages, since text of a different length can push a
    /// layout past the edge.
    /// </summary>
    public static TheoryData<string, int> MenuScreenList()
    {
        var data = new TheoryData<string, int>();
        foreach (var screen in MenuScreens.Names)
            foreach (var language in Languages) data.Add(screen, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(MenuScreenList))]
    public void Every_menu_screen_fits_the_window(string screen, int language)
    {
        using var game = new FrontEndHost(playIntro: false);
        // Language and window size are set before the scene loads, so the menu is built with both
        // already in place.
        Kaldrix.Engine.Storage.Preferences.Game.SetInt(PrefKeys.Language, language);
        game.Host.Input.SetWindowSize(Width, Height);
        game.Load(1);
        game.Host.StepFrames(3);
        MenuScreens.Open(MainMenu.manage!, screen);
        game.Host.StepFrames(2);
        // A small overshoot for rounding passes: with the slack of 1.5, a right edge at 1025.5 is
        // still inside and one at 1026 is reported.
        Assert.Empty(WindowFit.Outside(game.Host));
    }

    [Theory]
    [InlineData("title")]
    [InlineData("loading")]
    public void The_start_up_screens_fit_the_window(string screen)
    {
        using var game = new FrontEndHost(playIntro: false);
        game.Host.Input.SetWindowSize(Width, Height);
        game.Load(0);
        game.Host.StepFrames(3);
        // The loading screen is reached only by clicking Start on the title, which needs the
        // frames stepped before it.
        if (screen == "loading") game.Click(FrontEndHost.Object("Start"));
        game.Host.StepFrames(120);
        Assert.Empty(WindowFit.Outside(game.Host));
    }

    /// <summary>
    /// Five screens in two languages make ten cases. The strings must match those tested in
    /// Every_race_screen_fits_the_window, because an unknown name would quietly test the plain HUD.
    /// </summary>
    public static TheoryData<string, int> RaceScreens()
    {
        var data = new TheoryData<string, int>();
        foreach (var screen in new[] { "hud keys", "hud buttons", "pause", "results", "freestyle results" })
            foreach (var language in Languages) data.Add(screen, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(RaceScreens))]
    public void Every_race_screen_fits_the_window(string screen, int language)
    {
        // The game mode is fixed when the fixture is built, so the freestyle results need their
        // mode chosen here and not in the switch.
        using var f = new TrackFixture(screen == "freestyle results" ? GameMode.FreeStyle : GameMode.Drift,
            prefs: p => p.SetInt(PrefKeys.Language, language));
        f.Host.Input.SetWindowSize(Width, Height);
        f.Host.StepFrames(2);
        // "hud keys" has no case: without a mouse press the HUD stays in its keyboard form.
        switch (screen)
        {
            case "hud buttons":
                // The press is held for one frame so that the buttons appear. The release takes
                // effect in the frames stepped after the switch.
                f.Host.Input.SetMouseButton(0, true);
                f.Host.Step();
                f.Host.Input.SetMouseButton(0, false);
                break;
            case "pause": f.UI.PauseGame(); break;
            case "results":
            case "freestyle results": f.UI.GameFinished(); break;
        }
        f.Host.StepFrames(3);
        Assert.Empty(WindowFit.Outside(f.Host));
    }
}
