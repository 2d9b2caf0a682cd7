using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.Account.Panels;

/// <summary>
/// Builds the account screens' widgets. Positions are reference pixels from the parent's top-left
/// corner, y downwards, as the screens are drawn on paper.
/// </summary>
public static class AccountWidgets
{
    private static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>An empty object filling its parent.</summary>
    public static GameObject Group(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>A flat rectangle filling its parent.</summary>
    public static Image Fill(Transform parent, string name, Color color)
    {
        var go = Group(parent, name);
        var image = go.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A flat rectangle at (x, y).</summary>
    public static Image Box(Transform parent, string name, float x, float y, float w, float h, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        Place(go.AddComponent<RectTransform>(), x, y, w, h);
        var image = go.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A rounded card of the panel colour with a border line, centred on the parent and moved by (dx, dy).</summary>
    public static Image CentredCard(Transform parent, string name, float w, float h, float dx = 0f, float dy = 0f, Color? fill = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(dx, -dy), new Vector2(w, h));
        var image = go.AddComponent<Image>();
        image.Sprite = RoundedSprites.Card((int)w, (int)h, AccountStyle.CornerRadius, fill ?? AccountStyle.Card, AccountStyle.Border, AccountStyle.BorderWidth);
        return image;
    }

    /// <summary>A rounded rectangle of one colour at (x, y).</summary>
    public static Image Rounded(Transform parent, string name, float x, float y, float w, float h, Color fill, Color? edge = null, float radius = AccountStyle.CornerRadius)
    {
        var image = Box(parent, name, x, y, w, h, Color.White);
        image.Sprite = RoundedSprites.Card((int)w, (int)h, radius, fill, edge ?? fill, edge is null ? 0f : AccountStyle.BorderWidth);
        return image;
    }

    public static Text Label(Transform parent, string name, string value, float x, float y, float w, float h, float size,
        TextAnchor anchor = TextAnchor.MiddleLeft, bool bold = false, Color? color = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        Place(go.AddComponent<RectTransform>(), x, y, w, h);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = MathF.Max(AccountStyle.MinTextSize, size);
        text.Alignment = anchor;
        text.Bold = bold;
        text.Color = color ?? AccountStyle.Text;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A rounded button with a centred label; <paramref name="onClick"/> runs on press.</summary>
    public static Button Button(Transform parent, string name, string label, float x, float y, float w, float h, Action onClick,
        bool primary = false, float size = 26f)
    {
        var fill = primary ? AccountStyle.Accent : AccountStyle.Border;
        var image = Rounded(parent, name, x, y, w, h, fill);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        Label(image.Transform, "Label", label, 0f, 0f, w, h, size, TextAnchor.MiddleCenter, bold: true,
            color: primary ? AccountStyle.DarkText : AccountStyle.Text);
        return button;
    }

    /// <summary>A one-line text field with a caption above it and a placeholder inside.</summary>
    public static InputField Input(Transform parent, string name, string caption, string placeholder, float x, float y, float w,
        Action<string> onChanged, ContentType type = ContentType.Standard, int limit = 64)
    {
        const float fieldHeight = 60f, captionHeight = 30f;
        Label(parent, name + "Caption", caption, x, y, w, captionHeight, 20f, color: AccountStyle.Disabled);
        var back = Rounded(parent, name, x, y + captionHeight + 4f, w, fieldHeight, AccountStyle.Field, AccountStyle.Border, 8f);
        var field = back.GameObject.AddComponent<InputField>();
        field.TargetGraphic = back;
        var text = Label(back.Transform, "Text", "", 16f, 0f, w - 32f, fieldHeight, AccountStyle.BodySize);
        text.RichText = false;
        field.TextComponent = text;
        field.Placeholder = Label(back.Transform, "Placeholder", placeholder, 16f, 0f, w - 32f, fieldHeight, AccountStyle.BodySize,
            color: AccountStyle.Disabled);
        field.ContentType = type;
        field.CharacterLimit = limit;
        field.OnValueChanged.AddListener(onChanged);
        return field;
    }

    /// <summary>Places a rectangle at (x, y) from its parent's top-left corner, y downwards.</summary>
    public static RectTransform Place(RectTransform rect, float x, float y, float w, float h) =>
        rect.Place(TopLeft, new Vector2(x, -y), new Vector2(w, h), TopLeft);
}
