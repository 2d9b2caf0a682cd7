using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Gameplay;

namespace Kaldrix.Game.Hud;

/// <summary>
/// Fits the race HUD to a FreeStyle run: the time box shows the run's time instead of lap and best
/// times, and the collected stars get their star.
/// </summary>
public sealed class FreeStyleHud : Behaviour
{
    /// <summary>Lap-only pieces of the time box (best time, best stars).</summary>
    public GameObject[] lapOnly = [];

    /// <summary>Shown only in FreeStyle.</summary>
    public GameObject[] freeStyleOnly = [];

    /// <summary>The time box, cut down to its time row in FreeStyle.</summary>
    public RectTransform? timesBox;
    public float freeStyleHeight = 74f;

    private GameUI? _ui;
    private int _shownSeconds = -1;
    private bool _free;

    protected override void Start()
    {
        _ui = GameUI.manage;
        _free = _ui?.IsFreeStyle ?? false;
        foreach (var obj in lapOnly) obj.SetActive(!_free);
        foreach (var obj in freeStyleOnly) obj.SetActive(_free);
        if (_free && timesBox is not null) timesBox.SizeDelta = new System.Numerics.Vector2(timesBox.SizeDelta.X, freeStyleHeight);
        if (_free) MakeClockTexts();
    }

    protected override void Update()
    {
        if (!_free || _ui is null) return;
        int seconds = (int)_ui.playtime;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _ui.panels.gamePlay.currentTime.Value = ClockText(seconds);
    }

    // The play clock shows a new second every second: its texts for the first hours are made once, when
    // the first FreeStyle run starts, and kept.
    private static readonly string?[] ClockTexts = new string?[100 * 60];
    private static bool _clockTextsMade;

    private static void MakeClockTexts()
    {
        if (_clockTextsMade) return;
        _clockTextsMade = true;
        for (int s = 0; s < ClockTexts.Length; s++) ClockText(s);
    }

    /// <summary>"mm:ss" of a play time in whole seconds; minutes are not capped.</summary>
    public static string ClockText(int seconds)
    {
        if ((uint)seconds < (uint)ClockTexts.Length && ClockTexts[seconds] is { } kept) return kept;
        int minutes = seconds / 60, rest = seconds % 60;
        var text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{minutes:00}:{rest:00}");
        if ((uint)seconds < (uint)ClockTexts.Length) ClockTexts[seconds] = text;
        return text;
    }
}
