/*
 * Builds the game's interface objects in code: canvases, rectangles, images, labels and input
 * controls. Node and Fill create a parented object with its RectTransform, and the visible pieces
 * build on Node: Box and Label add one graphic to it, while Bar, Button, Slider and Toggle combine
 * these into small hierarchies. Each control method returns the component a caller goes on to use,
 * which is not always the outermost object. The class keeps no state beyond its constant anchors,
 * and colours not passed in come from HudPalette.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.Hud;

/// <summary>Small helpers that create interface objects in reference pixels of a 1920×1080 canvas.</summary>
public static class Ui
{
    /// <summary>
    /// Anchors are fractions of the parent, with x running from the left and y from the bottom, so
    /// (0, 1) is the top-left corner.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>A root canvas.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var obj = new GameObject(name);
        obj.AddComponent<RectTransform>().Stretch();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty rectangle.</summary>
    public static GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent, false);
        obj.AddComponent<RectTransform>().Place(anchor, position, size);
        return obj;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static GameObject Fill(Transform parent, string name)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent, false);
        obj.AddComponent<RectTransform>().Stretch();
        return obj;
    }

    /// <summary>A coloured rectangle.</summary>
    public static Image Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Node(parent, name, anchor, position, size).AddComponent<Image>();
        image.Color = color;
        // Keeps decoration from taking pointer hits meant for a control beneath it.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A horizontal fill bar: a dark track with a coloured fill image on top.</summary>
    public static Image Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float fill = 0f)
    {
        var track = Box(parent, name + " Track", anchor, position, size, HudPalette.Border);
        // The fill is a child of the track with the same size, centred on it. The caller gets the
        // fill, so moving or hiding the whole bar means acting on its parent.
        var image = Box(track.Transform, name, Center, Vector2.Zero, size, color);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = fill;
        return image;
    }

    /// <summary>A label.</summary>
    public static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string value,
        float fontSize = 32f, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, Color? color = null)
    {
        var text = Node(parent, name, anchor, position, size).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Bold = bold;
        text.Color = color ?? HudPalette.Text;
        text.RaycastTarget = false;
        // A value wider than the given size runs past the rectangle and does not wrap.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }

    /// <summary>A clickable button with a caption, calling <paramref name="onClick"/>.</summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption,
        Action onClick, Color? color = null, float fontSize = 30f)
    {
        var obj = Node(parent, name, anchor, position, size);
        // Added directly and not through Box, which would turn RaycastTarget off; the caption has
        // it off too, so a click on the text reaches this image.
        var background = obj.AddComponent<Image>();
        background.Color = color ?? HudPalette.Panel;
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        Label(obj.Transform, "Caption", Center, Vector2.Zero, size, caption, fontSize, TextAnchor.MiddleCenter, bold: true);
        return button;
    }

    /// <summary>A slider with a caption on its left.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 position, string caption, float min, float max)
    {
        // The caption's 260 and the track's 420 leave 20 of the row's 700 between them, so these
        // widths must change together.
        var row = Node(parent, name + " Row", Top, position, new Vector2(700f, 56f));
        Label(row.Transform, "Caption", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(260f, 56f), caption, 28f, TextAnchor.MiddleLeft);
        var obj = Node(row.Transform, name, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(420f, 24f));
        obj.AddComponent<Image>().Color = HudPalette.Border;
        var fill = Box(obj.Transform, "Fill", Center, Vector2.Zero, new Vector2(420f, 24f), HudPalette.Accent);
        fill.Type = ImageType.Filled;
        var slider = obj.AddComponent<Slider>();
        slider.Min = min;
        slider.Max = max;
        // Maps the value to a 0 to 1 fill: with min 20 and max 120, a value of 70 gives 50 / 100 =
        // 0.5. An empty or reversed range gives 0 and avoids dividing by zero. The lambda captures
        // the min and max arguments, so changing slider.Min or slider.Max later does not change
        // this mapping.
        slider.OnValueChanged.AddListener(v => fill.FillAmount = max > min ? (v - min) / (max - min) : 0f);
        return slider;
    }

    /// <summary>A toggle with a caption.</summary>
    public static Toggle Toggle(Transform parent, string name, Vector2 anchor, Vector2 position, string caption, Action<Toggle>? onChanged = null)
    {
        var obj = Node(parent, name, anchor, position, new Vector2(220f, 56f));
        obj.AddComponent<Image>().Color = HudPalette.Panel;
        var mark = Box(obj.Transform, "Mark", new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(36f, 36f), HudPalette.Accent);
        Label(obj.Transform, "Caption", new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(160f, 56f), caption, 26f, TextAnchor.MiddleLeft);
        var toggle = obj.AddComponent<Toggle>();
        toggle.OnValueChanged.AddListener(on => mark.Color = on ? HudPalette.Accent : HudPalette.Border);
        // The handler receives the toggle itself, not the new state, so one handler can serve
        // several toggles and read what it needs from the argument.
        if (onChanged is not null) toggle.OnValueChanged.AddListener(_ => onChanged(toggle));
        return toggle;
    }
}
