/*
 * Allocates a framebuffer with a colour texture that can be sampled later and a depth buffer used
 * only while drawing. The constructor binds, attaches, records completeness in IsValid and
 * unbinds; it neither logs nor throws on failure.
 */
using Raylib_cs;

namespace Kaldrix.Engine.Raylib;

/// <summary>A colour texture with a depth buffer of its own, at a fraction of the window's size, for particles.</summary>
internal sealed class SmallParticleTarget : IDisposable
{
    public unsafe SmallParticleTarget(int width, int height)
    {
        Width = width;
        Height = height;
        Framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(Framebuffer);
        Colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        // Linear filtering smooths the texture when it is stretched, and clamping keeps opposite
        // edges from bleeding into each other.
        Rlgl.TextureParameters(Colour, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(Colour, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(Colour, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(Colour, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        // True asks for a renderbuffer, which cannot be sampled, so it must be attached as one
        // below.
        Depth = Rlgl.LoadTextureDepth(width, height, true);
        Rlgl.FramebufferAttach(Framebuffer, Colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(Framebuffer, Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        IsValid = Rlgl.FramebufferComplete(Framebuffer);
        Rlgl.DisableFramebuffer();
    }

    public int Width { get; }
    public int Height { get; }
    public uint Framebuffer { get; }
    public uint Colour { get; }
    public uint Depth { get; }
    public bool IsValid { get; }

    public void Dispose()
    {
        // Unloading the framebuffer also deletes its attached depth renderbuffer, leaving the
        // colour texture to free.
        Rlgl.UnloadFramebuffer(Framebuffer);
        if (Colour != 0) Rlgl.UnloadTexture(Colour);
    }
}
