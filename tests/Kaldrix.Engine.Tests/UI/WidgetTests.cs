/*
 * Drives the UI widgets with simulated pointer input and checks their state, events and layout.
 * Each test creates its own UiFixture, places boxes by x, y, width and height, and adds the widget
 * under test to one of them. Press, Move and Release go through the fixture at canvas positions,
 * where y grows upwards, so the expected numbers follow from the box sizes. Where a widget moves
 * over time or its layout has to settle, the test steps the host before reading the result.
 */
using System.Numerics;
using Kaldrix.Engine.UI;

namespace Kaldrix.Engine.Tests.UI;

public sealed class WidgetTests
{
    [Fact]
    public void A_button_clicks_only_on_press_and_release_inside()
    {
        using var f = new UiFixture();
        var button = f.Box("ok", 100, 100, 200, 80).AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        f.Click(150, 120);
        Assert.Equal(1, clicks);

        // The button covers x 100 to 300 and y 100 to 180. Dragging off it ends the pressed look
        // but not the hold, and releasing outside does not click.
        f.Press(150, 120);
        Assert.True(button.IsPressed);
        f.Move(600, 600);
        Assert.False(button.IsPressed);
        Assert.True(button.IsHeld);
        f.Release(600, 600);
        Assert.Equal(1, clicks);

        // The reverse case: a release over the button counts only if the press began there too.
        f.Press(600, 600);
        f.Release(150, 120);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_locked_button_or_group_swallows_the_click()
    {
        using var f = new UiFixture();
        var panel = f.Box("panel", 0, 0, 500, 500);
        var group = panel.AddComponent<CanvasGroup>();
        var button = f.Box("ok", 100, 100, 200, 80, panel.Transform).AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The group's lock disables the button although its own Interactable is still true. The
        // two locks are tried one at a time, to show that either is enough.
        group.Interactable = false;
        f.Click(150, 120);
        Assert.Equal(SelectionState.Disabled, button.State);
        group.Interactable = true;
        button.Interactable = false;
        f.Click(150, 120);
        Assert.Equal(0, clicks);
        button.Interactable = true;
        f.Click(150, 120);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_toggle_group_keeps_one_on()
    {
        using var f = new UiFixture();
        var group = f.Canvas.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var t = f.Box("t" + i, 100 + i * 200, 100, 100, 100).AddComponent<Toggle>();
            // The text is built here because the for loop shares one i between its closures. Using
            // i inside the listener would read 3 by the time it runs.
            string name = "t" + i;
            t.OnValueChanged.AddListener(on => changes.Add($"{name}={on}"));
            t.Group = group;
            toggles[i] = t;
        }
        toggles[0].IsOn = true;
        // Drops the events of the setup above, so the list holds only what the click causes.
        changes.Clear();

        f.Click(350, 150);
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.IsOn));
        // The order matters: the toggle that loses its place reports off before the new one
        // reports on.
        Assert.Equal(new[] { "t0=False", "t1=True" }, changes);

        f.Click(350, 150); // the one that is on cannot be switched off
        Assert.True(toggles[1].IsOn);

        group.AllowSwitchOff = true;
        f.Click(350, 150);
        Assert.False(group.AnyTogglesOn());

