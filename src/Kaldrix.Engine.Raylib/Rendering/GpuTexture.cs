/*
 * Mirrors an engine texture in a GL texture. Sync does nothing while the version matches;
 * otherwise it overwrites the pixels if the size is unchanged or makes a new texture, and then
 * sets mipmaps, filter and wrap again. Id is 0 until the first Sync and after Release.
 */
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Kaldrix.Engine.Raylib;

/// <summary>A texture's copy in video memory, re-uploaded when the picture's version changes.</summary>
internal sealed unsafe class GpuTexture
{
    public GpuTexture(int context) => Context = context;

    public int Context { get; }
    public uint Id { get; private set; }
    public int Version { get; private set; } = -1;
    public int Width { get; private set; }
    public int Height { get; private set; }

    public RlTexture AsRaylib => new() { Id = Id, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public void Sync(Texture2D texture)
    {
        if (texture.Version == Version && Id != 0) return;
        fixed (Color32* p = texture.Pixels)
        {
            // Storage of the same size can be overwritten, which keeps the id stable for its
            // users.
            if (Id != 0 && Width == texture.Width && Height == texture.Height)
            {
                Rlgl.UpdateTexture(Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, p);
            }
            else
            {
                Release();
                Id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                Width = texture.Width;
                Height = texture.Height;
            }
        }
        var rl = AsRaylib;
        if (texture.Smooth)
        {
            // GenTextureMipmaps writes the level count back here. Trilinear filtering needs more
            // than one level, so a count of 1 falls back to bilinear.
            int mipmaps = 1;
            Rlgl.GenTextureMipmaps(Id, Width, Height, PixelFormat.UncompressedR8G8B8A8, &mipmaps);
            rl.Mipmaps = mipmaps;
            Raylib_cs.Raylib.SetTextureFilter(rl, mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        }
        else
        {
            Raylib_cs.Raylib.SetTextureFilter(rl, TextureFilter.Point);
        }
        Raylib_cs.Raylib.SetTextureWrap(rl, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Version = texture.Version;
    }

    public void Release()
    {
        // The id is zeroed after unloading, so a second Release does not free it again.
        if (Id != 0) Rlgl.UnloadTexture(Id);
        Id = 0;
        Version = -1;
    }
}
