using System.Numerics;

namespace Kaldrix.Engine.Storage;

/// <summary>
/// One stored preference: a tagged union kept by value in the store's dictionary so that writes and reads
/// never box. <see cref="Int"/> holds integers, booleans (0 or 1) and colours (RGBA bytes, R lowest);
/// <see cref="X"/>, <see cref="Y"/> and <see cref="Z"/> hold floats and vectors.
/// </summary>
internal struct PrefValue
{
    public PrefType Type;
    public int Int;
    public float X;
    public float Y;
    public float Z;
    public string? Text;

    public static PrefValue FromInt(int value) => new() { Type = PrefType.Int, Int = value };

    public static PrefValue FromFloat(float value) => new() { Type = PrefType.Float, X = value };

    public static PrefValue FromString(string value) => new() { Type = PrefType.String, Text = value };

    public static PrefValue FromBool(bool value) => new() { Type = PrefType.Bool, Int = value ? 1 : 0 };

    public static PrefValue FromPackedColor(int rgba) => new() { Type = PrefType.Color, Int = rgba };

    public static PrefValue FromVector2(Vector2 value) => new() { Type = PrefType.Vector2, X = value.X, Y = value.Y };

    public static PrefValue FromVector3(Vector3 value) =>
        new() { Type = PrefType.Vector3, X = value.X, Y = value.Y, Z = value.Z };

    /// <summary>Float equality by bit pattern, so rewriting NaN counts as unchanged.</summary>
    public static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
