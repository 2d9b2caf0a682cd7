using System.Globalization;
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Diagnostics;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Account;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Hud;
using Kaldrix.Game.RaceAI;
using Kaldrix.Online.Backend;
using Kaldrix.Online.Laps;

namespace Kaldrix.Game.Replays;

/// <summary>
/// The results card's REPLAY and LAP BOARD buttons, the lap board of the track and mode (the fastest ten
/// and the player's own place), and the upload of the run's best lap with its ghost when the player is
/// logged in. RACE on a board row downloads that lap's ghost and restarts the level against it.
/// </summary>
public sealed class LapBoardPanel : Behaviour
{
    public const int Rows = 10;
    private static readonly Vector2 CardSize = new(980f, 820f);

    private GameObject? _panel;
    private Text? _title, _status;
    private readonly Text[] _places = new Text[Rows];
    private readonly Text[] _names = new Text[Rows];
    private readonly Text[] _times = new Text[Rows];
    private readonly GameObject[] _race = new GameObject[Rows];
    private readonly string[] _accounts = new string[Rows];
    private bool _buttonsAdded, _uploaded;
    private LapBoardResult? _board;

    /// <summary>The last board shown (tests read it).</summary>
    public LapBoardResult? Board => _board;

    /// <summary>What the panel's status line says.</summary>
    public string Status => _status?.Value ?? "";

    /// <summary>The result of the run's upload, once it came back.</summary>
    public LapRecordResult? Uploaded { get; private set; }

    public bool IsOpen => _panel is { ActiveSelf: true };

    protected override void Update()
    {
        var ui = GameUI.manage;
        if (ui is null) return;
        if (!_buttonsAdded) AddButtons(ui);
        if (!_uploaded && ui.gameFinished && RunRecorder.Current is { Finished: true, BestLapOfRun: { } best })
        {
            _uploaded = true;
            Upload(best);
        }
    }

    private void AddButtons(GameUI ui)
    {
        if (ui.panels.gameFinish.offlineUI is not { } offline) return;
        _buttonsAdded = true;
        Ui.Button(offline.Transform, "Replay", Ui.Bottom, new Vector2(-160f, 150f), new Vector2(280f, 70f), "REPLAY", ShowReplay, HudPalette.Secondary, 28f);
        Ui.Button(offline.Transform, "Lap Board", Ui.Bottom, new Vector2(160f, 150f), new Vector2(280f, 70f), "LAP BOARD", Open, HudPalette.Secondary, 28f);
        BuildPanel();
        AddGhostToggle(ui);
    }

    /// <summary>GHOST on the pause card, beside VIBRATE: whether the best-lap ghost drives along (stored).</summary>
    private static void AddGhostToggle(GameUI ui)
    {
        if (ui.panels.gamePuased.vibrateToggle?.Transform.Parent is not { } card) return;
        var toggle = Ui.Toggle(card, "Ghost", Ui.Top, new Vector2(0f, -370f), "GHOST", t => GhostDriver.ShowGhost = t.IsOn);
        toggle.SetIsOnWithoutNotify(GhostDriver.ShowGhost);
        GhostToggle = toggle;
    }

    /// <summary>The pause card's GHOST switch, once the results card is set up.</summary>
    public static Toggle? GhostToggle { get; private set; }

    /// <summary>Plays the run just driven (every car) from its start.</summary>
    public void ShowReplay()
    {
        if (RunRecorder.Current?.Replay is not { } replay || GameObject.GetComponent<ReplayDirector>() is not { } director) return;
        director.Begin(replay);
    }

    private void BuildPanel()
    {
        var canvas = Ui.Canvas("Lap Board", sortOrder: 30);
        _panel = canvas.GameObject;
        var t = canvas.Transform;
        Ui.Box(t, "Dim", Ui.Center, Vector2.Zero, new Vector2(1920f, 1080f), new Color(0f, 0f, 0f, 0.8f));
        // An opaque card: the results card under it must not read through.
        var card = Ui.Box(t, "Card", Ui.Center, Vector2.Zero, CardSize, HudPalette.Panel with { A = 1f }).Transform;
        Ui.Box(card, "Accent Line", Ui.Top, Vector2.Zero, new Vector2(CardSize.X, 6f), HudPalette.Accent);
        _title = Ui.Label(card, "Title", Ui.Top, new Vector2(0f, -50f), new Vector2(900f, 60f), "LAP BOARD", 44f, bold: true, color: HudPalette.Accent);
        _status = Ui.Label(card, "Status", Ui.Top, new Vector2(0f, -105f), new Vector2(900f, 40f), "", 26f, color: HudPalette.Text);
        for (int i = 0; i < Rows; i++)
        {
            float y = -160f - i * 54f;
            _places[i] = Ui.Label(card, $"Place {i + 1}", Ui.Top, new Vector2(-400f, y), new Vector2(80f, 48f), (i + 1).ToString(CultureInfo.InvariantCulture), 28f, TextAnchor.MiddleRight, bold: true, color: HudPalette.Disabled);
            _names[i] = Ui.Label(card, $"Name {i + 1}", Ui.Top, new Vector2(-120f, y), new Vector2(440f, 48f), "", 30f, TextAnchor.MiddleLeft);
            _times[i] = Ui.Label(card, $"Time {i + 1}", Ui.Top, new Vector2(200f, y), new Vector2(200f, 48f), "", 30f, TextAnchor.MiddleRight, bold: true);
            int row = i;
            _race[i] = Ui.Button(card, $"Race {i + 1}", Ui.Top, new Vector2(380f, y), new Vector2(140f, 46f), "RACE", () => RaceRow(row), HudPalette.Success, 24f).GameObject;
        }
        Ui.Button(card, "Back", Ui.Bottom, new Vector2(0f, 50f), new Vector2(280f, 80f), "BACK", Close, HudPalette.Border);
        _panel.SetActive(false);
    }

