using System.Runtime.InteropServices;

namespace Kaldrix.Engine.Raylib;

/// <summary>The few OpenGL 1.x entry points rlgl does not wrap, looked up in the system's GL library.</summary>
internal static unsafe class NativeGl
{
    private const uint DepthBufferBit = 0x00000100;
    private static readonly delegate* unmanaged<uint, void> GlClear = Load("glClear");

    /// <summary>Clears only depth, keeping colours earlier cameras drew.</summary>
    public static void ClearDepth()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (GlClear != null) GlClear(DepthBufferBit);
    }

    private const uint Texture2DTarget = 0x0DE1;
    private static readonly delegate* unmanaged<uint, int, int, int, int, int, int, int, void> GlCopyTexSubImage2D =
        (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)LoadAny("glCopyTexSubImage2D");
    private static readonly delegate* unmanaged<uint, uint, void> GlBindTexture = (delegate* unmanaged<uint, uint, void>)LoadAny("glBindTexture");

    /// <summary>The screen copy of the blur is available.</summary>
    public static bool CanCopyScreen => GlCopyTexSubImage2D != null && GlBindTexture != null;

    /// <summary>Copies the bottom-left <paramref name="width"/> × <paramref name="height"/> of the framebuffer into <paramref name="texture"/>.</summary>
    public static void CopyScreenTo(uint texture, int width, int height)
    {
        if (!CanCopyScreen) return;
        GlBindTexture(Texture2DTarget, texture);
        GlCopyTexSubImage2D(Texture2DTarget, 0, 0, 0, 0, 0, width, height);
        GlBindTexture(Texture2DTarget, 0);
    }

    private static delegate* unmanaged<uint, void> Load(string name) => (delegate* unmanaged<uint, void>)LoadAny(name);

    private static void* LoadAny(string name)
    {
        foreach (var lib in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(lib, out var handle)) continue;
            if (NativeLibrary.TryGetExport(handle, name, out var fn)) return (void*)fn;
        }
        return null;
    }
}
