/*
 * Builds a canvas holding one card and fills it from top to bottom with widgets set to sample
 * values. Build does the work in a single pass: Box makes a coloured rectangle, Label makes a
 * text, and Place positions either from its parent's top-left corner. The widget component is then
 * added and linked to the child objects it drives. Rows are placed by fixed numbers, so making one
 * taller means moving those below it by hand. No state is kept here; the caller gets the canvas
 * object.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.App;

/// <summary>
/// The showroom's interface: a translucent card on the right with one of every widget, laid out in
/// reference pixels (1920×1080) from the card's top-left corner downwards.
/// </summary>
public static class ShowroomPanel
{
    /// <summary>
    /// With the margin, the card's left edge lies at 1920 - 40 - 520 = 1360, and its height leaves
    /// 50 pixels free above and below. Rows use x = 30 and a width of 460, which leaves 30 on both
    /// sides.
    /// </summary>
    public const float Width = 520f;
    public const float Height = 980f;
    public const float Margin = 40f;

    /// <summary>
    /// Written out by channel because Hex takes no alpha, and the card needs 0.85 to let the scene
    /// show through.
    /// </summary>
    public static readonly Color Background = new(0x0E / 255f, 0x11 / 255f, 0x16 / 255f, 0.85f);
    public static readonly Color Border = UiPalette.Border;
    public static readonly Color TextColor = UiPalette.Text;
    public static readonly Color Accent = UiPalette.Accent;
    public static readonly Color Secondary = UiPalette.Secondary;
    public static readonly Color Field = Hex(0x1A1F27);

    /// <summary>The button's label, which tests look for.</summary>
    public const string ButtonLabel = "START";

    /// <summary>The card's rectangle in reference pixels, origin bottom-left, y up.</summary>
    public static Rect CardRect => new(1920f - Margin - Width, (1080f - Height) / 2f, Width, Height);

    public static GameObject Build()
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var card = Box("Card", canvasObject.Transform, Background);
        // Anchored at the middle of the canvas's right edge with the pivot on the card's own right
        // edge, hence the negative margin. CardRect states the same place as plain numbers, so the
        // two must change together.
        card.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-Margin, 0f), new Vector2(Width, Height), new Vector2(1f, 0.5f));
        card.AddComponent<CanvasGroup>();
        var t = card.Transform;

        Label(t, "Title", "KALDRIX <color=yellow>DRIFT</color>", 30, 28, 460, 56, 46, bold: true);
        Label(t, "Subtitle", "Showroom · <color=#00D1FF>every widget</color> · <size=20>v1.0</size>", 30, 88, 460, 32, 24);

        var button = Place(Box("Button", t, Accent), 30, 138, 460, 72);
        button.AddComponent<Button>();
        Label(button.Transform, "Label", ButtonLabel, 0, 0, 460, 72, 32, bold: true, color: UiPalette.DarkText, anchor: TextAnchor.MiddleCenter);

        // The clear image spans the whole row, so the toggle's object covers the label as well as
        // the small box.
        var toggleRow = Place(Box("Toggle", t, Color.Clear), 30, 232, 460, 48);
        var toggle = toggleRow.AddComponent<Toggle>();
        var check = Place(Box("Box", toggleRow.Transform, Border), 0, 4, 40, 40);
        var mark = Place(Box("Checkmark", check.Transform, Secondary), 8, 8, 24, 24);
        toggle.Checkmark = mark.GetComponent<Image>();
        toggle.IsOn = true;
        Label(toggleRow.Transform, "Label", "Headlights", 60, 0, 400, 48, 28, anchor: TextAnchor.MiddleLeft);

        Label(t, "SliderLabel", "Engine volume", 30, 296, 460, 32, 24, color: Hex(0x9AA3AF));
        var sliderObject = Place(Box("Slider", t, Border), 30, 334, 460, 16);
        var slider = sliderObject.AddComponent<Slider>();
        var fill = Box("Fill", sliderObject.Transform, Secondary);
        fill.GetComponent<RectTransform>()!.SizeDelta = Vector2.Zero;
        slider.FillRect = fill.GetComponent<RectTransform>();
        var handle = Box("Handle", sliderObject.Transform, TextColor);
        handle.GetComponent<RectTransform>()!.SizeDelta = new Vector2(24f, 24f);
        slider.HandleRect = handle.GetComponent<RectTransform>();
        // The limits go in before the value, so -20 is set against the final range: (-20 + 80) /
        // 80 puts it three quarters of the way along.
        slider.Min = -80f;
        slider.Max = 0f;
        slider.Value = -20f;

        var fieldObject = Place(Box("InputField", t, Field), 30, 380, 460, 64);
        Place(Box("Underline", fieldObject.Transform, Secondary), 0, 60, 460, 4);
        var field = fieldObject.AddComponent<InputField>();
        // An inset of 16 on both sides leaves 460 - 32 = 428 for the text; the placeholder uses
        // the same rectangle so the two line up.
        field.TextComponent = Label(fieldObject.Transform, "Text", "", 16, 0, 428, 64, 28, anchor: TextAnchor.MiddleLeft).GetComponent<Text>();
        // Typed tags must appear as characters instead of changing the look of the text.
        field.TextComponent!.RichText = false;
        field.Placeholder = Label(fieldObject.Transform, "Placeholder", "Driver name", 16, 0, 428, 64, 28, color: UiPalette.Disabled, anchor: TextAnchor.MiddleLeft).GetComponent<Text>();
        field.CharacterLimit = 16;
        field.Text = "Nova";

        var dropObject = Place(Box("Dropdown", t, Border), 30, 464, 460, 64);
        var dropdown = dropObject.AddComponent<Dropdown>();
        dropdown.CaptionText = Label(dropObject.Transform, "Caption", "", 16, 0, 380, 64, 28, anchor: TextAnchor.MiddleLeft).GetComponent<Text>();
        Label(dropObject.Transform, "Arrow", "▼", 400, 0, 44, 64, 24, color: Secondary, anchor: TextAnchor.MiddleCenter);
        dropdown.AddOptions(["Quality: Low", "Quality: Medium", "Quality: High", "Quality: Ultra"]);
        // The index counts from zero, so 2 picks "Quality: High". The caption label was created
        // empty, and the refresh after this brings it in line with the value.
        dropdown.Value = 2;
        dropdown.RefreshShownValue();

        var pickerObject = Place(Box("ColorPicker", t, Color.Clear), 30, 548, 460, 170);
        var picker = pickerObject.AddComponent<ColorPicker>();
        // The parts fill the 460 by 170 block: 130 for the area, a gap of 10 and 30 for the hue
        // strip downwards; 300, a gap of 20 and 140 for the swatch across.
        picker.SaturationValueArea = Place(Box("SaturationValue", pickerObject.Transform, Color.White), 0, 0, 300, 130).GetComponent<RectTransform>();
        picker.HueStrip = Place(Box("Hue", pickerObject.Transform, Color.White), 0, 140, 300, 30).GetComponent<RectTransform>();
        // The handle is a child of the area it moves over, so its position is relative to that
        // area; the hue handle is set up the same way.
        var svHandle = Box("SvHandle", picker.SaturationValueArea!.Transform, TextColor);
        svHandle.GetComponent<RectTransform>()!.SizeDelta = new Vector2(14f, 14f);
        picker.SaturationValueHandle = svHandle.GetComponent<RectTransform>();
        var hueHandle = Box("HueHandle", picker.HueStrip!.Transform, TextColor);
        hueHandle.GetComponent<RectTransform>()!.SizeDelta = new Vector2(8f, 36f);
        picker.HueHandle = hueHandle.GetComponent<RectTransform>();
        var swatch = Place(Box("Swatch", pickerObject.Transform, ShowroomScene.PaintRed), 320, 0, 140, 170);
        picker.Color = ShowroomScene.PaintRed;
        // Added after the first colour is set, which is why the swatch is created in PaintRed
        // itself; from here on it follows the picker.
        picker.OnValueChanged.AddListener(c => swatch.GetComponent<Image>()!.Color = c);

        var track = Place(Box("SlideTrack", t, Field), 30, 738, 460, 64);
        var slide = track.AddComponent<SlideControl>();
        slide.Centered = false;
        var knob = Box("Handle", track.Transform, Secondary);
        knob.GetComponent<RectTransform>()!.SizeDelta = new Vector2(150f, 64f);
        Label(knob.Transform, "Label", "SLIDE ▶", 0, 0, 150, 64, 24, bold: true, color: UiPalette.DarkText, anchor: TextAnchor.MiddleCenter);
        slide.Handle = knob.GetComponent<RectTransform>();
        // Called once Centered and Handle are both set, so the reset works on the finished
        // control.
        slide.ResetToRest();
        Label(track.Transform, "Hint", "to start", 170, 0, 270, 64, 24, color: UiPalette.Disabled, anchor: TextAnchor.MiddleRight);

        var viewport = Place(Box("ScrollStrip", t, Color.Clear), 30, 822, 460, 70);
        // The content is wider than the strip, so the mask has to cut off the chips outside the
        // 460 pixel window.
        viewport.AddComponent<RectMask>();
        var scroll = viewport.AddComponent<ScrollStrip>();
        var content = new GameObject("Content");
        content.Transform.SetParent(viewport.Transform, false);
        // The width is 8 chips at a pitch of 150, or 1200, and must follow the loop's count and
        // step. Chips are 140 wide, which leaves gaps of 10.
        content.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(8 * 150f, 70f), new Vector2(0f, 0.5f));
        for (int i = 0; i < 8; i++)
        {
            var chip = Place(Box("Chip", content.Transform, i % 2 == 0 ? Border : Field), i * 150, 0, 140, 70);
            Label(chip.Transform, "Coins", $"<color=yellow>●</color> {(i + 1) * 250}", 0, 0, 140, 70, 24, anchor: TextAnchor.MiddleCenter);
        }
        scroll.Content = content.GetComponent<RectTransform>();
        scroll.Viewport = viewport.GetComponent<RectTransform>();

        var gauge = Place(Box("Gauge", t, Secondary), 30, 906, 60, 60);
        var gaugeImage = gauge.GetComponent<Image>()!;
        gaugeImage.Type = ImageType.Filled;
        gaugeImage.FillMethod = FillMethod.Radial360;
        gaugeImage.FillOrigin = Image.RadialOriginTop;
        // The "70" in the label beside the gauge is typed by hand and has to be changed with this
        // amount.
        gaugeImage.FillAmount = 0.7f;
        Label(t, "GaugeLabel", "<b>70</b>%", 100, 906, 90, 60, 28, anchor: TextAnchor.MiddleLeft);
        Place(Box("BarBack", t, Border), 200, 926, 290, 20);
        // Same rectangle as BarBack, so the unfilled part shows the back: at 0.6 the fill covers
        // 174 of 290 pixels.
        var bar = Place(Box("Bar", t, Accent), 200, 926, 290, 20).GetComponent<Image>()!;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.6f;
        return canvasObject;
    }

    /// <summary>
    /// Sets no size or position, so callers follow up with Place or set SizeDelta themselves. They
    /// also rely on the Image and RectTransform added here being present.
    /// </summary>
    private static GameObject Box(string name, Transform parent, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        go.AddComponent<Image>().Color = color;
        return go;
    }

    /// <summary>Places an object at (x, y) from its parent's top-left corner, y downwards.</summary>
    private static GameObject Place(GameObject go, float x, float y, float w, float h)
    {
        // The interface's y axis points up, so the downward distance is negated: a row at y = 296
        // sits at -296 from the top-left anchor.
        go.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(w, h), new Vector2(0f, 1f));
        return go;
    }

    /// <summary>
    /// Returns the object so that callers can fetch its Text for a widget; a null colour means
    /// TextColor, which cannot be a default value because it is not a constant.
    /// </summary>
    private static GameObject Label(Transform parent, string name, string value, float x, float y, float w, float h, float size,
        bool bold = false, Color? color = null, TextAnchor anchor = TextAnchor.UpperLeft)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Bold = bold;
        text.Color = color ?? TextColor;
        text.Alignment = anchor;
        // Keeps the text from catching the pointer in place of the widget it lies on, such as the
        // button.
        text.RaycastTarget = false;
        return Place(go, x, y, w, h);
    }

    private static Color Hex(int rgb) => ShowroomScene.Hex(rgb);
}
