using System.Diagnostics;
using System.Globalization;
using Kaldrix.Engine;
using Kaldrix.Engine.Raylib;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.FrontEnd.Startup;

namespace Kaldrix.App.Bench;

/// <summary>
/// Seconds from process start to the first interactive frame of the start-up scene and of the menu, for a
/// new player who presses start on the first frame; and the menu's peak working set.
/// </summary>
public static class StartupBench
{
    private const int MenuFramesForMemory = 180;
    private const int FrameBudget = 60 * 30;

    public static int Run(AppOptions options)
    {
        var culture = CultureInfo.InvariantCulture;
        // A fresh data directory unless one is given: a first start is the slow one (intro, gift, default settings).
        string? temp = options.DataDir is null ? Directory.CreateTempSubdirectory("kaldrix-bench-").FullName : null;
        var run = options with { DataDir = options.DataDir ?? temp };
        try
        {
            using var window = RaylibWindow.Open(new WindowOptions());
            using var renderer = new RaylibRenderer(window);
            using var audio = new RaylibAudioDevice();
            var input = new RaylibInputDevice(window);
            using var host = new GameHost(new SystemClock(), renderer, audio, input);
            GameRunner.StartGame(host, run);

            host.RunFrame();
            double startup = SinceProcessStart();
            var starting = GameObject.Find("Starting")?.GetComponent<Starting>()
                ?? throw new InvalidOperationException("the start-up scene has no Starting controller");
            starting.StartGame();
            double pressed = SinceProcessStart();

            int frames = 0;
            while (host.SceneManager.ActiveScene.BuildIndex != SceneNames.MenuIndex)
            {
                if (++frames > FrameBudget || window.CloseRequested) throw new TimeoutException("the menu did not open in 30 s");
                host.RunFrame();
            }
            // The frame the menu becomes active in was drawn by the start-up scene's last frame; the next is the menu's.
            host.RunFrame();
            double menu = SinceProcessStart();
            for (int i = 0; i < MenuFramesForMemory; i++) host.RunFrame();
            using var self = Process.GetCurrentProcess();
            self.Refresh();
            double peakMb = self.PeakWorkingSet64 / (1024.0 * 1024.0);

            double waits = MainMenu.StartFadeSeconds + MainMenu.LoadDelaySeconds;
            Console.WriteLine("startup: a new player's first start at 1280x720, start pressed on the first frame");
            Console.WriteLine(string.Format(culture, "start-up scene first interactive frame  {0,6:0.000} s  (target: under 1.5 s)", startup));
            Console.WriteLine(string.Format(culture, "menu first interactive frame           {0,6:0.000} s  (target: under 3 s; includes {1:0.0} s of fade and loading-screen waits after the press at {2:0.000} s)", menu, waits, pressed));
            Console.WriteLine(string.Format(culture, "menu load after the waits              {0,6:0.000} s", menu - pressed - waits));
            Console.WriteLine(string.Format(culture, "peak working set after {0} menu frames {1,6:0.0} MB", MenuFramesForMemory, peakMb));
            return Program.ExitOk;
        }
        finally
        {
            GamePreferences.Close();
            if (temp is not null) Directory.Delete(temp, recursive: true);
        }
    }

    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }
}
