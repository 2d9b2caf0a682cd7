namespace Kaldrix.Engine.Animation;

/// <summary>The property of an object an <see cref="AnimationTrack"/> drives.</summary>
public enum AnimatedProperty
{
    /// <summary><see cref="UI.CanvasGroup.Alpha"/>.</summary>
    CanvasGroupAlpha,

    /// <summary>The alpha of the first graphic's colour.</summary>
    GraphicAlpha,

    /// <summary><see cref="UI.Image.FillAmount"/>.</summary>
    ImageFillAmount,

    AnchoredPositionX,
    AnchoredPositionY,

    /// <summary>Transform scale, the same on x, y and z.</summary>
    Scale,
    ScaleX,
    ScaleY,

    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,

    /// <summary>Rotation about the z axis in degrees (spinning interface pictures).</summary>
    LocalRotationZ,

    /// <summary>The object is active while the value is at least 0.5.</summary>
    Active,

    /// <summary>Calls the track's own setter.</summary>
    Custom,
}
