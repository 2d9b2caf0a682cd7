using System.Numerics;
using Kaldrix.Engine.Input;

namespace Kaldrix.Engine.UI;

/// <summary>Which characters a text field accepts and how it shows them.</summary>
public enum ContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>Any printable character, shown as asterisks and never copied out.</summary>
    Password,

    /// <summary>Letters, digits, the address symbols, one '@' and no two dots in a row.</summary>
    Email,

    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,

    /// <summary>Digits with an optional leading minus and one decimal point.</summary>
    DecimalNumber,

    /// <summary>Letters, single spaces and one apostrophe; each word starts with a capital.</summary>
    Name,
}

/// <summary>
/// A one-line text field. A press focuses it and places the caret; dragging selects. While focused it
/// takes typed characters, backspace and delete, left/right/home/end (with shift to select), ctrl+A,
/// ctrl+C/X/V, enter to finish and escape to cancel back to the text it had when focused.
/// Positions are character indices; the selection runs from <see cref="SelectionAnchor"/> to
/// <see cref="SelectionFocus"/>, and the caret is at the focus.
/// </summary>
public sealed class InputField : Selectable
{
    private const float BlinkPeriod = 1.06f;
    private const string EmailSymbols = "!#$%&'*+-/=?^_`{|}~";

    private string _text = string.Empty;
    private string _display = string.Empty;
    private string _original = string.Empty;
    private int _anchor;
    private int _focus;
    private int _characterLimit;
    private float _blinkStart;
    private ContentType _contentType;
    private Text? _textComponent;
    private Graphic? _placeholder;

    public UiEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>Raised when editing ends: enter, escape (with the restored text) or losing focus.</summary>
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    /// <summary>Raised when enter is pressed.</summary>
    public UiEvent<string> OnSubmit { get; private set; } = new();

