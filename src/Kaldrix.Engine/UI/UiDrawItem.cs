namespace Kaldrix.Engine.UI;

/// <summary>
/// One graphic to draw this frame, in draw order. Rectangles are window pixels, top-left origin, y down.
/// <see cref="Color"/> already includes the selectable tint and canvas-group alpha. Font sizes and
/// other reference-pixel lengths are multiplied by <see cref="Scale"/> to get window pixels.
/// </summary>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, Rect ScreenRect, Color Color, float Scale, Rect Clip, bool HasClip);
