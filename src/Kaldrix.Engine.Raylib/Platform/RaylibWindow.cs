using Kaldrix.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kaldrix.Engine.Raylib;

/// <summary>
/// The game's one window. Opening it checks for a display first. Each frame it applies what game code
/// asked of <see cref="Screen"/> (full screen, frame rate, screen sleep) and reports its size back.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private static bool _displaySeen;

    private readonly ScreenSleepInhibitor _sleep = new();
    private int _appliedFrameRate = int.MinValue;
    private bool _fullScreen;

    private RaylibWindow()
    {
    }

    public bool IsOpen { get; private set; }

    /// <summary>True when the player closed the window.</summary>
    public bool CloseRequested => IsOpen && RL.WindowShouldClose();

    /// <summary>Samples per pixel the window was made with.</summary>
    public int Msaa { get; private set; }

    /// <summary>The GL renderer's name, as the driver gives it.</summary>
    public string GlRenderer { get; private set; } = "";

    /// <summary>True when GL is drawn by the processor (llvmpipe, softpipe, SwiftShader): every pixel costs.</summary>
    public bool SoftwareGl => IsSoftware(GlRenderer);

    /// <summary>Whether a GL renderer name is one of the software rasterisers.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("swiftshader", StringComparison.OrdinalIgnoreCase) || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    /// <summary>Opens the window; throws <see cref="NoDisplayException"/> when there is no display to open it on.</summary>
    public static RaylibWindow Open(WindowOptions options)
    {
        // Checked once, holding a connection open until the window has its own (see DisplayCheck).
        if (!_displaySeen && !DisplayCheck.HasDisplay(out string reason)) throw new NoDisplayException(reason);
        _displaySeen = true;
        try
        {
            return Create(options);
        }
        finally
        {
            DisplayCheck.Release();
        }
    }

    /// <summary>The least severe raylib message that reaches the log.</summary>
    internal const TraceLogLevel LogLevel = TraceLogLevel.Warning;

    private static RaylibWindow Create(WindowOptions options)
    {
        RL.SetTraceLogLevel(LogLevel);
        int msaa = options.Msaa ?? QualitySettings.Current.Msaa;
        var flags = ConfigFlags.AlwaysRunWindow;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (msaa > 0) flags |= ConfigFlags.Msaa4xHint;
        if (QualitySettings.VSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(320, options.Width), Math.Max(240, options.Height), options.Title);
        if (!RL.IsWindowReady()) throw new NoDisplayException("the window could not be created (no usable OpenGL 3.3 display)");
        QualitySettings.MarkExpensiveChangeApplied();
        // Escape belongs to the game (pause), not to closing the window.
        RL.SetExitKey(KeyboardKey.Null);
        if (options.Resizable) RL.SetWindowMinSize(320, 240);
        var window = new RaylibWindow { IsOpen = true, Msaa = msaa > 0 ? 4 : 0, GlRenderer = NativeGl.RendererName() };
        Screen.FullScreen = options.FullScreen;
        window.SyncScreen();
        return window;
    }

    /// <summary>Applies the game's screen requests and publishes the window's size.</summary>
    public void SyncScreen()
    {
        if (!IsOpen) return;
        if (Screen.FullScreen != _fullScreen)
        {
            _fullScreen = Screen.FullScreen;
            RL.ToggleBorderlessWindowed();
        }
        if (Screen.TargetFrameRate != _appliedFrameRate)
        {
            _appliedFrameRate = Screen.TargetFrameRate;
            RL.SetTargetFPS(Math.Max(0, _appliedFrameRate));
        }
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        _sleep.Tick(RL.GetTime());
        if (QualitySettings.ExpensiveChangePending && (QualitySettings.Current.Msaa > 0) != (Msaa > 0))
        {
            Log.Info("Multisampling changes when the game next starts.");
            QualitySettings.MarkExpensiveChangeApplied();
        }
    }

    /// <summary>Engine-store keys of the window's size, kept from one run to the next.</summary>
    public const string WidthKey = "window.width", HeightKey = "window.height";

    /// <summary>
    /// Sizes the window as the player left it in the last run, or on a first run to
    /// <see cref="WindowSizing.FirstShare"/> of the screen, and centres it on the screen.
    /// </summary>
    public void FitToScreen(Kaldrix.Engine.Storage.PreferenceStore store)
    {
        if (!IsOpen) return;
        int monitor = RL.GetCurrentMonitor();
        int screenW = RL.GetMonitorWidth(monitor), screenH = RL.GetMonitorHeight(monitor);
        if (screenW <= 0 || screenH <= 0) return;
        var (w, h) = WindowSizing.Choose(screenW, screenH, store.GetInt(WidthKey), store.GetInt(HeightKey));
        RL.SetWindowSize(w, h);
        RL.SetWindowPosition((screenW - w) / 2, (screenH - h) / 2);
        SyncScreen();
    }

    /// <summary>Keeps the window's size for the next run (not a full-screen one).</summary>
    public void RememberSize(Kaldrix.Engine.Storage.PreferenceStore store)
    {
        if (!IsOpen || _fullScreen) return;
        store.SetInt(WidthKey, RL.GetScreenWidth());
        store.SetInt(HeightKey, RL.GetScreenHeight());
    }

    public void Dispose()
    {
        if (!IsOpen) return;
        IsOpen = false;
        _sleep.Dispose();
        RL.CloseWindow();
    }
}

/// <summary>No window can be opened: there is no display, or it cannot be reached.</summary>
public sealed class NoDisplayException(string reason) : Exception(reason);
