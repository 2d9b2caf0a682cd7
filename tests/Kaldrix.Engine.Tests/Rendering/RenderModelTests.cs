/*
 * Checks what the renderer would draw, without a window: which renderers are registered, the
 * matrices they use, camera projection, generated meshes and material properties. Scene tests
 * create objects in a headless host and compare the resulting lists, poses or screen points with
 * values worked out by hand. Mesh tests check area, bounds and winding from the vertex and
 * triangle arrays. FakeBody supplies a chosen pose where real physics would blur the expected
 * numbers, and Vector3Comparer allows for rounding.
 */
using System.Numerics;

namespace Kaldrix.Engine.Tests.Rendering;

public sealed class RenderModelTests
{
    /// <summary>
    /// Lets a test set the interpolated pose by hand, separately from the object's own transform.
    /// </summary>
    private sealed class FakeBody : Component, IInterpolatedPose
    {
        public bool HasInterpolatedPose { get; set; } = true;
        public Vector3 InterpolatedPosition { get; set; }
        public Quaternion InterpolatedRotation { get; set; } = Quaternion.Identity;
    }

    [Fact]
    public void Renderers_join_the_render_world_while_enabled_and_leave_when_disabled_or_destroyed()
    {
        using var host = HeadlessHost.Create();
        var world = RenderWorld.Of(host);
        var a = new GameObject("a", host).AddComponent<MeshRenderer>();
        var b = new GameObject("b", host).AddComponent<MeshRenderer>();
        Assert.Equal(2, world.Renderers.Count);

        a.Enabled = false;
        // Comparing the contents, not just the count, shows that the right renderer left.
        Assert.Equal(new[] { b }, world.Renderers.AsSpan().ToArray());
        a.Enabled = true;
        // Deactivating the object must remove its renderer although the component itself stays
        // enabled.
        b.GameObject.SetActive(false);
        Assert.Equal(new[] { a }, world.Renderers.AsSpan().ToArray());

        // The copy of an enabled renderer registers by itself; with b still inactive, the two
        // entries are a and its copy.
        var copy = GameObject.Instantiate(a.GameObject).GetComponent<MeshRenderer>()!;
        Assert.Equal(2, world.Renderers.Count);
        GameObject.Destroy(a.GameObject);
        // Destruction is carried out during the step, so the list is checked after it.
        host.Step();
        Assert.Equal(new[] { copy }, world.Renderers.AsSpan().ToArray());
    }

    [Fact]
    public void A_part_riding_on_a_body_is_drawn_at_the_body_s_interpolated_pose()
    {
        using var host = HeadlessHost.Create();
        var car = new GameObject("car", host);
        var body = car.AddComponent<FakeBody>();
        car.Transform.Position = new Vector3(10f, 0f, 0f);
        var wheel = new GameObject("wheel", host);
        wheel.Transform.SetParent(car.Transform, false);
        wheel.Transform.LocalPosition = new Vector3(1f, 0f, 2f);
        var renderer = wheel.AddComponent<MeshRenderer>();

        // The pose differs from the car's transform at x = 10, so the result shows which of the
        // two was used.
        body.InterpolatedPosition = new Vector3(11f, 0f, 0f);
        body.InterpolatedRotation = Quat.Euler(0f, 90f, 0f);
        var drawn = renderer.RenderMatrix.Translation;
        // Turned 90° about y (left-handed: +z goes to +x), so the wheel's (1, 0, 2) becomes (2, 0, −1).
        Assert.Equal(13f, drawn.X, 3);
        Assert.Equal(-1f, drawn.Z, 3);

        // Without an interpolated pose the plain transforms apply again: (10, 0, 0) + (1, 0, 2) =
        // (11, 0, 2).
        body.HasInterpolatedPose = false;
        Assert.Equal(new Vector3(11f, 0f, 2f), renderer.RenderMatrix.Translation);
    }

