using System.Numerics;

namespace Kaldrix.Engine;

/// <summary>
/// Lets the renderer draw a rigid body between physics steps while <see cref="Rigidbody"/> does not
/// implement <see cref="IInterpolatedPose"/> itself; once it does, this adapter can go.
/// </summary>
internal sealed class RigidbodyPose(Rigidbody body) : IInterpolatedPose
{
    public Transform Transform => body.Transform;
    public bool HasInterpolatedPose => !body.IsDestroyed;
    public Vector3 InterpolatedPosition => body.InterpolatedPosition;
    public Quaternion InterpolatedRotation => body.InterpolatedRotation;

    /// <summary>The pose source above a transform: a component that interpolates, or a rigid body.</summary>
    public static IInterpolatedPose? Find(Component c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<IInterpolatedPose>() is { } pose) return pose;
            if (go.GetComponent<Rigidbody>() is { } body) return new RigidbodyPose(body);
        }
        return null;
    }
}
