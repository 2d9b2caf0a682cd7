using System.Globalization;
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay.Network;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Gameplay;

// Online rooms: live positions of every member's car, the shared finish and the final order.
public sealed partial class GameUI
{
    private static readonly Color RowFinished = new(0f, 1f, 0f);
    private static readonly Color Gone = new(1f, 0f, 0f);
    private Comparison<CarNetworkSync>? _byPlace;
    private bool _countdownJoined;

    /// <summary>
    /// A device whose scene was ready <paramref name="late"/> seconds after the room's countdown began
    /// joins it where the others are: the numbers already gone are skipped and the next one falls on the
    /// same moment as everywhere else, so its GO is the room's GO (at once, when that has passed).
    /// </summary>
    private void JoinRoomCountdown(double late)
    {
        if (late <= 0 || gameStarted) return;
        double sinceFirst = late - startTimer;
        if (sinceFirst < 0)
        {
            startTimer -= (float)late;
            return;
        }
        int missed = (int)Math.Floor(sinceFirst);
        startCont = Math.Max(0, startCont - missed);
        // The current number (or GO) shows now; the next one comes when the others' does.
        startTimer = 0f;
        StartingGameTimer();
        if (!gameStarted) startTimer = (float)(1 - (sinceFirst - missed)) + Time.DeltaTime;
    }

    /// <summary>Every member's car synchroniser, re-ordered every frame by progress.</summary>
    public List<CarNetworkSync> networkCarControllers = new();

    // What each HUD row shows, so its text is rebuilt only when the name or the hundredths change.
    private readonly string?[] _rowNames = new string?[OnlineHudRows.Rows];
    private readonly int[] _rowProgress = new int[OnlineHudRows.Rows];
    private int _roomRows = OnlineHudRows.Rows;

    /// <summary>Largest progress first.</summary>
    public static int sortNetwork(CarNetworkSync a, CarNetworkSync b) => b.posDist.CompareTo(a.posDist);

    /// <summary>
    /// The room's order: cars that finished first, by the finish times the server recorded (a finished
    /// car is braked to a stop just past the line, so its progress says nothing), then the others by progress.
    /// </summary>
    public static int ByPlace(CarNetworkSync a, CarNetworkSync b, IReadOnlyDictionary<int, double>? finishTimes)
    {
        double aTime = 0, bTime = 0;
        bool aDone = finishTimes?.TryGetValue(a.ownerActor, out aTime) == true;
        bool bDone = finishTimes?.TryGetValue(b.ownerActor, out bTime) == true;
        if (aDone && bDone) return aTime != bTime ? aTime.CompareTo(bTime) : a.ownerActor.CompareTo(b.ownerActor);
        if (aDone != bDone) return aDone ? -1 : 1;
        return sortNetwork(a, b);
    }

    /// <summary>The online race step: nothing until the agreed start, then the countdown, the ranking and the finish.</summary>
    private void NetworkingStep()
    {
        if (AIControl.manage is not { StartingCountdown: true } control) return;
        if (!_countdownJoined)
        {
            _countdownJoined = true;
            if (control.Rooms is { } rooms) JoinRoomCountdown(rooms.ServerTime - control.startTimestamp);
        }
        StartingGameTimer();
        Networking();
        Drifting();
        if (AIControl.CurrentVehicle?.GetComponent<CarNetworkSync>() is { } mine) playerRank = mine.playerNumber;
        if (PosText is not null && RaceRanking.PositionLabel(playerRank) is { } label) PosText.Value = label;
        ShowTime();
        if (control.FinishngCountdown) FinishGameTimer();
    }

    /// <summary>Ranks the room's cars and fills the HUD rows and, once the finish time has come, the results rows.</summary>
    public void Networking()
    {
        networkCarControllers.RemoveAll(static s => s is null);
        _byPlace ??= (a, b) => ByPlace(a, b, AIControl.manage?.raceClock?.FinishTimes);
        networkCarControllers.Sort(_byPlace);
        bool finishing = AIControl.manage?.FinishngCountdown == true;
        var ranks = panels.gamePlay.playersRank;
        var finishRows = panels.gameFinish.finishPlayers;
        for (int index = 0; index < networkCarControllers.Count; index++)
        {
            int position = index + 1;
            var s = networkCarControllers[index];
            if (index < ranks.Length) ShowRank(ranks[index], index, s);
            if (finishing && index < finishRows.Length)
            {
                var row = finishRows[index];
                row.finishName.Value = s.playerName;
                row.root.Alpha = s.CarisMine ? 1f : 0.5f;
                // Set every frame: a row the local car has left must lose its cup.
                bool cup = s.CarisMine && position != OnlineHudRows.Rows;
                if (row.finishCup.ActiveSelf != cup) row.finishCup.SetActive(cup);
            }
            s.playerNumber = position;
            if (s.CarisMine && s.carController is { } car) car.playerNumber = position;
        }
        // A row shows only while a car fills it, and never beyond the room's size.
        for (int index = 0; index < ranks.Length; index++)
        {
            bool shown = index < networkCarControllers.Count && index < _roomRows;
            if (ranks[index].pos.GameObject.ActiveSelf != shown) ranks[index].pos.GameObject.SetActive(shown);
        }
        if (carPenalty) penaltyTime += Time.DeltaTime;
    }

    private void ShowRank(PlayerRank row, int index, CarNetworkSync s)
    {
        int progress = (int)MathF.Round(s.posDist * 100f);
        if (!ReferenceEquals(_rowNames[index], s.playerName) || _rowProgress[index] != progress)
        {
            _rowNames[index] = s.playerName;
            _rowProgress[index] = progress;
            row.status.Value = s.playerName + "\n<color=yellow>" + s.posDist.ToString("0.00", CultureInfo.InvariantCulture) + "</color>";
        }
        if (s.CarisMine)
        {
            row.anm.Enabled = true;
        }
        else if (row.anm.Enabled)
        {
            row.anm.Enabled = false;
            var c = row.pos.Color;
            row.pos.Color = new Color(c.R, c.G, c.B, 1f);
        }
        row.status.Color = s.playerFinished ? RowFinished
            : s.GameObject is { IsDestroyed: false, ActiveInHierarchy: true } ? Color.White
            : Gone;
    }

    /// <summary>Online start: position shown as in a race, rows beyond the room's size hidden.</summary>
    private void StartNetworking()
    {
        // The corner box holds the position online; the banked score would sit on top of it.
        PosText?.GameObject.SetActive(true);
        panels.gamePlay.driftCoins.GameObject.SetActive(false);
        if (driftRace is not null) driftRace.Value = "POS";
        int max = AIControl.manage?.Rooms?.Room?.MaxPlayers ?? OnlineHudRows.Rows;
        _roomRows = max;
        var ranks = panels.gamePlay.playersRank;
        for (int i = 0; i < ranks.Length; i++) ranks[i].pos.GameObject.SetActive(i < max);
        var rows = panels.gameFinish.finishPlayers;
        for (int i = 0; i < rows.Length; i++) rows[i].root.GameObject.SetActive(i < max);
        // Pausing stops nothing online; the panel says so, and that its menu button leaves the room.
        Hud.Ui.Label(panels.gamePuased.root.Transform, "Online Note", Hud.Ui.Center, new System.Numerics.Vector2(0f, -475f),
            new System.Numerics.Vector2(1400f, 50f), OnlinePauseNote, 26f, bold: true, color: Hud.HudPalette.Accent);
    }

    /// <summary>The line under the pause panel in an online race.</summary>
    public const string OnlinePauseNote = "ONLINE: THE RACE GOES ON WHILE PAUSED - MENU LEAVES THE ROOM";
}
