using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kaldrix.Engine;

/// <summary>A simulation shape that knows which collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A box, sphere or capsule placed in its body's frame (shifted so the body's centre of mass is the origin).</summary>
internal sealed class PrimitiveShape : TransformedShape, IColliderShape
{
    public PrimitiveShape(Collider owner, RigidBodyShape shape, Vector3 localPosition, Quaternion localRotation)
        : base(shape, localPosition, JMatrix.CreateFromQuaternion(localRotation))
    {
        Owner = owner;
        LocalPosition = localPosition;
        LocalRotation = localRotation;
    }

    public Collider Owner { get; }

    /// <summary>Where the shape sits in its collider object's frame (scale applied).</summary>
    public Vector3 LocalPosition { get; }

    public Quaternion LocalRotation { get; }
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
