/*
 * Turns a screen name into the calls that bring that screen up on a running menu. The arrays
 * supply the names and Open takes one of them: the "shop " and "online " prefixes are handled
 * first, then the fixed names, and what is left goes to the account window. The menu scene must
 * already be loaded, since Open uses the menu passed in and the static AccountControl instance.
 */
using Kaldrix.Game.Account;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.Multiplayer;
using Kaldrix.Game.Vehicles.Shop;

namespace Kaldrix.Game.Tests.FrontEnd;

/// <summary>Opens each menu screen by name through the menu's own operations, for checks that walk every screen.</summary>
internal static class MenuScreens
{
    /// <summary>
    /// Each entry needs a matching case in Open. A name without one raises no error; it opens the
    /// account window in its starting state.
    /// </summary>
    public static readonly string[] Names =
    [
        "title", "hub", "settings", "garage", "shop", "modes", "levels drift", "levels freestyle", "levels online",
        "not enough coins", "account login", "account register", "account profile", "account leaderboard",
    ];

    /// <summary>Every page of the shop, by its category.</summary>
    public static readonly string[] ShopPages = Enum.GetValues<Customize>().Where(c => c != Customize.Outside).Select(c => "shop " + c).ToArray();

    /// <summary>The online lobby's pages before any room server answers.</summary>
    public static readonly string[] OnlinePages =
        [.. new[] { NetworkPanels.Menu, NetworkPanels.GameMode, NetworkPanels.LevelsDrift, NetworkPanels.Settings, NetworkPanels.Join }.Select(p => "online " + p)];

    public static void Open(MainMenu menu, string screen)
    {
        // The prefix is five characters long, so the slice from 5 leaves the bare category name.
        // Enum.Parse throws if that is not a Customize value.
        if (screen.StartsWith("shop ", StringComparison.Ordinal))
        {
            menu.ShopButton();
            menu.shop!.CustomizeSelect((int)Enum.Parse<Customize>(screen[5..]));
            return;
        }
        if (screen.StartsWith("online ", StringComparison.Ordinal))
        {
            // Mode 3 is Networking, whose lobby has to be open before one of its pages is chosen.
            menu.SelectGameMode(3);
            menu.NetworkCurrentPanel(Enum.Parse<NetworkPanels>(screen[7..]));
            return;
        }
        switch (screen)
        {
            case "title": menu.CurrentPanel((int)Panels.MainMenu); break;
            case "hub": menu.CurrentPanel((int)Panels.GameSettings); break;
            // The settings window opens on top of the hub, so the hub panel comes first.
            case "settings": menu.CurrentPanel((int)Panels.GameSettings); menu.SettingActive(1); break;
            case "garage": menu.CurrentPanel((int)Panels.SelectVehicle); break;
            case "shop": menu.ShopButton(); break;
            case "modes": menu.CurrentPanel((int)Panels.SelectMode); break;
            case "levels drift": menu.SelectGameMode(0); break;
            case "levels race": menu.SelectGameMode(1); break;
            case "levels freestyle": menu.SelectGameMode(2); break;
            case "levels online": menu.SelectGameMode(3); break;
            case "lap board":
                menu.SelectGameMode(0);
                // Invoking OnClick runs the same handlers as a real press.
                menu.RaceTracks!.Transform.Find("LapBoard")!.GameObject.GetComponent<Kaldrix.Engine.UI.Button>()!.OnClick.Invoke();
                break;
            case "not enough coins": menu.menuPanels.EnoughMoney!.SetActive(true); break;
            default:
                // "account login" has no case of its own below, because ShowAccount already leaves
                // the login page showing.
                menu.ShowAccount();
                // The account window shows what its flows ask for; set it as a reply would.
                var view = AccountControl.instance!.View;
                switch (screen)
                {
                    case "account register":
                        view.LoginPanelShown = false;
                        view.RegisterPanelShown = true;
                        break;
                    case "account profile":
                        view.LoginRootShown = false;
                        view.ProfileRootShown = true;
                        break;
                    // The leaderboard belongs to the profile side, so the profile root stays shown
                    // with it.
                    case "account leaderboard":
                        view.LoginRootShown = false;
                        view.ProfileRootShown = true;
                        view.LeaderboardShown = true;
                        break;
                }
                break;
        }
    }
}
