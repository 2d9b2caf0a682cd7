using Kaldrix.Engine;
using Kaldrix.Engine.Audio;

namespace Kaldrix.Game.FrontEnd.Startup;

/// <summary>A clip of generated frames: a size, a length and a function that paints the frame at a time into a texture.</summary>
public sealed class VideoClip
{
    public VideoClip(string name, int width, int height, float length, Action<float, Texture2D> paint, AudioClip? audio = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        Name = name;
        Width = width;
        Height = height;
        Length = length;
        Paint = paint ?? throw new ArgumentNullException(nameof(paint));
        Audio = audio;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>Paints the frame at a time (seconds) into the texture.</summary>
    public Action<float, Texture2D> Paint { get; }

    /// <summary>The clip's sound track, if any.</summary>
    public AudioClip? Audio { get; }
}
