using System.Diagnostics;
using System.Globalization;
using Kaldrix.Content;
using Kaldrix.Content.City;
using Kaldrix.Engine;
using Kaldrix.Engine.Diagnostics;
using Kaldrix.Engine.Raylib;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Account;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Levels;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.RaceAI;
using Kaldrix.Game.Replays;

namespace Kaldrix.App.Bench;

/// <summary>
/// A headless four-car race on autopilot, on one thread: simulation speed as a multiple of real time,
/// managed bytes allocated per frame from GO to the last car in (how many frames allocate up to the
/// player's finish line, lap ends and ghost saves included; the finish frame; the frames after it), the
/// recordings written and what their writer thread allocated, and the peak working set; then a minute of
/// the FreeStyle city with its traffic and pedestrians, in bytes allocated per simulated second. Without
/// <c>--headless</c> it also runs the race in a window (renderer and HUD included) and counts its bytes.
/// The last line is one JSON object. <c>KALDRIX_BENCH_ALLOCATION_SITES=1</c> lists where the measured
/// frames allocated, each allocating frame of the races on its own.
/// </summary>
public static class RaceBench
{
    private const int Scene = 2;
    private const double FrameSeconds = 1.0 / Program.FramesPerSecond;
    /// <summary>
    /// Stops the measured loop if some car never finishes: 36,000 frames, which is 600 simulated
    /// seconds at 60 frames a second.
    /// </summary>
    private const int MaxFrames = 60 * 600;

