using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;

namespace Kaldrix.Game.Hud;

/// <summary>
/// The results card of a FreeStyle run: the run's time, score and stars replace the lap-time and prize
/// rows, which mean nothing without laps.
/// </summary>
public sealed class FreeStyleResults : Behaviour
{
    /// <summary>The rows of a lapped game, hidden in FreeStyle.</summary>
    public GameObject[] lapRows = [];

    /// <summary>The run's block (time, score, stars).</summary>
    public GameObject? runBlock;

    protected override void OnEnable()
    {
        bool free = GameUI.manage?.IsFreeStyle ?? false;
        foreach (var row in lapRows) row.SetActive(!free);
        runBlock?.SetActive(free);
        if (free && GameUI.manage is { } ui)
        {
            bool arrested = ui.policeTime >= 1f;
            ui.panels.gameFinish.DRText.Value = arrested ? "BUSTED" : "FREE STYLE";
            ui.panels.gameFinish.DRText.Color = arrested ? HudPalette.Error : HudPalette.Accent;
            ui.panels.gameFinish.stars.StarsFill.GameObject.SetActive(false);
        }
    }
}
