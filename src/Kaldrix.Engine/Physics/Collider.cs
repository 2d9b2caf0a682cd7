namespace Kaldrix.Engine;

/// <summary>Placeholder until the physics layer lands: a shape attached to an object.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
