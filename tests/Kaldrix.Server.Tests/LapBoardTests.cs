/*
 * Drives lap submissions through a test backend and checks what the lap board then holds.
 * DrivenLap simulates a car following the course nodes and yields a recording that passes
 * LapCheck; the tests encode it with LapRecordingCodec and submit it with the lap time in
 * milliseconds. The refusal test spoils such a recording in one way per case and expects a status,
 * a reason and empty boards. Ghosts that the client's byte-array call cannot carry go through
 * SubmitRawAsync, which posts the request by hand.
 */
using System.Numerics;
using Kaldrix.Online.Backend;
using Kaldrix.Online.Laps;
using Kaldrix.Server.Tests.Infrastructure;

namespace Kaldrix.Server.Tests;

public sealed class LapBoardTests
{
    private const int Scene = 2;

    /// <summary>
    /// A lap driven round the docks' racing line at an even <paramref name="speed"/>: every checkpoint in
    /// order, 25 samples a second, the lap time where its last checkpoint is passed.
    /// </summary>
    internal static LapRecording DrivenLap(float speed, int car = 3, int scene = Scene, string mode = "Race")
    {
        var course = LapCourses.ForScene(scene)!;
        var lap = new CarRecording(car, "Tester");
        float dt = 1f / LapRecording.DefaultSampleRate;
        // Polyline through nodes 1..N and back to 1; the lap ends on passing node N, as the game counts it.
        var points = course.Nodes.Append(course.Nodes[0]).ToArray();
        float travelled = 0f, time = 0f;
        // Index into points of the node last passed. Node numbers run one higher, so segment 0
        // means node 1 and the loops stop once node NodeCount is reached.
        int segment = 0;
        var position = points[0];
        lap.Checkpoints.Add(new CheckpointPass(1, 0f));
        float lapTime = 0f;
        while (segment < course.NodeCount - 1)
        {
            // The sample is taken before the car moves, so sample i stands at i * dt. Yaw comes
            // from Atan2(X, Z) because a zero rotation about Y faces along +Z.
            var heading = Vector3.Normalize(points[segment + 1] - points[segment]);
            lap.Add(new CarSample
            {
                Position = position + Vector3.UnitY * 0.5f,
                Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z)),
                Steer = 0f,
                WheelSpin = speed / (2f * MathF.PI * 0.34f),
            });
            float step = speed * dt;
            time += dt;
            // A step can run past a node, so what is left of it is spent on the next segment and
            // the speed stays even round corners. At speed 20 and 25 samples a second a step is
            // 0.8; with 0.3 left to the node, the car lands on it, logs the pass and goes on for
            // 0.5. A pass is stamped with the end of its step, which is the time of the next
            // sample.
            while (step > 0f && segment < course.NodeCount - 1)
            {
                float left = Vector3.Distance(position, points[segment + 1]);
                if (step < left)
                {
                    position += Vector3.Normalize(points[segment + 1] - position) * step;
                    step = 0f;
                }
                else
                {
                    position = points[segment + 1];
                    step -= left;
                    segment++;
                    travelled += left;
                    lap.Checkpoints.Add(new CheckpointPass(segment + 1, time));
                    lapTime = time;
                }
            }
        }
        lap.Add(new CarSample { Position = position + Vector3.UnitY * 0.5f, Rotation = Quaternion.Identity });
        _ = travelled;
        // The last sample is the moment of the last checkpoint.
        lap.Checkpoints[^1] = lap.Checkpoints[^1] with { Time = (lap.Count - 1) * dt };
        // Counted from the samples instead of taken from the running sum, which gathers float
        // error: 1001 samples span 1000 intervals, or 40 s at 25 a second. The rounding that
        // follows puts the time on a whole millisecond, the unit in which laps are submitted.
        lapTime = (lap.Count - 1) * dt;
        lapTime = MathF.Round(lapTime * 1000f) / 1000f;
        return new LapRecording { Kind = RecordingKind.Ghost, Scene = scene, Mode = mode, LapTime = lapTime, Cars = [lap] };
    }

    /// <summary>
    /// Rounds because a float such as 49.32 times 1000 may land just under the whole number, and a
    /// bare cast would then lose a millisecond.
    /// </summary>
    private static int Millis(LapRecording lap) => (int)MathF.Round(lap.LapTime * 1000f);

    /// <summary>
    /// Guards the other tests: if the generated lap broke a rule by itself, the refusals below
    /// would prove nothing about the forgeries. Problem gives null for a lap it accepts.
    /// </summary>
    [Fact]
    public void The_test_lap_itself_checks_out()
    {
        var lap = DrivenLap(20f);
        Assert.Null(LapCheck.Problem(lap, LapCourses.ForScene(Scene)!, lap.LapTime));
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task A_checked_lap_ranks_and_its_ghost_comes_back_as_it_was_sent(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var (fast, fastLogin, _) = await backend.RegisterAsync();
        var (slow, _, _) = await backend.RegisterAsync();
        var fastLap = DrivenLap(24f);
        var slowLap = DrivenLap(18f);
        byte[] fastBytes = LapRecordingCodec.Write(fastLap);

        // The slower lap goes in first, so the faster one has to overtake an entry that already
        // leads. Its expected position is 0, as places count from zero.
        var slowResult = await slow.SubmitLapAsync(Scene, "Race", Millis(slowLap), LapRecordingCodec.Write(slowLap));
        var fastResult = await fast.SubmitLapAsync(Scene, "Race", Millis(fastLap), fastBytes);
        var board = await backend.NewClient().GetLapBoardAsync(Scene, "Race", 0, 100);
        var around = await slow.GetLapBoardAroundPlayerAsync(Scene, "Race", 10);
        var ghost = await backend.NewClient().GetLapGhostAsync(Scene, "Race", fastLogin.AccountId);

        Assert.True(slowResult.IsSuccess, slowResult.ToString());
        Assert.Equal((true, 0), (fastResult.Value!.Improved, fastResult.Value.Position));
        Assert.Equal([Millis(fastLap), Millis(slowLap)], board.Value!.Entries.Select(e => e.LapMillis));
        Assert.Equal([0, 1], board.Value.Entries.Select(e => e.Position));
        Assert.Equal(2, around.Value!.Entries.Count);
        // Compared byte for byte with what was sent, so a ghost that was decoded and written again
        // with any difference would fail here.
        Assert.Equal(fastBytes, Convert.FromBase64String(ghost.Value!.Ghost));
        Assert.Empty((await backend.NewClient().GetLapBoardAsync(Scene, "Drift", 0, 100)).Value!.Entries);
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task Only_a_faster_lap_replaces_a_players_entry(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var (player, _, _) = await backend.RegisterAsync();
        var mid = DrivenLap(20f);
        var slower = DrivenLap(16f);
        var faster = DrivenLap(25f);

        var first = await player.SubmitLapAsync(Scene, "Race", Millis(mid), LapRecordingCodec.Write(mid));
        // The refused improvement still succeeds as a call: its reply has Improved false and
        // carries the time that stays on the board, not the one just sent.
        var worse = await player.SubmitLapAsync(Scene, "Race", Millis(slower), LapRecordingCodec.Write(slower));
        var better = await player.SubmitLapAsync(Scene, "Race", Millis(faster), LapRecordingCodec.Write(faster));
        var board = await player.GetLapBoardAsync(Scene, "Race", 0, 100);

        Assert.True(first.Value!.Improved);
        Assert.Equal((false, Millis(mid)), (worse.Value!.Improved, worse.Value.LapMillis));
        Assert.Equal((true, Millis(faster)), (better.Value!.Improved, better.Value.LapMillis));
        Assert.Equal([Millis(faster)], board.Value!.Entries.Select(e => e.LapMillis));
    }

    /// <summary>
    /// Each row is a case name that the switch in the test must know, the expected status and a
    /// fragment of the error text. Recordings that decode but contradict the claim give 422, ghosts
    /// that cannot be decoded give 400, and too large a one gives 413.
    /// </summary>
    public static TheoryData<string, int, string> Forgeries() => new()
    {
        { "skips a checkpoint", 422, "skipped" },
        { "teleports", 422, "jumps" },
        { "claims a time its ghost does not give", 422, "not the ghost's lap time" },
        { "is on another track", 422, "another track" },
        { "is not a recording", 400, "not a ghost" },
        { "is cut short", 400, "damaged or cut short" },
        { "is not base64", 400, "base64" },
        { "is oversized", 413, "at most" },
    };

    [Theory, MemberData(nameof(Forgeries))]
    public async Task A_lap_whose_ghost_does_not_show_it_is_refused_and_never_ranked(string forgery, int status, string reason)
    {
        await using var backend = await TestBackend.StartAsync(StorageKind.Sqlite);
        var (cheat, _, _) = await backend.RegisterAsync();
        var lap = DrivenLap(20f);
        int claimed = Millis(lap);
        int scene = Scene;
        var car = lap.Cars[0];
        string? raw = null;
        switch (forgery)
        {
            case "skips a checkpoint":
                // Takes out the eleventh pass and adds one after the last, so the number of passes
                // stays the same and only their order gives the gap away.
                car.Checkpoints.RemoveAt(10);
                car.Checkpoints.Add(car.Checkpoints[^1] with { Node = LapCourses.ForScene(Scene)!.Next(car.Checkpoints[^1].Node) });
                break;
            case "teleports":
                var moved = new CarRecording(car.Car, car.Name);
                for (int i = 0; i < car.Count; i++)
                {
                    var s = car[i];
                    // One sample moves 30 units aside while its neighbours stay, so the path leaps
                    // out and back. At speed 20 neighbouring samples are at most 0.8 apart. Passes
                    // and lap time are carried over unchanged, leaving the leap as the only fault.
                    if (i == car.Count / 3) s.Position += new Vector3(30f, 0f, 0f);
                    moved.Add(s);
                }
                moved.Checkpoints.AddRange(car.Checkpoints);
                lap = new LapRecording { Kind = lap.Kind, Scene = lap.Scene, Mode = lap.Mode, LapTime = lap.LapTime, Cars = [moved] };
                break;
            case "claims a time its ghost does not give": claimed -= 4000; break;
            case "is on another track": scene = 3; break;
            case "is not a recording": raw = Convert.ToBase64String("not a lap at all"u8.ToArray()); break;
            case "is cut short": raw = Convert.ToBase64String(LapRecordingCodec.Write(lap)[..^20]); break;
            case "is not base64": raw = "%%%%"; break;
            // Well-formed base64 that is too long for any padding to excuse. Were the limit 300
            // bytes, this would be 101 * 4 + 8 = 412 characters, which decode to 309 bytes.
            case "is oversized": raw = new string('A', (LapRecordingCodec.MaxGhostBytes + 3) / 3 * 4 + 8); break;
        }
        var result = raw is null
            ? await cheat.SubmitLapAsync(scene, "Race", claimed, LapRecordingCodec.Write(lap))
            : await SubmitRawAsync(backend, cheat, raw);

        Assert.Equal(status, result.StatusCode);
        Assert.Contains(reason, result.Error);
        // Both scenes are read because the "another track" case submits to scene 3 while the
        // others name scene 2.
        Assert.Empty((await cheat.GetLapBoardAsync(Scene, "Race", 0, 100)).Value!.Entries);
        Assert.Empty((await cheat.GetLapBoardAsync(3, "Race", 0, 100)).Value!.Entries);
    }

    /// <summary>
    /// Sends the ghost text exactly as given, under the client's own session token. It is only for
    /// requests that will be refused: the body is read as an ErrorResponse and the result is a
    /// Failure whatever the status.
    /// </summary>
    private static async Task<BackendResult<LapRecordResult>> SubmitRawAsync(TestBackend backend, BackendClient client, string ghost)
    {
        using var http = new HttpClient { BaseAddress = backend.Server.BaseAddress };
        // Without its leading slash the route is resolved beneath the base address; with it, any
        // path in that address would be replaced.
        using var request = new HttpRequestMessage(HttpMethod.Post, BackendRoutes.LapRecords.TrimStart('/'));
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", client.SessionToken);
        request.Content = System.Net.Http.Json.JsonContent.Create(new LapRecordRequest(Scene, "Race", 40000, ghost),
            BackendJsonContext.Default.LapRecordRequest);
        using var response = await http.SendAsync(request);
        var error = await System.Net.Http.Json.HttpContentJsonExtensions.ReadFromJsonAsync(response.Content,
            BackendJsonContext.Default.ErrorResponse);
        return BackendResult<LapRecordResult>.Failure(error!.Error, error.Code, (int)response.StatusCode);
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task A_deleted_account_leaves_no_lap_behind(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var (player, login, _) = await backend.RegisterAsync();
        var lap = DrivenLap(20f);
        Assert.True((await player.SubmitLapAsync(Scene, "Race", Millis(lap), LapRecordingCodec.Write(lap))).IsSuccess);

        Assert.True((await player.DeleteAccountAsync()).IsSuccess);

        // Looks at the table as well as the board, since a row left in storage could stay unseen
        // if the board merely hid deleted accounts.
        Assert.Equal(0, await backend.CountRowsAsync("lap_records", "account_id", login.AccountId));
        Assert.Empty((await backend.NewClient().GetLapBoardAsync(Scene, "Race", 0, 100)).Value!.Entries);
    }
}
