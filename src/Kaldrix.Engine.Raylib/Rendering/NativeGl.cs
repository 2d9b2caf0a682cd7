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

    private static delegate* unmanaged<uint, void> Load(string name)
    {
        foreach (var lib in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(lib, out var handle)) continue;
            if (NativeLibrary.TryGetExport(handle, name, out var fn)) return (delegate* unmanaged<uint, void>)fn;
        }
        return null;
    }
}
