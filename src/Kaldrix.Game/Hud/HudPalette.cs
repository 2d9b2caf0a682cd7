/*
 * Gives HUD code its own names for eight shared UiPalette colours, each read once when the type is
 * initialised, so a colour is changed in UiPalette and not here.
 */
using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.Hud;

/// <summary>The game's interface colours as the HUD names them.</summary>
public static class HudPalette
{
    public static readonly Color Panel = UiPalette.Panel;
    public static readonly Color Border = UiPalette.Border;
    public static readonly Color Text = UiPalette.Text;
    public static readonly Color Accent = UiPalette.Accent;
    public static readonly Color Secondary = UiPalette.Secondary;
    public static readonly Color Success = UiPalette.Success;
    public static readonly Color Error = UiPalette.Error;
    public static readonly Color Disabled = UiPalette.Disabled;
}
