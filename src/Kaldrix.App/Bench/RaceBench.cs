using System.Diagnostics;
using System.Globalization;
using Kaldrix.Content;
using Kaldrix.Content.City;
using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Account;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Levels;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.App.Bench;

/// <summary>
/// A headless four-car race on autopilot, on one thread: simulation speed as a multiple of real time,
/// managed bytes allocated per frame once the race runs (on average, and how many frames allocate at
/// all), and the peak working set; then a minute of the FreeStyle city with its traffic and pedestrians,
/// in bytes allocated per simulated second. The last line is one JSON object.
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

        var (cityBytesPerSecond, cityFrames, cityAllocating) = City();
        Console.WriteLine(string.Create(inv, $"city bench: {CityVariant.Day}, {CitySeconds:0} s simulated after {CityWarmUpSeconds:0} s, traffic and pedestrians"));
        Console.WriteLine(string.Create(inv, $"  allocated          {cityBytesPerSecond:0} bytes per simulated second (target <= 1024), {cityAllocating} of {cityFrames} frames allocating"));
        Console.WriteLine(string.Create(inv,
            $"{{\"raceBytesPerFrame\":{allocated / (double)frames:0.0},\"raceAllocatingFrames\":{allocatingFrames},\"raceFrames\":{frames},\"cityBytesPerSecond\":{cityBytesPerSecond:0},\"peakWorkingSetMB\":{peak / (1024.0 * 1024.0):0}}}"));
        return Program.ExitOk;
    }

    private const double CityWarmUpSeconds = 10;
    private const double CitySeconds = 60;

    /// <summary>Bytes allocated per simulated second in the city once its traffic has filled in, and how many frames allocated.</summary>
    private static (double BytesPerSecond, long Frames, long AllocatingFrames) City()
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
        for (int i = 0; i < CityWarmUpSeconds * Program.FramesPerSecond; i++) Step(host, clock);
        long frames = 0, allocating = 0;
        long start = GC.GetAllocatedBytesForCurrentThread();
        double simStart = host.Time.Time;
        while (host.Time.Time - simStart < CitySeconds)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step(host, clock);
            if (GC.GetAllocatedBytesForCurrentThread() > before) allocating++;
            frames++;
        }
        double bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        CarGameHooks.Autopilot = false;
        return (bytes / (host.Time.Time - simStart), frames, allocating);
    }

    private const int CityScene = 20;

    private static void Step(GameHost host, ManualClock clock)
    {
        clock.Advance(FrameSeconds);
        host.RunFrame();
    }
}
