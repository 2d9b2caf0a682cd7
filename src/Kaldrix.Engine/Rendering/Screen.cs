namespace Kaldrix.Engine;

/// <summary>
/// The game's window as game code sees it. The drawing backend writes the size each frame and applies
/// the requests (full screen, frame rate, sleep) the game makes.
/// </summary>
public static class Screen
{
    /// <summary>Value of <see cref="SleepTimeout"/> that keeps the screen awake while the game runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>Value of <see cref="SleepTimeout"/> that leaves screen sleep to the system.</summary>
    public const int SystemSetting = -2;

    public static int Width { get; private set; } = 1280;
    public static int Height { get; private set; } = 720;

    public static bool FullScreen { get; set; }

    public static int SleepTimeout { get; set; } = NeverSleep;

    /// <summary>Frames a second the loop aims at; 0 or less runs as fast as it can.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// A picture of the window the game asked for (the PNG file's path); the drawing backend saves the next
    /// frame it draws there and clears the request. Without a window nothing is saved.
    /// </summary>
    public static string? ScreenshotRequest { get; set; }

    /// <summary>Called by the drawing backend when the window's drawable size is known or changes.</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Width = width;
        Height = height;
    }
}
