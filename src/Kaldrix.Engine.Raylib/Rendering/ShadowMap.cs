/*
 * Creates an off-screen framebuffer with a depth texture and owns both until disposal. The
 * constructor attaches the depth, retries with a colour texture if the framebuffer is incomplete,
 * unbinds it, then sets the depth up for compare-mode sampling. Failure does not throw: it logs a
 * warning and leaves IsValid false, so check that before use.
 */
using Kaldrix.Engine.Diagnostics;
using Raylib_cs;

namespace Kaldrix.Engine.Raylib;

/// <summary>A square depth texture the sun's view of the world is drawn into.</summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>
    /// Stays 0 unless the colour fallback was needed, which is how Dispose knows whether to free
    /// it.
    /// </summary>
    private uint _colour;

    public ShadowMap(int size)
    {
        Size = size;
        Framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(Framebuffer);
        // False asks for a texture rather than a renderbuffer, because shaders must be able to
        // sample it.
        Depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(Framebuffer, Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(Framebuffer))
        {
            // Some drivers want a colour attachment even when only depth is written.
            unsafe
            {
                _colour = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
            }
            Rlgl.FramebufferAttach(Framebuffer, _colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        }
        IsValid = Rlgl.FramebufferComplete(Framebuffer);
        Rlgl.DisableFramebuffer();
        if (IsValid && !NativeGl.UseAsShadowSampler(Depth))
        {
            Log.Warning("The shadow map cannot be sampled in compare mode; shadows are off.");
            IsValid = false;
        }
        else if (!IsValid) Log.Warning($"The {size}×{size} shadow map could not be created; shadows are off.");
    }

    public int Size { get; }
    public uint Framebuffer { get; }
    public uint Depth { get; }
    public bool IsValid { get; private set; }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(Framebuffer);
        if (Depth != 0) Rlgl.UnloadTexture(Depth);
        if (_colour != 0) Rlgl.UnloadTexture(_colour);
    }
}
