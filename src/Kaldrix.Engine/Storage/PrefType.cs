namespace Kaldrix.Engine.Storage;

/// <summary>The type a preference was written with. The numbers are stored in preference files.</summary>
internal enum PrefType : byte
{
    /// <summary>No value; never stored.</summary>
    None = 0,
    Int = 1,
    Float = 2,
    String = 3,
    Bool = 4,
    Color = 5,
    Vector2 = 6,
    Vector3 = 7,
}
