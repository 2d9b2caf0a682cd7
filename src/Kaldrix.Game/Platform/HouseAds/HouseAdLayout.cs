using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.FrontEnd.Scenes;

namespace Kaldrix.Game.Platform.HouseAds;

/// <summary>Pieces both house-ad screens share: their canvas over everything, the ad tag and cropped pictures.</summary>
internal static class HouseAdLayout
{
    /// <summary>Above every screen of the game, the fade and the loading screen included.</summary>
    public const int SortOrder = 900;

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>A canvas whose full-screen backdrop catches every pointer, so nothing under the ad can be pressed.</summary>
    public static Canvas Canvas(string name, Color backdrop)
    {
        var canvas = UiKit.Canvas(name, SortOrder);
        var shade = UiKit.Fill(canvas.Transform, "Backdrop", backdrop);
        shade.RaycastTarget = true;
        return canvas;
    }

    /// <summary>The small "AD" tag in the top left corner.</summary>
    public static void Tag(Transform parent)
    {
        var tag = UiKit.Box(parent, "AdTag", TopLeft, new Vector2(48f, -44f), new Vector2(72f, 40f), UiKit.Accent);
        tag.CornerRadius = 6f;
        tag.RaycastTarget = false;
        UiKit.Label(tag.Transform, "Label", "AD", 22f, TextAnchor.MiddleCenter, true, color: UiKit.DarkText);
    }

    /// <summary>The middle of <paramref name="texture"/> with the aspect of <paramref name="size"/>, so a picture of another shape fills the box without stretching.</summary>
    public static Sprite Crop(Texture2D texture, Vector2 size)
    {
        float aspect = size.X / size.Y;
        float w = texture.Width, h = texture.Height;
        if (w / h > aspect)
        {
            float cw = h * aspect;
            return new Sprite(texture, new Rect((w - cw) / 2f, 0f, cw, h), texture.Name);
        }
        float ch = w / aspect;
        return new Sprite(texture, new Rect(0f, (h - ch) / 2f, w, ch), texture.Name);
    }

    private static readonly Lazy<Sprite> SoftDiscSprite = new(() =>
    {
        const int size = 64;
        var t = new Texture2D(size, size, "HouseAd Soft Disc") { Repeat = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float fall = MathF.Max(0f, 1f - (u * u + v * v));
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(fall * fall * 255f)));
            }
        t.Apply();
        return Sprite.Whole(t);
    });

    /// <summary>A white disc that fades out towards its rim: smoke and shadows.</summary>
    public static Sprite SoftDisc => SoftDiscSprite.Value;

    /// <summary>A soft dark ellipse on the ground under a car picture.</summary>
    public static Image Shadow(Transform parent, Vector2 position, Vector2 size)
    {
        var shadow = UiKit.Box(parent, "Shadow", Centre, position, size, Color.Black.WithAlpha(0.7f));
        shadow.Sprite = SoftDisc;
        shadow.RaycastTarget = false;
        return shadow;
    }

    /// <summary>A round button with a label, the close and skip controls.</summary>
    public static (Button Button, Engine.UI.Text Label) RoundButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        var image = UiKit.Box(parent, name, anchor, position, size, UiKit.PanelBorder.WithAlpha(0.95f));
        image.CornerRadius = MathF.Min(size.X, size.Y) / 2f;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        var label = UiKit.Label(image.Transform, "Label", "", 28f, TextAnchor.MiddleCenter, true);
        return (button, label);
    }

    /// <summary>Whole seconds left of a count, as the count shows them ("3", "2", "1").</summary>
    public static int SecondsLeft(float total, float elapsed) => Math.Max(0, (int)MathF.Ceiling(total - elapsed - 1e-4f));

    /// <summary>"0".."99" made once, so counting down allocates nothing.</summary>
    public static readonly string[] Numbers = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
}
