using System.Diagnostics;
using System.Globalization;
using Kaldrix.Engine;
using Kaldrix.Engine.Raylib;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.FrontEnd.Startup;

namespace Kaldrix.App.Bench;

/// <summary>
/// Seconds a player waits, each way measured in fresh processes (a fresh data directory, a 1280×720
/// window opened as the game opens it, so a first run measures its starting quality) and given as the
/// median of several runs: from process start through the start-up scene (start pressed on its first
/// frame) to the first interactive menu frame; and from the menu's start press to the first drawn frame
/// of a race and of the FreeStyle city. The last line is one JSON object.
/// </summary>
public static class StartupBench
{
    private const int RunCount = 3;
    private const int MenuSettleFrames = 10;
    private const int FrameBudget = 60 * 60;

    /// <summary>Set in the environment of the child processes: which way to time.</summary>
    private const string ChildVariable = "KALDRIX_BENCH_STARTUP_RUN";

    /// <summary>
    /// Child and parent are separate processes that exchange numbers as text, so both use this
    /// culture. A decimal comma on one side would garble the figures on the other.
    /// </summary>
    private static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    private static readonly (string Run, string Label, string Field)[] Ways =
    [
        ("cold", "cold start to interactive menu", "coldToMenuSeconds"),
        ("race", "menu press to first race frame", "menuToRaceSeconds"),
        ("city", "menu press to first city frame", "menuToCitySeconds"),
    ];

    public static int Run(AppOptions options)
    {
        if (Environment.GetEnvironmentVariable(ChildVariable) is { } childRun) return RunChild(options, childRun);

        Console.WriteLine($"startup: 1280x720 window, fresh data directory, median of {RunCount} processes per way (ways alternate run by run)");
        var results = Ways.ToDictionary(w => w.Run, _ => new List<(double Seconds, double PeakMegabytes, int Level)>());
        for (int i = 0; i < RunCount; i++)
            foreach (var way in Ways)
                results[way.Run].Add(Child(way.Run));
        var json = new List<string>();
        foreach (var (way, label, field) in Ways)
        {
            var runs = results[way];
            double median = Median(runs.Select(r => r.Seconds));
            Console.WriteLine(string.Format(Culture, "{0,-34} {1,6:0.000} s  (runs {2}; peak working set {3:0} MB; quality {4})",
                label, median, string.Join(" ", runs.Select(r => r.Seconds.ToString("0.000", Culture))), Median(runs.Select(r => r.PeakMegabytes)),
                string.Join(" ", runs.Select(r => QualitySettings.Get(r.Level).Name))));
            json.Add(string.Format(Culture, "\"{0}\":{1:0.000}", field, median));
        }
        Console.WriteLine("{" + string.Join(",", json) + "}");
        return Program.ExitOk;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>Starts this executable to time one way; returns its seconds and peak working set.</summary>
    private static (double Seconds, double PeakMegabytes, int Level) Child(string run)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        string entry = Environment.GetCommandLineArgs()[0];
        // Under `dotnet kaldrix.dll` the host needs the assembly again; the kaldrix launcher does not.
        bool viaHost = Path.GetFileNameWithoutExtension(Environment.ProcessPath ?? "dotnet") == "dotnet";
        if (viaHost && entry.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) info.ArgumentList.Add(entry);
        info.ArgumentList.Add("--bench");
        info.ArgumentList.Add("startup");
        info.Environment[ChildVariable] = run;
        using var child = Process.Start(info) ?? throw new InvalidOperationException("the benchmark could not start itself");
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("ready ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"a '{run}' run of the start-up benchmark failed (exit {child.ExitCode})");
        var parts = line.Split(' ');
        return (double.Parse(parts[1], Culture), double.Parse(parts[2], Culture), int.Parse(parts[3], Culture));
    }

    /// <summary>One child: times one way and prints "ready seconds peak-MB".</summary>
    private static int RunChild(AppOptions options, string run)
    {
        string temp = Directory.CreateTempSubdirectory("kaldrix-bench-").FullName;
        try
        {
            var childOptions = run switch
            {
                "race" => options with { Bench = null, Scene = SceneNames.MenuIndex.ToString(Culture), Mode = "Race", Level = 0, DataDir = temp },
                "city" => options with { Bench = null, Scene = SceneNames.MenuIndex.ToString(Culture), Mode = "FreeStyle", DataDir = temp },
                _ => options with { Bench = null, Scene = null, DataDir = temp },
            };
            // As the game opens its window: a fresh data directory measures the machine's starting quality first.
            GamePreferences.OpenStores(childOptions);
            ContentWarmUp.Car(Kaldrix.Engine.Storage.Preferences.Game.GetInt(Kaldrix.Game.PlayerData.PrefKeys.CurrentVehicle));
            var (window, renderer) = DefaultQuality.OpenWindow(childOptions);
            using var ownedWindow = window;
            using var ownedRenderer = renderer;
            using var audio = new RaylibAudioDevice();
            var input = new RaylibInputDevice(window);
            using var host = new GameHost(new SystemClock(), renderer, audio, input);
            using var account = AccountBackend.Connect(host, childOptions);
            GameRunner.StartGame(host, childOptions);
            // The first frame runs the scene's Start and draws it: from then on it takes input.
            host.RunFrame();
            double seconds;
            if (run == "cold")
            {
                var starting = GameObject.Find("Starting")?.GetComponent<Starting>()
                    ?? throw new InvalidOperationException("the start-up scene has no Starting controller");
                starting.StartGame();
                RunUntil(host, window, SceneNames.MenuIndex);
                seconds = SinceProcessStart();
            }
            else
            {
                for (int i = 0; i < MenuSettleFrames; i++) host.RunFrame();
                var menu = MainMenu.manage ?? throw new InvalidOperationException("the menu scene has no MainMenu");
                var watch = Stopwatch.StartNew();
                menu.StartGame();
                RunUntil(host, window, -1);
                seconds = watch.Elapsed.TotalSeconds;
            }
            Console.WriteLine(string.Format(Culture, "ready {0:0.000} {1:0.0} {2}", seconds, PeakMegabytes(), QualitySettings.Level));
            return Program.ExitOk;
        }
        finally
        {
            GamePreferences.Close();
            Directory.Delete(temp, recursive: true);
        }
    }

    /// <summary>
    /// Runs frames until the scene <paramref name="buildIndex"/> (or, with -1, any scene other than the
    /// current one) is active and has run its first frame, which is drawn.
    /// </summary>
    private static void RunUntil(GameHost host, RaylibWindow window, int buildIndex)
    {
        var from = host.SceneManager.ActiveScene;
        int frames = 0;
        while (buildIndex >= 0 ? host.SceneManager.ActiveScene.BuildIndex != buildIndex : ReferenceEquals(host.SceneManager.ActiveScene, from))
        {
            if (++frames > FrameBudget || window.CloseRequested) throw new TimeoutException("the next scene did not open in time");
            host.RunFrame();
        }
        host.RunFrame();
    }

    private static double PeakMegabytes()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        // Bytes to units of 1,048,576: 220,200,960 bytes print as 210.0.
        return self.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>
    /// Counts from the operating system's start time for the process, so loading the runtime before
    /// Main is included, which a stopwatch started in code would miss.
    /// </summary>
    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }
}