    /// <summary>The label showing the text (asterisks for passwords).</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            Refresh();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            Refresh();
        }
    }

    public bool ReadOnly { get; set; }

    public ContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            SetText(_text, notify: true);
        }
    }

    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            SetText(_text, notify: true);
        }
    }

    /// <summary>The text. Setting it drops characters the content type refuses and cuts it to the limit.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>What the field shows: the text, or one asterisk per character for passwords.</summary>
    public string DisplayText => _display;

    public int SelectionAnchor
    {
        get => _anchor;
        set => _anchor = Math.Clamp(value, 0, _text.Length);
    }

    public int SelectionFocus
    {
        get => _focus;
        set
        {
            _focus = Math.Clamp(value, 0, _text.Length);
            _blinkStart = Now;
        }
    }

    /// <summary>The caret; setting it clears the selection.</summary>
    public int CaretPosition
    {
        get => _focus;
        set
        {
            SelectionFocus = value;
            _anchor = _focus;
        }
    }

    public int SelectionStart => Math.Min(_anchor, _focus);
    public int SelectionEnd => Math.Max(_anchor, _focus);
    public bool HasSelection => _anchor != _focus;
    public string SelectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>Whether the caret is drawn now (it blinks, and shows steadily right after each change).</summary>
    public bool CaretVisible => IsFocused && (Now - _blinkStart) % BlinkPeriod < BlinkPeriod / 2f;

    public void SelectAll()
    {
        _anchor = 0;
        SelectionFocus = _text.Length;
    }

    /// <summary>Gives the field keyboard focus.</summary>
    public void ActivateInputField()
    {
        if (GameObject.Host is { } host && IsInteractable) UiSystem.Of(host).SetFocus(this);
    }

    /// <summary>Ends editing, raising <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (IsFocused) UiSystem.Find(GameObject.Host)?.SetFocus(null);
    }

    private float Now => GameObject?.Host?.Time.UnscaledTime ?? 0f;

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        string filtered = Filter(value);
        if (string.Equals(filtered, _text, StringComparison.Ordinal)) return;
        _text = filtered;
        _anchor = Math.Min(_anchor, _text.Length);
        _focus = Math.Min(_focus, _text.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(_text);
    }

    private string Filter(string value)
    {
        if (_contentType is ContentType.Standard or ContentType.Password && (_characterLimit == 0 || value.Length <= _characterLimit) && !HasControl(value))
            return value;
        var sb = new System.Text.StringBuilder(value.Length);
        foreach (char c in value)
        {
            if (_characterLimit > 0 && sb.Length >= _characterLimit) break;
            char v = Validate(sb.ToString(), sb.Length, c);
            if (v != '\0') sb.Append(v);
        }
        return sb.ToString();
    }

    private static bool HasControl(string s)
    {
        foreach (char c in s)
            if (char.IsControl(c)) return true;
        return false;
    }

    /// <summary>The character to insert at <paramref name="pos"/> of <paramref name="text"/>, or '\0' to refuse it.</summary>
    private char Validate(string text, int pos, char ch)
    {
        if (char.IsControl(ch)) return '\0';
        switch (_contentType)
        {
            case ContentType.IntegerNumber:
            case ContentType.DecimalNumber:
                bool leadingMinus = text.Length > 0 && text[0] == '-';
                if (char.IsAsciiDigit(ch)) return pos == 0 && leadingMinus ? '\0' : ch;
                if (ch == '-') return pos == 0 && !leadingMinus ? ch : '\0';
                if (ch == '.' && _contentType == ContentType.DecimalNumber) return !text.Contains('.') && !(pos == 0 && leadingMinus) ? ch : '\0';
                return '\0';
            case ContentType.Email:
                if (char.IsAsciiLetterOrDigit(ch)) return ch;
                if (ch == '@') return text.Contains('@') ? '\0' : ch;
                if (EmailSymbols.Contains(ch)) return ch;
                if (ch == '.')
                {
                    char before = pos > 0 ? text[pos - 1] : ' ';
                    char after = pos < text.Length ? text[pos] : '\n';
                    return before != '.' && after != '.' ? ch : '\0';
                }
                return '\0';
            case ContentType.Name:
                bool afterSpace = pos == 0 || text[pos - 1] == ' ';
                if (char.IsLetter(ch)) return afterSpace ? char.ToUpperInvariant(ch) : char.ToLowerInvariant(ch);
                if (ch is ' ' or '\'')
                {
                    if (pos == 0 || text[pos - 1] is ' ' or '\'') return '\0';
                    if (pos < text.Length && text[pos] is ' ' or '\'') return '\0';
                    if (ch == '\'' && text.Contains('\'')) return '\0';
                    return ch;
                }
                return '\0';
            default:
                return ch;
        }
    }

    private void Refresh()
    {
        _display = _contentType == ContentType.Password ? new string('*', _text.Length) : _text;
        if (_textComponent is not null) _textComponent.Value = _display;
        if (_placeholder is not null) _placeholder.Enabled = _text.Length == 0;
    }

    // ---- editing ----

    /// <summary>Types one character at the caret, replacing the selection; refused characters change nothing.</summary>
    public bool Insert(char c)
    {
        if (ReadOnly) return false;
        int start = SelectionStart, end = SelectionEnd;
        string basis = HasSelection ? _text.Remove(start, end - start) : _text;
        char v = Validate(basis, start, c);
        if (v == '\0' || (_characterLimit > 0 && basis.Length >= _characterLimit)) return false;
        _text = basis.Insert(start, v.ToString());
        CaretPosition = start + 1;
        Changed();
        return true;
    }

    private void DeleteSelection()
    {
        int start = SelectionStart;
        _text = _text.Remove(start, SelectionEnd - start);
        CaretPosition = start;
        Changed();
    }

    private void Changed()
    {
        Refresh();
        OnValueChanged.Invoke(_text);
    }

    protected internal override bool TakesFocus => true;
    protected internal override bool HandlesDrag => true;
    protected internal override bool DragsImmediately => true;

    protected internal override void OnFocus()
    {
        _original = _text;
        _blinkStart = Now;
    }

    protected internal override void OnBlur()
    {
        _anchor = _focus;
        OnEndEdit.Invoke(_text);
    }

    protected internal override void OnPointerDown(PointerEventData e)
    {
        int index = IndexAt(e.Position);
        bool extend = GameObject.Host?.Input.Shift == true;
        SelectionFocus = index;
        if (!extend) _anchor = index;
    }

    protected internal override void OnDrag(PointerEventData e) => SelectionFocus = IndexAt(e.Position);

    protected internal override void OnKeyboard(InputSystem input)
    {
        bool ctrl = input.Control, shift = input.Shift;
        if (!ctrl)
            foreach (char c in input.TypedCharacters) Insert(c);

        if (input.GetKeyDownOrRepeat(KeyCode.Backspace) && !ReadOnly)
        {
            if (HasSelection) DeleteSelection();
            else if (_focus > 0)
            {
                _text = _text.Remove(_focus - 1, 1);
                CaretPosition = _focus - 1;
                Changed();
            }
        }
        if (input.GetKeyDownOrRepeat(KeyCode.Delete) && !ReadOnly)
        {
            if (HasSelection) DeleteSelection();
            else if (_focus < _text.Length)
            {
                _text = _text.Remove(_focus, 1);
                Changed();
            }
        }
        if (input.GetKeyDownOrRepeat(KeyCode.LeftArrow)) Move(HasSelection && !shift ? SelectionStart : _focus - 1, shift);
        if (input.GetKeyDownOrRepeat(KeyCode.RightArrow)) Move(HasSelection && !shift ? SelectionEnd : _focus + 1, shift);
        if (input.GetKeyDown(KeyCode.Home) || input.GetKeyDown(KeyCode.UpArrow)) Move(0, shift);
        if (input.GetKeyDown(KeyCode.End) || input.GetKeyDown(KeyCode.DownArrow)) Move(_text.Length, shift);

        if (ctrl)
        {
            var ui = UiSystem.Of(input.Host);
            if (input.GetKeyDown(KeyCode.A)) SelectAll();
            bool canCopy = _contentType != ContentType.Password && HasSelection;
            if (input.GetKeyDown(KeyCode.C) && canCopy) ui.Clipboard = SelectedText;
            if (input.GetKeyDown(KeyCode.X) && canCopy && !ReadOnly)
            {
                ui.Clipboard = SelectedText;
                DeleteSelection();
            }
            if (input.GetKeyDown(KeyCode.V) && !ReadOnly)
                foreach (char c in ui.Clipboard) Insert(c);
        }

        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter))
        {
            OnSubmit.Invoke(_text);
            DeactivateInputField();
        }
        else if (input.GetKeyDown(KeyCode.Escape))
        {
            SetText(_original, notify: true);
            DeactivateInputField();
        }
    }

    private void Move(int index, bool extend)
    {
        SelectionFocus = index;
        if (!extend) _anchor = _focus;
    }

    /// <summary>The character boundary nearest a window-pixel point, measured on the shown text.</summary>
    public int IndexAt(Vector2 window)
    {
        var label = _textComponent;
        var rect = label?.RectTransform ?? RectTransform;
        if (rect is null || _display.Length == 0) return 0;
        var frame = rect.Frame;
        Vector2 local = frame.ToLocal(rect.WindowToCanvas(window));
        var measurer = UiSystem.Find(GameObject.Host)?.TextMeasurer ?? FixedWidthTextMeasurer.Instance;
        float size = label?.FontSize ?? 32f;
        bool bold = label?.Bold ?? false;
        float total = measurer.MeasurePrefix(_display, _display.Length, size, bold);
        Rect box = frame.Local;
        float startX = (label?.Alignment ?? TextAnchor.MiddleLeft) switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => box.X + (box.Width - total) / 2f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => box.XMax - total,
            _ => box.X,
        };
        float x = local.X - startX;
        float previous = 0f;
        for (int i = 1; i <= _display.Length; i++)
        {
            float w = measurer.MeasurePrefix(_display, i, size, bold);
            if (w >= x) return x - previous < w - x ? i - 1 : i;
            previous = w;
        }
        return _display.Length;
    }

    protected internal override void OnCloned(Component template)
    {
        base.OnCloned(template);
        var t = (InputField)template;
        OnValueChanged = t.OnValueChanged.Copy();
        OnEndEdit = t.OnEndEdit.Copy();
        OnSubmit = t.OnSubmit.Copy();
    }
}