    [Fact]
    public void A_falling_body_is_drawn_between_its_last_two_physics_steps()
    {
        using var host = HeadlessHost.Create();
        var box = new GameObject("box", host);
        box.Transform.Position = new Vector3(0f, 10f, 0f);
        // The renderer comes first: the body added after it must still be found.
        var renderer = box.AddComponent<MeshRenderer>();
        box.AddComponent<BoxCollider>().Size = Vector3.One;
        box.AddComponent<Rigidbody>();
        // Frames of 0.03 s against steps of 0.02 s leave the frame between two steps.
        for (int i = 0; i < 10; i++) host.Step(0.03);
        float drawn = renderer.RenderMatrix.Translation.Y;
        float simulated = box.Transform.Position.Y;
        // The box falls, so an earlier pose is a higher one: drawing between the last two steps
        // puts it above the simulated position.
        Assert.True(drawn > simulated, $"drawn at {drawn}, simulated at {simulated}: the drawing should lag the last step");
        // The height bound catches a box that fell too far, and the gap bound catches drawing that
        // lags by many steps.
        Assert.True(simulated > 8f && drawn - simulated < 0.2f, "the box falls and is drawn close behind");
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_and_the_view_centre_is_straight_ahead()
    {
        using var host = HeadlessHost.Create();
        // Created first and left untagged, so choosing the main camera by creation order would
        // fail.
        var other = new GameObject("other", host).AddComponent<Camera>();
        var main = new GameObject("main", host) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(main, Camera.MainOf(host));
        // A disabled camera no longer counts, even with the tag, and the remaining enabled one
        // takes over.
        main.Enabled = false;
        Assert.Same(other, Camera.MainOf(host));

        Screen.SetSize(1280, 720);
        other.Transform.Position = new Vector3(0f, 1f, 0f);
        // The point is level with the camera and 10 m ahead, so it lands at half of 1280 × 720,
        // with the distance ahead in Z.
        var centre = other.WorldToScreenPoint(new Vector3(0f, 1f, 10f));
        Assert.Equal((640f, 360f, 10f), (centre.X, centre.Y, centre.Z));
        // One metre right and one metre above the camera; screen y grows downwards, so higher
        // means less than 360.
        var right = other.WorldToScreenPoint(new Vector3(1f, 2f, 10f));
        Assert.True(right.X > 640f && right.Y < 360f, "x goes right and y goes up on screen");
        // Going back through the same pixel must give the direction from the camera to the point:
        // (1, 2, 10) - (0, 1, 0) = (1, 1, 10), normalised.
        var (_, dir) = other.ScreenPointToRay(new Vector2(right.X, right.Y));
        Assert.Equal(Vector3.Normalize(new Vector3(1f, 1f, 10f)), dir, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void A_chamfered_box_covers_the_area_of_its_rounded_shape_without_folds()
    {
        var size = new Vector3(2f, 1f, 3f);
        const float r = 0.2f;
        var mesh = MeshPrimitives.ChamferedBox(size, r, 6);
        // What remains of each side once the rounding is taken off both ends: (1.6, 0.6, 2.6).
        var inner = size - new Vector3(2f * r);
        // Six flat faces, twelve quarter cylinders along the edges and eight corners that make up
        // one sphere: about 13.36 + 6.03 + 0.50 = 19.89.
        double expected = 2 * (inner.X * inner.Y + inner.Y * inner.Z + inner.Z * inner.X) +
                          2 * Math.PI * r * (inner.X + inner.Y + inner.Z) + 4 * Math.PI * r * r;
        double area = 0;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // Half the length of the cross product of two edges is a triangle's area. It is positive
        // for either winding, so folded parts add to the sum instead of cancelling out.
        for (int i = 0; i < t.Length; i += 3) area += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() / 2;
        // A polygon inside the curved bevels has a little less area; folded faces would add more.
        Assert.InRange(area, expected * 0.98, expected * 1.0001);
        // Rounding must cut into the box, not grow it, so the outer size stays as requested.
        Assert.Equal(size, mesh.Bounds.Size, new Vector3Comparer(1e-4f));
    }

    [Theory]
    [InlineData("plane")]
    [InlineData("sphere")]
    [InlineData("torus")]
    [InlineData("cylinder")]
    [InlineData("box")]
    public void Generated_shapes_face_outward_as_their_normals_say(string shape)
    {
        var mesh = shape switch
        {
            "plane" => MeshPrimitives.Plane(4f, 4f, 3, 3),
            "sphere" => MeshPrimitives.Sphere(1f),
            "torus" => MeshPrimitives.Torus(1f, 0.3f),
            "cylinder" => MeshPrimitives.Cylinder(0.5f, 1f),
            _ => MeshPrimitives.ChamferedBox(Vector3.One, 0.1f),
        };
        mesh.Validate();
        // The generated normals are cloned first, because the recalculation replaces the mesh's
        // own.
        var given = (Vector3[])mesh.Normals.Clone();
        mesh.RecalculateNormals();
        // Recalculated normals follow the winding; they must agree with the generated ones.
        for (int i = 0; i < given.Length; i++)
            if (mesh.Normals[i] != Vector3.Zero) Assert.True(Vector3.Dot(given[i], mesh.Normals[i]) > 0.3f, $"vertex {i} winds the wrong way");
    }

    [Fact]
    public void A_material_copy_keeps_its_own_properties()
    {
        var paint = new Material(ShaderNames.CarPaint);
        paint.SetColor(MaterialProperty.DiffuseColor, Color.Red);
        // Copying and then changing the copy shows that the two do not share one property table.
        var copy = new Material(paint);
        copy.SetColor(MaterialProperty.DiffuseColor, Color.Blue);
        Assert.Equal(Color.Red, paint.GetColor(MaterialProperty.DiffuseColor));
        // A colour that was never set reads as white.
        Assert.Equal(Color.White, paint.GetColor("_Unset"));
        Assert.False(paint.IsTransparent);
        Assert.True(new Material(ShaderNames.Glass).IsTransparent);
        Assert.Equal(RenderQueue.Decal, new Material(ShaderNames.SkidMark).RenderQueue);
        // The version must rise when a property is set, so a change can be noticed by comparing
        // numbers.
        int version = copy.Version;
        copy.SetFloat(MaterialProperty.ReflectionStrength, 0.5f);
        Assert.True(copy.Version > version);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and equal values need equal hashes, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
