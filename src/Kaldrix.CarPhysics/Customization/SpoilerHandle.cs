using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>An attachment switcher that interface buttons drive directly; nothing is stored.</summary>
public sealed class SpoilerHandle : Behaviour
{
    public List<GameObject> Spoilers = new();
    public Vector3 PositionPivot = Vector3.Zero;
    public Vector3 ScalePivot = Vector3.One;
    public Quaternion RotationPivot = Quaternion.Identity;

    /// <summary>Shows attachment <paramref name="Current"/> (1-based); 0 or a value past the list leaves the handle empty.</summary>
    public void ACtiveSpoliler(int Current)
    {
        CarCustomization.DestroyChildren(Transform);
        if (Current <= 0 || Current > Spoilers.Count) return;
        var copy = GameObject.Instantiate(Spoilers[Current - 1], Transform.Position, Transform.Rotation, Transform);
        copy.Transform.LocalRotation = RotationPivot;
        copy.Transform.LocalScale = ScalePivot;
        copy.Transform.Translate(PositionPivot);
    }

    protected override void OnCloned(Component template)
    {
        Spoilers = new List<GameObject>(Spoilers);
    }
}
