namespace Kaldrix.Engine.Raylib;

/// <summary>
/// Whether a window can be opened. raylib's window creation crashes the process when there is no
/// display, so this is asked first.
/// </summary>
public static class DisplayCheck
{
    // The check's own connection stays open until the window has connected. An X server with no
    // clients left resets itself, and a connection that arrives during the reset is refused: closing the
    // check's connection just before the window opens its own made the window fail now and then (often
    // on a busy machine, where the reset takes longer).
    private static IntPtr _held;

    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says why, in one line.</summary>
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (_held != IntPtr.Zero) return true;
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
            _held = handle;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libX11 is not installed, so no window can be opened (or use --headless)";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Keeps a connection of its own to the X server until disposed, so that closing one window and
    /// opening the next (a benchmark's windows) never meets a server resetting for want of clients.
    /// Null when there is no X display.
    /// </summary>
    public static IDisposable? KeepServerUp()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var handle = X11.XOpenDisplay(IntPtr.Zero);
            return handle == IntPtr.Zero ? null : new Connection(handle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private sealed class Connection(IntPtr handle) : IDisposable
    {
        private IntPtr _handle = handle;

        public void Dispose()
        {
            if (_handle == IntPtr.Zero) return;
            X11.XCloseDisplay(_handle);
            _handle = IntPtr.Zero;
        }
    }

    /// <summary>Closes the check's connection, once the window holds its own.</summary>
    public static void Release()
    {
        if (_held == IntPtr.Zero) return;
        X11.XCloseDisplay(_held);
        _held = IntPtr.Zero;
    }
}
