/*
 * Holds the colour as hue, saturation, value and alpha, and turns pointer positions into the first
 * three. A press decides whether the square or the strip is being adjusted, and drags keep feeding
 * that part until release. Changes from code and from the pointer both end in Changed, which moves
 * the handles and refreshes the textures before listeners hear of it. The two textures are made on
 * first need and kept, and the square is repainted only when the hue differs from the one it was
 * painted with.
 */
using System.Numerics;

namespace Kaldrix.Engine.UI;

/// <summary>
/// Picks a colour by hue, saturation and value: a hue strip and a saturation/value square, each
/// pressed or dragged. It paints the square's picture for the current hue and the strip's once, into
/// the sprites of the images on those rectangles, so the renderer draws them like any image.
/// </summary>
public sealed class ColorPicker : Selectable
{
    private const int SquareSize = 64;
    private const int StripLength = 128;

    private float _hue, _saturation, _value = 1f, _alpha = 1f;
    /// <summary>
    /// 0 for nothing, 1 for the square, 2 for the strip.
    /// </summary>
    private int _dragPart;
    private Texture2D? _squareTexture;
    private Texture2D? _stripTexture;
    /// <summary>
    /// Starts at -1, outside the 0 to 1 range of hues, so the first paint is never skipped.
    /// </summary>
    private float _paintedHue = -1f;

    public UiEvent<Color> OnValueChanged { get; private set; } = new();

    /// <summary>The hue strip; its x (or y when <see cref="VerticalHueStrip"/>) runs through the hues.</summary>
    public RectTransform? HueStrip { get; set; }

    /// <summary>The square: saturation left to right, value bottom to top.</summary>
    public RectTransform? SaturationValueArea { get; set; }

    public RectTransform? HueHandle { get; set; }
    public RectTransform? SaturationValueHandle { get; set; }
    public bool VerticalHueStrip { get; set; }

    public float Hue => _hue;
    public float Saturation => _saturation;
    public float Brightness => _value;

    public Color Color
    {
        get => Color.FromHsv(_hue, _saturation, _value, _alpha);
        set => SetColor(value, notify: true);
    }

    public void SetColorWithoutNotify(Color color) => SetColor(color, notify: false);

    /// <summary>Sets hue, saturation and value (each 0 to 1) directly.</summary>
    public void SetHsv(float hue, float saturation, float value, bool notify = true)
    {
        _hue = Mathf.Clamp01(hue);
        _saturation = Mathf.Clamp01(saturation);
        _value = Mathf.Clamp01(value);
        Changed(notify);
    }

    /// <summary>
    /// The one place alpha changes, so dragging keeps the transparency. With hue 0.6 held, setting
    /// mid grey gives saturation 0 and value 0.5 and leaves the hue at 0.6.
    /// </summary>
    private void SetColor(Color c, bool notify)
    {
        c.ToHsv(out float h, out float s, out float v);
        // Grey and black carry no hue: keep the one the player had.
        if (s > 0f && v > 0f) _hue = h;
        _saturation = s;
        _value = v;
        _alpha = Mathf.Clamp01(c.A);
        Changed(notify);
    }

    private void Changed(bool notify)
    {
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(Color);
    }

    protected internal override bool HandlesDrag => true;
    protected internal override bool DragsImmediately => true;

    protected internal override void OnPointerDown(PointerEventData e)
    {
        // The square is tested first, so it wins where the two overlap. A press outside both
        // leaves 0, and the drags that follow do nothing.
        _dragPart = SaturationValueArea is { } sq && sq.ContainsWindowPoint(e.Position) ? 1
            : HueStrip is { } strip && strip.ContainsWindowPoint(e.Position) ? 2
            : 0;
        Apply(e);
    }

    protected internal override void OnDrag(PointerEventData e) => Apply(e);

    protected internal override void OnPointerUp(PointerEventData e) => _dragPart = 0;

