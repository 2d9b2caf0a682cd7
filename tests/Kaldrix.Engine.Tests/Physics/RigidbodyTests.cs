/*
 * Checks how rigid bodies fall, rest, react to forces, follow transforms and combine colliders. A
 * test creates a host, builds a small scene, sets up or pushes a body, steps the host and reads
 * the transform and velocity back. Frames last 1/60 s while physics advances in fixed steps of
 * 0.02 s, so a span of time may end part-way through a step, and most results are compared with
 * ranges. Where an effect must show at once, as with an impulse or a teleport, the test asserts
 * before it steps.
 */
using System.Numerics;
using Kaldrix.Engine;
using static Kaldrix.Engine.Tests.Physics.PhysicsFixture;

namespace Kaldrix.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void A_box_falls_onto_the_ground_and_comes_to_rest_on_it()
    {
        using var host = HeadlessHost.Create();
        Ground();
        var box = DynamicBox("Box", new Vector3(0f, 3f, 0f), Vector3.One);

        host.StepSeconds(0.3);
        // Free fall: 3 − ½·g·t² at t = 0.3 s is 2.56 m.
        Assert.InRange(box.Transform.Position.Y, 2.45f, 2.65f);
        // After 0.3 s the speed is 9.81 · 0.3 = 2.94 m/s; the band allows for a step more or less.
        Assert.InRange(box.Velocity.Y, -3.2f, -2.6f);

        host.StepSeconds(3);
        // At rest the centre is half the box's height above the ground, so 0.5, with a little room
        // for sinking into the contact.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
        Assert.True(box.Velocity.Length() < 0.05f);
        Assert.True(AngleFromUpright(box.Transform.Rotation) < 1f);
    }

    /// <summary>
    /// For the force, (50 − 9.81) · 0.02 gives 0.80 m/s, and a second step of gravity takes off
    /// 0.20, leaving about 0.61. The impulse gives 2 m/s at once, and two steps of gravity still
    /// leave about 1.6. Both minimums lie just under these figures.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 50f, 0.5f)]     // (50 N − m·g) · 0.02 s / 1 kg, less gravity if a second step runs
    [InlineData(ForceMode.Impulse, 2f, 1.5f)]
    public void A_body_at_rest_falls_asleep_and_a_force_wakes_it(ForceMode mode, float push, float minimumSpeed)
    {
        using var host = HeadlessHost.Create();
        Ground();
        var box = DynamicBox("Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        // Sleep must come by itself within 600 frames, which is ten seconds. Without this check
        // the push could land on a body that was still awake and prove nothing.
        Assert.True(host.StepUntil(() => box.IsSleeping, maxFrames: 600));
        host.StepFrames(2);
        Assert.True(box.Velocity.Length() < 1e-3f);

        box.AddForce(new Vector3(0f, push, 0f), mode);
        host.StepFrames(2);

        Assert.False(box.IsSleeping);
        Assert.True(box.Velocity.Y > minimumSpeed, $"velocity {box.Velocity}");
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² for one step
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_by_the_right_amount(ForceMode mode, float expected)
    {
        using var host = HeadlessHost.Create();
        // A mass of 2 tells the modes apart; with a mass of 1, Force and Acceleration would give
        // the same speed, and so would Impulse and VelocityChange.
        var body = DynamicBox("Body", Vector3.Zero, Vector3.One, mass: 2f);
        body.UseGravity = false;
        body.AngularDrag = 0f;

        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        host.StepFrames(2);   // two frames of 1/60 s run exactly one physics step

        Assert.InRange(body.Velocity.X, expected * 0.98f, expected * 1.02f);
        // AddForce acts through the centre of mass, so it must not cause any spin.
        Assert.True(body.AngularVelocity.Length() < 1e-4f);
    }

    [Fact]
    public void A_force_off_the_centre_of_mass_turns_the_body()
    {
        using var host = HeadlessHost.Create();
        var body = DynamicBox("Body", Vector3.Zero, Vector3.One);
        body.UseGravity = false;

        // Pushing up on the right edge: the torque r × F points along +z.
        body.AddForceAtPosition(new Vector3(0f, 50f, 0f), new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);

        // No step has run, so these checks also require an impulse to change the velocities
        // immediately.
        Assert.True(body.AngularVelocity.Z > 1f, $"angular velocity {body.AngularVelocity}");
        Assert.True(MathF.Abs(body.AngularVelocity.X) + MathF.Abs(body.AngularVelocity.Y) < 1e-3f);
        Assert.InRange(body.Velocity.Y, 49f, 51f);
        // A point on the right edge moves faster than the centre.
        Assert.True(body.GetPointVelocity(new Vector3(0.5f, 0f, 0f)).Y > body.Velocity.Y);
    }

    [Fact]
    public void Moving_the_centre_of_mass_makes_a_push_at_the_origin_turn_the_body()
    {
        using var host = HeadlessHost.Create();
        var body = DynamicBox("Body", new Vector3(1f, 2f, 3f), new Vector3(2f, 0.2f, 0.2f));
        body.UseGravity = false;
        // A single centred box has its centre of mass at the object's origin. The value is in the
        // body's own space, while WorldCenterOfMass is in world space.
        Assert.Equal(Vector3.Zero, body.CenterOfMass);

        body.CenterOfMass = new Vector3(0.5f, 0f, 0f);
        // Moving the centre of mass must leave the transform where it was; only the world centre
        // shifts, from x = 1 to 1.5.
        Assert.Equal(new Vector3(1f, 2f, 3f), body.Transform.Position);
        Assert.True(Vector3.Distance(body.WorldCenterOfMass, new Vector3(1.5f, 2f, 3f)) < 1e-4f);

        body.AddForceAtPosition(new Vector3(0f, 1f, 0f), body.Transform.Position, ForceMode.Impulse);
        // The push is 0.5 m left of the centre of mass, so the body turns clockwise about z.
        Assert.True(body.AngularVelocity.Z < -0.1f, $"angular velocity {body.AngularVelocity}");
    }

    /// <summary>
    /// The footprint reaches 0.5 m to each side. A centre of mass at 1.2 lies beyond the edge, so
    /// gravity turns the box over it; the case with 0 shows that the box otherwise stands still.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1.2f, true)]
    public void A_box_tips_over_when_its_centre_of_mass_is_outside_its_footprint(float comX, bool tips)
    {
        using var host = HeadlessHost.Create();
        Ground();
        var box = DynamicBox("Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        box.CenterOfMass = new Vector3(comX, 0f, 0f);

        host.StepSeconds(2);

        float tilt = AngleFromUpright(box.Transform.Rotation);
        if (tips) Assert.True(tilt > 30f, $"tilt {tilt}");
        else Assert.True(tilt < 2f, $"tilt {tilt}");
    }

    [Fact]
    public void A_kinematic_body_follows_its_moves_and_pushes_a_dynamic_one()
    {
        using var host = HeadlessHost.Create();
        Ground();
        var crate = DynamicBox("Crate", new Vector3(2f, 0.5f, 0f), Vector3.One);
        var pusher = DynamicBox("Pusher", new Vector3(0f, 0.5f, 0f), Vector3.One);
        // As a kinematic body the pusher is not moved by gravity or by the crate, which is why its
        // height can be checked to three decimals below.
        pusher.IsKinematic = true;
        var mover = pusher.GameObject.AddComponent<KinematicMover>();
        mover.Speed = 2f;

        host.StepSeconds(2);

        float pusherX = pusher.Transform.Position.X;
        // Two seconds at 2 m/s make 4 m. One physics step is 0.04 m, so the band covers a step
        // more or less.
        Assert.InRange(pusherX, 3.9f, 4.1f);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 3);
        // Both boxes are 1 m wide, so their centres should be about 1 m apart once they touch; 0.9
        // allows some overlap while pushing.
        Assert.True(crate.Transform.Position.X > pusherX + 0.9f, $"crate at {crate.Transform.Position.X}, pusher at {pusherX}");
    }

    /// <summary>
    /// Drives its body along x at a constant speed and expects a Rigidbody on the same object.
    /// </summary>
    private sealed class KinematicMover : Behaviour
    {
        public float Speed;

        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // Sets a target one step ahead, 2 · 0.02 = 0.04 m for this test, from the body's own
            // position. Writing the transform would teleport the body instead of moving it.
            rb.MovePosition(rb.Position + new Vector3(Speed * Time.FixedDeltaTime, 0f, 0f));
        }
    }

    [Fact]
    public void Writing_the_transform_teleports_the_body_and_it_carries_on_from_there()
    {
        using var host = HeadlessHost.Create();
        Ground();
        var box = DynamicBox("Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        host.StepSeconds(0.5);

        box.Transform.Position = new Vector3(10f, 5f, 0f);
        // Checked before stepping: the drawn position must jump along with the body, or the box
        // would be seen sliding from its old place to the new one.
        Assert.Equal(new Vector3(10f, 5f, 0f), box.InterpolatedPosition);
        host.StepSeconds(0.2);

        Assert.InRange(box.Transform.Position.X, 9.99f, 10.01f);
        // Falling for 0.2 s from a standstill takes ½ · 9.81 · 0.04 = 0.20 m, so about 4.8. Speed
        // left over from before the jump would miss the band.
        Assert.InRange(box.Transform.Position.Y, 4.7f, 4.9f);
    }

    [Fact]
    public void The_drawn_pose_lies_between_the_last_two_physics_steps()
    {
        using var host = HeadlessHost.Create();
        var ball = Ball("Ball", new Vector3(0f, 10f, 0f));
        // Ten frames last 0.167 s, which is 8 steps and about a third of the next. The fraction is
        // therefore well away from 0 and 1, where the test would show little.
        host.StepFrames(10);

        float interpolation = host.Time.FixedInterpolation;
        Assert.InRange(interpolation, 0.01f, 0.99f);
        float drawn = ball.InterpolatedPosition.Y;
        float current = ball.Transform.Position.Y;
        Assert.True(drawn > current, "a falling ball is drawn above where the last step left it");
        // Drawing may lag by at most one step of falling, 0.02 s times the speed, plus 1 cm of
        // tolerance.
        Assert.True(drawn < current + 0.02f * MathF.Abs(ball.Velocity.Y) + 0.01f);
    }

    [Fact]
    public void Colliders_on_children_form_one_body_whose_mass_centre_follows_them()
    {
        using var host = HeadlessHost.Create();
        var root = new GameObject("Car");
        // The body is added before the children and their colliders exist, so each collider has to
        // find it up the hierarchy when it is added.
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var left = new GameObject("Left");
        left.Transform.SetParent(root.Transform);
        left.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        left.AddComponent<BoxCollider>();
        var right = new GameObject("Right");
        right.Transform.SetParent(root.Transform);
        right.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        right.Transform.LocalScale = new Vector3(1f, 2f, 1f);   // twice the volume
        right.AddComponent<BoxCollider>();

        Assert.Same(rb, left.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // Volume-weighted: (1·1 + 3·2) / 3.
        Assert.InRange(rb.CenterOfMass.X, 2.32f, 2.35f);

        Assert.True(Kaldrix.Engine.Physics.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.Rigidbody);
        // The ray strikes the child "Right", yet the hit gives the transform of the object that
        // carries the body.
        Assert.Same(root.Transform, hit.Transform);
        // The child's scale of 2 doubles the unit box's height, so its top is at y = 1.
        Assert.InRange(hit.Point.Y, 0.99f, 1.01f);
    }

    [Fact]
    public void Removing_the_body_leaves_its_colliders_static()
    {
        using var host = HeadlessHost.Create();
        var rb = DynamicBox("Box", new Vector3(0f, 5f, 0f), Vector3.One);
        var collider = rb.GetComponent<BoxCollider>()!;
        // Only the component is destroyed; the object and its collider remain, which is why the
        // transform can still be read below.
        GameObject.Destroy(rb);
        host.StepSeconds(0.5);

        Assert.Null(collider.AttachedRigidbody);
        // Compared exactly, because a body still under gravity would have dropped about 1.2 m in
        // half a second.
        Assert.Equal(5f, rb.Transform.Position.Y);
        Assert.True(Kaldrix.Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(collider, hit.Collider);
    }

    [Fact]
    public void A_compound_body_far_from_the_origin_keeps_its_shape_and_its_smooth_drawing()
    {
        using var host = HeadlessHost.Create();
        var root = new GameObject("Car");
        // At 5000 neighbouring float values are about 0.0005 m apart, so rounding in world
        // coordinates begins to matter for shapes and smoothing.
        root.Transform.Position = new Vector3(5000f, 1f, -5000f);
        root.Transform.Rotation = Quat.Euler(0f, 33f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0.3f, 0.4f, 1.1f);
        body.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
        rb.Velocity = new Vector3(7f, 0f, 3f);
        host.StepFrames(30);

        var lastStep = rb.Transform.Position;
        // At about 7.6 m/s the body covers 0.15 m per step, so a smoothed pose differs from the
        // last step's by far more than the millimetre asked for.
        Assert.True(Vector3.Distance(rb.InterpolatedPosition, lastStep) > 1e-3f, "drawing is smoothed between steps");
        Assert.True(Kaldrix.Engine.Physics.Raycast(body.Transform.Position + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.Rigidbody);
        // The car is turned about y only, so the top of the box stays level, half of 0.6 above its
        // centre.
        Assert.InRange(hit.Point.Y, body.Transform.Position.Y + 0.28f, body.Transform.Position.Y + 0.32f);
    }

    [Fact]
    public void A_copy_of_a_template_simulates_on_its_own()
    {
        using var host = HeadlessHost.Create();
        Ground();
        var template = DynamicBox("Crate", new Vector3(0f, 2f, 0f), Vector3.One);
        // Switched off before any step runs, so the template should stay at y = 2 and take no part
        // in the simulation.
        template.GameObject.SetActive(false);

        var copy = GameObject.Instantiate(template.GameObject, new Vector3(3f, 2f, 0f), Quaternion.Identity).GetComponent<Rigidbody>()!;
        // The copy comes from an inactive object, so it is switched on here before stepping.
        copy.GameObject.SetActive(true);
        host.StepSeconds(2);

        Assert.InRange(copy.Transform.Position.Y, 0.47f, 0.52f);
        Assert.Equal(3f, copy.Transform.Position.X, 2);
        Assert.Equal(2f, template.Transform.Position.Y);
        // The copy's collider must belong to the copy's own body, while the inactive template's
        // collider belongs to none.
        Assert.Same(copy, copy.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Null(template.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.None, true, true)]
    [InlineData(RigidbodyConstraints.FreezeRotation, true, false)]
    [InlineData(RigidbodyConstraints.FreezePositionY, false, true)]
    public void Frozen_axes_stay_still(RigidbodyConstraints constraints, bool falls, bool spins)
    {
        using var host = HeadlessHost.Create();
        var body = DynamicBox("Body", new Vector3(0f, 5f, 0f), Vector3.One);
        body.Constraints = constraints;

        // The push along z at the middle of the right face gives the torque (0.5, 0, 0) × (0, 0,
        // 2) = (0, −1, 0), a spin about y. Freezing the y position stops the fall but not this
        // spin.
        body.AddForceAtPosition(new Vector3(0f, 0f, 2f), new Vector3(0.5f, 5f, 0f), ForceMode.Impulse);
        host.StepSeconds(0.5);

        // Half a second of free fall takes the body from 5 to about 3.8, just under the limit of
        // 4.
        Assert.Equal(falls, body.Transform.Position.Y < 4f);
        Assert.Equal(spins, body.AngularVelocity.Length() > 0.5f);
    }
}
