/*
 * Builds the small scenes that physics tests run in and records the callbacks an object receives.
 * Each builder creates a named GameObject, positions it where needed and adds its collider. The
 * dynamic builders then add a Rigidbody and return that, so a test can drive the body directly. A
 * PhysicsRecorder added to an object turns its callbacks into strings that a test can compare or
 * count.
 */
using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Engine.Tests.Physics;

/// <summary>Builders for the small scenes the physics tests run in.</summary>
internal static class PhysicsFixture
{
    public const float Gravity = 9.81f;

    /// <summary>A static 40 m × 1 m × 40 m slab whose top face is at y = 0.</summary>
    public static GameObject Ground(string name = "Ground")
    {
        var ground = new GameObject(name);
        // Half the 1 m thickness: -0.5 + 0.5 puts the top face at 0, so a ball of radius 0.5
        // centred at y = 0.5 just touches it.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        return ground;
    }

    public static GameObject StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public static Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>A flat two-triangle square of side <paramref name="size"/> at height <paramref name="y"/>, facing up.</summary>
    public static MeshCollider MeshQuad(string name, float y, float size)
    {
        var go = new GameObject(name);
        var mesh = go.AddComponent<MeshCollider>();
        // The corners lie at ±h around the origin and y goes into the vertices, so the object
        // itself is not moved. Both triangles are wound so that their right-hand normal points to
        // +Y; swapping two indices would turn a face downwards.
        float h = size / 2f;
        mesh.SetMesh(
            new[] { new Vector3(-h, y, -h), new Vector3(-h, y, h), new Vector3(h, y, h), new Vector3(h, y, -h) },
            new[] { 0, 1, 2, 0, 2, 3 });
        return mesh;
    }

    /// <summary>
    /// Measures tilt only: a pure turn about the Y axis leaves the up vector in place and gives 0.
    /// </summary>
    public static float AngleFromUpright(Quaternion rotation) => VectorMath.Angle(Vector3.Transform(Vector3.UnitY, rotation), Vector3.UnitY);
}

/// <summary>Writes down every physics callback its object receives, in order.</summary>
internal sealed class PhysicsRecorder : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("Enter:" + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Events.Add("Stay:" + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("Exit:" + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("Collision:" + collision.Collider.Name);
        // Keeps a clone, so the recorded contact does not depend on what happens to the passed
        // instance after the callback.
        Collisions.Add(collision.Clone());
    }

    /// <summary>
    /// Matches by prefix: "Enter:" counts entries from any collider, and "Enter:Box1" also counts
    /// "Enter:Box10".
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
}
