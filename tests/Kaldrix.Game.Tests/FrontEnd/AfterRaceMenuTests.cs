using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Account;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.FrontEnd.Text;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.Tests.FrontEnd;

/// <summary>Back in the menu after a game: the hub opens, and from it every panel of the menu can be reached.</summary>
public class AfterRaceMenuTests
{
    /// <summary>
    /// Returns the menu built after the race, with its hub panel already asserted open.
    /// </summary>
    private static MainMenu BackFromARace(FrontEndHost game)
    {
        game.Load(1);
        game.Host.StepFrames(3);
        MainMenu.manage!.StartGame();
        Assert.True(game.StepUntil(() => game.ActiveIndex == 2, 600));
        Assert.True(game.StepUntil(() => game.ActiveIndex == 1, 600));
        game.Host.StepFrames(5);
        // Read again here, because the menu scene has been loaded a second time since StartGame.
        var menu = MainMenu.manage!;
        Assert.True(menu.menuPanels.GameSettings!.ActiveSelf);
        return menu;
    }

    private static GameObject Button(GameObject panel, string name) =>
        panel.Transform.Find(name)?.GameObject ?? throw new InvalidOperationException($"{panel.Name} has no {name}");

    public static TheoryData<string, string> Destinations() => new()
    {
        // button on the title panel, what it must open
        { "Play", "SelectMode" },
        { "Garage", "SelectVehicle" },
        { "Shop", "CustomizePanel" },
        { "Settings", "Settings" },
        { "Account", "AccountPanel" },
    };

    [Theory]
    [MemberData(nameof(Destinations))]
    public void From_the_hub_after_a_race_the_main_menu_and_each_of_its_panels_can_be_reached(string button, string opens)
    {
        using var game = new FrontEndHost(playIntro: false);
        var menu = BackFromARace(game);

        game.Click(Button(menu.menuPanels.GameSettings!, "MainMenuButton"));
        var title = menu.menuPanels.MainMenu!;
        Assert.True(title.ActiveSelf);
        foreach (var other in new[] { "Exit", "RateUs", "Feedback", "Photos", "Videos" })
            Assert.True(Button(title, other).ActiveInHierarchy, other);

        game.Click(Button(title, button));
        // AccountPanel is reached through the default arm, since it belongs to the account object
        // and not to the menu's panels. A misspelt name in Destinations would land there too.
        var panel = opens switch
        {
            "SelectMode" => menu.menuPanels.SelectMode,
            "SelectVehicle" => menu.menuPanels.SelectVehicle,
            "CustomizePanel" => menu.menuPanels.CustomizePanel,
            "Settings" => menu.menuPanels.Settings,
            _ => AccountControl.instance!.accountPanel,
        };
        Assert.True(panel!.ActiveInHierarchy, $"{button} did not open {opens}");
    }

    [Fact]
    public void The_language_chosen_before_a_race_is_the_one_shown_after_it()
    {
        using var game = new FrontEndHost(playIntro: false);
        game.Load(1);
        game.Host.StepFrames(3);
        // Chosen before BackFromARace loads the level, so the value has to last through two scene
        // changes.
        MainMenu.manage!.GetComponent<ChangeLanguage>()!.Current(PrefKeys.LanguagePersian);
        var menu = BackFromARace(game);

        var language = menu.GetComponent<ChangeLanguage>()!;
        Assert.Equal(Language.Persian, language.currentlanguage);
        // Both lists are checked, as showing the Persian labels without hiding the English ones
        // would leave two texts on one button.
        Assert.All(language.PersianTexts, t => Assert.True(t.ActiveSelf, t.Name));
        Assert.All(language.EnglishTexts, t => Assert.False(t.ActiveSelf, t.Name));
        var play = Button(menu.menuPanels.GameSettings!, "Play").Transform.Find("Label_fa")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(MenuStrings.Display(MenuText.Play, Language.Persian), play.Value);
    }
}
