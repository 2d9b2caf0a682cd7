namespace Kaldrix.Engine;

/// <summary>Finds what moves a drawn object between physics steps.</summary>
internal static class PoseSource
{
    /// <summary>The nearest interpolating component (usually a rigid body) on the object or above it.</summary>
    public static IInterpolatedPose? Find(Component c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<IInterpolatedPose>() is { } pose) return pose;
        return null;
    }
}
