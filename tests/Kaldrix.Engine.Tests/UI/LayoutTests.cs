/*
 * Checks the arithmetic that turns anchors, pivot, size delta and scale into rectangles.
 * CanvasRect is in canvas units with y up, while ScreenRect is in window pixels with y down, so
 * tests that compare both also cover the flip.
 */
using System.Numerics;
using Kaldrix.Engine.UI;

namespace Kaldrix.Engine.Tests.UI;

public sealed class LayoutTests
{
    [Fact]
    public void Stretched_anchors_follow_the_parent_less_the_size_delta()
    {
        using var f = new UiFixture();
        var go = f.Box("panel", 0, 0, 0, 0);
        var rt = go.GetComponent<RectTransform>()!.Stretch();
        rt.SizeDelta = new Vector2(-20, -40);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        // The size is 1920 − 20 by 1080 − 40. A centred pivot splits the loss evenly, leaving 10
        // at each side and 20 above and below.
        Assert.Equal(new Rect(10, 20, 1900, 1040), rt.CanvasRect);
        // The pivot is the point that stays put when the size changes.
        rt.Pivot = Vector2.Zero;
        Assert.Equal(new Rect(0, 0, 1900, 1040), rt.CanvasRect);
    }

    [Fact]
    public void Pivot_and_anchor_place_a_corner_widget()
    {
        using var f = new UiFixture();
        var go = f.Box("coins", 0, 0, 0, 0);
        var rt = go.GetComponent<RectTransform>()!;
        rt.Place(Vector2.One, new Vector2(-40, -40), new Vector2(200, 100));
        // The widget's top-right corner sits at (1920 − 40, 1080 − 40) = (1880, 1040); taking off
        // 200×100 gives (1680, 940).
        Assert.Equal(new Rect(1680, 940, 200, 100), rt.CanvasRect);
        // Window pixels have the origin top-left.
        Assert.Equal(new Rect(1680, 40, 200, 100), rt.ScreenRect);
    }

    [Fact]
    public void A_parent_scale_scales_children_about_the_parent_pivot()
    {
        using var f = new UiFixture();
        var parent = f.Box("card", 0, 0, 0, 0);
        var prt = parent.GetComponent<RectTransform>()!;
        prt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        prt.Scale = new Vector2(2, 2);
        var child = f.Box("icon", 0, 0, 20, 10, parent.Transform);
        // Doubled about its centre (960, 540), the card spans 400×200. The icon keeps to the
        // card's bottom-left corner and doubles as well.
        Assert.Equal(new Rect(760, 440, 400, 200), prt.CanvasRect);
        Assert.Equal(new Rect(760, 440, 40, 20), child.GetComponent<RectTransform>()!.CanvasRect);
    }

    /// <summary>
    /// The ratios combine as a geometric mean: 3840 / 1920 = 2 and 1080 / 1080 = 1 give √(2 × 1) ≈
    /// 1.41421, not 1.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(960, 540, 0.5f)]
    [InlineData(3840, 1080, 1.41421f)] // wider window: half the width ratio, half the height ratio
    public void The_canvas_scales_to_the_window_matching_width_and_height_half_each(int w, int h, float scale)
    {
        using var f = new UiFixture(w, h);
        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        var go = f.Box("b", 100, 100, 100, 100);
        var screen = go.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(100 * scale, screen.Width, 3);
        // The box's top edge is at canvas y 200, which is 200 × scale above the window's bottom.
        Assert.Equal(h - 200 * scale, screen.Y, 2);
    }
}
