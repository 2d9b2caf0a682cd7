using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.App;

/// <summary>Generated meshes of the showroom: a simple car-like body and its wheels.</summary>
internal static class ShowroomMeshes
{
    /// <summary>Paint (sub-mesh 0) and glass (sub-mesh 1) of a low, wide coupe about 4.3 m long, its floor at y = 0.2.</summary>
    public static Mesh CarBody()
    {
        var b = new MeshBuilder();
        b.Append(MeshPrimitives.ChamferedBox(new Vector3(1.86f, 0.5f, 4.3f), 0.17f, 3), Matrix4x4.CreateTranslation(0f, 0.5f, 0f));
        // Hood and boot taper toward the ends.
        b.Append(MeshPrimitives.ChamferedBox(new Vector3(1.7f, 0.16f, 1.3f), 0.07f, 2), Matrix4x4.CreateTranslation(0f, 0.78f, 1.35f));
        b.Append(MeshPrimitives.ChamferedBox(new Vector3(1.7f, 0.14f, 0.9f), 0.06f, 2), Matrix4x4.CreateTranslation(0f, 0.78f, -1.6f));
        b.Append(MeshPrimitives.ChamferedBox(new Vector3(1.5f, 0.07f, 1.45f), 0.035f, 2), Matrix4x4.CreateTranslation(0f, 1.31f, -0.35f));
        b.EndSubMesh();
        b.Append(MeshPrimitives.ChamferedBox(new Vector3(1.56f, 0.5f, 1.95f), 0.2f, 3), Matrix4x4.CreateTranslation(0f, 1.04f, -0.3f));
        b.EndSubMesh();
        return b.ToMesh("ShowroomCarBody");
    }

    /// <summary>A tyre: a cylinder lying along x.</summary>
    public static Mesh Tyre() => Rotated(MeshPrimitives.Cylinder(0.36f, 0.27f, 28), "ShowroomTyre");

    public static Mesh Rim() => Rotated(MeshPrimitives.Cylinder(0.24f, 0.29f, 20), "ShowroomRim");

    private static Mesh Rotated(Mesh mesh, string name)
    {
        var b = new MeshBuilder();
        b.Append(mesh, Matrix4x4.CreateRotationZ(MathF.PI / 2f));
        return b.ToMesh(name);
    }
}
