using Kaldrix.Engine;

namespace Kaldrix.Game.Gameplay;

/// <summary>An icon of the mini-map that follows a target in the world.</summary>
public sealed class MiniMapMarker : Component
{
    /// <summary>The object the icon follows; none hides it.</summary>
    public Transform? target;

    /// <summary>The icon turns with the target's heading.</summary>
    public bool rotate;

    /// <summary>Icon colour.</summary>
    public Color color = Color.White;
}
