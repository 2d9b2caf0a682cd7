/*
 * Records real races with the player's car on autopilot and checks what the recorder, codec, lap
 * check, ghost driver and replay director make of them. RecordedRace drives the race once and
 * notes the car's true path, its engine revs and the memory each lap end allocates;
 * RecordedLapTests compares the recordings with those notes. ReplayTests runs its own races, since
 * it needs the level live at the results. Autopilot and the chosen ghost are static, so whoever
 * sets them resets them in a finally block.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Levels;
using Kaldrix.Game.RaceAI;
using Kaldrix.Game.Replays;
using Kaldrix.Game.Tests.Levels;
using Kaldrix.Game.Vehicles;
using Kaldrix.Online.Laps;
using Xunit.Abstractions;

namespace Kaldrix.Game.Tests.Replays;

/// <summary>One real race on the docks with the player's car on autopilot, recorded; shared by the tests below.</summary>
public sealed class RecordedRace : IDisposable
{
    /// <summary>
    /// The names of the saved files carry this number, so the literals ghost-2-Race.kdlr and
    /// replay-2.kdlr in the tests change with it.
    /// </summary>
    public const int Scene = 2;
    public readonly string Folder = Directory.CreateTempSubdirectory("kaldrix-ghost-").FullName;

    /// <summary>Races until a lap is driven clean (a lap with a car put back on the line is no ghost); at most four races.</summary>
    public RecordedRace()
    {
        CarGameHooks.Autopilot = true;
        try
        {
            // Lap stays null when a race gave no clean lap, and that is what asks for another
            // attempt. After four failures it is still null, and Decoded fails the tests that need
            // it.
            for (int attempt = 0; attempt < 4 && Lap is null; attempt++) Race();
        }
        finally
        {
            CarGameHooks.Autopilot = false;
        }
    }

    private void Race()
    {
        // A second attempt starts from nothing: a ghost file left in the folder would be the time
        // to beat, and old path points would mix with the new laps' numbers.
        TruePath.Clear();
        Engine.Clear();
        foreach (var file in Directory.GetFiles(Folder)) File.Delete(file);
        using var host = RaceSceneTests.Load(Scene, GameMode.Race);
        var recorder = RunRecorder.Current!;
        // Redirected before the first step, so both recordings of this race land in the temporary
        // folder.
        recorder.GhostPathFor = (scene, mode) => Path.Combine(Folder, $"ghost-{scene}-{mode}.kdlr");
        recorder.ReplayPathFor = scene => Path.Combine(Folder, $"replay-{scene}.kdlr");
        int lap = 0;
        // Zero therefore means no lap has started yet, and the first lap is number 1.
        recorder.PlayerLapStarted += () => lap++;
        LapEndFrames.Clear();
        // Room for one entry in each of the 36,000 frames the loop may run, so the list never has
        // to grow.
        TruePath.Capacity = 60 * 600;
        var ui = GameUI.manage!;
        for (int frame = 0; frame < 60 * 600 && !ui.gameFinished; frame++)
        {
            if (recorder.Recording && AIControl.CurrentVehicle is { } car)
            {
                // Read before the step, so the clock and the position belong to the same finished
                // frame. The path is keyed by the lap clock, the engine by the run clock, matching
                // what each is compared with later.
                TruePath.Add((lap, recorder.LapClock, car.Transform.Position));
                Engine.Add((recorder.RunClock, car.engineRPM, car.gasInput));
            }
            // What the game's thread allocates in a frame where a lap ends (the finish aside).
            int lapBefore = lap;
            var bestBefore = recorder.BestLapOfRun;
            // Counts this thread alone, so work done on other threads does not show. Only the step
            // lies between the two readings; the lists are filled outside them.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // lapBefore > 0 leaves out the start of the first lap, where the count goes from 0 to
            // 1 but no lap has ended.
            if (lap != lapBefore && lapBefore > 0 && !ui.gameFinished)
                LapEndFrames.Add((bytes, !ReferenceEquals(bestBefore, recorder.BestLapOfRun)));
        }
        // The recorder goes on for a while after the game has finished, so the results are read
        // only once it reports Finished.
        host.StepUntil(() => recorder.Finished, maxFrames: 600);
        Lap = recorder.BestLapOfRun;
        Replay = recorder.Replay;
        // IsLap compares with Lap, so Lap must be set first. The index is 0 when no driven lap
        // matches.
        LapIndex = TruePath.Select(p => p.Lap).Distinct().FirstOrDefault(IsLap);
    }

    /// <summary>
    /// Finds the best lap among the driven ones by its length: the last point is noted in the frame
    /// before the lap ends, so at 60 frames a second it falls about 0.02 s short, well inside the
    /// 0.1 s allowed.
    /// </summary>
    private bool IsLap(int l)
    {
        var points = TruePath.Where(p => p.Lap == l).ToArray();
        return Lap is not null && points.Length > 0 && MathF.Abs(points[^1].Time - Lap.LapTime) < 0.1f;
    }

    /// <summary>
    /// The reference a ghost is measured against: where the car really was in each recorded frame,
    /// with the lap number and lap clock of that moment.
    /// </summary>
    public List<(int Lap, float Time, Vector3 Position)> TruePath { get; } = [];

    /// <summary>Each lap end before the finish: the bytes its frame allocated, and whether it made a new best (a ghost to save).</summary>
    public List<(long Bytes, bool NewBest)> LapEndFrames { get; } = [];

    /// <summary>The player's engine as it ran, by seconds since GO.</summary>
    public List<(float Time, float Rpm, float Gas)> Engine { get; } = [];
    /// <summary>
    /// The best clean lap of the last race run, or null if none was clean.
    /// </summary>
    public LapRecording? Lap { get; private set; }
    public LapRecording? Replay { get; private set; }
    public int LapIndex { get; private set; }

    public void Dispose()
    {
        // A file still held open must not fail tests that have already passed, so the folder is
        // then left behind.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// xUnit makes one RecordedRace for each class that asks for it, so every test here shares the same
/// race and must not alter it.
/// </summary>
[Collection(nameof(AutopilotCollection))]
public class RecordedLapTests(RecordedRace race, ITestOutputHelper output) : IClassFixture<RecordedRace>
{
    private static readonly LapCourse Docks = LapCourses.ForScene(RecordedRace.Scene)!;

    /// <summary>
    /// Sends the lap through the codec and back, so the tests see what a saved file would give.
    /// Each call returns a fresh recording, which lets the forgery test edit checkpoints without
    /// touching the shared race.
    /// </summary>
    private LapRecording Decoded()
    {
        Assert.NotNull(race.Lap);
        var bytes = LapRecordingCodec.Write(race.Lap!);
        return LapRecordingCodec.TryRead(bytes, RecordingKind.Ghost, out var error) ?? throw new Xunit.Sdk.XunitException(error);
    }

    [Fact]
    public void A_recorded_lap_played_back_follows_the_driven_path_within_a_few_centimetres()
    {
        var ghost = Decoded();
        var car = ghost.Cars[0];
        // The last 0.05 s, a little more than one 40 ms sample, is left out so each time looked up
        // lies inside the recording.
        var driven = race.TruePath.Where(p => p.Lap == race.LapIndex && p.Time <= ghost.LapTime - 0.05f).ToArray();
        Assert.True(driven.Length > 500, $"only {driven.Length} frames of the lap were seen");
        var offsets = new List<float>(driven.Length);
        foreach (var (_, time, position) in driven)
        {
            Assert.True(car.TrySampleAt(time, ghost.SampleInterval, out var at));
            offsets.Add(Vector3.Distance(at.Position, position));
        }
        offsets.Sort();
        // With the offsets sorted, 3,000 frames would put p99 at index 2970, so the 30 worst
        // frames fall outside the tight limit and answer only to the looser one.
        float p99 = offsets[(int)(offsets.Count * 0.99)], worst = offsets[^1];
        byte[] bytes = LapRecordingCodec.Write(race.Lap!);
        output.WriteLine($"lap {ghost.LapTime:0.00} s, {bytes.Length} bytes ({bytes.Length / (ghost.LapTime / 60f) / 1024f:0.0} KiB a minute), offset p50 {offsets[offsets.Count / 2] * 100f:0.0} cm, p99 {p99 * 100f:0.0} cm, worst {worst * 100f:0.0} cm");
        // Between two samples the ghost moves in a straight line, so only a knock (a sudden change of
        // velocity inside 40 ms) puts it more than a few centimetres off.
        Assert.InRange(p99, 0f, 0.05f);
        Assert.InRange(worst, 0f, 0.25f);
    }

    [Fact]
    public void The_run_keeps_its_best_lap_as_the_ghost_and_the_whole_race_as_the_replay()
    {
        var files = Directory.GetFiles(race.Folder).Select(f => Path.GetFileName(f)!).Order().ToArray();
        // Exactly two files: a better lap replaces the ghost, and slower laps leave nothing
        // behind.
        Assert.Equal(["ghost-2-Race.kdlr", "replay-2.kdlr"], files);
        var replay = LapRecordingCodec.TryRead(File.ReadAllBytes(Path.Combine(race.Folder, "replay-2.kdlr")), RecordingKind.Replay, out var error);
        Assert.True(replay is not null, error);
        Assert.Equal(4, replay!.Cars.Count);
        Assert.All(replay.Cars, c => Assert.True(c.Count > 100 && c.LapEnds.Count >= 1));
    }

    [Fact]
    public void A_lap_end_and_its_ghost_save_allocate_nothing_on_the_game_thread()
    {
        // Assert.All passes on an empty list, so the test first makes sure that some lap end was
        // measured.
        Assert.NotEmpty(race.LapEndFrames);
        // The first clean lap beats the empty folder, so its end hands a ghost to the writer.
        Assert.Contains(race.LapEndFrames, f => f.NewBest);
        Assert.All(race.LapEndFrames, f => Assert.Equal(0, f.Bytes));
    }

    [Fact]
    public void A_driven_lap_checks_out_against_the_course()
    {
        var ghost = Decoded();
        Assert.Null(LapCheck.Problem(ghost, Docks, ghost.LapTime));
    }

    /// <summary>
    /// The first text picks the case in the switch, the second is part of the refusal expected. A
    /// name with no case would leave the lap genuine and fail on the missing problem.
    /// </summary>
    public static TheoryData<string, string> Forgeries() => new()
    {
        { "skips a checkpoint", "skipped" },
        { "teleports", "jumps" },
        { "claims a faster time", "not the ghost's lap time" },
        { "claims a time its samples do not give", "samples run for" },
        { "is driven three times as fast", "more than any car can" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_forged_lap_is_refused(string forgery, string reason)
    {
        var ghost = Decoded();
        var car = ghost.Cars[0];
        // The time handed to the check beside the recording; it stays honest unless a case changes
        // it.
        float claimed = ghost.LapTime;
        LapRecording forged = ghost;
        switch (forgery)
        {
            case "skips a checkpoint":
                car.Checkpoints.RemoveAt(car.Checkpoints.Count / 2);
                // Adds the node after the last one, so the number of checkpoints is unchanged and
                // only the gap in their order gives the forgery away.
                car.Checkpoints.Add(car.Checkpoints[^1] with { Node = Docks.Next(car.Checkpoints[^1].Node) });
                break;
            case "teleports":
                // The second half of the lap is shifted by 40 m, which leaves one impossible step
                // between two neighbouring samples.
                forged = Rebuilt(ghost, car, i => i > car.Count / 2 ? car[i].Position + new Vector3(40f, 0f, 0f) : car[i].Position, car.Count);
                break;
            case "claims a faster time":
                // The recording is untouched; only the claim is 5 s too good, so the two disagree.
                claimed = ghost.LapTime - 5f;
                break;
            case "claims a time its samples do not give":
                // Here the claim and the recording's own lap time agree, and only the number of
                // samples shows that the lap took longer.
                forged = new LapRecording { Kind = RecordingKind.Ghost, Scene = ghost.Scene, Mode = ghost.Mode, LapTime = ghost.LapTime - 5f, Cars = ghost.Cars };
                claimed = forged.LapTime;
                break;
            case "is driven three times as fast":
                // Every third sample kept at the same rate: the lap looks a third as long, the car three times as fast.
                var fast = new CarRecording(car.Car, car.Name);
                for (int i = 0; i < car.Count; i += 3) fast.Add(car[i]);
                fast.Checkpoints.AddRange(car.Checkpoints.Select(p => p with { Time = p.Time / 3f }));
                // Despite its name this is about a third of the lap: 3,001 samples at 0.04 s run
                // for 120 s, and the 1,001 kept run for 40 s.
                float half = (fast.Count - 1) * ghost.SampleInterval;
                // Dividing by three need not land exactly on the last kept sample, so the final
                // checkpoint is set to the new lap time. Times then agree everywhere and speed is
                // the fault left to find.
                fast.Checkpoints[^1] = fast.Checkpoints[^1] with { Time = half };
                forged = new LapRecording { Kind = RecordingKind.Ghost, Scene = ghost.Scene, Mode = ghost.Mode, LapTime = half, Cars = [fast] };
                claimed = half;
                break;
        }
        var problem = LapCheck.Problem(forged, Docks, claimed);
        Assert.NotNull(problem);
        Assert.Contains(reason, problem);
    }

    /// <summary>
    /// Copies the first samples with only their positions replaced; checkpoints and lap time are
    /// carried over, so the path is the sole thing forged.
    /// </summary>
    private static LapRecording Rebuilt(LapRecording ghost, CarRecording car, Func<int, Vector3> position, int count)
    {
        var copy = new CarRecording(car.Car, car.Name);
        for (int i = 0; i < count; i++)
        {
            var s = car[i];
            s.Position = position(i);
            copy.Add(s);
        }
        copy.Checkpoints.AddRange(car.Checkpoints);
        return new LapRecording { Kind = RecordingKind.Ghost, Scene = ghost.Scene, Mode = ghost.Mode, LapTime = ghost.LapTime, Cars = [copy] };
    }

    public static TheoryData<string, string> Damage() => new()
    {
        { "a byte flipped", "damaged or cut short" },
        { "cut short", "damaged or cut short" },
        { "oversized", "too large" },
        { "not a recording", "not a ghost" },
        { "a replay", "not a ghost" },
        { "from a newer version", "newer version" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_ghost_file_is_refused_with_a_clear_message(string damage, string message)
    {
        byte[] bytes = LapRecordingCodec.Write(race.Lap!);
        switch (damage)
        {
            // Each case spoils valid bytes in one way or swaps them for something else. The replay
            // is a sound file of the wrong kind, so it must be refused for its kind and not as
            // damaged.
            case "a byte flipped": bytes[bytes.Length / 2] ^= 0x40; break;
            case "cut short": bytes = bytes[..^37]; break;
            case "oversized": bytes = new byte[LapRecordingCodec.MaxGhostBytes + 1]; break;
            case "not a recording": bytes = "{\"lap\": 12.5}"u8.ToArray(); break;
            case "a replay": bytes = LapRecordingCodec.Write(race.Replay!); break;
            // Byte 4 holds the format version. Nothing else is adjusted to match, yet the message
            // must speak of a newer version, so the reader has to judge the version before it
            // looks for damage.
            case "from a newer version": bytes[4] = LapRecordingCodec.Version + 1; break;
        }
        Assert.Null(LapRecordingCodec.TryRead(bytes, RecordingKind.Ghost, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void A_chosen_ghost_drives_untouchable_with_the_player_and_gives_the_gap_at_checkpoints()
    {
        // Set before the level loads, so the race begins with this ghost already chosen.
        GhostDriver.Chosen = Decoded();
        CarGameHooks.Autopilot = true;
        try
        {
            using var host = RaceSceneTests.Load(RecordedRace.Scene, GameMode.Race);
            var driver = GameObject.FindObjectOfType<GhostDriver>()!;
            var recorder = RunRecorder.Current!;
            // With no path for either file, this race saves nothing.
            recorder.GhostPathFor = (_, _) => null;
            recorder.ReplayPathFor = _ => null;
            // Twenty seconds into a lap the car has passed checkpoints, which the gap checks below
            // depend on.
            Assert.True(host.StepUntil(() => recorder.Recording && recorder.LapClock > 20f, maxFrames: 60 * 60));
            var ghostCar = driver.GhostCar;
            Assert.NotNull(ghostCar);
            Assert.Empty(ghostCar!.GetComponentsInChildren<Collider>(includeInactive: true));
            Assert.Empty(ghostCar.GetComponentsInChildren<Rigidbody>(includeInactive: true));
            Assert.True(GhostDriver.Chosen!.Cars[0].TrySampleAt(recorder.LapClock, GhostDriver.Chosen.SampleInterval, out var expected));
            // The 3 m leave room for a few frames between the two clocks: at 50 m/s one frame is
            // about 0.8 m.
            Assert.InRange(Vector3.Distance(ghostCar.Transform.Position, expected.Position), 0f, 3f);
            Assert.True(float.IsFinite(driver.LastGap), "no gap was given at the checkpoints passed so far");
            // The same car on the same line: the gap stays small.
            Assert.InRange(driver.LastGap, -5f, 5f);
            Assert.True(driver.GhostShown);
            // A guide, not a rival: it makes no sound.
            Assert.DoesNotContain(host.Audio.Voices, v => v.Source.Transform.IsChildOf(ghostCar.Transform));

            // GHOST off on the pause card hides it, and the choice is stored.
            LapBoardPanel.GhostToggle!.IsOn = false;
            host.Step();
            Assert.False(driver.GhostShown);
            // The fallback passed is true, so reading false proves that the choice was really
            // stored.
            Assert.False(Kaldrix.Engine.Storage.Preferences.Game.GetBool(ReplayKeys.ShowGhost, true));
            LapBoardPanel.GhostToggle.IsOn = true;
            host.Step();
            Assert.True(driver.GhostShown);
        }
        finally
        {
            GhostDriver.Chosen = null;
            CarGameHooks.Autopilot = false;
        }
    }

    /// <summary>
    /// Gives the revs of the first noted frame at or after the clock, which relies on the race's
    /// engine list being in time order.
    /// </summary>
    private float LiveRpm(float clock)
    {
        var engine = race.Engine;
        int i = Math.Clamp(engine.FindIndex(e => e.Time >= clock), 0, engine.Count - 1);
        return engine[i].Rpm;
    }

    [Fact]
    public void A_replayed_race_is_heard_from_the_replay_camera_each_engine_following_its_car()
    {
        Assert.NotNull(race.Replay);
        var replay = race.Replay!;
        using var host = RaceSceneTests.Load(RecordedRace.Scene, GameMode.Race);
        var recorder = RunRecorder.Current!;
        recorder.GhostPathFor = (_, _) => null;
        recorder.ReplayPathFor = _ => null;
        host.StepFrames(2);
        var director = GameObject.FindObjectOfType<ReplayDirector>()!;
        director.Begin(replay);
        director.CameraMode = ReplayCamera.Chase;
        host.StepFrames(2);
        Assert.True(director.Playing);
        Assert.Same(director.ViewCamera!.GameObject, host.Audio.ActiveListener?.GameObject);

        // The player's car is the last in the list, with the racers before it.
        var player = director.Cars[^1].Root.Transform;
        var feed = player.GameObject.GetComponent<ReplayCarSound>()!;
        bool Under(AudioVoice v, Transform root) => v.Source.Transform.IsChildOf(root);
        // The player's car through its exhaust, at the race's level; the racers through their engines, below it.
        int heardFrames = 0;
        var rpm = new List<(float Clock, float Rpm)>();
        for (int i = 0; i < 60 * 40; i++)
        {
            host.Step();
            if (host.Audio.Voices.Any(v => Under(v, player) && v.Source.GetComponentInParent<ExhaustPlayer>() is not null && v.Gain > 0f)) heardFrames++;
            // Both clocks count seconds of the run, so each replayed value can be set against the
            // live one at the same moment; the first second is left out.
            if (director.Clock > 1f) rpm.Add((director.Clock, feed.EngineRPM));
        }
        // 2,400 frames are 40 s, and the exhaust must be heard in more than 2,280 of them.
        Assert.True(heardFrames > 60 * 40 * 0.95, $"the replayed player's exhaust was heard in {heardFrames} frames of {60 * 40}");
        foreach (var racer in director.Cars.Take(director.Cars.Count - 1))
            Assert.Contains(host.Audio.Voices, v => Under(v, racer.Root.Transform) && v.Group == host.Audio.Mixer.Car && v.Gain > 0f);

        // The revs heard are the revs the engine ran at in the race, worked out from speed and gearing (a
        // shift taken a moment earlier or later than in the race accounts for the worst frames).
        var errors = rpm.Select(f => MathF.Abs(f.Rpm - LiveRpm(f.Clock)) / LiveRpm(f.Clock)).Order().ToList();
        // Errors are shares of the live revs, so 0.08 at 5,000 rpm is 400 rpm. Median and upper
        // quartile are used because a single shift out of step would spoil a maximum.
        float median = errors[errors.Count / 2], p75 = errors[errors.Count * 3 / 4];
        output.WriteLine($"revs off by {median:P0} (median), {p75:P0} (p75) over {errors.Count} frames");
        Assert.True(median < 0.08f && p75 < 0.2f, $"the replayed revs are off the race's by {median:P0} (median), {p75:P0} (p75)");

        // Paused, every replayed car falls silent.
        director.Paused = true;
        host.StepFrames(2);
        var heard = host.Audio.Voices.Where(v => director.Cars.Any(c => Under(v, c.Root.Transform)) && v.Gain > 0f).ToList();
        Assert.True(heard.Count == 0, string.Join(", ", heard.Select(v => $"{v.Source.GameObject.Name} {v.Gain:0.000}")));
    }
}

[Collection(nameof(AutopilotCollection))]
public class ReplayTests
{
    [Fact]
    public void A_level_left_at_the_results_still_keeps_its_replay()
    {
        var folder = Directory.CreateTempSubdirectory("kaldrix-replay-").FullName;
        CarGameHooks.Autopilot = true;
        try
        {
            // The inner block disposes the host before the file is read, since leaving the level
            // is what has to bring the replay to disk.
            using (var host = RaceSceneTests.Load(RecordedRace.Scene, GameMode.Race))
            {
                var recorder = RunRecorder.Current!;
                recorder.GhostPathFor = (_, _) => null;
                recorder.ReplayPathFor = scene => Path.Combine(folder, $"replay-{scene}.kdlr");
                Assert.True(host.StepUntil(() => GameUI.manage!.gameFinished, maxFrames: 60 * 600));
                // Shows the recorder was still running when the level was left; had it finished,
                // the test would prove nothing about leaving early.
                Assert.False(recorder.Finished);
            }
            var replay = RecordingFiles.TryRead(Path.Combine(folder, "replay-2.kdlr"), RecordingKind.Replay, out var error);
            Assert.True(replay is not null, error);
            Assert.Equal(4, replay!.Cars.Count);
        }
        finally
        {
            CarGameHooks.Autopilot = false;
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_replay_plays_every_car_of_the_run_seeks_and_gives_the_level_back()
    {
        CarGameHooks.Autopilot = true;
        try
        {
            using var host = RaceSceneTests.Load(RecordedRace.Scene, GameMode.Race);
            var recorder = RunRecorder.Current!;
            recorder.GhostPathFor = (_, _) => null;
            recorder.ReplayPathFor = _ => null;
            Assert.True(host.StepUntil(() => recorder.Finished, maxFrames: 60 * 600));
            var ui = GameUI.manage!;
            var results = ui.panels.gameFinish.root;
            Assert.True(results.ActiveInHierarchy);
            var director = GameObject.FindObjectOfType<ReplayDirector>()!;
            // A copy of the list, so the same cars can be checked as hidden during the replay and
            // as back after it.
            var cars = AIControl.manage!.SpawnedCars.ToArray();
            var replay = recorder.Replay!;

            GameObject.FindObjectOfType<LapBoardPanel>()!.ShowReplay();
            host.Step();

            Assert.True(director.Playing);
            Assert.Equal(4, director.Cars.Count);
            Assert.All(cars, c => Assert.False(c.GameObject.ActiveInHierarchy));
            Assert.False(results.ActiveInHierarchy);
            Assert.True(director.ViewCamera!.Enabled);

            // Half-way through, each puppet stands where its car was recorded.
            director.Paused = true;
            // Paused first, so the clock stays at the sought time through the step and puppets and
            // samples are compared at one moment.
            director.Seek(replay.Cars[0].Duration(replay.SampleInterval) / 2f);
            host.Step();
            for (int i = 0; i < 4; i++)
            {
                Assert.True(replay.Cars[i].TrySampleAt(director.Clock, replay.SampleInterval, out var expected));
                Assert.InRange(Vector3.Distance(director.Cars[i].Root.Transform.Position, expected.Position), 0f, 0.01f);
            }
            foreach (var mode in Enum.GetValues<ReplayCamera>())
            {
                director.CameraMode = mode;
                host.Step();
                var camera = director.ViewCamera!.Transform.Position;
                // A single NaN or infinite coordinate makes the sum non-finite, so one test covers
                // all three.
                Assert.True(float.IsFinite(camera.X + camera.Y + camera.Z), $"{mode} camera at {camera}");
            }

            director.Paused = false;
            director.SetSpeed(4f);
            float before = director.Clock;
            for (int i = 0; i < 30; i++) host.Step();
            // Thirty frames of 1/60 s at four times the speed move the clock by 2.0 s.
            Assert.InRange(director.Clock - before, 1.9f, 2.1f);

            director.End();
            host.Step();
            Assert.All(cars, c => Assert.True(c.GameObject.ActiveInHierarchy));
            Assert.True(results.ActiveInHierarchy);
            // A replay camera still tagged as the main one could be taken for the level's own by a
            // lookup on that tag.
            Assert.DoesNotContain(GameObject.FindGameObjectsWithTag(Camera.MainCameraTag), o => o.Name == "Replay Camera");
        }
        finally
        {
            CarGameHooks.Autopilot = false;
        }
    }
}
