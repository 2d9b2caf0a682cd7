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
        canvas.Expand = true;
        return canvas;
    }

    /// <summary>
    /// Marks an object whose subtree holds nothing clickable: the pointer's hit test skips it whole,
    /// which matters for the HUD's many small images, tested every frame.
    /// </summary>
    public static T Decor<T>(T part) where T : Component
    {
        var group = part.GameObject.GetComponent<CanvasGroup>() ?? part.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        return part;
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

    /// <summary>A coloured rectangle covering its parent (the whole window for a full-screen parent).</summary>
    public static Image Cover(Transform parent, string name, Color color)
    {
        var image = Fill(parent, name).AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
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

    /// <summary>
    /// Five stars in a row: grey outlines with the accent stars on top, filled from the left, so a fill of
    /// n ÷ 5 shows n whole stars.
    /// </summary>
    public static Image StarBar(Transform parent, string name, Vector2 anchor, Vector2 position, float starSize, float fill = 0f)
    {
        var size = new Vector2(starSize * 5f, starSize);
        var track = Box(parent, name + " Track", anchor, position, size, HudPalette.Border);
        track.Sprite = HudSprites.StarRow;
        var image = Box(track.Transform, name, Center, Vector2.Zero, size, HudPalette.Accent);
        image.Sprite = HudSprites.StarRow;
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

    /// <summary>Height of a slider's track; its handle is taller and its fill the same height.</summary>
    public const float SliderTrack = 16f;

    /// <summary>A slider with a caption on its left: a track, a fill up to the value and a round handle at it.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 position, string caption, float min, float max)
    {
        var row = Node(parent, name + " Row", Top, position, new Vector2(720f, 56f));
        Label(row.Transform, "Caption", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(260f, 56f), caption, 28f, TextAnchor.MiddleLeft);
        var obj = Node(row.Transform, name, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(440f, SliderTrack));
        var track = obj.AddComponent<Image>();
        track.Color = HudPalette.Border;
        track.CornerRadius = SliderTrack / 2f;
        var fill = Ui.Fill(obj.Transform, "Fill").AddComponent<Image>();
        fill.Color = HudPalette.Accent;
        fill.CornerRadius = SliderTrack / 2f;
        fill.RaycastTarget = false;
        // The handle's rectangle is pinned to the value by its anchors; its size stays its own.
        var handleArea = Ui.Fill(obj.Transform, "Handle Area");
        // Anchored across the track's height, so its size is the track's plus this.
        var handle = Box(handleArea.Transform, "Handle", Center, Vector2.Zero, new Vector2(36f, 36f - SliderTrack), HudPalette.Text);
        handle.Sprite = HudSprites.Disc;
        var slider = obj.AddComponent<Slider>();
        slider.TargetGraphic = track;
        slider.Min = min;
        slider.Max = max;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.DragArea = obj.GetComponent<RectTransform>();
        return slider;
    }

    /// <summary>A toggle with a caption: a box with a check inside that shows only while the toggle is on.</summary>
    public static Toggle Toggle(Transform parent, string name, Vector2 anchor, Vector2 position, string caption, Action<Toggle>? onChanged = null, float width = 220f)
    {
        var obj = Node(parent, name, anchor, position, new Vector2(width, 56f));
        var background = obj.AddComponent<Image>();
        background.Color = HudPalette.Panel;
        background.CornerRadius = 8f;
        var box = Box(obj.Transform, "Box", new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(36f, 36f), HudPalette.Border);
        box.CornerRadius = 6f;
        box.RectTransform!.Pivot = Center;
        var mark = Box(box.Transform, "Mark", Center, Vector2.Zero, new Vector2(24f, 24f), HudPalette.Accent);
        mark.CornerRadius = 4f;
        Label(obj.Transform, "Caption", new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(width - 60f, 56f), caption, 26f, TextAnchor.MiddleLeft);
        var toggle = obj.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.Checkmark = mark;
        if (onChanged is not null) toggle.OnValueChanged.AddListener(_ => onChanged(toggle));
        return toggle;
    }
}
