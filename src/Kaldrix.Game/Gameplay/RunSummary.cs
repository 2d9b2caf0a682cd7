using System.Globalization;
using System.Text.Json;
using Kaldrix.Engine;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Gameplay;

/// <summary>One car of the run as the report lists it: the player's car or a computer racer.</summary>
public sealed record RacerSummary(
    string Name, bool Player, bool Finished, IReadOnlyList<float> LapTimes, int Respawns, float OffRoadSeconds, float RaceSeconds);

/// <summary>What a finished (or stopped) level run amounts to: the one-line report of a headless run.</summary>
public sealed record RunSummary(
    int Scene, string Mode, int Laps, bool Finished, int Stars, int TotalPrize, int TotalDriftCoins,
    int PlayerRank, float LastLapTime, float BestLapTime, double SimulatedSeconds, double WallSeconds,
    IReadOnlyList<string>? RoomOrder = null)
{
    /// <summary>A FreeStyle run's drive: metres driven, police cars met, jobs and zones completed.</summary>
    public (float DistanceMeters, int PoliceMet, int ActivitiesCompleted)? FreeStyle { get; init; }

    /// <summary>A FreeStyle run on the street autopilot: police chases it had and red lights it ran fleeing them.</summary>
    public (int Chases, int RedLightsRunFleeing)? StreetAutopilot { get; init; }

    /// <summary>Every car of the run, the player's first.</summary>
    public IReadOnlyList<RacerSummary> Racers { get; init; } = [];

    /// <summary>Seconds a headless autopilot run keeps going after the results, so the racers can finish.</summary>
    public const float RacersGraceSeconds = 60f;

    /// <summary>The current level scene's figures; null outside a level.</summary>
    public static RunSummary? Capture(GameHost host, double wallSeconds)
    {
        var ui = GameUI.manage;
        var control = AIControl.manage;
        if (ui is null || control is null) return null;
        var tracker = ui.PlayerTracker;
        return new RunSummary(
            control.SceneIndex, control.gameMode.ToString(), control.laps, ui.gameFinished, ui.resultStars,
            ui.totalPrize, ui.totalDriftCoins, ui.playerRank, tracker?.playerLastTime ?? 0f, tracker?.playerBestTime ?? 0f,
            host.Time.Time, wallSeconds,
            control.gameMode == GameMode.Networking ? ui.networkCarControllers.Select(s => s.playerName).ToList() : null)
        {
            Racers = control.SpawnedCars
                .Select(c => (Car: c, Tracker: c.GetComponent<AIVehicle>()))
                .Where(x => x.Tracker is not null)
                .OrderBy(x => x.Car.AICarActive)
                .Select(x => new RacerSummary(
                    x.Car.playerName.Length > 0 ? x.Car.playerName : x.Car.GameObject.Name, !x.Car.AICarActive, x.Car.playerGameFinished,
                    x.Tracker!.lapTimes.ToArray(), x.Tracker.respawns, x.Tracker.offRoadSeconds, x.Tracker.raceSeconds))
                .ToArray(),
            FreeStyle = control.gameMode == GameMode.FreeStyle ? (ui.distanceMeters, ui.policeMet, ui.activitiesCompleted) : null,
            StreetAutopilot = control.gameMode == GameMode.FreeStyle && AIControl.CurrentVehicle?.GetComponent<Traffic.StreetAutopilot>() is { } pilot
                ? (pilot.Chases, pilot.RedLightsRunFleeing) : null,
        };
    }

    /// <summary>
    /// An autopilot run is over once the results are up and, in a race, every racer has finished too
    /// (or <see cref="RacersGraceSeconds"/> have passed since the results).
    /// </summary>
    public static bool AutopilotRunOver(GameHost host, ref double resultsAt)
    {
        var ui = GameUI.manage;
        var control = AIControl.manage;
        if (ui is null || control is null || !ui.gameFinished) return false;
        if (resultsAt < 0) resultsAt = host.Time.Time;
        // Online the results come at one instant for the whole room: the run is over with them.
        if (control.gameMode == GameMode.Networking) return true;
        foreach (var car in control.SpawnedCars)
            if (!car.playerGameFinished) return host.Time.Time - resultsAt > RacersGraceSeconds;
        return true;
    }

    /// <summary>One JSON object on one line.</summary>
    public string ToJson()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("scene", Scene);
            w.WriteString("mode", Mode);
            w.WriteNumber("laps", Laps);
            w.WriteBoolean("finished", Finished);
            w.WriteNumber("stars", Stars);
            w.WriteNumber("totalPrize", TotalPrize);
            w.WriteNumber("totalDriftCoins", TotalDriftCoins);
            w.WriteNumber("playerRank", PlayerRank);
            w.WriteNumber("lastLapTime", Math.Round(LastLapTime, 2));
            w.WriteNumber("bestLapTime", Math.Round(BestLapTime, 2));
            w.WriteNumber("simulatedSeconds", Math.Round(SimulatedSeconds, 2));
            w.WriteNumber("wallSeconds", Math.Round(WallSeconds, 2));
            if (RoomOrder is not null)
            {
                // The room's finishing order by player name: the same on every member's device.
                w.WriteStartArray("roomOrder");
                foreach (string name in RoomOrder) w.WriteStringValue(name);
                w.WriteEndArray();
            }
            w.WriteStartArray("racers");
            foreach (var r in Racers)
            {
                w.WriteStartObject();
                w.WriteString("name", r.Name);
                w.WriteBoolean("player", r.Player);
                w.WriteBoolean("finished", r.Finished);
                w.WriteStartArray("lapTimes");
                foreach (float t in r.LapTimes) w.WriteNumberValue(Math.Round(t, 2));
                w.WriteEndArray();
                w.WriteNumber("respawns", r.Respawns);
                w.WriteNumber("offRoadSeconds", Math.Round(r.OffRoadSeconds, 2));
                w.WriteNumber("raceSeconds", Math.Round(r.RaceSeconds, 2));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            if (FreeStyle is { } free)
            {
                w.WriteNumber("distanceMeters", Math.Round(free.DistanceMeters, 1));
                w.WriteNumber("policeMet", free.PoliceMet);
                w.WriteNumber("activitiesCompleted", free.ActivitiesCompleted);
            }
            if (StreetAutopilot is { } pilot)
            {
                w.WriteNumber("chases", pilot.Chases);
                w.WriteNumber("redLightsRunFleeing", pilot.RedLightsRunFleeing);
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public override string ToString() => ToJson();

    internal static string Invariant(double v) => v.ToString(CultureInfo.InvariantCulture);
}
