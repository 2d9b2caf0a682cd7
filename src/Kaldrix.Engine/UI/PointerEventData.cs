using System.Numerics;

namespace Kaldrix.Engine.UI;

/// <summary>One pointer (the mouse or a finger) as the widgets see it. Reused from frame to frame.</summary>
public sealed class PointerEventData
{
    /// <summary>The mouse's id; fingers use their finger id (0 and up).</summary>
    public const int MouseId = -1;

    /// <summary>−1 for the mouse, else the finger id.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Position in window pixels, top-left origin, y down.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down, window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame (mouse only).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>The object the pointer is over, or null.</summary>
    public GameObject? Hovered { get; internal set; }

    /// <summary>Clicks in quick succession on the same widget, from 1.</summary>
    public int ClickCount { get; internal set; }
}
