/*
 * Times start-up by running the same executable in two roles, which Run tells apart by an
 * environment variable. As the parent it starts child processes one after another, reads the
 * "ready" line each prints, and reports medians per scene. As a child it opens the game in one
 * scene, notes the time after the first frame, runs more frames for the memory figure and prints
 * that line. After the children, the parent plays the start press through to the menu in its own
 * process, and that run gives the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Kaldrix.Engine;
using Kaldrix.Engine.Raylib;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.FrontEnd.Startup;

namespace Kaldrix.App.Bench;

/// <summary>
/// Seconds from process start to the first interactive frame of the start-up scene and of the menu, each
/// measured in fresh processes started straight into that scene; the menu's peak working set; and, in this
/// process, a new player's whole way from start-up through the start press into the menu.
/// </summary>
public static class StartupBench
{
    /// <summary>
    /// Odd, so that the median is one real run: with 3 values, Median takes index 1 of the sorted
    /// array.
    /// </summary>
    private const int RunCount = 3;
    private const int MenuFramesForMemory = 180;
    /// <summary>
    /// 1800 frames, which is 30 s at 60 frames a second. The wait loop in WholeWay counts frames,
    /// not elapsed time.
    /// </summary>
    private const int FrameBudget = 60 * 30;

    /// <summary>Set in the environment of the child processes: the scene to start in and time.</summary>
    private const string ChildVariable = "KALDRIX_BENCH_STARTUP_SCENE";

    /// <summary>
    /// Child and parent are separate processes that exchange numbers as text, so both use this
    /// culture. A decimal comma on one side would garble the figures on the other.
    /// </summary>
    private static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    public static int Run(AppOptions options)
    {
        // This check has to come first: a child gets the same --bench startup arguments as its
        // parent, and without it would start children of its own without end.
        if (Environment.GetEnvironmentVariable(ChildVariable) is { } scene) return RunChild(options, scene);

        Console.WriteLine($"startup: 1280x720 window, fresh data directory, median of {RunCount} processes per scene");
        var start = Children(SceneNames.StartIndex);
        var menu = Children(SceneNames.MenuIndex);
        Console.WriteLine(string.Format(Culture, "start-up scene first interactive frame  {0,6:0.000} s  (target: under 1.5 s; runs {1})", Median(start, r => r.Seconds), RunList(start)));
        Console.WriteLine(string.Format(Culture, "menu first interactive frame           {0,6:0.000} s  (target: under 3 s; runs {1})", Median(menu, r => r.Seconds), RunList(menu)));
        Console.WriteLine(string.Format(Culture, "menu peak working set                  {0,6:0.0} MB (after {1} menu frames)", Median(menu, r => r.PeakMegabytes), MenuFramesForMemory));
        return WholeWay(options);
    }

    private static string RunList(List<(double Seconds, double PeakMegabytes)> runs) =>
        string.Join(" ", runs.Select(r => r.Seconds.ToString("0.000", Culture)));

    private static double Median(List<(double Seconds, double PeakMegabytes)> runs, Func<(double Seconds, double PeakMegabytes), double> pick)
    {
        // Sorts the picked figure alone, so 1.31, 1.20 and 1.45 give 1.31. An empty list would
        // fail on the index, but Children returns RunCount results or throws.
        var values = runs.Select(pick).Order().ToArray();
        return values[values.Length / 2];
    }

    /// <summary>Starts this executable <see cref="RunCount"/> times straight into <paramref name="scene"/>.</summary>
    private static List<(double Seconds, double PeakMegabytes)> Children(int scene)
    {
        var results = new List<(double, double)>();
        for (int i = 0; i < RunCount; i++)
        {
            // Shell execution must be off for output to be redirected and the environment changed.
            // Standard error is not redirected, so a child's error messages do not mix with the
            // output parsed below.
            var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            string entry = Environment.GetCommandLineArgs()[0];
            if (entry.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) info.ArgumentList.Add(entry);
            info.ArgumentList.Add("--bench");
            info.ArgumentList.Add("startup");
            info.Environment[ChildVariable] = scene.ToString(Culture);
            using var child = Process.Start(info) ?? throw new InvalidOperationException("the benchmark could not start itself");
            // Read to the end before waiting: a child that filled the pipe while nobody read it
            // would block, and WaitForExit would never return.
            string output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            // Other output may surround the result, so the line is found by its prefix. A child
            // that stopped before printing it has no such line, and the whole benchmark ends with
            // its exit code in the message.
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("ready ", StringComparison.Ordinal))
                ?? throw new InvalidOperationException($"a benchmark run into scene {scene} failed (exit {child.ExitCode})");
            // "ready 1.234 210.5" splits into the word, the seconds and the megabytes, so
            // RunChild's format and these indexes must change together.
            var parts = line.Split(' ');
            results.Add((double.Parse(parts[1], Culture), double.Parse(parts[2], Culture)));
        }
        return results;
    }

    /// <summary>One child: opens the game straight into <paramref name="sceneText"/> and prints "ready seconds peak-MB".</summary>
    private static int RunChild(AppOptions options, string sceneText)
    {
        string temp = Directory.CreateTempSubdirectory("kaldrix-bench-").FullName;
        try
        {
            // The using declarations are released in reverse order, host first and window last,
            // and all of them before the finally block runs.
            using var window = RaylibWindow.Open(new WindowOptions());
            using var renderer = new RaylibRenderer(window);
            using var audio = new RaylibAudioDevice();
            var input = new RaylibInputDevice(window);
            using var host = new GameHost(new SystemClock(), renderer, audio, input);
            GameRunner.StartGame(host, options with { Bench = null, Scene = sceneText, DataDir = temp });
            // The first frame runs the scene's Start and draws it: from then on it takes input.
            host.RunFrame();
            // Taken before the extra frames below, so those count towards the memory peak but not
            // towards the start-up time.
            double ready = SinceProcessStart();
            for (int i = 0; i < MenuFramesForMemory; i++) host.RunFrame();
            Console.WriteLine(string.Format(Culture, "ready {0:0.000} {1:0.0}", ready, PeakMegabytes()));
            return Program.ExitOk;
        }
        finally
        {
            // The preference stores live in the temporary directory, so they are closed before it
            // is deleted.
            GamePreferences.Close();
            Directory.Delete(temp, recursive: true);
        }
    }

    /// <summary>A new player's way in this process: start-up, start pressed on the first frame, the fade, the loading screen, the menu.</summary>
    private static int WholeWay(AppOptions options)
    {
        // Stays null when the user named a data directory. That directory is then used as it is,
        // and the finally block leaves it in place.
        string? temp = options.DataDir is null ? Directory.CreateTempSubdirectory("kaldrix-bench-").FullName : null;
        try
        {
            using var window = RaylibWindow.Open(new WindowOptions());
            using var renderer = new RaylibRenderer(window);
            using var audio = new RaylibAudioDevice();
            var input = new RaylibInputDevice(window);
            using var host = new GameHost(new SystemClock(), renderer, audio, input);
            GameRunner.StartGame(host, options with { Bench = null, DataDir = options.DataDir ?? temp });
            host.RunFrame();
            var starting = GameObject.Find("Starting")?.GetComponent<Starting>()
                ?? throw new InvalidOperationException("the start-up scene has no Starting controller");
            // Started after the first frame, so opening the window and loading the start-up scene
            // are not in this figure.
            var watch = Stopwatch.StartNew();
            starting.StartGame();
            int frames = 0;
            while (host.SceneManager.ActiveScene.BuildIndex != SceneNames.MenuIndex)
            {
                if (++frames > FrameBudget || window.CloseRequested) throw new TimeoutException("the menu did not open in 30 s");
                host.RunFrame();
            }
            // The loop ends as soon as the menu is the active scene. This further frame is run
            // before the watch is read, so its cost is included.
            host.RunFrame();
            double waits = MainMenu.StartFadeSeconds + MainMenu.LoadDelaySeconds;
            Console.WriteLine(string.Format(Culture,
                "start press to menu, one process        {0,6:0.000} s  ({1:0.0} s fade and loading-screen delay, then the loading bar at {2:0.0} a second)",
                watch.Elapsed.TotalSeconds, waits, LoadingBar.Speed));
            return Program.ExitOk;
        }
        finally
        {
            GamePreferences.Close();
            if (temp is not null) Directory.Delete(temp, recursive: true);
        }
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
