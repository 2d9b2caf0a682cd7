using Kaldrix.Engine;
using Kaldrix.Engine.Diagnostics;
using Kaldrix.Engine.Raylib;
using Kaldrix.Engine.Scenes;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Account;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.App;

/// <summary>Builds the game host with its backends, starts the first scene and runs frames until told to stop.</summary>
public static class GameRunner
{
    private const double FrameSeconds = 1.0 / Program.FramesPerSecond;

    public static int Run(AppOptions options)
    {
        if (options.Quality is { } q) QualitySettings.SetQualityLevel(q);
        int? limit = options.FrameLimit;
        // A limited run uses simulated time, so the same options give the same frames on any machine.
        // So does a headless autopilot run: it is a demo or a test and runs as fast as the machine can.
        IClock clock = limit is null && !(options.Headless && (options.Autopilot || options.Replay is not null)) ? new SystemClock() : new ManualClock();
        try
        {
            return options.Headless ? RunHeadless(options, clock, limit) : RunWindowed(options, clock, limit);
        }
        finally
        {
            GamePreferences.Close();
        }
    }

    private static int RunHeadless(AppOptions options, IClock clock, int? limit)
    {
        using var host = new GameHost(clock);
        using var account = AccountBackend.Connect(host, options);
        using var rooms = RoomBackend.Connect(host, options);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        StartGame(host, options);
        var pacer = new FramePacer();
        double resultsAt = -1;
        // An online run shares a room clock with other games: its frames keep to the wall clock, so its
        // car streams at a real 60 a second and its race times mean the same as everybody else's.
        bool online = options.QuickRoom is not null;
        for (long frame = 0; limit is null || frame < limit; frame++)
        {
            if (host.QuitRequested) break;
            if (options.Autopilot && RunSummary.AutopilotRunOver(host, ref resultsAt)) break;
            if (clock is ManualClock manual)
            {
                manual.Advance(FrameSeconds);
                if (online) pacer.Wait();
            }
            else pacer.Wait();
            host.RunFrame();
        }
        Log.Info($"Ran {host.Time.FrameCount} frames headless.");
        if (options.Replay is not null) Console.WriteLine(Kaldrix.Game.Replays.ReplayDirector.LastSummary ?? "{\"replay\":false}");
        else if (RunSummary.Capture(host, wall.Elapsed.TotalSeconds) is { } summary) Console.WriteLine(summary.ToJson());
        Preferences.Flush();
        return Program.ExitOk;
    }

    private static int RunWindowed(AppOptions options, IClock clock, int? limit)
    {
        // The stores are read before the window opens: its multisampling follows the level the run starts at.
        GamePreferences.OpenStores(options);
        ContentWarmUp.Car(Preferences.Game.GetInt(PrefKeys.CurrentVehicle));
        var (window, renderer) = DefaultQuality.OpenWindow(options);
        using var ownedWindow = window;
        using var ownedRenderer = renderer;
        using var audio = new RaylibAudioDevice();
        var input = new RaylibInputDevice(window);
        using var host = new GameHost(clock, renderer, audio, input);
        using var account = AccountBackend.Connect(host, options);
        using var rooms = RoomBackend.Connect(host, options);
        Kaldrix.CarPhysics.CarController.KeyboardSource = KeyboardDriving.Read;
        Kaldrix.Game.Gameplay.CarGameHooks.Vibrate = rumble => input.Rumble(rumble.Low, rumble.High, rumble.Seconds);
        StartGame(host, options);
        // A played run opens at the size the player left it (a first one at most of the screen); a limited
        // run (screenshots, checks) keeps the fixed default so its pictures compare from run to run.
        if (limit is null) window.FitToScreen(Preferences.Engine);
        bool shotOk = true;
        renderer.ScreenshotSaved += (path, ok) =>
        {
            shotOk = ok;
            if (ok) Log.Info($"Saved the screenshot {path}.");
        };
        var allocations = new AllocationMeter(limit);
        var pacer = new FramePacer();
        bool online = options.QuickRoom is not null;
        using var telemetry = DriveTelemetry.FromEnvironment();
        for (long frame = 0; limit is null || frame < limit; frame++)
        {
            if (window.CloseRequested || host.QuitRequested) break;
            if (frame % FramesPerFlushCheck == 0) Preferences.Tick(host.Time.RealtimeSinceStartupAsDouble);
            if (options.Screenshot is { } shot && limit is { } n && frame == n - 1) renderer.RequestScreenshot(shot);
            if (clock is ManualClock manual)
            {
                manual.Advance(FrameSeconds);
                // A limited online run still shares the room's clock with the others: keep to the wall.
                if (online) pacer.Wait();
            }
            allocations.BeforeFrame(frame);
            host.RunFrame();
            telemetry?.Frame(host);
        }
        if (limit is null) window.RememberSize(Preferences.Engine);
        Preferences.Flush();
        allocations.Report(host.Time.FrameCount);
        return shotOk ? Program.ExitOk : Program.ExitFailure;
    }

