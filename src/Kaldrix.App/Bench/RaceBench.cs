/*
 * Runs a whole race without a window and prints how fast it simulates and what it allocates. Run
 * first sets static state (preferences, game mode, autopilot), then builds the scene, steps
 * through a warm-up and measures until the cars finish. Step moves a manual clock and runs one
 * frame, so nothing waits for real time.
 */
using System.Diagnostics;
using System.Globalization;
using Kaldrix.Content;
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
/// managed bytes allocated per frame once the race runs, and the peak working set.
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
        // The in-memory store goes in before the mode is written, so the benchmark's choice does
        // not end up in the player's saved settings.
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
        // This counter covers the calling thread only, which is enough because Step calls RunFrame
        // on it; the baseline is taken after warm-up.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        var watch = Stopwatch.StartNew();
        double simStart = host.Time.Time;
        while (frames < MaxFrames && !cars.TrueForAll(c => c.playerGameFinished))
        {
            Step(host, clock);
            frames++;
        }
        double wall = watch.Elapsed.TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double simulated = host.Time.Time - simStart;
        // Unlike the allocation figures, the peak covers the process since it started, scene build
        // and warm-up included.
        long peak = Process.GetCurrentProcess().PeakWorkingSet64;
        CarGameHooks.Autopilot = false;

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"race bench: scene {Scene} ({plan.Info.Id}), 4 cars, {AIControl.manage.laps} laps, finished {cars.TrueForAll(c => c.playerGameFinished)}"));
        Console.WriteLine(string.Create(inv, $"  scene build        {loadSeconds:0.00} s"));
        Console.WriteLine(string.Create(inv, $"  simulated          {simulated:0.0} s in {wall:0.00} s wall ({frames} frames)"));
        // For example, 120 simulated seconds in 3 s of wall time print as 40.0x.
        Console.WriteLine(string.Create(inv, $"  speed              {simulated / wall:0.0}x real time (target >= 30x)"));
        Console.WriteLine(string.Create(inv, $"  allocated          {allocated / (double)frames:0.0} bytes/frame, {GC.CollectionCount(0) - gen0} gen-0 collections"));
        Console.WriteLine(string.Create(inv, $"  peak working set   {peak / (1024.0 * 1024.0):0} MB (target < 350 MB)"));
        return Program.ExitOk;
    }

    private static void Step(GameHost host, ManualClock clock)
    {
        // The clock moves before the frame runs, so that frame sees the new time.
        clock.Advance(FrameSeconds);
        host.RunFrame();
    }
}
