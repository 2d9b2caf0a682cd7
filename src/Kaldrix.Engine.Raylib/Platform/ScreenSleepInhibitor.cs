/*
 * Resets the X screen saver's timer at most once per interval, over its own display connection,
 * opened on first need and kept until Dispose. Tick can run every frame; one failure to open the
 * display or find libX11 turns it off for good.
 */
namespace Kaldrix.Engine.Raylib;

/// <summary>Keeps the X screen saver from starting while <see cref="Screen.SleepTimeout"/> asks the screen never to sleep.</summary>
internal sealed class ScreenSleepInhibitor : IDisposable
{
    private const double IntervalSeconds = 20;

    private IntPtr _display;
    /// <summary>
    /// Negative infinity lets the first tick through whatever the clock reads.
    /// </summary>
    private double _last = double.NegativeInfinity;
    private bool _unavailable;

    public void Tick(double now)
    {
        if (_unavailable || Screen.SleepTimeout != Screen.NeverSleep || now - _last < IntervalSeconds) return;
        _last = now;
        try
        {
            if (_display == IntPtr.Zero) _display = X11.XOpenDisplay(IntPtr.Zero);
            if (_display == IntPtr.Zero)
            {
                _unavailable = true;
                return;
            }
            X11.XResetScreenSaver(_display);
            // Xlib buffers requests, so the reset is pushed out at once.
            X11.XFlush(_display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) X11.XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