    /// <summary>Opens the panel and asks the backend for the board.</summary>
    public void Open()
    {
        if (_panel is null || AIControl.manage is not { } control) return;
        _panel.SetActive(true);
        string mode = control.gameMode.ToString();
        if (_title is not null) _title.Value = $"LAP BOARD  ·  {TrackName(control.SceneIndex)}  ·  {mode.ToUpperInvariant()}";
        ShowRows(null);
        if (AccountControl.ConnectedBackend is not { } backend)
        {
            SetStatus(AccountControl.NoBackendText);
            return;
        }
        SetStatus("Loading the board…");
        backend.GetLapBoard(control.SceneIndex, mode, 0, Rows, board =>
        {
            _board = board;
            ShowRows(board);
            SetStatus(StatusLine(board));
        }, SetStatus);
    }

    public void Close() => _panel?.SetActive(false);

    private string StatusLine(LapBoardResult board)
    {
        if (board.Entries.Count == 0) return "No laps on this board yet.";
        if (Uploaded is { } mine) return $"Your best lap {TimeText.FormatSeconds(mine.LapMillis / 1000f)} is #{mine.Position + 1}.";
        return AccountControl.instance?.logged == true ? "Drive a clean lap to put it on the board." : "Log in to put your laps on the board.";
    }

    private void ShowRows(LapBoardResult? board)
    {
        for (int i = 0; i < Rows; i++)
        {
            var entry = board is not null && i < board.Entries.Count ? board.Entries[i] : null;
            _names[i].Value = entry is null ? "" : entry.DisplayName ?? "Unnamed driver";
            _times[i].Value = entry is null ? "" : TimeText.FormatSeconds(entry.LapMillis / 1000f);
            _accounts[i] = entry?.AccountId ?? "";
            _race[i].SetActive(entry is not null);
            _places[i].GameObject.SetActive(entry is not null);
        }
    }

    /// <summary>Downloads the ghost of board row <paramref name="row"/> and restarts the level against it.</summary>
    public void RaceRow(int row)
    {
        if (AccountControl.ConnectedBackend is not { } backend || AIControl.manage is not { } control || _accounts[row].Length == 0) return;
        SetStatus("Downloading the ghost…");
        string mode = control.gameMode.ToString();
        backend.GetLapGhost(control.SceneIndex, mode, _accounts[row], result =>
        {
            byte[] bytes;
            try
            {
                bytes = Convert.FromBase64String(result.Ghost);
            }
            catch (FormatException)
            {
                SetStatus("The server sent a ghost this game cannot read.");
                return;
            }
            var ghost = LapRecordingCodec.TryRead(bytes, RecordingKind.Ghost, out var error);
            if (ghost is null)
            {
                SetStatus(error);
                return;
            }
            GhostDriver.Chosen = ghost;
            Close();
            GameUI.manage?.RestartGame();
        }, SetStatus);
    }

    private void Upload(LapRecording best)
    {
        if (AccountControl.ConnectedBackend is not { } backend || AccountControl.instance?.logged != true) return;
        int millis = (int)MathF.Round(best.LapTime * 1000f);
        byte[] bytes;
        try
        {
            bytes = LapRecordingCodec.Write(best);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"The best lap was not sent to the board: {e.Message}");
            return;
        }
        backend.SubmitLap(best.Scene, best.Mode, millis, bytes, result =>
        {
            Uploaded = result;
            if (IsOpen && _board is not null) SetStatus(StatusLine(_board));
        }, error => Log.Warning($"The best lap was not put on the board: {error}"));
    }

    private void SetStatus(string text)
    {
        if (_status is not null) _status.Value = text;
    }

    private static string TrackName(int scene)
    {
        try
        {
            return Kaldrix.Content.ContentLibrary.Tracks.ForScene(scene).Info.DisplayName.ToUpperInvariant();
        }
        catch (ArgumentOutOfRangeException)
        {
            return $"TRACK {scene}";
        }
    }
}
