/*
 * Pins down which graphic a raycast returns when several overlap, and what the draw list contains.
 * Boxes are placed in canvas pixels through UiFixture, and each probe point goes through ToWindow
 * first because Raycast takes window coordinates. Raycasts are repeated after a property change
 * with no frame stepped between, so the new state must count at once.
 */
using System.Numerics;
using Kaldrix.Engine.UI;

namespace Kaldrix.Engine.Tests.UI;

public sealed class HitTestTests
{
    [Fact]
    public void The_later_sibling_is_on_top()
    {
        using var f = new UiFixture();
        var under = f.Box("under", 100, 100, 200, 200);
        var over = f.Box("over", 150, 150, 200, 200);
        // The boxes span 100..300 and 150..350 on both axes: (200, 200) lies in both, (120, 120)
        // in the first alone and (50, 50) in neither.
        Assert.Same(over.GetComponent<Image>(), f.Ui.Raycast(f.ToWindow(new(200, 200))));
        Assert.Same(under.GetComponent<Image>(), f.Ui.Raycast(f.ToWindow(new(120, 120))));
        Assert.Null(f.Ui.Raycast(f.ToWindow(new(50, 50))));
    }

    [Fact]
    public void Children_are_above_their_parent_and_inactive_objects_are_skipped()
    {
        using var f = new UiFixture();
        var parent = f.Box("parent", 0, 0, 400, 400);
        var child = f.Box("child", 0, 0, 100, 100, parent.Transform);
        Assert.Same(child.GetComponent<Image>(), f.Ui.Raycast(f.ToWindow(new(50, 50))));
        child.SetActive(false);
        Assert.Same(parent.GetComponent<Image>(), f.Ui.Raycast(f.ToWindow(new(50, 50))));
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_the_pointer_through()
    {
        using var f = new UiFixture();
        var under = f.Box("under", 0, 0, 400, 400);
        var overlay = f.Box("overlay", 0, 0, 400, 400);
        var group = overlay.AddComponent<CanvasGroup>();
        Assert.Same(overlay.GetComponent<Image>(), f.Ui.Raycast(f.ToWindow(new(10, 10))));
        group.BlocksRaycasts = false;
        Assert.Same(under.GetComponent<Image>(), f.Ui.Raycast(f.ToWindow(new(10, 10))));
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_hit_first()
    {
        using var f = new UiFixture();
        var topCanvas = new GameObject("Top", f.Host).AddComponent<Canvas>();
        var onTop = f.Box("popup", 0, 0, 400, 400, topCanvas.Transform);
        // Created after the popup, so creation order among the boxes can't be what puts the popup
        // in front.
        f.Box("base", 0, 0, 400, 400);
        Assert.Same(onTop.GetComponent<Image>(), f.Ui.Raycast(f.ToWindow(new(10, 10))));
        topCanvas.SortOrder = -1;
        Assert.NotSame(onTop.GetComponent<Image>(), f.Ui.Raycast(f.ToWindow(new(10, 10))));
    }

    [Fact]
    public void Drawing_lists_graphics_in_order_with_group_alpha_and_skips_invisible_ones()
    {
        using var f = new UiFixture();
        var panel = f.Box("panel", 0, 0, 400, 400);
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var label = new GameObject("label", f.Host);
        label.Transform.SetParent(panel.Transform, false);
        label.AddComponent<Text>().Color = new Color(1, 1, 1, 0.5f);
        // Zero alpha keeps this box off the list, which leaves two items.
        f.Box("hidden", 0, 0, 10, 10).GetComponent<Image>()!.Color = Color.Clear;

        var items = new List<UiDrawItem>();
        f.Ui.CollectVisible(items);
        Assert.Equal(2, items.Count);
        Assert.IsType<Image>(items[0].Graphic);
        Assert.Equal(0.5f, items[0].Color.A);
        Assert.IsType<Text>(items[1].Graphic);
        // The group's alpha multiplies the graphic's own: 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, items[1].Color.A);
        // The label was given no rectangle and reports the panel's. ScreenRect counts y from the
        // top: 1080 − 400 = 680.
        Assert.Equal(new Rect(0, 680, 400, 400), items[1].ScreenRect);
    }
}
