/*
 * Covers car decals from the painter's preview to the stored record and back, and the mesh that
 * projects a decal onto a body. Most shop tests start from Painting, which opens the decal page
 * with the camera facing the body, then print and read the preference store, the UI or the
 * projectors under the body. Reload tests copy the record into a second fixture with CopyInto and
 * rebuild from it. The last two tests drive DecalMeshBuilder directly on a sphere.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.Vehicles;
using Kaldrix.Game.Vehicles.Decals;
using Kaldrix.Game.Vehicles.Shop;

namespace Kaldrix.Game.Tests.Vehicles;

public class DecalTests
{
    /// <summary>
    /// The decal number leads and the car id trails, so decal 2 of car 7 has its colour under
    /// 2DColor_7. The reflection key has no underscore before the id, and saved records depend on
    /// that exact spelling.
    /// </summary>
    [Theory]
    [InlineData(2, "2DColor_7", "2RefStrength7", "2CurDecals_7", "2DPos_7", "2DRot_7", "2DSize_7")]
    [InlineData(5, "5DColor_7", "5RefStrength7", "5CurDecals_7", "5DPos_7", "5DRot_7", "5DSize_7")]
    public void Decal_keys_put_the_number_first(int n, string color, string reflection, string picture, string position, string rotation, string size)
    {
        var keys = new CarKeys("7").Decal(n);
        Assert.Equal([color, reflection, picture, position, rotation, size],
            [keys.Color, keys.RefStrength, keys.Picture, keys.Position, keys.Rotation, keys.Size]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void There_are_no_keys_for_decals_outside_1_to_5(int n) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new CarKeys("7").Decal(n));

    /// <summary>
    /// The view angles are set before the page opens, and the step afterwards gives the painter a
    /// frame to place its preview. The caller disposes the fixture.
    /// </summary>
    private static ShopFixture Painting()
    {
        var f = new ShopFixture();
        // Looking at the sphere body from its left, slightly above.
        f.Orbit.x = 90f;
        f.Orbit.y = 10f;
        f.Open(Customize.BodyDecale);
        f.Host.Step();
        return f;
    }

    [Fact]
    public void The_preview_sits_on_the_body_where_the_view_centre_meets_it()
    {
        using var f = Painting();
        Assert.True(f.Painter.OnSurface);
        var local = f.Car.body!.InverseTransformPoint(f.Painter.Transform.Position);
        // The body is a sphere of radius 1 around its local origin, so a point on its surface has
        // local length 1.
        Assert.Equal(1f, local.Length(), 2);
        Assert.Same(f.Car.body, f.Painter.Transform.Parent);
    }

    [Fact]
    public void Printing_stores_the_six_keys_and_the_count()
    {
        using var f = Painting();
        f.Shop.CustomizeUI.DecalColorPicker!.SetColorWithoutNotify(new Color(1f, 0f, 0f));
        f.Shop.CustomizeUI.DecaleAlpha!.SetValueWithoutNotify(0.8f);
        f.Shop.CurrentDecal(3);
        f.Host.Step();
        f.Painter.PrintDecale();
        var keys = f.Car.RecordKeys.Decal(1);
        Assert.Equal(1, f.Store.GetInt(f.Car.RecordKeys.Decals));
        // The alpha of 0.8 is expected in byte steps: 0.8 × 255 = 204, hence 204/255.
        Assert.Equal(new Vector4(1f, 0f, 0f, 204f / 255f), f.Store.GetColor(keys.Color));
        Assert.Equal(0.4f, f.Store.GetFloat(keys.RefStrength));
        // The shop numbers pictures from 1 and the record from 0, so CurrentDecal(3) is stored as
        // 2.
        Assert.Equal(2, f.Store.GetInt(keys.Picture));
        Assert.Equal(new Vector2(f.Painter.decalePaint!.aspectRatio, f.Painter.decalePaint.orthographicSize), f.Store.GetVector2(keys.Size));
        Assert.Equal(1f, f.Store.GetVector3(keys.Position).Length(), 2);
        // The counter and the button are read only after another frame has let the UI catch up
        // with the print.
        f.Host.Step();
        Assert.Equal("1/5", f.Shop.CustomizeUI.maxDecals!.Value);
        Assert.True(f.Shop.CustomizeUI.decalNew!.Interactable);
    }

    [Fact]
    public void A_sixth_print_does_nothing()
    {
        using var f = Painting();
        for (int i = 0; i < 5; i++) f.Painter.PrintDecale();
        f.Host.Step();
        Assert.False(f.Shop.CustomizeUI.decalPaint!.Interactable);
        Assert.Equal("5/5", f.Shop.CustomizeUI.maxDecals!.Value);
        // Counted after five prints, the limit, so a sixth decal would show up as an extra child
        // of the body even if the counter stayed at 5.
        int children = f.Car.body!.ChildCount;
        f.Painter.PrintDecale();
        Assert.Equal(5, f.Painter.decaleNum);
        Assert.Equal(children, f.Car.body.ChildCount);
        Assert.Equal(5, f.Store.GetInt(f.Car.RecordKeys.Decals));
    }

    [Fact]
    public void Clearing_then_printing_one_overwrites_decal_1_and_leaves_2_to_5_unread()
    {
        using var f = Painting();
        for (int i = 0; i < 3; i++) f.Painter.PrintDecale();
        // Taken before clearing, because NewDecale sets the count to 0 but leaves the keys of the
        // old decals in the store. The count alone decides how many of them are read.
        var stalePosition = f.Store.GetVector3(f.Car.RecordKeys.Decal(2).Position);
        f.Painter.NewDecale();
        f.Host.Step();
        Assert.Equal(0, f.Store.GetInt(f.Car.RecordKeys.Decals));
        Assert.Equal("0/5", f.Shop.CustomizeUI.maxDecals!.Value);
        Assert.False(f.Shop.CustomizeUI.decalNew!.Interactable);
        Assert.Equal(1, f.Car.body!.ChildCount); // only the painter is left

        f.Shop.CurrentDecal(4);
        f.Host.Step();
        f.Painter.PrintDecale();
        Assert.Equal(1, f.Store.GetInt(f.Car.RecordKeys.Decals));
        Assert.Equal(3, f.Store.GetInt(f.Car.RecordKeys.Decal(1).Picture));
        Assert.Equal(stalePosition, f.Store.GetVector3(f.Car.RecordKeys.Decal(2).Position));

        // A new car from the same record builds only decal 1.
        var saved = f.Store;
        // The copy brings over the keys of all three decals along with a count of 1, so a rebuild
        // that ignored the count would make more than one projector. This fixture never opens the
        // decal page, and no preview projector is expected under its body.
        using var g = new ShopFixture(store => CopyInto(saved, store));
        g.Car.currentDecals = g.Store.GetInt(g.Car.RecordKeys.Decals);
        g.Car.RebuildStoredDecals();
        Assert.Single(g.Car.body!.GameObject.GetComponentsInChildren<DecalProjector>(true));
    }

    [Fact]
    public void A_decal_rolled_by_90_degrees_reloads_with_the_same_local_rotation()
    {
        using var f = Painting();
        f.Painter.rotateDecale = 90f;
        // The roll is a field of the painter, and this frame lets it reach the preview before the
        // print takes over the pose.
        f.Host.Step();
        f.Painter.PrintDecale();
        // The preview hangs under the same body with a projector of its own, so it has to be left
        // out to find the printed one.
        var printed = f.Car.body!.GameObject.GetComponentsInChildren<DecalProjector>(true).Single(p => p != f.Painter.decalePaint);
        var printedLocal = printed.Transform.LocalRotation;

        var saved = f.Store;
        using var g = new ShopFixture(store => CopyInto(saved, store));
        g.Car.currentDecals = 1;
        g.Car.RebuildStoredDecals();
        var rebuilt = g.Car.body!.GameObject.GetComponentsInChildren<DecalProjector>(true).Single();
        // The rotation is stored as three numbers and turned back into a quaternion, so it is
        // compared by angle with a small tolerance, while position and aspect ratio must come back
        // equal.
        Assert.True(Quat.Angle(printedLocal, rebuilt.Transform.LocalRotation) < 0.05f);
        Assert.Equal(printed.Transform.LocalPosition, rebuilt.Transform.LocalPosition);
        Assert.Equal(printed.aspectRatio, rebuilt.aspectRatio);
    }

    [Fact]
    public void Each_printed_decal_keeps_its_own_projection()
    {
        using var f = Painting();
        f.Painter.PrintDecale();
        // Moving the view from 90 to 180 degrees makes the second print land on another part of
        // the body.
        f.Orbit.x = 180f;
        f.Host.StepFrames(2);
        f.Painter.PrintDecale();
        f.Host.Step();
        var printed = f.Car.body!.GameObject.GetComponentsInChildren<DecalProjector>(true).Where(p => p != f.Painter.decalePaint).ToArray();
        Assert.Equal(2, printed.Length);
        // If both projectors shared one vertex array, the second print would overwrite the shape
        // of the first.
        Assert.NotSame(printed[0].ProjectedMesh!.Vertices, printed[1].ProjectedMesh!.Vertices);
        Assert.NotEqual(printed[0].ProjectedMesh!.Bounds.Center, printed[1].ProjectedMesh!.Bounds.Center);
    }

    [Fact]
    public void A_roll_drag_turns_the_preview_and_a_stretch_drag_resizes_it()
    {
        using var f = Painting();
        f.Shop.DecaleCameraMode(CustomizationShop.DecalModeRoll);
        Assert.False(f.Orbit.orbiting);
        // In the decal modes a drag reaches the painter through the orbit velocity, so setting it
        // here stands for the player's drag while the camera itself stays put.
        f.Orbit.orbitVelocity = new Vector3(5f, 0f, 0f);
        f.Host.Step();
        Assert.True(f.Painter.rotateDecale > 0f);

        f.Shop.DecaleCameraMode(CustomizationShop.DecalModeStretch);
        // Both values are read before the drag, which moves along X and Y at once, so both have to
        // grow.
        float aspect = f.Painter.decalePaint!.aspectRatio, size = f.Painter.decalePaint.orthographicSize;
        f.Orbit.orbitVelocity = new Vector3(5f, 5f, 0f);
        f.Host.Step();
        Assert.True(f.Painter.decalePaint.aspectRatio > aspect);
        Assert.True(f.Painter.decalePaint.orthographicSize > size);
    }

    [Fact]
    public void Camera_mode_4_only_stops_the_camera()
    {
        using var f = Painting();
        f.Shop.DecaleCameraMode(CustomizationShop.DecalModePan);
        f.Orbit.orbitVelocity = new Vector3(3f, 3f, 1f);
        // Mode 4 clears the velocity but isn't stored as the current mode: the pan mode set before
        // it stays in force.
        f.Shop.DecaleCameraMode(4);
        Assert.Equal(Vector3.Zero, f.Orbit.orbitVelocity);
        Assert.Equal(CustomizationShop.DecalModePan, f.Shop.decalCameraMode);
        Assert.True(f.Orbit.panning);
    }

    [Fact]
    public void A_projection_wraps_over_a_curved_panel_and_stays_inside_its_box()
    {
        var sphere = MeshPrimitives.Sphere(1f, 48, 24);
        var builder = new DecalMeshBuilder();
        var target = new Mesh();
        // A projector 0.5 wide and high, looking along +z at the sphere's −z side.
        var toProjector = Matrix4x4.CreateTranslation(0f, 0f, 1f);
        // The matrix puts the sphere's centre at z = 1 in projector space, so its nearest point
        // lies at z = 0. The two 0.25 values are half sizes.
        builder.Build(sphere, toProjector, 0.25f, 0.25f, DecalProjector.Depth, target);
        Assert.True(builder.TriangleCount > 10);
        // Normals facing the projector have Z between −1 and 0, so starting each value at the
        // opposite end lets the first normal replace it. In the middle Z is −1, and at a corner of
        // the box it is about −√(1 − 0.25² − 0.25²) = −0.94, a spread well above 0.02.
        float minNz = 0f, maxNz = -1f;
        for (int t = 0; t < builder.TriangleCount * 3; t++)
        {
            int i = target.Triangles[t];
            var p = target.Vertices[i];
            // Vertices are clipped to the box and then lifted off the surface, which can carry
            // them past its side by up to Lift.
            const float edge = 0.25f + DecalMeshBuilder.Lift;
            Assert.InRange(p.X, -edge, edge);
            Assert.InRange(p.Y, -edge, edge);
            // On the sphere (centred at z = 1 in projector space), lifted a hair off it.
            Assert.Equal(1f, Vector3.Distance(p, new Vector3(0f, 0f, 1f)), 2);
            Assert.InRange(target.Uv[i].X, -0.001f, 1.001f);
            minNz = MathF.Min(minNz, target.Normals[i].Z);
            maxNz = MathF.Max(maxNz, target.Normals[i].Z);
        }
        // Normals follow the curve instead of one flat card.
        Assert.True(maxNz - minNz > 0.02f);
        Assert.True(maxNz < 0f);
    }

    [Fact]
    public void The_far_side_of_the_body_gets_no_decal()
    {
        var sphere = MeshPrimitives.Sphere(1f, 24, 12);
        var builder = new DecalMeshBuilder();
        // A deep box through the whole sphere: only the half facing the projector is kept.
        builder.Build(sphere, Matrix4x4.Identity, 0.3f, 0.3f, 2f, new Mesh());
        int facing = builder.TriangleCount;
        // This box reaches only the near cap: within 0.3 to each side the surface falls back by
        // about 0.09, while the far side starts near z = 1.9. Matching counts show that the deep
        // box dropped the back too, which would otherwise roughly double the triangles. Four
        // either way are allowed for clipping differences.
        builder.Build(sphere, Matrix4x4.CreateTranslation(0f, 0f, 1f), 0.3f, 0.3f, 0.6f, new Mesh());
        Assert.InRange(facing, builder.TriangleCount - 4, builder.TriangleCount + 4);
    }

    /// <summary>
    /// Copies the decal count and the six keys of each decal for the fixture's car. The loop runs
    /// to MaxDecals and not to the count, so leftovers beyond the count are carried over as well.
    /// The colour key stands for the whole set: without it the decal is skipped.
    /// </summary>
    private static void CopyInto(Engine.Storage.PreferenceStore from, Engine.Storage.PreferenceStore to)
    {
        var id = ShopFixture.Id;
        to.SetInt(PrefKeys.PerCar(PrefKeys.Decals, id), from.GetInt(PrefKeys.PerCar(PrefKeys.Decals, id)));
        var keys = new CarKeys(id);
        for (int n = 1; n <= PrefKeys.MaxDecals; n++)
        {
            var k = keys.Decal(n);
            if (!from.HasKey(k.Color)) continue;
            to.SetColor(k.Color, from.GetColor(k.Color));
            to.SetFloat(k.RefStrength, from.GetFloat(k.RefStrength));
            to.SetInt(k.Picture, from.GetInt(k.Picture));
            to.SetVector3(k.Position, from.GetVector3(k.Position));
            to.SetVector3(k.Rotation, from.GetVector3(k.Rotation));
            to.SetVector2(k.Size, from.GetVector2(k.Size));
        }
    }
}
