/*
 * Checks parent and child transforms: how world poses are composed and inverted, what reparenting
 * preserves, that cycles are refused, and how children are found by name. Positions are compared
 * through Near, since rotations leave small rounding errors.
 */
using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_follows_parent_translation_rotation_and_scale()
    {
        using var host = HeadlessHost.Create();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quat.Euler(0, 90, 0);
        // The child's local offset is scaled, then turned, then moved: (0, 0, 2) becomes (0, 0,
        // 4), then (4, 0, 0), then (14, 0, 0).
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // +90° about y turns forward (+z) into right (+x).
        Near(new Vector3(14, 0, 0), child.Transform.Position);
        // Forward stays a unit vector although the parent's scale is 2.
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        // The inverse undoes the steps backwards: subtracting the position gives (4, 0, 0),
        // turning back gives (0, 0, 4), and halving gives (0, 0, 2).
        Near(new Vector3(0, 0, 2), parent.Transform.InverseTransformPoint(new Vector3(14, 0, 0)));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked()
    {
        using var host = HeadlessHost.Create();
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.Rotation = Quat.Euler(0, 45, 0);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(5, 5, 5);
        // The parent is both moved and turned, so the child's local pose has to change for its
        // world position to remain (5, 5, 5).
        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Near(new Vector3(5, 5, 5), b.Transform.Position);

        // Moving the parent after reparenting drags the child along.
        a.Transform.Position += new Vector3(1, 0, 0);
        Near(new Vector3(6, 5, 5), b.Transform.Position);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        using var host = HeadlessHost.Create();
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.Transform.SetParent(a.Transform);
        // b already hangs below a, so this call would close a loop.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Find_walks_paths_of_child_names()
    {
        using var host = HeadlessHost.Create();
        var car = new GameObject("car");
        var body = new GameObject("body");
        var hood = new GameObject("hood");
        body.Transform.SetParent(car.Transform);
        hood.Transform.SetParent(body.Transform);
        // Find follows a slash-separated path starting at the direct children, so plain "hood", a
        // grandchild, yields null, while FindDeep reaches it by name alone.
        Assert.Same(hood.Transform, car.Transform.Find("body/hood"));
        Assert.Same(hood.Transform, car.Transform.FindDeep("hood"));
        Assert.Null(car.Transform.Find("hood"));
    }
}
