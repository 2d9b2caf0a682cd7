namespace Kaldrix.Engine.Raylib;

/// <summary>
/// Whether a window can be opened. raylib's window creation crashes the process when there is no
/// display, so this is asked first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says why, in one line.</summary>
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY and WAYLAND_DISPLAY are not set (run under a desktop session or Xvfb, or use --headless)"
                : "no X display: DISPLAY is not set and the window needs X11 or XWayland (or use --headless)";
            return false;
        }
        try
        {
            var handle = X11.XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                reason = $"cannot open display '{display}' (is the X server running? or use --headless)";
                return false;
            }
            X11.XCloseDisplay(handle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libX11 is not installed, so no window can be opened (or use --headless)";
            return false;
        }
        return true;
    }
}