    private void Apply(PointerEventData e)
    {
        if (_dragPart == 1 && SaturationValueArea is { } sq)
        {
            Vector2 t = Normalized(sq, e.Position);
            SetHsv(_hue, t.X, t.Y);
        }
        else if (_dragPart == 2 && HueStrip is { } strip)
        {
            Vector2 t = Normalized(strip, e.Position);
            SetHsv(VerticalHueStrip ? t.Y : t.X, _saturation, _value);
        }
    }

    /// <summary>
    /// Position inside the rectangle as fractions from its X and Y edges. With X 100 and width 200,
    /// a pointer at 150 gives 0.25 and one at 350 is held at 1, so a drag may leave the rectangle.
    /// An empty side gives 0 instead of dividing by zero.
    /// </summary>
    private static Vector2 Normalized(RectTransform rect, Vector2 window)
    {
        Rect r = rect.CanvasRect;
        Vector2 p = rect.WindowToCanvas(window);
        return new Vector2(
            r.Width <= 0f ? 0f : Mathf.Clamp01((p.X - r.X) / r.Width),
            r.Height <= 0f ? 0f : Mathf.Clamp01((p.Y - r.Y) / r.Height));
    }

    private void UpdateVisuals()
    {
        if (SaturationValueHandle is { } svh)
            svh.AnchorMin = svh.AnchorMax = new Vector2(_saturation, _value);
        if (HueHandle is { } hh)
            hh.AnchorMin = hh.AnchorMax = VerticalHueStrip ? new Vector2(0.5f, _hue) : new Vector2(_hue, 0.5f);
        PaintSquare();
        PaintStrip();
    }

    private void PaintSquare()
    {
        // Dragging in the square leaves the hue alone, so this skips repainting all its pixels.
        // Without an image, the painted hue stays unset and a later call can still paint.
        if (SaturationValueArea?.GetComponent<Image>() is not { } image || _paintedHue == _hue) return;
        _squareTexture ??= new Texture2D(SquareSize, SquareSize, "SaturationValue") { Repeat = false };
        var px = _squareTexture.Pixels;
        for (int y = 0; y < SquareSize; y++)
        {
            // Row 0 is the top: it gets value 1 and row 63 gets 0. Dividing by size minus one
            // makes both edges exact.
            float v = 1f - y / (SquareSize - 1f);
            for (int x = 0; x < SquareSize; x++)
                px[y * SquareSize + x] = Color32.FromColor(Color.FromHsv(_hue, x / (SquareSize - 1f), v));
        }
        _squareTexture.Apply();
        _paintedHue = _hue;
        if (image.Sprite?.Texture != _squareTexture) image.Sprite = Sprite.Whole(_squareTexture);
    }

    private void PaintStrip()
    {
        // Painted once, so VerticalHueStrip must be set before the first paint.
        if (HueStrip?.GetComponent<Image>() is not { } image || _stripTexture is not null) return;
        int w = VerticalHueStrip ? 1 : StripLength, h = VerticalHueStrip ? StripLength : 1;
        _stripTexture = new Texture2D(w, h, "Hue") { Repeat = false };
        for (int i = 0; i < StripLength; i++)
        {
            // The last pixel gets hue 0.999, just short of 1, where the colour wheel closes on red
            // again.
            var c = Color32.FromColor(Color.FromHsv(i / (StripLength - 1f) * 0.999f, 1f, 1f));
            // Vertical strips are filled from the last row up, so hue rises upwards as the pointer
            // fraction does.
            if (VerticalHueStrip) _stripTexture.SetPixel(0, StripLength - 1 - i, c);
            else _stripTexture.SetPixel(i, 0, c);
        }
        _stripTexture.Apply();
        image.Sprite = Sprite.Whole(_stripTexture);
    }

    /// <summary>
    /// Assigning the rectangles or handles repaints nothing by itself; enabling brings them up to
    /// date.
    /// </summary>
    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected internal override void OnCloned(Component template)
    {
        base.OnCloned(template);
        OnValueChanged = ((ColorPicker)template).OnValueChanged.Copy();
        // Makes the clone paint textures of its own; with a shared one, a hue change in either
        // picker would repaint the other's square.
        _squareTexture = null;
        _stripTexture = null;
        _paintedHue = -1f;
    }
}
