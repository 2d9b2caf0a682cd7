using System.Numerics;

namespace Kaldrix.Engine.UI;

/// <summary>
/// A choice from a list of strings. Clicking it opens the list on top of its canvas, below the
/// dropdown (above it when there is no room); clicking an option selects it and closes the list,
/// clicking anywhere else just closes it. The list is made of ordinary images, texts and selectables,
/// so it is drawn and hit like the rest of the interface.
/// </summary>
public sealed class Dropdown : Selectable
{
    private int _value;
    private GameObject? _blocker;
    private GameObject? _list;
    private readonly List<RectTransform> _items = new();

    public List<string> Options { get; private set; } = new();

    public UiEvent<int> OnValueChanged { get; private set; } = new();

    /// <summary>Shows the selected option's text.</summary>
    public Text? CaptionText { get; set; }

    public float ItemHeight { get; set; } = 56f;
    public float ItemFontSize { get; set; } = 30f;
    public Color ListColor { get; set; } = new(0.055f, 0.067f, 0.086f, 0.85f);
    public Color ItemColor { get; set; } = new(0.165f, 0.192f, 0.235f, 1f);
    public Color SelectedItemColor { get; set; } = new(0f, 0.82f, 1f, 1f);
    public Color ItemTextColor { get; set; } = new(0.949f, 0.957f, 0.969f, 1f);

    public bool IsOpen => _list is not null;

    /// <summary>The option rows while the list is open, top first.</summary>
    public IReadOnlyList<RectTransform> OptionItems => _items;

    /// <summary>Index of the selected option, kept inside the list.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Puts the selected option's text into the caption (after changing <see cref="Options"/>).</summary>
    public void RefreshShownValue()
    {
        if (CaptionText is not null)
            CaptionText.Value = _value >= 0 && _value < Options.Count ? Options[_value] : string.Empty;
    }

    private void Set(int value, bool notify)
    {
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (value == _value) return;
        _value = value;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(value);
    }

    protected internal override void OnPointerClick(PointerEventData e)
    {
        if (IsOpen) Hide();
        else Show();
    }

    public void Show()
    {
        var host = GameObject.Host;
        var rect = RectTransform;
        var canvas = rect?.Canvas;
        if (IsOpen || host is null || rect is null || canvas is null || !IsInteractable) return;

        Rect r = rect.CanvasRect;
        _blocker = new GameObject("Blocker", host);
        _blocker.Transform.SetParent(canvas.Transform, false);
        _blocker.AddComponent<RectTransform>().Stretch();
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<Closer>().Owner = this;

        float height = ItemHeight * Options.Count;
        bool below = r.Y - height >= 0f || r.YMax + height > canvas.Size.Y;
        _list = new GameObject("Dropdown List", host);
        _list.Transform.SetParent(canvas.Transform, false);
        _list.AddComponent<RectTransform>().Place(Vector2.Zero, below ? new Vector2(r.X, r.Y) : new Vector2(r.X, r.YMax),
            new Vector2(r.Width, height), below ? new Vector2(0f, 1f) : Vector2.Zero);
        _list.AddComponent<Image>().Color = ListColor;

        for (int i = 0; i < Options.Count; i++)
        {
            var item = new GameObject("Item " + i, host);
            item.Transform.SetParent(_list.Transform, false);
            var itemRect = item.AddComponent<RectTransform>();
            itemRect.AnchorMin = new Vector2(0f, 1f);
            itemRect.AnchorMax = Vector2.One;
            itemRect.Pivot = new Vector2(0.5f, 1f);
            itemRect.AnchoredPosition = new Vector2(0f, -i * ItemHeight);
            itemRect.SizeDelta = new Vector2(0f, ItemHeight);
            var background = item.AddComponent<Image>();
            background.Color = i == _value ? SelectedItemColor : ItemColor;
            var option = item.AddComponent<Option>();
            option.Owner = this;
            option.Index = i;
            option.TargetGraphic = background;

            var label = new GameObject("Label", host);
            label.Transform.SetParent(item.Transform, false);
            var labelRect = label.AddComponent<RectTransform>().Stretch();
            labelRect.SizeDelta = new Vector2(-24f, 0f);
            var text = label.AddComponent<Text>();
            text.Value = Options[i];
            text.FontSize = ItemFontSize;
            text.Color = ItemTextColor;
            text.Alignment = TextAnchor.MiddleLeft;
            text.RaycastTarget = false;
            _items.Add(itemRect);
        }
    }

    public void Hide()
    {
        if (_blocker is not null)
        {
            _blocker.SetActive(false);
            GameObject.Destroy(_blocker);
        }
        if (_list is not null)
        {
            _list.SetActive(false);
            GameObject.Destroy(_list);
        }
        _blocker = _list = null;
        _items.Clear();
    }

    internal void Choose(int index)
    {
        Value = index;
        Hide();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected internal override void OnCloned(Component template)
    {
        base.OnCloned(template);
        var t = (Dropdown)template;
        OnValueChanged = t.OnValueChanged.Copy();
        Options = new List<string>(t.Options);
        _blocker = _list = null;
    }

    /// <summary>One row of the open list.</summary>
    private sealed class Option : Selectable
    {
        public Dropdown? Owner;
        public int Index;

        protected internal override void OnPointerClick(PointerEventData e) => Owner?.Choose(Index);
    }

    /// <summary>The invisible full-canvas layer under the open list that closes it.</summary>
    private sealed class Closer : Selectable
    {
        public Dropdown? Owner;

        protected internal override void OnPointerClick(PointerEventData e) => Owner?.Hide();
    }
}