    public static int Run(AppOptions options)
    {
        Preferences.Use(PreferenceStores.InMemory());
        Preferences.Game.SetString(PrefKeys.GameMode, PrefKeys.ModeName(GameMode.Race));
        CarGameHooks.Autopilot = true;
        var clock = new ManualClock();
        var host = new GameHost(clock);
        host.SceneManager.SliceBudgetSeconds = 0;
        AccountControl.Ensure();
        var plan = ContentLibrary.Tracks.ForScene(Scene);
        host.SceneManager.Register(Scene, plan.Info.Id, () => LevelSceneBuilder.Playable(plan));
        var load = Stopwatch.StartNew();
        host.SceneManager.LoadSceneNow(Scene);
        double loadSeconds = load.Elapsed.TotalSeconds;
        using var recordings = new ScratchRecordings();

        var savesBefore = (RecordingSaver.Shared.Written, RecordingSaver.Shared.BytesAllocated);
        var watch = Stopwatch.StartNew();
        double simStart = host.Time.Time;
        var race = RaceFromGo(host, clock, static () => false, "race");
        double wall = watch.Elapsed.TotalSeconds;
        double simulated = host.Time.Time - simStart;
        // Leaving the level waits for the replay still being written.
        host.Dispose();
        int saves = RecordingSaver.Shared.Written - savesBefore.Written;
        long saveBytes = RecordingSaver.Shared.BytesAllocated - savesBefore.BytesAllocated;
        long peak = Process.GetCurrentProcess().PeakWorkingSet64;
        CarGameHooks.Autopilot = false;

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"race bench: scene {Scene} ({plan.Info.Id}), 4 cars, {race.Laps} laps, finished {race.Finished}"));
        Console.WriteLine(string.Create(inv, $"  scene build        {loadSeconds:0.00} s"));
        Console.WriteLine(string.Create(inv, $"  simulated          {simulated:0.0} s in {wall:0.00} s wall ({race.Frames} frames from GO)"));
        Console.WriteLine(string.Create(inv, $"  speed              {simulated / wall:0.0}x real time (target >= 30x)"));
        PrintRace(race);
        Console.WriteLine(string.Create(inv, $"  recordings saved   {saves} (ghosts and the replay), {saveBytes} bytes allocated by the writer thread for them"));
        Console.WriteLine(string.Create(inv, $"  peak working set   {peak / (1024.0 * 1024.0):0} MB (target < 350 MB)"));

        var city = City();
        Console.WriteLine(string.Create(inv, $"city bench: {CityVariant.Day}, {CitySeconds:0} s simulated after {CityWarmUpSeconds:0} s, traffic and pedestrians, seeded spawns, the player's car on autopilot"));
        Console.WriteLine(string.Create(inv, $"  allocated          {city.BytesPerSecond:0} bytes per simulated second over {CitySeconds:0} s (target <= 1000), the worst {CityMinute:0} s of it {city.WorstMinuteBytesPerSecond:0}; {city.AllocatingFrames} of {city.Frames} frames allocating, the largest {city.LargestFrame} bytes"));
        Console.WriteLine(string.Create(inv, $"  traffic pool       {city.Made} cars and pedestrians made ({city.MadeWhileMeasured} of them while measured), {city.Reused} spawned again from the pool (in all, warm-up included)"));

        string windowed = "";
        if (!options.Headless)
        {
            var w = Windowed();
            Console.WriteLine(string.Create(inv, $"windowed race: from GO to the last car in, {w.Drawn} of {w.Frames} frames drawn at {QualitySettings.Current.Name} (GO, {WindowedSteadyFrames} frames mid-race, each lap's end, the finish), HUD and renderer included"));
            PrintRace(w);
            windowed = string.Create(inv, $",\"windowedRaceBytesPerFrame\":{w.BytesPerFrame:0.0},\"windowedRaceAllocatingFrames\":{w.AllocatingFrames},\"windowedRaceFrames\":{w.Frames},\"windowedRaceDrawnFrames\":{w.Drawn},\"windowedRaceFinishFrameBytes\":{w.FinishFrame},\"windowedRaceAfterFinishAllocatingFrames\":{w.AfterFinishAllocating},\"windowedRaceLargestFrameBytes\":{w.Largest}");
        }
        Console.WriteLine(string.Create(inv,
            $"{{\"raceBytesPerFrame\":{race.BytesPerFrame:0.0},\"raceAllocatingFrames\":{race.AllocatingFrames},\"raceFrames\":{race.Frames},\"raceFinishFrameBytes\":{race.FinishFrame},\"raceAfterFinishAllocatingFrames\":{race.AfterFinishAllocating},\"raceLargestFrameBytes\":{race.Largest},\"raceSaves\":{saves},\"raceSaveWriterBytes\":{saveBytes}{windowed},\"cityBytesPerSecond\":{city.BytesPerSecond:0},\"cityWorstMinuteBytesPerSecond\":{city.WorstMinuteBytesPerSecond:0},\"citySeconds\":{CitySeconds:0},\"cityAllocatingFrames\":{city.AllocatingFrames},\"cityFrames\":{city.Frames},\"cityLargestFrameBytes\":{city.LargestFrame},\"cityCopiesMadeWhileMeasured\":{city.MadeWhileMeasured},\"peakWorkingSetMB\":{peak / (1024.0 * 1024.0):0}}}"));
        return Program.ExitOk;
    }

    private static void PrintRace(RaceFigures r)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"  allocated          {r.BytesPerFrame:0.0} bytes/frame over all {r.Frames} frames, the largest frame {r.Largest} bytes"));
        Console.WriteLine(string.Create(inv, $"  GO to finish line  {r.AllocatingFrames} frames allocating (target 0; lap ends and ghost saves included)"));
        Console.WriteLine(string.Create(inv, $"  the finish frame   {r.FinishFrame} bytes (the results)"));
        Console.WriteLine(string.Create(inv, $"  after the finish   {r.AfterFinishAllocating} frames allocating until the last car is in"));
    }

    /// <summary>
    /// Bytes a race's frames allocate on the game's thread, from GO to the last car's finish: the frames up to
    /// the player's finish line, the finish frame itself (the results come up), and the frames after it.
    /// </summary>
    private readonly record struct RaceFigures(int Laps, bool Finished, long Frames, long Drawn, double BytesPerFrame, long AllocatingFrames, long FinishFrame, long AfterFinishAllocating, long Largest);

    /// <summary>Runs the loaded race to GO, then measures it frame by frame until every car is in (or ten minutes).</summary>
    private static RaceFigures RaceFromGo(GameHost host, ManualClock clock, Func<bool> drawn, string what)
    {
        var ui = GameUI.manage!;
        for (int i = 0; i < MaxFrames && !ui.gameStarted; i++) Step(host, clock);
        var cars = AIControl.manage!.SpawnedCars;
        AllocationProbe.Enabled = ListSites;
        long frames = 0, drawnFrames = 0, total = 0, allocating = 0, afterFinish = 0, largest = 0;
        long finishFrame = -1;
        // The frame that showed GO is measured too: it begins the recording.
        bool first = true;
        while (frames < MaxFrames && !cars.TrueForAll(static c => c.playerGameFinished))
        {
            long frame = 0;
            if (!first)
            {
                if (drawn()) drawnFrames++;
                bool finishedBefore = ui.gameFinished;
                long before = GC.GetAllocatedBytesForCurrentThread();
                Step(host, clock);
                frame = GC.GetAllocatedBytesForCurrentThread() - before;
                if (finishedBefore) { if (frame > 0) afterFinish++; }
                else if (ui.gameFinished) finishFrame = frame;
                else if (frame > 0) allocating++;
                if (frame > 0 && AllocationProbe.Enabled)
                {
                    PrintSites(string.Create(CultureInfo.InvariantCulture, $"{what} frame at {host.Time.Time:0.00} s ({frame} bytes)"));
                    AllocationProbe.Enabled = true;
                }
            }
            first = false;
            total += frame;
            largest = Math.Max(largest, frame);
            frames++;
        }
        PrintSites(what);
        AllocationProbe.Enabled = false;
        return new RaceFigures(AIControl.manage.laps, cars.TrueForAll(static c => c.playerGameFinished), frames, drawnFrames, total / (double)Math.Max(1, frames),
            allocating, Math.Max(0, finishFrame), afterFinish, largest);
    }

    /// <summary>Frames drawn mid-race, after this long from GO: the steady state with traffic of racers round the car.</summary>
    private const double WindowedSteadyFromGo = 15;
    private const int WindowedSteadyFrames = 300;
    private const double WindowedAroundGo = 2;
    private const double WindowedAfterFinish = 3;

    /// <summary>
    /// The same race in a 1280x720 window at the current quality, from GO to the last car in. Drawing every
    /// frame of it would take the better part of ten minutes, so frames are drawn where something happens:
    /// the first seconds from GO, a block mid-race, the approach to and the run past the line at each lap's
    /// end (the lap board, the ghost save) and the seconds after the finish (the results); the frames between
    /// run undrawn and are measured too.
    /// </summary>
    private static RaceFigures Windowed()
    {
        Preferences.Use(PreferenceStores.InMemory());
        Preferences.Game.SetString(PrefKeys.GameMode, PrefKeys.ModeName(GameMode.Race));
        CarGameHooks.Autopilot = true;
        int savedRate = Screen.TargetFrameRate;
        Screen.TargetFrameRate = 0;
        try
        {
            using var window = RaylibWindow.Open(new WindowOptions(1280, 720, "Kaldrix Drift - race benchmark", Resizable: false, Msaa: QualitySettings.Current.Msaa));
            using var renderer = new RaylibRenderer(window);
            var clock = new ManualClock();
            using var host = new GameHost(clock, renderer);
            IRenderer drawing = host.Renderer;
            var undrawn = new NoDrawing();
            AccountControl.Ensure();
            GameScenes.Register(host.SceneManager);
            host.SceneManager.LoadSceneNow(Scene);
            using var recordings = new ScratchRecordings();
            // The first drawn frames make the programs, shadow maps and glyphs.
            for (int i = 0; i < 30; i++) Step(host, clock);
            var ui = GameUI.manage!;
            var first = AIControl.manage!.firstAINode;
            double go = -1, finished = -1;
            bool Drawn()
            {
                double now = host.Time.Time;
                if (go < 0 && ui.gameStarted) go = now;
                if (finished < 0 && ui.gameFinished) finished = now;
                var next = ui.PlayerTracker?.nextNode2;
                bool draw = now - go < WindowedAroundGo
                    || (now - go >= WindowedSteadyFromGo && now - go < WindowedSteadyFromGo + WindowedSteadyFrames * FrameSeconds)
                    || (next is not null && (ReferenceEquals(next, first) || ReferenceEquals(next.nextNode, first)))
                    || (finished >= 0 && now - finished < WindowedAfterFinish);
                host.Renderer = draw ? drawing : undrawn;
                return draw;
            }
            return RaceFromGo(host, clock, Drawn, "windowed race");
        }
        finally
        {
            Screen.TargetFrameRate = savedRate;
            CarGameHooks.Autopilot = false;
        }
    }

    /// <summary>
    /// A folder of its own for the race's ghost and replay, empty at the start so the first clean lap is a
    /// new best and is written like a player's; removed afterwards.
    /// </summary>
    private sealed class ScratchRecordings : IDisposable
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("kaldrix-bench-recordings-").FullName;

        public ScratchRecordings()
        {
            var recorder = RunRecorder.Current ?? throw new InvalidOperationException("The race has no recorder.");
            recorder.GhostPathFor = (scene, mode) => Path.Combine(_folder, $"ghost-{scene}-{mode}{RecordingFiles.Extension}");
            recorder.ReplayPathFor = scene => Path.Combine(_folder, $"replay-{scene}{RecordingFiles.Extension}");
        }

        public void Dispose()
        {
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        }
    }

    private sealed class NoDrawing : IRenderer
    {
        public void Render(GameHost host)
        {
        }
    }

    /// <summary>Long enough for the first spawns round the start to have filled the streets.</summary>
    private const double CityWarmUpSeconds = 10;

    /// <summary>
    /// Three minutes: traffic and pedestrians come and go every few seconds, so a minute holds only a
    /// dozen or two of each; the worst minute in it is reported beside the average.
    /// </summary>
    private const double CitySeconds = 180;
    private const double CityMinute = 60;

    private readonly record struct CityFigures(double BytesPerSecond, double WorstMinuteBytesPerSecond, long Frames, long AllocatingFrames, long LargestFrame, int Made, int Reused, int MadeWhileMeasured);

    private const int CitySeed = 1;

    /// <summary>Bytes allocated per simulated second in the city once its traffic has filled in, and how many frames allocated.</summary>
    private static CityFigures City()
    {
        Preferences.Use(PreferenceStores.InMemory());
        Preferences.Game.SetString(PrefKeys.GameMode, PrefKeys.ModeName(GameMode.FreeStyle));
        CarGameHooks.Autopilot = true;
        var clock = new ManualClock();
        using var host = new GameHost(clock);
        host.SceneManager.SliceBudgetSeconds = 0;
        AccountControl.Ensure();
        host.SceneManager.Register(CityScene, CityVariant.Day.ToString(), () => FreeStyleSceneBuilder.Playable(CityVariant.Day));
        host.SceneManager.LoadSceneNow(CityScene);
        // Seeded traffic, so runs of the bench see the same spawns.
        var manager = Kaldrix.Game.Traffic.AIContoller.manager;
        if (manager?.GetComponent<Kaldrix.Game.Traffic.CreateAI>() is { } spawner) spawner.random = new Random(CitySeed);
        for (int i = 0; i < CityWarmUpSeconds * Program.FramesPerSecond; i++) Step(host, clock);
        int madeBefore = manager?.Pool.Made ?? 0;
        // Each frame's bytes, kept in a buffer made before the measured frames, for the worst minute.
        var perFrame = new long[(int)(CitySeconds * Program.FramesPerSecond) + Program.FramesPerSecond];
        AllocationProbe.Enabled = ListSites;
        long frames = 0, allocating = 0, largest = 0;
        long start = GC.GetAllocatedBytesForCurrentThread();
        double simStart = host.Time.Time;
        while (host.Time.Time - simStart < CitySeconds)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step(host, clock);
            long frame = GC.GetAllocatedBytesForCurrentThread() - before;
            if (frame > 0) allocating++;
            largest = Math.Max(largest, frame);
            if (frames < perFrame.Length) perFrame[frames] = frame;
            frames++;
        }
        double bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        double seconds = host.Time.Time - simStart;
        PrintSites("city");
        CarGameHooks.Autopilot = false;
        var pool = manager?.Pool;
        return new CityFigures(bytes / seconds, WorstWindow(perFrame, (int)Math.Min(frames, perFrame.Length), (int)(CityMinute * Program.FramesPerSecond)) / CityMinute,
            frames, allocating, largest, pool?.Made ?? 0, pool?.Reused ?? 0, (pool?.Made ?? 0) - madeBefore);
    }

    /// <summary>The most bytes any <paramref name="window"/> consecutive frames allocated.</summary>
    private static long WorstWindow(long[] perFrame, int count, int window)
    {
        long sum = 0, worst = 0;
        for (int i = 0; i < count; i++)
        {
            sum += perFrame[i];
            if (i >= window) sum -= perFrame[i - window];
            worst = Math.Max(worst, sum);
        }
        return worst;
    }

    private const int CityScene = 20;

    /// <summary>Set to list where the measured frames allocated (the figures then include the probe's own few bytes).</summary>
    private static readonly bool ListSites = Environment.GetEnvironmentVariable("KALDRIX_BENCH_ALLOCATION_SITES") is { Length: > 0 };

    private static void PrintSites(string what)
    {
        if (!AllocationProbe.Enabled) return;
        AllocationProbe.Enabled = false;
        foreach (var (name, site) in AllocationProbe.Report())
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {what} allocates in {name}: {site.Bytes} bytes in {site.AllocatingCalls} calls"));
        AllocationProbe.Reset();
    }

    private static void Step(GameHost host, ManualClock clock)
    {
        // The clock moves before the frame runs, so that frame sees the new time.
        clock.Advance(FrameSeconds);
        host.RunFrame();
    }
}
