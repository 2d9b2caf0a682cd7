namespace Kaldrix.Game.FrontEnd;

/// <summary>What one panel switch shows and hides.</summary>
public readonly record struct PanelRow(
    Panels LastPanel,
    bool MainMenu,
    bool GameSettings,
    bool SelectVehicle,
    bool SelectMode,
    bool SelectLevel,
    bool Settings,
    bool LevelBG,
    bool ProjectTilt,
    bool ShowStoredCar);

/// <summary>The panel switch of <c>CurrentPanel</c>, one row per main panel.</summary>
public static class PanelTable
{
    private static readonly PanelRow[] Rows =
    [
        //   lastPanel              main   gameSet select mode   level  settng levelBG tilt  stored car
        new(Panels.MainMenu,       true,  false, false, false, false, false, false, true,  true),
        new(Panels.GameSettings,   false, true,  false, false, false, false, true,  true,  true),
        new(Panels.SelectVehicle,  false, false, true,  false, false, false, false, true,  true),
        new(Panels.SelectMode,     false, false, false, true,  false, false, true,  false, false),
        new(Panels.SelectLevel,    false, false, false, false, true,  false, true,  false, false),
    ];

    /// <summary>The row of panel number <paramref name="n"/>; false for any other number, which only becomes the active panel.</summary>
    public static bool TryGet(int n, out PanelRow row)
    {
        if (n >= 0 && n < Rows.Length)
        {
            row = Rows[n];
            return true;
        }
        row = default;
        return false;
    }
}
