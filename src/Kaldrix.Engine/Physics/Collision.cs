using System.Numerics;

namespace Kaldrix.Engine;

/// <summary>
/// What <see cref="Behaviour.OnCollisionEnter"/> receives: the other side of a new contact. The physics
/// world reuses one for every collision it reports, so it holds only during the call: keep a
/// <see cref="Clone"/> to look at it later.
/// </summary>
public sealed class Collision
{
    private ContactPoint[] _contacts;
    private int _count;

    internal Collision(Collider thisCollider, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity, Vector3 impulse)
    {
        ThisCollider = thisCollider;
        Collider = other;
        _contacts = contacts;
        _count = contacts.Length;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
    }

    /// <summary>A collision to be filled again and again, with room for the four contacts a pair can have.</summary>
    internal Collision()
    {
        _contacts = new ContactPoint[4];
        Collider = ThisCollider = null!;
    }

    /// <summary>Fills a reused collision; the contacts are written into <see cref="ContactBuffer"/> first.</summary>
    internal void Set(Collider thisCollider, Collider other, int contacts, Vector3 relativeVelocity, Vector3 impulse)
    {
        ThisCollider = thisCollider;
        Collider = other;
        _count = contacts;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
    }

    internal ContactPoint[] ContactBuffer => _contacts;

    /// <summary>A copy of its own, to keep after the call.</summary>
    public Collision Clone() => new(ThisCollider, Collider, _contacts.AsSpan(0, _count).ToArray(), RelativeVelocity, Impulse);

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }

    /// <summary>The collider on the receiving side.</summary>
    public Collider ThisCollider { get; private set; }

    /// <summary>The other side's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other side's body object when it has one, else the other collider's object.</summary>
    public GameObject GameObject => Rigidbody?.GameObject ?? Collider.GameObject;

    public Transform Transform => GameObject.Transform;

    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, _count);
    public int ContactCount => _count;
    public ContactPoint GetContact(int index) => (uint)index < (uint)_count ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Velocity of the other side relative to this one at the first contact point, just before impact.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Total impulse the contact applied to this side during the step it began (N·s).</summary>
    public Vector3 Impulse { get; private set; }
}
