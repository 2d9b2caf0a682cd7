using System.Runtime.InteropServices;

namespace Kaldrix.Engine.Raylib;

/// <summary>The bits of Xlib used to check the display and keep the screen awake.</summary>
internal static partial class X11
{
    private const string Lib = "libX11.so.6";

    [LibraryImport(Lib)]
    public static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Lib)]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Lib)]
    public static partial int XResetScreenSaver(IntPtr display);

    [LibraryImport(Lib)]
    public static partial int XFlush(IntPtr display);
}
