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

    private static readonly string[] MenuScreenNames =
    [
        "title", "hub", "settings", "garage", "shop", "modes", "levels drift", "levels freestyle", "levels online",
        "not enough coins", "account login", "account register", "account profile", "account leaderboard",
    ];

    private static readonly int[] Languages = [PrefKeys.LanguageEnglish, PrefKeys.LanguagePersian];

    public static TheoryData<string, int> MenuScreens()
    {
        var data = new TheoryData<string, int>();
        foreach (var screen in MenuScreenNames)
            foreach (var language in Languages) data.Add(screen, language);
        return data;
    }

    private static void Open(MainMenu menu, string screen)
    {
        switch (screen)
        {
            case "title": menu.CurrentPanel((int)Panels.MainMenu); break;
            case "hub": menu.CurrentPanel((int)Panels.GameSettings); break;
            case "settings": menu.CurrentPanel((int)Panels.GameSettings); menu.SettingActive(1); break;
            case "garage": menu.CurrentPanel((int)Panels.SelectVehicle); break;
            case "shop": menu.ShopButton(); break;
            case "modes": menu.CurrentPanel((int)Panels.SelectMode); break;
            case "levels drift": menu.SelectGameMode(0); break;
            case "levels freestyle": menu.SelectGameMode(2); break;
            case "levels online": menu.SelectGameMode(3); break;
            case "not enough coins": menu.menuPanels.EnoughMoney!.SetActive(true); break;
            default:
                menu.ShowAccount();
                var account = AccountControl.instance!;
                var login = account.loginPanels;
                switch (screen)
                {
                    case "account register":
                        login.loginPanel!.SetActive(false);
                        login.registerPanel!.SetActive(true);
                        break;
                    case "account profile":
                        login.root!.SetActive(false);
                        account.profilePanels.root!.SetActive(true);
                        break;
                    case "account leaderboard":
                        login.root!.SetActive(false);
                        account.profilePanels.root!.SetActive(true);
                        account.leaderboardPanel!.SetActive(true);
                        break;
                }
                break;
        }
    }

    [Theory]
    [MemberData(nameof(MenuScreens))]
    public void Every_menu_screen_fits_the_window(string screen, int language)
    {
        using var game = new FrontEndHost(playIntro: false);
        Kaldrix.Engine.Storage.Preferences.Game.SetInt(PrefKeys.Language, language);
        game.Host.Input.SetWindowSize(Width, Height);
        game.Load(1);
        game.Host.StepFrames(3);
        Open(MainMenu.manage!, screen);
        game.Host.StepFrames(2);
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
        if (screen == "loading") game.Click(FrontEndHost.Object("Start"));
        game.Host.StepFrames(120);
        Assert.Empty(WindowFit.Outside(game.Host));
    }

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
        using var f = new TrackFixture(screen == "freestyle results" ? GameMode.FreeStyle : GameMode.Drift,
            prefs: p => p.SetInt(PrefKeys.Language, language));
        f.Host.Input.SetWindowSize(Width, Height);
        f.Host.StepFrames(2);
        switch (screen)
        {
            case "hud buttons":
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
