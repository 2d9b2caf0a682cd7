using System.Numerics;

namespace Kaldrix.Engine;

/// <summary>
/// A component whose object moves in physics steps and can say where it is between two of them.
/// The renderer draws the object (and its children) at this pose instead of the transform's, so
/// bodies move smoothly whatever the frame rate. Rigid bodies implement it.
/// </summary>
public interface IInterpolatedPose
{
    Transform Transform { get; }

    /// <summary>False while the pose is not known yet (before the first step); the transform is drawn then.</summary>
    bool HasInterpolatedPose { get; }

    Vector3 InterpolatedPosition { get; }

    Quaternion InterpolatedRotation { get; }
}
