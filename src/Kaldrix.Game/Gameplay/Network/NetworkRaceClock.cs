using Kaldrix.Engine.Diagnostics;
using Kaldrix.Game.Multiplayer;
using Kaldrix.Game.Platform;
using Kaldrix.Game.RaceAI;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Game.Gameplay.Network;

/// <summary>
/// The online start and finish every member of a room agrees on. Each device confirms its loaded scene;
/// the master starts the countdown once everyone has (or after a few seconds); the server keeps the
/// start, each car's finish time and the end of the race as room state, so a device whose scene is
/// ready late reads them there and joins the countdown, the race or its end. Times are on the room
/// clock, so every device flips at once.
/// </summary>
public sealed class NetworkRaceClock : IDisposable
{
    /// <summary>Seconds the master waits for confirmations before starting anyway.</summary>
    public const float ConfirmWaitSeconds = 5f;

    /// <summary>Seconds between the start or finish call and the moment it takes effect.</summary>
    public const double LeadSeconds = RoomCalls.LeadSeconds;

    private readonly IRoomService _rooms;
    private readonly HashSet<int> _confirmed = [];
    private readonly Dictionary<int, double> _finishTimes = [];
    private bool _confirmSent, _startSent, _finishSent, _startKnown, _endKnown;
    private float _waited;

    public NetworkRaceClock(IRoomService rooms)
    {
        _rooms = rooms;
        rooms.CallReceived += OnCall;
        rooms.RoomPropertiesChanged += OnRoomProperties;
        if (rooms.Room is { } room) OnRoomProperties(room.CustomProperties);
    }

    public RaceState state { get; private set; } = RaceState.PRE_START;

    /// <summary>Room-clock time the race starts at, once agreed.</summary>
    public double startTimestamp { get; private set; }

    /// <summary>Room-clock time the race ends at, once a player has finished.</summary>
    public double finishTimestamp { get; private set; }

    /// <summary>The start time has come: the countdown on screen runs.</summary>
    public bool StartingCountdown { get; private set; }

    /// <summary>The finish time has come: the finish countdown runs.</summary>
    public bool FinishngCountdown { get; private set; }

    /// <summary>Members whose scene is loaded, this one included once it confirmed.</summary>
    public int ConfirmedCount => _confirmed.Count;

    /// <summary>Room-clock finish times of the members who finished, by actor number, as the server recorded them.</summary>
    public IReadOnlyDictionary<int, double> FinishTimes => _finishTimes;

    /// <summary>Tells the room this device's race scene is set up (once).</summary>
    public void ConfirmLoad()
    {
        if (_confirmSent) return;
        _confirmSent = true;
        _rooms.Call(CallTarget.All, RoomKeys.SceneObject, RoomKeys.ConfirmLoadCall);
    }

    /// <summary>
    /// The local player's car finished its laps (once): its crossing time on the room clock goes to the
    /// server, which records it and, for the first finisher, ends the race for everybody shortly after.
    /// </summary>
    public void ReportFinished()
    {
        if (_finishSent) return;
        _finishSent = true;
        _rooms.Call(CallTarget.All, RoomKeys.SceneObject, RoomKeys.GameFinishedCall, _rooms.ServerTime);
    }

    /// <summary>Once a frame: the master's start decision and the switches at the agreed times.</summary>
    public void Tick(float deltaTime)
    {
        if (!_startSent && !_startKnown && _rooms.IsMasterClient && _rooms.Room is { } room && state == RaceState.PRE_START)
        {
            _waited += deltaTime;
            if (_confirmed.Count >= room.PlayerCount || _waited >= ConfirmWaitSeconds)
            {
                _startSent = true;
                _rooms.Call(CallTarget.All, RoomKeys.SceneObject, RoomKeys.StartCountdownCall, _rooms.ServerTime + LeadSeconds);
            }
        }
        double now = _rooms.ServerTime;
        if (state == RaceState.COUNTDOWN && now >= startTimestamp)
        {
            state = RaceState.RACING;
            StartingCountdown = true;
        }
        if (state == RaceState.RACING && _endKnown) state = RaceState.FINISHED;
        if (state == RaceState.FINISHED && !FinishngCountdown && now >= finishTimestamp) FinishngCountdown = true;
    }

    private void OnCall(RoomCall call)
    {
        if (call.ObjectId != RoomKeys.SceneObject) return;
        switch (call.Name)
        {
            case RoomKeys.ConfirmLoadCall:
                _confirmed.Add(call.SenderActor);
                break;
            // Only the master starts the race, and only the server ends it; a time that is no number is ignored.
            case RoomKeys.StartCountdownCall when IsMaster(call.SenderActor) && TryTime(call, out double start):
                Started(start);
                break;
            case RoomKeys.GameFinishedCall when call.SenderActor == RoomCalls.ServerActor && TryTime(call, out double finish):
                Ended(finish);
                break;
        }
    }

    private void OnRoomProperties(IReadOnlyDictionary<string, RoomValue> changes)
    {
        if (changes.TryGetValue(ServerKeys.StartTime, out var start) && start.Kind == RoomValueKind.Double) Started(start.AsDouble);
        if (changes.TryGetValue(ServerKeys.EndTime, out var end) && end.Kind == RoomValueKind.Double) Ended(end.AsDouble);
        foreach (var (actor, time) in ServerKeys.FinishTimes(changes)) _finishTimes[actor] = time;
    }

    private void Started(double start)
    {
        if (_startKnown || !double.IsFinite(start)) return;
        _startKnown = true;
        startTimestamp = start;
        if (state == RaceState.PRE_START) state = RaceState.COUNTDOWN;
        Log.Info("Countdown");
    }

    private void Ended(double end)
    {
        if (_endKnown || !double.IsFinite(end)) return;
        _endKnown = true;
        finishTimestamp = end;
    }

    private bool IsMaster(int actor) => _rooms.Room?.Player(actor) is { IsMasterClient: true };

    private static bool TryTime(RoomCall call, out double time)
    {
        time = call.Arguments.Count == 1 ? call.Arguments[0].AsDouble : 0;
        return call.Arguments.Count == 1 && call.Arguments[0].Kind == RoomValueKind.Double && double.IsFinite(time);
    }

    public void Dispose()
    {
        _rooms.CallReceived -= OnCall;
        _rooms.RoomPropertiesChanged -= OnRoomProperties;
    }
}
