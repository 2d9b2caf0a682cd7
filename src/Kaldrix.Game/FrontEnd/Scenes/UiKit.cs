using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.FrontEnd.Text;

namespace Kaldrix.Game.FrontEnd.Scenes;

/// <summary>Builds the menu's widgets in the game's one look: dark translucent panels, light text, yellow accents.</summary>
public static class UiKit
{
    public static readonly Color PanelBackground = UiPalette.Panel;
    public static readonly Color PanelBorder = UiPalette.Border;
    public static readonly Color PrimaryText = UiPalette.Text;
    public static readonly Color DarkText = UiPalette.DarkText;
    public static readonly Color Accent = UiPalette.Accent;
    public static readonly Color Selection = UiPalette.Secondary;
    public static readonly Color Success = UiPalette.Success;
    public static readonly Color Error = UiPalette.Error;
    public static readonly Color Disabled = UiPalette.Disabled;

    /// <summary>Smallest text height on screen.</summary>
    public const float MinTextSize = 18f;


    /// <summary>A root overlay canvas at the reference resolution.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.Expand = true;
        go.AddComponent<RectTransform>().Stretch();
        return canvas;
    }

    /// <summary>An empty object filling its parent, for grouping.</summary>
    public static GameObject Group(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>A coloured rectangle placed at <paramref name="anchor"/> + <paramref name="position"/>.</summary>
    public static Image Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
        var image = go.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A full-size coloured rectangle.</summary>
    public static Image Fill(Transform parent, string name, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Stretch();
        var image = go.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A text filling <paramref name="parent"/>'s rectangle, or placed when a size is given.</summary>
    public static Engine.UI.Text Label(Transform parent, string name, string value, float size, TextAnchor alignment = TextAnchor.MiddleCenter,
        bool bold = false, Vector2? anchor = null, Vector2? position = null, Vector2? box = null, Color? color = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        if (box is { } b) rect.Place(anchor ?? new Vector2(0.5f), position ?? Vector2.Zero, b);
        else rect.Stretch();
        var text = go.AddComponent<Engine.UI.Text>();
        text.Value = value;
        text.FontSize = MathF.Max(MinTextSize, size);
        text.Alignment = alignment;
        text.Bold = bold;
        text.Color = color ?? PrimaryText;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>Corner radius of cards and buttons, in reference pixels.</summary>
    public const float CardCornerRadius = 12f;

    /// <summary>A card button with a label; <paramref name="onClick"/> runs on press.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Action onClick,
        Color? color = null, float textSize = 30f)
    {
        var image = Box(parent, name, anchor, position, size, color ?? PanelBackground);
        image.CornerRadius = CardCornerRadius;
        var button = image.GameObject.AddComponent<Engine.UI.Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        image.GameObject.AddComponent<HoverLift>();
        Label(image.Transform, "Label", label, textSize, bold: true, color: TextOn(image.Color));
        return button;
    }

    /// <summary>
    /// A pair of texts for one label, one per language, registered with <paramref name="language"/>. The
    /// Persian one is aligned to the other side unless <paramref name="mirror"/> is false (labels that must
    /// stay against the thing they name).
    /// </summary>
    public static void Bilingual(Transform parent, string name, MenuText key, float size, ChangeLanguage language, TextAnchor alignment = TextAnchor.MiddleCenter,
        bool bold = true, Vector2? anchor = null, Vector2? position = null, Vector2? box = null, Color? color = null, bool mirror = true)
    {
        var english = Label(parent, name + "_en", MenuStrings.Display(key, Language.English), size, alignment, bold, anchor, position, box, color);
        var persian = Label(parent, name + "_fa", MenuStrings.Display(key, Language.Persian), size, mirror ? Text.RightToLeftLayout.Mirrored(alignment) : alignment, bold, anchor, position, box, color);
        language.EnglishTexts.Add(english.GameObject);
        language.PersianTexts.Add(persian.GameObject);
    }

    /// <summary>A button whose label follows the interface language.</summary>
    public static Button Button(Transform parent, string name, MenuText key, ChangeLanguage language, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, Color? color = null, float textSize = 30f)
    {
        var image = Box(parent, name, anchor, position, size, color ?? PanelBackground);
        image.CornerRadius = CardCornerRadius;
        var button = image.GameObject.AddComponent<Engine.UI.Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        image.GameObject.AddComponent<HoverLift>();
        Bilingual(image.Transform, "Label", key, textSize, language, color: TextOn(image.Color));
        return button;
    }

    /// <summary>A toggle drawn as a box whose check fills it.</summary>
    public static Toggle Toggle(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, ToggleGroup? group = null)
    {
        var box = Box(parent, name, anchor, position, size, PanelBorder);
        var check = Box(box.Transform, "Check", new Vector2(0.5f), Vector2.Zero, size - new Vector2(10f), Accent);
        check.RaycastTarget = false;
        var toggle = box.GameObject.AddComponent<Engine.UI.Toggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        if (group is not null) toggle.Group = group;
        return toggle;
    }

    /// <summary>A toggle's label: to its right, a small gap away, in both languages.</summary>
    public static void ToggleLabel(Toggle toggle, MenuText key, float size, ChangeLanguage language, float width = 150f)
    {
        const float gap = 12f;
        // The label's pivot is its anchor (the toggle's right middle), so its offset is its right edge.
        Bilingual(toggle.Transform, "Label", key, size, language, TextAnchor.MiddleLeft, false, new Vector2(1f, 0.5f), new Vector2(gap + width, 0f), new Vector2(width, 44f), mirror: false);
    }

    /// <summary>A horizontal slider with a yellow fill.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min, float max)
    {
        var back = Box(parent, name, anchor, position, size, PanelBorder);
        var fillArea = Group(back.Transform, "Fill Area");
        // The slider stretches the fill over its track's height: no extra size of its own.
        var fill = Box(fillArea.Transform, "Fill", new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero, Accent, new Vector2(0f, 0.5f));
        fill.RaycastTarget = false;
        var handleArea = Group(back.Transform, "Handle Area");
        float knob = size.Y + 16f;
        var handle = Box(handleArea.Transform, "Handle", new Vector2(0.5f), Vector2.Zero, new Vector2(knob * 0.6f, knob - size.Y), PrimaryText);
        handle.CornerRadius = 6f;
        handle.RaycastTarget = false;
        var slider = back.GameObject.AddComponent<Engine.UI.Slider>();
        slider.TargetGraphic = back;
        slider.Min = min;
        slider.Max = max;
        slider.FillRect = fill.GetComponent<RectTransform>();
        slider.HandleRect = handle.GetComponent<RectTransform>();
        slider.DragArea = back.GetComponent<RectTransform>();
        return slider;
    }

    /// <summary>Dark text on light cards (the yellow ones), light text on the rest.</summary>
    public static Color TextOn(Color background)
    {
        float luminance = 0.2126f * background.R + 0.7152f * background.G + 0.0722f * background.B;
        return luminance * background.A > 0.5f ? DarkText : PrimaryText;
    }

}
