using System.Runtime.InteropServices;

namespace Kaldrix.Engine.Raylib;

/// <summary>The few OpenGL 1.x entry points rlgl does not wrap, looked up in the system's GL library.</summary>
internal static unsafe class NativeGl
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint Texture2D = 0x0DE1;
    private const uint TextureCompareMode = 0x884C;
    private const uint TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int Lequal = 0x0203;
    private const uint TextureMinFilter = 0x2801;
    private const uint TextureMagFilter = 0x2800;
    private const int Linear = 0x2601;
    private const uint Less = 0x0201;

    private static readonly delegate* unmanaged<uint, void> GlClear = (delegate* unmanaged<uint, void>)Load("glClear");
    private static readonly delegate* unmanaged<uint, uint, int, void> GlTexParameteri = (delegate* unmanaged<uint, uint, int, void>)Load("glTexParameteri");
    private static readonly delegate* unmanaged<uint, void> GlDepthFunc = (delegate* unmanaged<uint, void>)Load("glDepthFunc");

    /// <summary>Clears only depth, keeping colours earlier cameras drew.</summary>
    public static void ClearDepth()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (GlClear != null) GlClear(DepthBufferBit);
    }

    /// <summary>
    /// Makes the depth texture <paramref name="id"/> compare in its sampler with bilinear filtering, for
    /// <c>sampler2DShadow</c>; false when the driver's entry point is missing.
    /// </summary>
    public static bool UseAsShadowSampler(uint id)
    {
        if (GlTexParameteri == null) return false;
        Raylib_cs.Rlgl.EnableTexture(id);
        GlTexParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        GlTexParameteri(Texture2D, TextureCompareFunc, Lequal);
        GlTexParameteri(Texture2D, TextureMinFilter, Linear);
        GlTexParameteri(Texture2D, TextureMagFilter, Linear);
        Raylib_cs.Rlgl.DisableTexture();
        return true;
    }

    /// <summary>Depth test that passes only where nothing was drawn yet (depth still at the cleared 1.0) when on.</summary>
    public static void DepthOnlyEmpty(bool on)
    {
        if (GlDepthFunc != null) GlDepthFunc(on ? 0x0203u : Less);
    }

    private static void* Load(string name)
    {
        foreach (var lib in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(lib, out var handle)) continue;
            if (NativeLibrary.TryGetExport(handle, name, out var fn)) return (void*)fn;
        }
        return null;
    }
}
