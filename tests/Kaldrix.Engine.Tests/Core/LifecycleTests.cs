/*
 * Pins the order and timing of the behaviour callbacks. Recorder.On attaches a behaviour that
 * writes entries such as "a.Awake" to a shared journal, and the tests compare that journal after
 * stepping a headless host. Awake and OnEnable run at once when a component lands on an active
 * object, while Start waits for a frame. A default frame lasts 1/60 s and a physics step 0.02 s,
 * so tests that want no FixedUpdate in the journal step by just 0.001 s.
 */
using Kaldrix.Engine;

namespace Kaldrix.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void First_frame_runs_awake_enable_start_then_fixed_update_and_late_update()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        Recorder.On(new GameObject("a"), "a", journal);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);

        // 1/60 s frames: the first frame runs no physics step, the second runs one.
        host.Step();
        // Two frames add up to 0.033 s, enough for one step of 0.02 s, which runs before that
        // frame's Update.
        host.Step();
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable",
            "a.Start", "a.Update", "a.LateUpdate",
            "a.FixedUpdate", "a.Update", "a.LateUpdate",
        }, journal);
    }

    [Fact]
    public void Object_created_during_update_starts_before_its_first_step_and_skips_the_pass_it_was_made_in()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var spawner = Recorder.On(new GameObject("spawner"), "s", journal);
        spawner.OnUpdate = self =>
        {
            // The frame count is still 0 during the first frame's updates, so only one child is
            // made.
            if (host.Time.FrameCount == 0) Recorder.On(new GameObject("child"), "c", journal);
        };
        host.Step();
        // The child's Start comes before the late pass, which it joins; "c.Update" is missing
        // because the update pass was already under way.
        Assert.Equal(new[] { "s.Awake", "s.OnEnable", "s.Start", "s.Update", "c.Awake", "c.OnEnable", "c.Start", "s.LateUpdate", "c.LateUpdate" }, journal);
        journal.Clear();
        // 0.0167 + 0.001 s stays below 0.02 s, so no FixedUpdate gets into the journal.
        host.Step(0.001);
        Assert.Equal(new[] { "s.Update", "c.Update", "s.LateUpdate", "c.LateUpdate" }, journal);
    }

    [Fact]
    public void Inactive_object_wakes_only_when_activated_and_children_follow_parents()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        Recorder.On(parent, "p", journal);
        Recorder.On(child, "c", journal);
        host.Step();
        Assert.Empty(journal);

        parent.SetActive(true);
        // Waking goes from parent to child and disabling from child to parent, so a child's
        // callbacks run while its parent is enabled.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable" }, journal);
        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable", "p.OnDisable" }, journal);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the object's own flag, which the parent does not touch; ActiveInHierarchy
        // also depends on the parents.
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Disabled_behaviour_wakes_but_is_not_enabled_or_updated()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var go = new GameObject("a");
        // On an active object OnEnable would run as soon as the recorder was added, before Enabled
        // could be cleared.
        go.SetActive(false);
        var r = Recorder.On(go, "a", journal);
        r.Enabled = false;
        go.SetActive(true);
        host.StepFrames(3);
        Assert.Equal(new[] { "a.Awake" }, journal);
        r.Enabled = true;
        host.Step(0.001);
        // Awake is not repeated, and Start, held back while the behaviour was disabled, now runs
        // before the first Update.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var victim = new GameObject("victim");
        Recorder.On(victim, "v", journal);
        var killer = Recorder.On(new GameObject("killer"), "k", journal);
        killer.OnUpdate = _ => GameObject.Destroy(victim);
        host.Step(0.001);
        Assert.True(victim.IsDestroyed);
        // The victim still finished the frame it was destroyed in.
        Assert.Contains("v.LateUpdate", journal);
        // The two closing callbacks are the last entries, so destruction comes after the late
        // pass.
        Assert.Equal(new[] { "v.OnDisable", "v.OnDestroy" }, journal.Skip(journal.Count - 2));
        Assert.Null(GameObject.Find("victim"));
    }

    [Fact]
    public void Destroy_after_a_delay_waits_for_game_time_not_frames()
    {
        using var host = HeadlessHost.Create();
        var go = new GameObject("temporary");
        GameObject.Destroy(go, 1f);
        host.StepSeconds(0.9);
        Assert.False(go.IsDestroyed);
        host.Time.TimeScale = 0f;
        // These 2 s pass at time scale 0 and do not count towards the delay.
        host.StepSeconds(2);
        Assert.False(go.IsDestroyed);
        host.Time.TimeScale = 1f;
        // 0.9 + 0.15 = 1.05 s of game time, just past the delay of 1 s.
        host.StepSeconds(0.15);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_first()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        Recorder.On(parent, "p", journal);
        Recorder.On(child, "c", journal);
        journal.Clear();
        GameObject.Destroy(parent);
        host.Step();
        // The filter drops the ordinary frame entries, because the parent still runs its last
        // frame before the destruction.
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy" },
            journal.Where(j => j.EndsWith("Disable") || j.EndsWith("Destroy")));
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void Find_by_name_and_tag_sees_only_active_objects()
    {
        using var host = HeadlessHost.Create();
        var a = new GameObject("car") { Tag = "Player" };
        var b = new GameObject("cone") { Tag = "Obstacle" };
        var c = new GameObject("cone") { Tag = "Obstacle" };
        c.SetActive(false);
        Assert.Same(a, GameObject.Find("car"));
        Assert.Same(a, GameObject.FindWithTag("Player"));
        // The second cone has the same name and tag but is inactive, so the search leaves it out.
        Assert.Equal(new[] { b }, GameObject.FindGameObjectsWithTag("Obstacle"));
        Assert.Null(GameObject.Find("truck"));
    }

    [Fact]
    public void Physics_steps_are_capped_at_eight_a_frame_and_freeze_at_time_scale_zero()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        Recorder.On(new GameObject("a"), "a", journal);
        host.Step(1.0);
        // One second would need 50 steps of 0.02 s. The 42 beyond the cap do not turn up in the
        // ten frames below either.
        Assert.Equal(8, journal.Count(j => j == "a.FixedUpdate"));

        journal.Clear();
        host.Time.TimeScale = 0f;
        host.StepFrames(10);
        Assert.DoesNotContain("a.FixedUpdate", journal);
        // Update keeps running at time scale 0; only its time delta is zero.
        Assert.Equal(10, journal.Count(j => j == "a.Update"));
        Assert.Equal(0f, host.Time.FrameDeltaTime);
    }

    [Fact]
    public void One_second_of_frames_runs_fifty_physics_steps()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        Recorder.On(new GameObject("a"), "a", journal);
        host.StepFrames(60);
        // 60 frames of 1/60 s hold 50 steps of 0.02 s. Rounding in the summed time must not lose
        // the last one.
        Assert.Equal(50, journal.Count(j => j == "a.FixedUpdate"));
    }

    [Fact]
    public void An_exception_in_one_behaviour_does_not_stop_the_others()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var bad = Recorder.On(new GameObject("bad"), "bad", journal);
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        Recorder.On(new GameObject("good"), "good", journal);
        host.Step();
        Assert.Contains("good.Update", journal);
        // The throwing behaviour loses only the rest of its own Update and still takes part in the
        // late pass.
        Assert.Contains("bad.LateUpdate", journal);
    }
}
