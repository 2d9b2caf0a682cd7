using Kaldrix.Engine;

namespace Kaldrix.Game.Hud;

/// <summary>The on-screen driving controls of the stored control scheme.</summary>
public sealed class TouchControls : Behaviour
{
}
