/*
 * Checks what GameObject.Instantiate does with the references a behaviour holds. Wheels carries an
 * array, a list, a single reference and a plain value; the tests fill them on a template, copy it
 * and compare both sides. References inside the copied hierarchy must lead to the copy's own
 * objects, and others must stay as they were.
 */
using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Engine.Tests.Core;

public class InstantiateTests
{
    private sealed class Wheels : Behaviour
    {
        public Transform[] WheelTransforms = Array.Empty<Transform>();
        public List<GameObject> Lights = new();
        public GameObject? Outside;
        public int Setting;
        public bool Awoke;

        protected internal override void Awake() => Awoke = true;
    }

    [Fact]
    public void Copy_points_references_into_its_own_hierarchy_and_keeps_outside_ones()
    {
        using var host = HeadlessHost.Create();
        var outside = new GameObject("world");
        var template = new GameObject("car");
        // Made inactive before Wheels is added, so Awake does not run on the template.
        template.SetActive(false);
        var wheel = new GameObject("wheel");
        wheel.Transform.SetParent(template.Transform);
        wheel.Transform.LocalPosition = new Vector3(0.8f, 0, 1.3f);
        var light = new GameObject("light");
        light.Transform.SetParent(template.Transform);
        var w = template.AddComponent<Wheels>();
        w.WheelTransforms = new[] { wheel.Transform };
        w.Lights.Add(light);
        w.Outside = outside;
        w.Setting = 7;
        Assert.False(w.Awoke);

        var copy = GameObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        copy.SetActive(true);
        var cw = copy.GetComponent<Wheels>()!;
        Assert.True(cw.Awoke);
        Assert.False(w.Awoke);
        Assert.Equal(7, cw.Setting);
        Assert.Same(copy.Transform.Find("wheel"), cw.WheelTransforms[0]);
        Assert.NotSame(w.WheelTransforms, cw.WheelTransforms);
        Assert.Same(copy.Transform.Find("light")!.GameObject, cw.Lights[0]);
        // The copy has a list of its own; sharing one would show up as a changed count or entry
        // here.
        Assert.Single(w.Lights);
        Assert.Same(outside, cw.Outside);
        // The wheel keeps its local offset under the moved root: 10 + 0.8 = 10.8.
        Assert.Equal(new Vector3(10.8f, 0, 1.3f), cw.WheelTransforms[0].Position);
    }

    [Fact]
    public void Copy_of_an_active_template_wakes_immediately_with_all_references_set()
    {
        using var host = HeadlessHost.Create();
        var template = new GameObject("t");
        var child = new GameObject("child");
        child.Transform.SetParent(template.Transform);
        var w = template.AddComponent<Wheels>();
        w.WheelTransforms = new[] { child.Transform };
        // Given a component, Instantiate copies the whole object and returns the matching
        // component of the copy.
        var copy = GameObject.Instantiate(w);
        Assert.True(copy.Awoke);
        Assert.Same(copy.Transform.Find("child"), copy.WheelTransforms[0]);
    }
}
