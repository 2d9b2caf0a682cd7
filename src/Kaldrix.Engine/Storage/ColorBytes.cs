using System.Numerics;

namespace Kaldrix.Engine.Storage;

/// <summary>Converts colours between float channels and the stored form of four bytes RGBA.</summary>
public static class ColorBytes
{
    /// <summary>The colour an absent colour key reads as: opaque black.</summary>
    public static readonly Vector4 Empty = new(0f, 0f, 0f, 1f);

    /// <summary>Packs a colour into RGBA bytes (R in the lowest byte); channels are clamped to [0, 1].</summary>
    public static int Pack(Vector4 color) =>
        ToByte(color.X) | (ToByte(color.Y) << 8) | (ToByte(color.Z) << 16) | (ToByte(color.W) << 24);

    /// <summary>Unpacks RGBA bytes into channels of byte/255.</summary>
    public static Vector4 Unpack(int rgba) => new(
        (rgba & 0xFF) / 255f,
        ((rgba >> 8) & 0xFF) / 255f,
        ((rgba >> 16) & 0xFF) / 255f,
        ((rgba >> 24) & 0xFF) / 255f);

    /// <summary>Rounds a channel to the nearest of the 256 stored steps; NaN counts as 0.</summary>
    public static int ToByte(float channel)
    {
        if (float.IsNaN(channel))
        {
            return 0;
        }

        return (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);
    }
}
