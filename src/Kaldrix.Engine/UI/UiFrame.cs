using System.Numerics;

namespace Kaldrix.Engine.UI;

/// <summary>
/// A laid-out rectangle: <see cref="Local"/> in its own unscaled space and the mapping from that space
/// to canvas reference pixels (canvas = <see cref="Offset"/> + <see cref="Scale"/> × local).
/// </summary>
public readonly record struct UiFrame(Rect Local, Vector2 Offset, Vector2 Scale)
{
    /// <summary>The rectangle in canvas reference pixels, origin bottom-left, y up.</summary>
    public Rect CanvasRect => new(Offset.X + Scale.X * Local.X, Offset.Y + Scale.Y * Local.Y, Scale.X * Local.Width, Scale.Y * Local.Height);

    public Vector2 ToCanvas(Vector2 local) => Offset + Scale * local;

    public Vector2 ToLocal(Vector2 canvas) => new(
        Scale.X == 0f ? 0f : (canvas.X - Offset.X) / Scale.X,
        Scale.Y == 0f ? 0f : (canvas.Y - Offset.Y) / Scale.Y);

    /// <summary>The frame of a canvas of the given size in reference pixels.</summary>
    public static UiFrame Root(Vector2 size) => new(new Rect(0f, 0f, size.X, size.Y), Vector2.Zero, Vector2.One);
}
