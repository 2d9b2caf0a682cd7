/*
 * Checks how the online menu moves between its panels and what the settings panel shows. No test
 * connects to the server: SelectGameMode(3) puts the menu in online mode, and panels are then
 * opened directly or through ClickNetworkModeWith.
 */
using Kaldrix.Engine;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.Multiplayer;
using Kaldrix.Game.Tests.FrontEnd;

namespace Kaldrix.Game.Tests.Multiplayer;

public sealed class NetworkPanelTests
{
    [Theory]
    [InlineData(0, NetworkPanels.LevelsDrift)]
    [InlineData(1, NetworkPanels.Join)]
    [InlineData(2, NetworkPanels.GameMode)]
    [InlineData(3, NetworkPanels.LevelsRace)]
    public void The_online_menu_opens_the_panel_of_the_chosen_mode(int mode, NetworkPanels expected)
    {
        using var lobby = new LobbyFixture();
        lobby.Menu.SelectGameMode(3);
        lobby.Menu.ClickNetworkModeWith(mode);
        Assert.Equal(expected, lobby.Menu.NetworkPanel);
        // Both level lists share the RaceTracks object, so it is visible for modes 0 and 3 only;
        // driftModeT tells the two apart.
        bool picking = expected is NetworkPanels.LevelsDrift or NetworkPanels.LevelsRace;
        Assert.Equal(picking, lobby.Menu.RaceTracks!.ActiveSelf);
        if (picking) Assert.Equal(expected == NetworkPanels.LevelsDrift, lobby.Ui.driftModeT);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(-1)]
    public void Modes_without_a_panel_change_no_panel(int mode)
    {
        using var lobby = new LobbyFixture();
        lobby.Menu.SelectGameMode(3);
        // Opens a known panel first, so that "no change" can be observed.
        lobby.Menu.NetworkCurrentPanel(NetworkPanels.GameMode);
        lobby.Menu.ClickNetworkModeWith(mode);
        Assert.True(lobby.Ui.Panels.Mode!.ActiveSelf);
        // Mode 4 clears the recorded panel while the old one stays on screen; 5 and -1 leave both
        // untouched.
        Assert.Equal(mode == 4 ? (NetworkPanels)MainMenu.NoNetworkPanel : NetworkPanels.GameMode, lobby.Menu.NetworkPanel);
    }

    [Fact]
    public void The_settings_panel_shows_the_password_field_only_for_a_private_room_and_labels_the_track()
    {
        using var lobby = new LobbyFixture();
        lobby.Menu.SelectGameMode(3);
        // Passing through the race levels first is what makes the label below say RACE.
        lobby.Menu.NetworkCurrentPanel(NetworkPanels.LevelsRace);
        lobby.Menu.NetworkCurrentPanel(NetworkPanels.Settings);
        lobby.Game.Host.Step();
        Assert.False(lobby.Ui.passowrdUI!.ActiveSelf);
        Assert.Equal("TRACK 1 - <color=yellow>RACE</color>", lobby.Ui.levelTextUISettings!.Value);
        lobby.Ui.privateT!.IsOn = true;
        // The field follows the toggle on the next frame, not at once.
        lobby.Game.Host.Step();
        Assert.True(lobby.Ui.passowrdUI.ActiveSelf);
    }
}

internal static class MenuExtensions
{
    /// <summary>
    /// Selecting only stores the mode; the click acts on it, so the order is fixed.
    /// </summary>
    public static void ClickNetworkModeWith(this MainMenu menu, int mode)
    {
        menu.SelectNetworkMode(mode);
        menu.ClickNetworkMode();
    }
}
