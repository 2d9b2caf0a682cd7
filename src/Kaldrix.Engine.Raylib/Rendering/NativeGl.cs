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

    private static readonly delegate* unmanaged<uint, void> GlClear = (delegate* unmanaged<uint, void>)Load("glClear");
    private static readonly delegate* unmanaged<uint, uint, int, void> GlTexParameteri = (delegate* unmanaged<uint, uint, int, void>)Load("glTexParameteri");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> GlBlitFramebuffer =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Load("glBlitFramebuffer");

    private static readonly delegate* unmanaged<uint, byte*> GlGetString = (delegate* unmanaged<uint, byte*>)Load("glGetString");
    private const uint Renderer = 0x1F01;

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 15.0.7, 256 bits)", a GPU's name), or "" when unknown.</summary>
    public static string RendererName()
    {
        if (GlGetString == null) return "";
        var p = GlGetString(Renderer);
        return p == null ? "" : System.Runtime.InteropServices.Marshal.PtrToStringAnsi((IntPtr)p) ?? "";
    }

    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Nearest = 0x2600;

    /// <summary>True when depth can be copied between framebuffers.</summary>
    public static bool CanCopyDepth => GlBlitFramebuffer != null;

    /// <summary>Copies the depth of one square framebuffer into another of the same size, leaving <paramref name="to"/> bound for drawing.</summary>
    public static void CopyDepth(uint from, uint to, int size)
    {
        Raylib_cs.Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Raylib_cs.Rlgl.BindFramebuffer(DrawFramebuffer, to);
        GlBlitFramebuffer(0, 0, size, size, 0, 0, size, size, DepthBufferBit, Nearest);
        Raylib_cs.Rlgl.EnableFramebuffer(to);
    }

    private const uint ColourBufferBit = 0x00004000;

    /// <summary>
    /// Copies the depth of the <paramref name="fromWidth"/> × <paramref name="fromHeight"/> framebuffer
    /// <paramref name="from"/> (0: the window's) into <paramref name="to"/>, scaled to its size, leaving <paramref name="to"/> bound.
    /// </summary>
    public static void CopyDepth(uint from, int fromWidth, int fromHeight, uint to, int toWidth, int toHeight)
    {
        Raylib_cs.Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Raylib_cs.Rlgl.BindFramebuffer(DrawFramebuffer, to);
        GlBlitFramebuffer(0, 0, fromWidth, fromHeight, 0, 0, toWidth, toHeight, DepthBufferBit, Nearest);
        Raylib_cs.Rlgl.EnableFramebuffer(to);
    }

    /// <summary>Clears only the colour of the bound framebuffer, to the colour last set with rlgl.</summary>
    public static void ClearColour()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (GlClear != null) GlClear(ColourBufferBit);
    }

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

    private static readonly delegate* unmanaged<uint, int, int, int, int, int, int, int, void> GlCopyTexSubImage2D =
        (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)Load("glCopyTexSubImage2D");
    private static readonly delegate* unmanaged<uint, uint, void> GlBindTexture = (delegate* unmanaged<uint, uint, void>)Load("glBindTexture");

    /// <summary>The screen copy of the blur is available.</summary>
    public static bool CanCopyScreen => GlCopyTexSubImage2D != null && GlBindTexture != null;

    /// <summary>Copies the bottom-left <paramref name="width"/> × <paramref name="height"/> of the framebuffer into <paramref name="texture"/>.</summary>
    public static void CopyScreenTo(uint texture, int width, int height)
    {
        if (!CanCopyScreen) return;
        GlBindTexture(Texture2D, texture);
        GlCopyTexSubImage2D(Texture2D, 0, 0, 0, 0, 0, width, height);
        GlBindTexture(Texture2D, 0);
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
