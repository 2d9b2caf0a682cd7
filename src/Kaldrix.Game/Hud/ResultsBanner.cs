using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Hud;

/// <summary>The line under the results title: the finishing position in a race, the lap in a drift run.</summary>
public sealed class ResultsBanner : Behaviour
{
    public Text? position;

    protected override void OnEnable()
    {
        if (position is null || GameUI.manage is not { } ui) return;
        position.Value = AIControl.manage?.gameMode switch
        {
            GameMode.Race when RaceRanking.PositionLabel(ui.playerRank) is { } label => "FINISHED " + label.ToUpperInvariant(),
            GameMode.Drift => "LAP COMPLETE",
            _ => "",
        };
    }
}
