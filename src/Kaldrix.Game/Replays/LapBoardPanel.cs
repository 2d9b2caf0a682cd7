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
    public const int Rows = LapBoardCard.Rows;

    private readonly LapBoardCard _card;
    private bool _buttonsAdded, _uploaded;

    public LapBoardPanel() => _card = new LapBoardCard(RaceGhost);

    /// <summary>The last board shown (tests read it).</summary>
    public LapBoardResult? Board => _card.Board;

    /// <summary>What the panel's status line says.</summary>
    public string Status => _card.Status;

    /// <summary>The result of the run's upload, once it came back.</summary>
    public LapRecordResult? Uploaded => _card.Uploaded;

    public bool IsOpen => _card.IsOpen;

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
        AddGhostToggle(ui);
        // Made after the HUD took its language: these captions follow it too.
        FrontEnd.Text.LocalizedText.All(offline);
        if (GhostToggle?.Transform.Parent is { } pause) FrontEnd.Text.LocalizedText.All(pause.GameObject);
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

    /// <summary>Opens the board of the track and mode being driven.</summary>
    public void Open()
    {
        if (AIControl.manage is not { } control) return;
        _card.Open(control.SceneIndex, control.gameMode.ToString());
    }

    public void Close() => _card.Close();

    /// <summary>Downloads the ghost of board row <paramref name="row"/> and restarts the level against it.</summary>
    public void RaceRow(int row) => _card.RaceRow(row);

    private static void RaceGhost(LapRecording ghost)
    {
        GhostDriver.Chosen = ghost;
        GameUI.manage?.RestartGame();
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
        backend.SubmitLap(best.Scene, best.Mode, millis, bytes, _card.ShowUploaded,
            error => Log.Warning($"The best lap was not put on the board: {error}"));
    }
}
