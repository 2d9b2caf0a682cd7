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

namespace Kaldrix.App.Bench;

/// <summary>
/// A headless four-car race on autopilot, on one thread: simulation speed as a multiple of real time,
/// managed bytes allocated per frame once the race runs (on average, how many frames allocate at all and
/// the largest), and the peak working set; then a minute of the FreeStyle city with its traffic and
/// pedestrians, in bytes allocated per simulated second. Without <c>--headless</c> it also draws race
/// frames in a window (renderer and HUD included) and counts their bytes. The last line is one JSON
/// object. <c>KALDRIX_BENCH_ALLOCATION_SITES=1</c> lists where the measured frames allocated.
/// </summary>
public static class RaceBench
{
    private const int Scene = 2;
    private const double FrameSeconds = 1.0 / Program.FramesPerSecond;
    private const int MaxFrames = 60 * 600;

    public static int Run(AppOptions options)
    {
        Preferences.Use(PreferenceStores.InMemory());
        Preferences.Game.SetString(PrefKeys.GameMode, PrefKeys.ModeName(GameMode.Race));
        CarGameHooks.Autopilot = true;
        var clock = new ManualClock();
        using var host = new GameHost(clock);
        host.SceneManager.SliceBudgetSeconds = 0;
        AccountControl.Ensure();
        var plan = ContentLibrary.Tracks.ForScene(Scene);
        host.SceneManager.Register(Scene, plan.Info.Id, () => LevelSceneBuilder.Playable(plan));
        var load = Stopwatch.StartNew();
        host.SceneManager.LoadSceneNow(Scene);
        double loadSeconds = load.Elapsed.TotalSeconds;

        // Warm up past the countdown so start-up work and JIT stay out of the figures.
        for (int i = 0; i < 5 * Program.FramesPerSecond; i++) Step(host, clock);

        var cars = AIControl.manage!.SpawnedCars;
        AllocationProbe.Enabled = ListSites;
        long frames = 0;
        long allocatingFrames = 0;
        long largestFrame = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        var watch = Stopwatch.StartNew();
        double simStart = host.Time.Time;
        while (frames < MaxFrames && !cars.TrueForAll(c => c.playerGameFinished))
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step(host, clock);
            long frame = GC.GetAllocatedBytesForCurrentThread() - before;
            if (frame > 0) allocatingFrames++;
            largestFrame = Math.Max(largestFrame, frame);
            frames++;
        }
        double wall = watch.Elapsed.TotalSeconds;
        PrintSites("race");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double simulated = host.Time.Time - simStart;
        long peak = Process.GetCurrentProcess().PeakWorkingSet64;
        CarGameHooks.Autopilot = false;

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"race bench: scene {Scene} ({plan.Info.Id}), 4 cars, {AIControl.manage.laps} laps, finished {cars.TrueForAll(c => c.playerGameFinished)}"));
        Console.WriteLine(string.Create(inv, $"  scene build        {loadSeconds:0.00} s"));
        Console.WriteLine(string.Create(inv, $"  simulated          {simulated:0.0} s in {wall:0.00} s wall ({frames} frames)"));
        Console.WriteLine(string.Create(inv, $"  speed              {simulated / wall:0.0}x real time (target >= 30x)"));
        Console.WriteLine(string.Create(inv, $"  allocated          {allocated / (double)frames:0.0} bytes/frame, {GC.CollectionCount(0) - gen0} gen-0 collections"));
        Console.WriteLine(string.Create(inv, $"  frames allocating  {allocatingFrames} of {frames}, the largest {largestFrame} bytes"));
        Console.WriteLine(string.Create(inv, $"  peak working set   {peak / (1024.0 * 1024.0):0} MB (target < 350 MB)"));
        host.Dispose();

        var city = City();
        Console.WriteLine(string.Create(inv, $"city bench: {CityVariant.Day}, {CitySeconds:0} s simulated after {CityWarmUpSeconds:0} s, traffic and pedestrians, seeded spawns, the player's car on autopilot"));
        Console.WriteLine(string.Create(inv, $"  allocated          {city.BytesPerSecond:0} bytes per simulated second over {CitySeconds:0} s (target <= 1000), the worst {CityMinute:0} s of it {city.WorstMinuteBytesPerSecond:0}; {city.AllocatingFrames} of {city.Frames} frames allocating, the largest {city.LargestFrame} bytes"));
        Console.WriteLine(string.Create(inv, $"  traffic pool       {city.Made} cars and pedestrians made ({city.MadeWhileMeasured} of them while measured), {city.Reused} spawned again from the pool (in all, warm-up included)"));

        string windowed = "";
        if (!options.Headless)
        {
            var w = Windowed();
            Console.WriteLine(string.Create(inv, $"windowed race: {WindowedFrames} frames drawn at {QualitySettings.Current.Name} after {WindowedWarmUpSeconds:0} s, HUD and renderer included"));
            Console.WriteLine(string.Create(inv, $"  allocated          {w.BytesPerFrame:0.0} bytes/frame, {w.AllocatingFrames} of {WindowedFrames} frames allocating, the largest {w.LargestFrame} bytes"));
            windowed = string.Create(inv, $",\"windowedRaceBytesPerFrame\":{w.BytesPerFrame:0.0},\"windowedRaceAllocatingFrames\":{w.AllocatingFrames},\"windowedRaceFrames\":{WindowedFrames},\"windowedRaceLargestFrameBytes\":{w.LargestFrame}");
        }
        Console.WriteLine(string.Create(inv,
            $"{{\"raceBytesPerFrame\":{allocated / (double)frames:0.0},\"raceAllocatingFrames\":{allocatingFrames},\"raceFrames\":{frames},\"raceLargestFrameBytes\":{largestFrame}{windowed},\"cityBytesPerSecond\":{city.BytesPerSecond:0},\"cityWorstMinuteBytesPerSecond\":{city.WorstMinuteBytesPerSecond:0},\"citySeconds\":{CitySeconds:0},\"cityAllocatingFrames\":{city.AllocatingFrames},\"cityFrames\":{city.Frames},\"cityLargestFrameBytes\":{city.LargestFrame},\"cityCopiesMadeWhileMeasured\":{city.MadeWhileMeasured},\"peakWorkingSetMB\":{peak / (1024.0 * 1024.0):0}}}"));
        return Program.ExitOk;
    }

    private const double WindowedWarmUpSeconds = 20;
    private const int WindowedFrames = 300;

    /// <summary>The same race in a 1280x720 window at the current quality: simulated undrawn to mid-race, then drawn frame by frame.</summary>
    private static (double BytesPerFrame, long AllocatingFrames, long LargestFrame) Windowed()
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
            host.Renderer = new NoDrawing();
            AccountControl.Ensure();
            GameScenes.Register(host.SceneManager);
            host.SceneManager.LoadSceneNow(Scene);
            for (int i = 0; i < WindowedWarmUpSeconds * Program.FramesPerSecond; i++) Step(host, clock);
            host.Renderer = drawing;
            // The first drawn frames make the programs, shadow maps and glyphs.
            for (int i = 0; i < 30; i++) Step(host, clock);
            AllocationProbe.Enabled = ListSites;
            long total = 0, allocating = 0, largest = 0;
            for (int i = 0; i < WindowedFrames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Step(host, clock);
                long frame = GC.GetAllocatedBytesForCurrentThread() - before;
                total += frame;
                if (frame > 0) allocating++;
                largest = Math.Max(largest, frame);
            }
            PrintSites("windowed race");
            return (total / (double)WindowedFrames, allocating, largest);
        }
        finally
        {
            Screen.TargetFrameRate = savedRate;
            CarGameHooks.Autopilot = false;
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
        clock.Advance(FrameSeconds);
        host.RunFrame();
    }
}
