using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Levels;

/// <summary>On a night track the player's car starts with its low beams on, as the headlight button's first press.</summary>
public sealed class NightHeadlights : Behaviour
{
    protected override void Update()
    {
        if (AIControl.CurrentVehicle is null || GameUI.manage is not { } ui) return;
        if (ui.lightMode == 0) ui.SetHeadLights();
        Enabled = false;
    }
}
