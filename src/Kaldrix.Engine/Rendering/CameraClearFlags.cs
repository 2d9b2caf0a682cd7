namespace Kaldrix.Engine;

/// <summary>What a camera draws behind the world.</summary>
public enum CameraClearFlags
{
    /// <summary>The scene's sky gradient.</summary>
    Sky,
    SolidColor,

    /// <summary>Keeps the colours drawn by earlier cameras and clears only depth.</summary>
    DepthOnly,
    Nothing,
}
