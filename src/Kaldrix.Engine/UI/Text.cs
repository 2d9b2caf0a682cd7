namespace Kaldrix.Engine.UI;

/// <summary>What happens to text wider than its rectangle.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>What happens to text taller than its rectangle.</summary>
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A label. With <see cref="RichText"/> on, colour, size, bold and italic tags split it into
/// <see cref="Runs"/>, parsed once per change of the text.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = string.Empty;
    private bool _richText = true;
    private List<TextRun> _runs = new(1);
    private string? _plain;
    private bool _dirty = true;
    private float _fontSize = 32f;

    public string Value
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            _dirty = true;
        }
    }

    /// <summary>Height of a line's letters in reference pixels.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) && value > 0f ? value : _fontSize;
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Bold { get; set; }
    public bool Italic { get; set; }
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText == value) return;
            _richText = value;
            _dirty = true;
        }
    }

    /// <summary>The text split into styled runs (one plain run when rich text is off).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            Refresh();
            return _runs;
        }
    }

    /// <summary>The text as shown, tags removed.</summary>
    public string PlainText
    {
        get
        {
            Refresh();
            return _plain!;
        }
    }

    private void Refresh()
    {
        if (!_dirty) return;
        _dirty = false;
        if (_richText && _text.Contains('<'))
        {
            UI.RichText.Parse(_text, _runs);
            _plain = _runs.Count == 1 ? _runs[0].Text : string.Concat(_runs.Select(static r => r.Text));
        }
        else
        {
            _runs.Clear();
            if (_text.Length > 0) _runs.Add(new TextRun(_text));
            _plain = _text;
        }
    }

    protected internal override void OnCloned(Component template)
    {
        _runs = new List<TextRun>(1);
        _dirty = true;
    }

    public override string ToString() => _text;
}
