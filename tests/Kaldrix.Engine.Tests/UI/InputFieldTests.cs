/*
 * Drives an InputField as a player would, with clicks, typed characters and key presses fed
 * through UiFixture, then checks text, caret, selection and events. Field builds the widget that
 * the tests share. A field takes typing only while focused, so each test first clicks it or calls
 * ActivateInputField, and the usual click at (400, 530) falls in the middle of the box.
 */
using Kaldrix.Engine.Input;
using Kaldrix.Engine.UI;

namespace Kaldrix.Engine.Tests.UI;

public sealed class InputFieldTests
{
    // A field at x 100..700 whose label is 20 px text: 11 px per character without a renderer.
    private static InputField Field(UiFixture f)
    {
        var go = f.Box("email", 100, 500, 600, 60);
        var field = go.AddComponent<InputField>();
        var label = new GameObject("label", f.Host);
        label.Transform.SetParent(go.Transform, false);
        var text = label.AddComponent<Text>();
        text.FontSize = 20f;
        // The label is a child and so lies above the box's image; as a raycast target it would be
        // hit in place of the field.
        text.RaycastTarget = false;
        field.TextComponent = text;
        return field;
    }

    [Fact]
    public void Typing_respects_the_character_limit_and_backspace_deletes()
    {
        using var f = new UiFixture();
        var field = Field(f);
        field.CharacterLimit = 4;
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);

        f.Click(400, 530);
        Assert.True(field.IsFocused);
        f.Type("hello");
        Assert.Equal("hell", field.Text);
        Assert.Equal("hell", field.TextComponent!.Value);
        f.Key(KeyCode.Backspace);
        Assert.Equal("hel", field.Text);
        Assert.Equal(3, field.CaretPosition);
        // Each accepted character raises its own event, although all five arrive in one frame. The
        // refused "o" raises none.
        Assert.Equal(new[] { "h", "he", "hel", "hell", "hel" }, changes);
    }

    [Fact]
    public void Shift_arrows_select_and_typing_replaces_the_selection()
    {
        using var f = new UiFixture();
        var field = Field(f);
        field.Text = "hello";
        field.ActivateInputField();
        field.CaretPosition = 3;

        // From 3 the caret moves to 1 while the other end stays put, selecting characters 1 and 2,
        // "el". Typing X replaces them and leaves the caret after it, at 2.
        f.Key(KeyCode.LeftArrow, KeyCode.LeftShift);
        f.Key(KeyCode.LeftArrow, KeyCode.LeftShift);
        Assert.Equal("el", field.SelectedText);
        f.Type("X");
        Assert.Equal("hXlo", field.Text);
        Assert.Equal(2, field.CaretPosition);

        f.Key(KeyCode.End, KeyCode.LeftShift);
        Assert.Equal("lo", field.SelectedText);
        f.Key(KeyCode.LeftArrow); // collapses to the selection's start
        Assert.Equal(2, field.CaretPosition);
        Assert.False(field.HasSelection);

        f.Key(KeyCode.A, KeyCode.LeftControl);
        f.Key(KeyCode.Delete);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void A_press_places_the_caret_and_a_drag_selects()
    {
        using var f = new UiFixture();
        var field = Field(f);
        field.Text = "abcdefgh";

        // The offset is 26 px, and 26 / 11 ≈ 2.4 rounds to boundary 2.
        f.Press(100 + 11 * 2 + 4, 530); // nearer the boundary after "ab"
        Assert.Equal(2, field.CaretPosition);
        // Here 62 / 11 ≈ 5.6 rounds to boundary 6, so the selection covers characters 2 to 5.
        f.Move(100 + 11 * 5 + 7, 530); // nearer the boundary after "abcdef"
        f.Release(100 + 11 * 5 + 7, 530);
        Assert.Equal("cdef", field.SelectedText);

        // This point is outside the 1920×1080 canvas, so the press hits no widget and the field
        // loses focus.
        f.Click(2000, 2000);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_password_shows_asterisks_and_cannot_be_copied()
    {
        using var f = new UiFixture();
        var field = Field(f);
        field.ContentType = ContentType.Password;
        // A known value shows that the copy leaves the clipboard untouched rather than emptying
        // it. Ctrl+A comes before Ctrl+C so that there is a selection to refuse.
        f.Ui.Clipboard = "before";
        f.Click(400, 530);
        f.Type("s3cret");
        Assert.Equal("******", field.DisplayText);
        Assert.Equal("******", field.TextComponent!.Value);
        f.Key(KeyCode.A, KeyCode.LeftControl);
        f.Key(KeyCode.C, KeyCode.LeftControl);
        Assert.Equal("before", f.Ui.Clipboard);
    }

    /// <summary>
    /// Characters are judged against the text so far: Email drops the second @, a doubled dot and
    /// the space, and IntegerNumber takes a minus only in front. Name also edits: it drops leading
    /// and doubled spaces, capitalises each word and allows one apostrophe.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Email, "a@b@c..d e", "a@bc.de")]
    [InlineData(ContentType.IntegerNumber, "-12-3x4", "-1234")]
    [InlineData(ContentType.DecimalNumber, "1.2.3", "1.23")]
    [InlineData(ContentType.Name, "  john  o'neil'x", "John O'neilx")]
    [InlineData(ContentType.Standard, "any text!", "any text!")]
    public void Content_types_refuse_characters_they_do_not_allow(ContentType type, string typed, string expected)
    {
        using var f = new UiFixture();
        var field = Field(f);
        field.ContentType = type;
        f.Click(400, 530);
        f.Type(typed);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Enter_ends_the_edit_and_escape_restores_the_text()
    {
        using var f = new UiFixture();
        var field = Field(f);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        f.Click(400, 530);
        f.Type("kept");
        f.Key(KeyCode.Return);
        Assert.False(field.IsFocused);

        f.Click(400, 530);
        f.Type("lost");
        f.Key(KeyCode.Escape);
        Assert.Equal("kept", field.Text);
        // Escape ends the edit too, and the event carries the restored text, hence "kept" twice.
        Assert.Equal(new[] { "kept", "kept" }, ended);
    }
}