    /// <summary>Registers the scenes, applies the preset selections and loads the first scene.</summary>
    public static void StartGame(GameHost host, AppOptions options)
    {
        GameScenes.Register(host.SceneManager);
        Kaldrix.Game.Ads.AdsButton.UseService(new Kaldrix.Game.Platform.HouseAds.HouseAdsService(host));
        GamePreferences.Open(host, options);
        PresetSelections(options);
        int start = GameScenes.StartupScene;
        if (options.Scene is { } wanted)
        {
            start = GameScenes.Resolve(wanted);
            if (start < 0 || !host.SceneManager.IsRegistered(start)) throw UnknownScene(wanted);
        }
        host.SceneManager.LoadSceneNow(start);
        if (options.QuickRoom is { } room)
            Kaldrix.Game.Gameplay.Network.QuickRoom.Create(room, options.QuickPlayers ?? 2, options.Level ?? 0,
                options.Mode == "Drift" ? "DRIFT" : "RACE", options.QuickName ?? "Driver", options.Car ?? 0);
    }

    /// <summary>Refuses a <c>--scene</c> that names no scene; called before any backend or window is started.</summary>
    public static void CheckScene(AppOptions options)
    {
        if (options.Scene is { } wanted && GameScenes.Resolve(wanted) < 0) throw UnknownScene(wanted);
    }

    private static UsageException UnknownScene(string wanted) =>
        new($"there is no scene '{wanted}' (scenes: {GameScenes.Describe()})");

    /// <summary>The command line the run started with; the selections themselves are in the preference store.</summary>
    public static AppOptions? Selections { get; private set; }

    private const int FramesPerFlushCheck = 60;

    private static void PresetSelections(AppOptions options)
    {
        // The stores are open and hold the command line's selections already (GamePreferences.Open).
        Selections = options;
        CarGameHooks.Autopilot = options.Autopilot;
        AccountControl.Ensure();
    }

    /// <summary>For limited runs: bytes allocated per frame over the second half, once scenes and uploads have settled.</summary>
    private sealed class AllocationMeter(int? limit)
    {
        private readonly long _from = limit is { } n ? n / 2 : long.MaxValue;
        private long _start = -1;

        public void BeforeFrame(long frame)
        {
            if (frame == _from) _start = GC.GetAllocatedBytesForCurrentThread();
        }

        public void Report(long frames)
        {
            if (_start < 0 || limit is not { } n) return;
            long counted = n - _from;
            if (counted <= 0) return;
            Log.Info($"Ran {frames} frames in a window; the last {counted} allocated {(GC.GetAllocatedBytesForCurrentThread() - _start) / counted} bytes a frame.");
        }
    }

    /// <summary>Keeps an unlimited headless run near 60 frames a second instead of spinning a core.</summary>
    private sealed class FramePacer
    {
        private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
        private double _next;

        public void Wait()
        {
            _next += FrameSeconds;
            double ahead = _next - _watch.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            else if (ahead < -0.25) _next = _watch.Elapsed.TotalSeconds;
        }
    }
}
