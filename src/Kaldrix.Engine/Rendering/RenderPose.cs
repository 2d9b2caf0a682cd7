using System.Numerics;

namespace Kaldrix.Engine;

/// <summary>Where to draw a transform: at its own pose, or carried along by an interpolating body above it.</summary>
public static class RenderPose
{
    /// <summary>
    /// The drawing matrix of <paramref name="transform"/>. With a body whose pose is known, the transform
    /// keeps its place relative to the body while the body is drawn at its interpolated pose.
    /// </summary>
    public static Matrix4x4 WorldMatrix(Transform transform, IInterpolatedPose? body)
    {
        var world = transform.LocalToWorldMatrix;
        if (body is null || !body.HasInterpolatedPose) return world;
        var bodyTransform = body.Transform;
        var drawn = Matrix4x4.CreateScale(bodyTransform.LossyScale) *
                    Matrix4x4.CreateFromQuaternion(body.InterpolatedRotation) *
                    Matrix4x4.CreateTranslation(body.InterpolatedPosition);
        if (ReferenceEquals(bodyTransform, transform)) return drawn;
        if (!Matrix4x4.Invert(bodyTransform.LocalToWorldMatrix, out var toBody)) return world;
        return world * toBody * drawn;
    }
}