        changes.Clear();
        toggles[2].SetIsOnWithoutNotify(true);
        Assert.Empty(changes);
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_rounds_to_whole_numbers()
    {
        using var f = new UiFixture();
        var slider = f.Box("volume", 100, 100, 1000, 40).AddComponent<Slider>();
        slider.Max = 10f;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The track is 1000 wide for a range of 10, so 340 in gives 3.4 and rounds to 3, and 770
        // gives 7.7 and rounds to 8. A pointer past the end is held at 10.
        f.Press(100 + 340, 120);
        Assert.Equal(3f, slider.Value);
        f.Move(100 + 770, 300); // height does not matter while dragging
        Assert.Equal(8f, slider.Value);
        f.Move(5000, 120);
        Assert.Equal(10f, slider.Value);
        f.Release(5000, 120);
        // Exactly three events: the release at the last drag position must not report the value
        // again.
        Assert.Equal(new[] { 3f, 8f, 10f }, values);

        // Values set from code are limited to the range as well, not just those from the pointer.
        slider.Value = -4f;
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void A_dropdown_opens_and_selects_an_option()
    {
        using var f = new UiFixture();
        var go = f.Box("quality", 100, 800, 300, 56);
        var dropdown = go.AddComponent<Dropdown>();
        var caption = new GameObject("caption", f.Host);
        caption.Transform.SetParent(go.Transform, false);
        dropdown.CaptionText = caption.AddComponent<Text>();
        dropdown.AddOptions(["Low", "Medium", "High"]);
        // Starts as null so that "no event" can be told from a choice of option 0.
        int? chosen = null;
        dropdown.OnValueChanged.AddListener(v => chosen = v);

        f.Click(150, 820);
        Assert.True(dropdown.IsOpen);
        // Looked up after opening, when the list is laid out. With y upwards, a top edge at or
        // under 800, the dropdown's bottom edge, means the option lies below it.
        Rect third = dropdown.OptionItems[2].CanvasRect;
        Assert.True(third.YMax <= 800, "the list opens below the dropdown");

        f.Click(third.Center.X, third.Center.Y);
        Assert.Equal(2, chosen);
        Assert.Equal("High", dropdown.CaptionText.Value);
        Assert.False(dropdown.IsOpen);

        f.Click(150, 820);
        f.Click(1500, 100); // anywhere else closes it without a change
        Assert.False(dropdown.IsOpen);
        Assert.Equal(2, dropdown.Value);
    }

    [Fact]
    public void A_slide_control_reads_the_drag_and_springs_back_on_release()
    {
        using var f = new UiFixture();
        var track = f.Box("start", 100, 100, 400, 100);
        var slide = track.AddComponent<SlideControl>();
        var handle = f.Box("handle", 0, 0, 100, 100, track.Transform);
        slide.Handle = handle.GetComponent<RectTransform>();

        // The track runs from 100 to 500, so this is its centre; the 75 px move that follows gives
        // 75 / 150 = 0.5.
        f.Press(300, 150);
        f.Move(375, 150); // travel is (400 − 100) / 2 = 150 px per unit
        Assert.Equal(0.5f, slide.Horizontal, 3);
        f.Move(900, 150);
        Assert.Equal(1f, slide.Horizontal);
        // 600 px of drag would be 4 units but stops at 1. The handle rests at x = 250 when
        // centred, and 250 + 150 = 400.
        Assert.Equal(new Rect(400, 100, 100, 100), handle.GetComponent<RectTransform>()!.CanvasRect);

        f.Release(900, 150);
        // The return takes place while frames run, so the value is read only after stepping.
        f.Host.StepFrames(10);
        Assert.Equal(0f, slide.Horizontal);

        slide.SpringBack = false;
        f.Drag(300, 150, 450, 150);
        f.Host.StepFrames(10);
        Assert.Equal(1f, slide.Horizontal);
    }

    /// <summary>
    /// Off centre, the handle has the full 400 - 100 = 300 px to travel, measured from the press at
    /// 300. Moving to 450, or to 150 when reversed, is 150 px and gives 0.5. The value is positive
    /// in both directions.
    /// </summary>
    [Theory]
    [InlineData(false, 100f, 450f, 400f)] // rests at the left end, pushed right
    [InlineData(true, 400f, 150f, 100f)] // rests at the right end, pushed left
    public void A_start_slider_is_pushed_away_from_its_resting_end(bool reversed, float rest, float pushedTo, float endX)
    {
        using var f = new UiFixture();
        var track = f.Box("start", 100, 100, 400, 100);
        var slide = track.AddComponent<SlideControl>();
        var handle = f.Box("handle", 0, 0, 100, 100, track.Transform);
        slide.Handle = handle.GetComponent<RectTransform>();
        slide.Centered = false;
        slide.Reversed = reversed;
        // Comes after Centered and Reversed are set, since they decide which end is the resting
        // one. The step then lets the layout take up the new handle position.
        slide.ResetToRest();
        f.Host.Step();
        Assert.Equal(rest, handle.GetComponent<RectTransform>()!.CanvasRect.X);

        // A push the wrong way leaves it at rest.
        f.Press(300, 150);
        f.Move(reversed ? 700 : -100, 150);
        Assert.Equal(0f, slide.Horizontal);
        // Still the same press: the overshoot the wrong way is not carried over, so the handle
        // responds from its resting end at once.
        f.Move(pushedTo, 150);
        Assert.Equal(0.5f, slide.Horizontal, 3);
        f.Move(reversed ? -500 : 900, 150);
        Assert.Equal(1f, slide.Horizontal);
        Assert.Equal(endX, handle.GetComponent<RectTransform>()!.CanvasRect.X);
    }

    [Fact]
    public void Dragging_a_scroll_strip_over_a_button_moves_the_strip_and_does_not_click()
    {
        using var f = new UiFixture();
        var strip = f.Box("levels", 0, 0, 1000, 300);
        strip.AddComponent<RectMask>();
        var scroll = strip.AddComponent<ScrollStrip>();
        // Without inertia the content stops where the drag ends, so its position can be compared
        // exactly.
        scroll.Inertia = false;
        var content = f.Box("content", 0, 0, 3000, 300, strip.Transform, image: false);
        scroll.Content = content.GetComponent<RectTransform>();
        var card = f.Box("card", 100, 50, 200, 200, content.Transform).AddComponent<Button>();
        int clicks = 0;
        card.OnClick.AddListener(() => clicks++);

        // The press lands on the card, which covers x 100 to 300. Once it becomes a drag, the
        // strip takes it over and the button must not click.
        f.Drag(200, 150, 0, 150);
        Assert.Equal(0, clicks);
        Assert.Equal(-200f, scroll.Content!.AnchoredPosition.X, 1);

        f.Drag(200, 150, 900, 150); // cannot pull the start past the viewport's edge
        Assert.Equal(0f, scroll.Content.AnchoredPosition.X, 1);
        Assert.Equal(0f, scroll.NormalizedPosition.X);

        // 1 means the far end: a viewport of 1000 less content of 3000 gives -2000.
        scroll.NormalizedPosition = new Vector2(1f, 0f);
        Assert.Equal(-2000f, scroll.Content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void A_colour_picker_sets_saturation_and_value_from_its_square()
    {
        using var f = new UiFixture();
        var picker = f.Box("picker", 0, 0, 600, 500).AddComponent<ColorPicker>();
        picker.SaturationValueArea = f.Box("sv", 0, 100, 400, 400, picker.Transform).GetComponent<RectTransform>();
        picker.HueStrip = f.Box("hue", 0, 0, 600, 50, picker.Transform).GetComponent<RectTransform>();
        picker.Color = Color.Red;
        Color? seen = null;
        picker.OnValueChanged.AddListener(c => seen = c);

        // The square covers x 0 to 400 and y 100 to 500, so saturation is 200 / 400 and value is
        // (300 - 100) / 400.
        f.Click(200, 300); // half saturation, half value, hue kept
        Assert.Equal(0.5f, picker.Saturation, 2);
        Assert.Equal(0.5f, picker.Brightness, 2);
        // Red at half saturation and half value is (0.5, 0.25, 0.25). Comparing as 8-bit colours
        // ignores tiny float differences.
        Assert.Equal(Color32.FromColor(new Color(0.5f, 0.25f, 0.25f)), Color32.FromColor(seen!.Value));
        Assert.NotNull(picker.SaturationValueArea!.GetComponent<Image>()!.Sprite);

        // Lands on the hue strip, 600 wide, so 200 / 600 gives a hue of one third.
        f.Click(200, 25);
        Assert.Equal(1f / 3f, picker.Hue, 2);
    }
}
