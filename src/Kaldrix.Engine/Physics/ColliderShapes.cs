using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kaldrix.Engine;

/// <summary>A simulation shape that knows which collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal enum PrimitiveKind : byte
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A primitive's kind and sizes (a box's edges; a sphere's radius in X; a capsule's radius and straight
/// length in X and Y): colliders whose primitives agree can take each other's spare shapes.
/// </summary>
internal readonly record struct PrimitiveSize(PrimitiveKind Kind, Vector3 Size)
{
    public RigidBodyShape Create() => Kind switch
    {
        PrimitiveKind.Box => new BoxShape(Size.X, Size.Y, Size.Z),
        PrimitiveKind.Sphere => new SphereShape(Size.X),
        _ => new CapsuleShape(Size.X, Size.Y),
    };
}

/// <summary>
/// A box, sphere or capsule placed in its body's frame (shifted so the body's centre of mass is the origin).
/// Out of the simulation it may be handed to another collider of the same <see cref="Size"/>.
/// </summary>
internal sealed class PrimitiveShape : TransformedShape, IColliderShape
{
    public PrimitiveShape(Collider owner, PrimitiveSize size, Vector3 localPosition, Quaternion localRotation)
        : base(size.Create(), localPosition, JMatrix.CreateFromQuaternion(localRotation))
    {
        Size = size;
        Reassign(owner, localPosition, localRotation);
    }

    public PrimitiveSize Size { get; }

    public Collider Owner { get; private set; }

    /// <summary>Where the shape sits in its collider object's frame (scale applied).</summary>
    public Vector3 LocalPosition { get; private set; }

    public Quaternion LocalRotation { get; private set; }

    /// <summary>Gives a spare shape to a collider; the caller places it (<see cref="TransformedShape.Translation"/> and <see cref="TransformedShape.Transformation"/>).</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Owner))]
    public void Reassign(Collider owner, Vector3 localPosition, Quaternion localRotation)
    {
        Owner = owner;
        LocalPosition = localPosition;
        LocalRotation = localRotation;
    }
}

/// <summary>One triangle of a mesh collider, its vertices already in the body's frame.</summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    public MeshTriangleShape(Collider owner, TriangleMesh mesh, int index, int sourceTriangle)
        : base(mesh, index)
    {
        Owner = owner;
        SourceTriangle = sourceTriangle;
    }

    public Collider Owner { get; }

    /// <summary>Index of the triangle in the collider's own triangle list.</summary>
    public int SourceTriangle { get; }

    // Jitter's test misses rays exactly on an edge or corner, which falls between all the triangles there.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly var triangle = ref Mesh.Indices[Index];
        var vertices = Mesh.Vertices;
        JVector a = vertices[triangle.IndexA], b = vertices[triangle.IndexB], c = vertices[triangle.IndexC];
        if (!TriangleRay.Cast(a, b, c, origin, direction, out lambda))
        {
            normal = JVector.Zero;
            lambda = float.MaxValue;
            return false;
        }
        normal = JVector.Normalize((b - a) % (c - a));
        return true;
    }
}
