using System.Globalization;
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Account;
using Kaldrix.Game.FrontEnd.Text;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Hud;
using Kaldrix.Online.Backend;
using Kaldrix.Online.Laps;

namespace Kaldrix.Game.Replays;

/// <summary>
/// The lap board of one track and mode: the fastest ten laps from the account server, and RACE on each
/// row, which downloads that lap's ghost and hands it to <see cref="LapBoardCard(Action{LapRecording})"/>'s
/// callback. The results card and the level select open it; without a server it says so.
/// </summary>
public sealed class LapBoardCard
{
    public const int Rows = 10;
    private static readonly Vector2 CardSize = new(980f, 820f);

    private readonly Action<LapRecording> _race;
    private GameObject? _panel;
    private Language _builtFor;
    private Text? _title, _status;
    private readonly Text[] _names = new Text[Rows];
    private readonly Text[] _times = new Text[Rows];
    private readonly GameObject[] _places = new GameObject[Rows];
    private readonly GameObject[] _raceButtons = new GameObject[Rows];
    private readonly string[] _accounts = new string[Rows];
    private int _scene;
    private string _mode = "";

    /// <param name="race">Takes the ghost of the row whose RACE was pressed, once downloaded and read.</param>
    public LapBoardCard(Action<LapRecording> race) => _race = race ?? throw new ArgumentNullException(nameof(race));

    /// <summary>The last board shown.</summary>
    public LapBoardResult? Board { get; private set; }

    /// <summary>What the status line says (in English; the label shows it in the interface language).</summary>
    public string Status { get; private set; } = "";

    /// <summary>The player's own lap on this board, once the run's upload came back.</summary>
    public LapRecordResult? Uploaded { get; set; }

    public bool IsOpen => _panel is { ActiveSelf: true };

    /// <summary>The card's root, once built.</summary>
    public GameObject? Root => _panel;

    /// <summary>Opens the card on the board of <paramref name="scene"/> in <paramref name="mode"/> and asks the server for it.</summary>
    public void Open(int scene, string mode)
    {
        (_scene, _mode) = (scene, mode);
        Build();
        _panel!.SetActive(true);
        _title!.Value = Title(scene, mode, LocalizedText.Current);
        Board = null;
        ShowRows(null);
        if (AccountControl.ConnectedBackend is not { } backend)
        {
            SetStatus(AccountControl.NoBackendText);
            return;
        }
        SetStatus(LoadingText);
        backend.GetLapBoard(scene, mode, 0, Rows, board =>
        {
            if (scene != _scene || mode != _mode) return;
            Board = board;
            ShowRows(board);
            SetStatus(StatusLine(board));
        }, SetStatus);
    }

    public void Close() => _panel?.SetActive(false);

    /// <summary>Says where the player's uploaded lap placed, when the board is on view.</summary>
    public void ShowUploaded(LapRecordResult result)
    {
        Uploaded = result;
        if (IsOpen && Board is not null) SetStatus(StatusLine(Board));
    }

