using System.Numerics;

namespace Kaldrix.Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite (or a flat colour without one) stretched over the rectangle.</summary>
    Simple,

    /// <summary>Only the <see cref="Image.FillAmount"/> part of the rectangle is drawn.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A pie growing around the centre from <see cref="Image.FillOrigin"/>.</summary>
    Radial360,
}

/// <summary>A picture or a flat colour; loading bars and gauges use the filled type.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public const int OriginLeft = 0, OriginRight = 1;
    public const int OriginBottom = 0, OriginTop = 1;
    public const int RadialOriginBottom = 0, RadialOriginRight = 1, RadialOriginTop = 2, RadialOriginLeft = 3;

    /// <summary>The picture; null draws a flat colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius in reference pixels for a flat-colour image; 0 keeps square corners.</summary>
    public float CornerRadius { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>
    /// Where the fill starts. Horizontal: <see cref="OriginLeft"/> or <see cref="OriginRight"/>.
    /// Vertical: <see cref="OriginBottom"/> or <see cref="OriginTop"/>. Radial: bottom, right, top, left (0–3).
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
    }

    /// <summary>Keeps the sprite's shape, centred, instead of stretching it over the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// The part of <paramref name="rect"/> (top-left origin, y down, as the renderer draws) to draw, and
    /// the matching part of the sprite in 0–1 coordinates (v down), after preserve-aspect and a
    /// horizontal or vertical fill. Radial fills return the whole rectangle; the renderer cuts the pie.
    /// </summary>
    public Rect DrawRect(Rect rect, out Rect uv)
    {
        uv = new Rect(0f, 0f, 1f, 1f);
        if (PreserveAspect && Sprite is { } s && s.Area.Width > 0f && s.Area.Height > 0f && rect.Height > 0f)
        {
            float aspect = s.Area.Width / s.Area.Height;
            if (rect.Width / rect.Height > aspect)
            {
                float w = rect.Height * aspect;
                rect = rect with { X = rect.X + (rect.Width - w) / 2f, Width = w };
            }
            else
            {
                float h = rect.Width / aspect;
                rect = rect with { Y = rect.Y + (rect.Height - h) / 2f, Height = h };
            }
        }
        if (Type != ImageType.Filled) return rect;
        float f = _fillAmount;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                uv = FillOrigin == OriginRight ? new Rect(1f - f, 0f, f, 1f) : new Rect(0f, 0f, f, 1f);
                return rect with { X = rect.X + uv.X * rect.Width, Width = rect.Width * f };
            case FillMethod.Vertical:
                // Bottom origin grows up; rect and uv have y down.
                uv = FillOrigin == OriginTop ? new Rect(0f, 0f, 1f, f) : new Rect(0f, 1f - f, 1f, f);
                return rect with { Y = rect.Y + uv.Y * rect.Height, Height = rect.Height * f };
            default:
                return rect;
        }
    }

    /// <summary>The sprite's native size in pixels, or zero without one.</summary>
    public Vector2 NativeSize => Sprite is { } s ? s.Area.Size : Vector2.Zero;
}
