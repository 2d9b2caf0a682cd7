using System.Diagnostics;
using Kaldrix.App.Bench;
using Kaldrix.Engine;
using Kaldrix.Engine.Diagnostics;
using Kaldrix.Engine.Raylib;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.App;

/// <summary>
/// The quality level a run starts with, before its window opens: the one the player chose on the title
/// screen, else the one measured on this machine the first time the game ran, else one measured now by
/// drawing a few frames of lit meshes and timing them. Software GL never starts above Medium. The player
/// can change it in settings as always; the measured level only fills the gap before that.
/// </summary>
public static class DefaultQuality
{
    /// <summary>Engine-store key of the measured level (0–3).</summary>
    public const string MeasuredKey = "MeasuredQualityLevel";

    /// <summary>Highest level software GL starts with.</summary>
    public const int SoftwareGlCeiling = 1;

    /// <summary>Milliseconds a probe frame (High, no multisampling) may take for Ultra, High and Medium; slower starts Low.</summary>
    public static readonly double[] FrameBudgetsMs = [4.0, 10.0, 25.0];

    private const int ProbeWarmUpFrames = 1;
    private const int ProbeFrames = 3;

    /// <summary>The level to start with when one is known already (command line, stored choice, earlier measurement); null when it must be measured.</summary>
    public static int? Known(AppOptions options)
    {
        if (options.Quality is { } given) return given;
        if (!Preferences.IsOpen) return null;
        if (Preferences.Game.HasKey(PrefKeys.QualitySettings)) return Math.Clamp(Preferences.Game.GetInt(PrefKeys.QualitySettings) - 1, 0, QualitySettings.Count - 1);
        if (Preferences.Engine.HasKey(MeasuredKey)) return Math.Clamp(Preferences.Engine.GetInt(MeasuredKey), 0, QualitySettings.Count - 1);
        return null;
    }

    /// <summary>The level for a probe frame time: the highest whose budget it meets, capped for software GL.</summary>
    public static int LevelFor(double frameMs, bool softwareGl)
    {
        int level = 0;
        for (int i = 0; i < FrameBudgetsMs.Length; i++)
            if (frameMs <= FrameBudgetsMs[i])
            {
                level = QualitySettings.Count - 1 - i;
                break;
            }
        return softwareGl ? Math.Min(level, SoftwareGlCeiling) : level;
    }

    /// <summary>
    /// Opens the run's window at the level it starts with. With nothing known, the window opens without
    /// multisampling, a probe measures the machine and the level is remembered; a level that wants
    /// multisampling then reopens the window with it.
    /// </summary>
    public static (RaylibWindow Window, RaylibRenderer Renderer) OpenWindow(AppOptions options)
    {
        if (Known(options) is { } known)
        {
            QualitySettings.SetQualityLevel(known, applyExpensiveChanges: false);
            var w = RaylibWindow.Open(new WindowOptions());
            return (w, new RaylibRenderer(w));
        }
        using var server = DisplayCheck.KeepServerUp();
        var window = RaylibWindow.Open(new WindowOptions(Msaa: 0));
        var renderer = new RaylibRenderer(window);
        double ms = ProbeFrameMs(renderer);
        int level = LevelFor(ms, window.SoftwareGl);
        Log.Info($"Quality: a probe frame took {ms:0.0} ms on {window.GlRenderer}; starting at {QualitySettings.Get(level).Name}.");
        if (Preferences.IsOpen) Preferences.Engine.SetInt(MeasuredKey, level);
        QualitySettings.SetQualityLevel(level, applyExpensiveChanges: false);
        if (QualitySettings.Current.Msaa == 0) return (window, renderer);
        renderer.Dispose();
        window.Dispose();
        window = RaylibWindow.Open(new WindowOptions());
        return (window, new RaylibRenderer(window));
    }

    /// <summary>Median milliseconds of a few frames of the render bench's lit meshes, at High with shadows.</summary>
    private static double ProbeFrameMs(RaylibRenderer renderer)
    {
        int saved = QualitySettings.Level;
        QualitySettings.SetQualityLevel(2, applyExpensiveChanges: false);
        try
        {
            using var host = new GameHost(new SystemClock(), renderer);
            RenderBench.BuildScene(host, out _);
            for (int i = 0; i < ProbeWarmUpFrames; i++) host.RunFrame();
            var times = new double[ProbeFrames];
            for (int i = 0; i < ProbeFrames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                host.RunFrame();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            Array.Sort(times);
            return times[ProbeFrames / 2];
        }
        finally
        {
            QualitySettings.SetQualityLevel(saved, applyExpensiveChanges: false);
        }
    }
}