    /// <summary>Downloads the ghost of board row <paramref name="row"/> and hands it on.</summary>
    public void RaceRow(int row)
    {
        if ((uint)row >= Rows || AccountControl.ConnectedBackend is not { } backend || _accounts[row].Length == 0) return;
        SetStatus("Downloading the ghost…");
        backend.GetLapGhost(_scene, _mode, _accounts[row], result =>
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
            Close();
            _race(ghost);
        }, SetStatus);
    }

    public const string LoadingText = "Loading the board…";

    private string StatusLine(LapBoardResult board)
    {
        if (board.Entries.Count == 0) return "No laps on this board yet.";
        if (Uploaded is { } mine) return $"Your best lap {TimeText.FormatSeconds(mine.LapMillis / 1000f)} is #{mine.Position + 1}.";
        return AccountControl.instance?.logged == true ? "Drive a clean lap to put it on the board." : "Log in to put your laps on the board.";
    }

    private void Build()
    {
        var language = LocalizedText.Current;
        if (_panel is not null && _builtFor == language) return;
        if (_panel is not null) GameObject.Destroy(_panel);
        _builtFor = language;

        var canvas = Ui.Canvas("Lap Board", sortOrder: 30);
        _panel = canvas.GameObject;
        var t = canvas.Transform;
        Ui.Box(t, "Dim", Ui.Center, Vector2.Zero, new Vector2(1920f, 1080f), new Color(0f, 0f, 0f, 0.8f));
        // An opaque card: the screen under it must not read through.
        var card = Ui.Box(t, "Card", Ui.Center, Vector2.Zero, CardSize, HudPalette.Panel with { A = 1f }).Transform;
        Ui.Box(card, "Accent Line", Ui.Top, Vector2.Zero, new Vector2(CardSize.X, 6f), HudPalette.Accent);
        _title = Ui.Label(card, "Title", Ui.Top, new Vector2(0f, -50f), new Vector2(900f, 60f), "LAP BOARD", 44f, bold: true, color: HudPalette.Accent);
        _status = Ui.Label(card, "Status", Ui.Top, new Vector2(0f, -105f), new Vector2(900f, 40f), "", 26f, color: HudPalette.Text);
        for (int i = 0; i < Rows; i++)
        {
            float y = -160f - i * 54f;
            _places[i] = Ui.Label(card, $"Place {i + 1}", Ui.Top, new Vector2(-400f, y), new Vector2(80f, 48f), (i + 1).ToString(CultureInfo.InvariantCulture), 28f, TextAnchor.MiddleRight, bold: true, color: HudPalette.Disabled).GameObject;
            _names[i] = Ui.Label(card, $"Name {i + 1}", Ui.Top, new Vector2(-120f, y), new Vector2(440f, 48f), "", 30f, TextAnchor.MiddleLeft);
            _times[i] = Ui.Label(card, $"Time {i + 1}", Ui.Top, new Vector2(200f, y), new Vector2(200f, 48f), "", 30f, TextAnchor.MiddleRight, bold: true);
            int row = i;
            _raceButtons[i] = Ui.Button(card, $"Race {i + 1}", Ui.Top, new Vector2(380f, y), new Vector2(140f, 46f), "RACE", () => RaceRow(row), HudPalette.Success, 24f).GameObject;
        }
        Ui.Button(card, "Back", Ui.Bottom, new Vector2(0f, 50f), new Vector2(280f, 80f), "BACK", Close, HudPalette.Border);
        // Right to left the columns swap sides: place on the right, then the name, the time and RACE leftwards.
        if (language == Language.Persian) RightToLeftLayout.MirrorChildren(card);
        LocalizedText.All(_panel);
        if (_status.GetComponent<LocalizedText>() is null) _status.GameObject.AddComponent<LocalizedText>();
        _panel.SetActive(false);
        if (Board is not null) ShowRows(Board);
    }

    private void ShowRows(LapBoardResult? board)
    {
        for (int i = 0; i < Rows; i++)
        {
            var entry = board is not null && i < board.Entries.Count ? board.Entries[i] : null;
            _names[i].Value = entry is null ? "" : entry.DisplayName ?? "Unnamed driver";
            _times[i].Value = entry is null ? "" : TimeText.FormatSeconds(entry.LapMillis / 1000f);
            _accounts[i] = entry?.AccountId ?? "";
            _raceButtons[i].SetActive(entry is not null);
            _places[i].SetActive(entry is not null);
        }
    }

    private void SetStatus(string text)
    {
        Status = text;
        if (_status is not null) _status.Value = text;
    }

    /// <summary>"LAP BOARD  ·  TRACK  ·  MODE", read from the right in Persian.</summary>
    public static string Title(int scene, string mode, Language language)
    {
        string[] parts = ["LAP BOARD", TrackName(scene), mode.ToUpperInvariant()];
        if (language != Language.Persian) return string.Join("  ·  ", parts);
        Array.Reverse(parts);
        return string.Join("  ·  ", parts.Select(p => GameStrings.ToPersian(p) ?? p));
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
