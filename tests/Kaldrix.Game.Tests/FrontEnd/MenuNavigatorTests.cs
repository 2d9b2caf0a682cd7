/*
 * Checks that the menu can be used by keyboard alone. Each test loads the menu scene, waits for
 * the main panel, then sends keys through Press and reads the focused object from the UiSystem.
 * The order of presses matters, because each one starts from the focus left by the one before.
 */
using Kaldrix.Engine;
using Kaldrix.Engine.Input;
using Kaldrix.Engine.UI;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.FrontEnd.Scenes;

namespace Kaldrix.Game.Tests.FrontEnd;

public class MenuNavigatorTests
{
    /// <summary>
    /// Holds the key for one frame and releases it for another, so that pressing the same key twice
    /// in a row counts as two presses.
    /// </summary>
    private static void Press(FrontEndHost game, KeyCode key)
    {
        game.Host.Input.SetKeyState(key, true);
        game.Host.Step();
        game.Host.Input.SetKeyState(key, false);
        game.Host.Step();
    }

    /// <summary>
    /// Null when nothing has the focus.
    /// </summary>
    private static string? FocusedName(FrontEndHost game) => UiSystem.Of(game.Host).Focused?.GameObject.Name;

    [Fact]
    public void Arrows_move_between_cards_enter_opens_and_escape_goes_back()
    {
        using var game = new FrontEndHost(playIntro: false);
        game.Load(1);
        var menu = MainMenu.manage!;
        Assert.True(game.StepUntil(() => menu.menuPanels.MainMenu!.ActiveSelf, 120));

        // Nothing is focused yet, so the first arrow only puts the focus on Play; the next one
        // moves it.
        Press(game, KeyCode.RightArrow);
        Assert.Equal("Play", FocusedName(game));
        Press(game, KeyCode.RightArrow);
        Assert.Equal("Garage", FocusedName(game));
        Press(game, KeyCode.LeftArrow);
        Press(game, KeyCode.LeftArrow);
        Assert.Equal("Shop", FocusedName(game));
        // Two steps right lead from Shop over Play back to Garage, the card from which Down
        // reaches Feedback.
        Press(game, KeyCode.RightArrow);
        Press(game, KeyCode.RightArrow);
        Press(game, KeyCode.DownArrow);
        Assert.Equal("Feedback", FocusedName(game));
        Press(game, KeyCode.UpArrow);
        Assert.Equal("Garage", FocusedName(game));

        Press(game, KeyCode.Return);
        Assert.True(menu.menuPanels.SelectVehicle!.ActiveSelf);
        Press(game, KeyCode.Escape);
        Assert.True(menu.menuPanels.MainMenu!.ActiveSelf);
        Assert.False(menu.menuPanels.SelectVehicle.ActiveSelf);
    }

    [Fact]
    public void A_dialog_keeps_the_focus_and_escape_closes_it()
    {
        using var game = new FrontEndHost(playIntro: false);
        game.Load(1);
        var menu = MainMenu.manage!;
        Assert.True(game.StepUntil(() => menu.menuPanels.MainMenu!.ActiveSelf, 120));
        menu.menuPanels.EnoughMoney!.SetActive(true);
        game.Host.Step();

        Press(game, KeyCode.DownArrow);
        Assert.Equal("Ok", FocusedName(game));
        // Both directions have to stay on Ok, because the cards behind the open dialog must not
        // take the focus.
        Press(game, KeyCode.UpArrow);
        Assert.Equal("Ok", FocusedName(game));
        Press(game, KeyCode.Escape);
        Assert.False(menu.menuPanels.EnoughMoney.ActiveSelf);
    }
}
