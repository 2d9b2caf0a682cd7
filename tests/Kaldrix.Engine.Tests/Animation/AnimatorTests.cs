/*
 * Checks how an Animator plays an AnimatorController: which state it starts in, what makes it
 * change state and what its curves write to their targets. xUnit builds a new instance of the
 * class for each test case, so each gets its own headless host and disposes it afterwards. Several
 * tests take their object from Fader, which puts the controller made by Fade on it. They then set
 * a parameter, step the host by a chosen time and read the animated value back.
 */
using Kaldrix.Engine.Animation;
using Kaldrix.Engine.UI;

namespace Kaldrix.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly GameHost _host = HeadlessHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>The full-screen fade: "Idle" clear, "FadeOut" black over 0.5 s while the bool is set.</summary>
    private static AnimatorController Fade()
    {
        var c = new AnimatorController("Fade").AddBool("FadeOut");
        c.AddState("Idle").Track("", AnimatedProperty.CanvasGroupAlpha, Curve.Constant(0f));
        c.AddState("FadeOut", 0.5f).Track("", AnimatedProperty.CanvasGroupAlpha, Curve.Linear(0f, 0f, 0.5f, 1f));
        // The null source lets this transition fire from any state. No transition leads back to
        // "Idle", so a finished fade stays black.
        c.AddTransition(null, "FadeOut", conditions: new AnimatorCondition("FadeOut", ConditionMode.If));
        return c;
    }

    private (Animator animator, CanvasGroup group) Fader()
    {
        var go = new GameObject("FadeBackGround", _host);
        var group = go.AddComponent<CanvasGroup>();
        // Starts at a value neither state holds at rest, so a 0 read later must have been written
        // by the animator.
        group.Alpha = 0.7f;
        var animator = go.AddComponent<Animator>();
        animator.Controller = Fade();
        return (animator, group);
    }

    /// <summary>
    /// No step is taken: assigning the controller in Fader already enters the first state added and
    /// applies its curve, turning 0.7 into 0.
    /// </summary>
    [Fact]
    public void The_default_state_plays_when_enabled()
    {
        var (animator, group) = Fader();
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Fade_out_reaches_full_black_after_half_a_second()
    {
        var (animator, group) = Fader();
        _host.Step();
        animator.SetBool("FadeOut", true);
        _host.StepSeconds(0.25);
        Assert.Equal("FadeOut", animator.CurrentStateName);
        Assert.Equal(0.5f, group.Alpha, 2);
        // The curve ends at 0.5 s, and its last value holds from then on.
        _host.StepSeconds(0.25);
        Assert.Equal(1f, group.Alpha, 3);
        _host.StepSeconds(1);
        Assert.Equal(1f, group.Alpha);
        // Normalized time counts state lengths and keeps growing: about 1.5 s over 0.5 s is 3. It
        // would stay low if the still-set bool restarted the state through the any-state
        // transition.
        Assert.True(animator.NormalizedTime > 2f);
    }

    /// <summary>
    /// A time scale of 0 gives a Normal animator no time, so alpha stays 0, while the unscaled one
    /// gets the full 0.6 s and passes the end of the 0.5 s fade.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 1f)]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    public void Only_unscaled_animators_play_while_time_stands_still(AnimatorUpdateMode mode, float alpha)
    {
        var (animator, group) = Fader();
        animator.UpdateMode = mode;
        _host.Time.TimeScale = 0f;
        animator.SetBool("FadeOut", true);
        _host.StepSeconds(0.6);
        Assert.Equal(alpha, group.Alpha, 3);
    }

    [Fact]
    public void A_trigger_starts_a_pop_once_and_an_exit_time_returns_to_rest()
    {
        var c = new AnimatorController("CallOut").AddTrigger("Pop");
        c.AddState("Rest").Track("Label", AnimatedProperty.Scale, Curve.Constant(1f));
        c.AddState("Pop", 0.2f).Track("Label", AnimatedProperty.Scale, new Curve(
            new Keyframe(0f, 1f, CurveInterpolation.Smooth), new Keyframe(0.1f, 1.5f, CurveInterpolation.Smooth), new Keyframe(0.2f, 1f)));
        c.AddTransition(null, "Pop", conditions: new AnimatorCondition("Pop", ConditionMode.If));
        // Exit time is in state lengths, so 1 means after the full 0.2 s, with no condition
        // needed.
        c.AddTransition("Pop", "Rest", exitTime: 1f);

        var go = new GameObject("CallOut", _host);
        var label = new GameObject("Label", _host);
        label.Transform.SetParent(go.Transform, false);
        var animator = go.AddComponent<Animator>();
        animator.Controller = c;
        _host.Step();

        animator.SetTrigger("Pop");
        _host.StepSeconds(0.1);
        Assert.Equal("Pop", animator.CurrentStateName);
        Assert.Equal(1.5f, label.Transform.LocalScale.X, 2);
        Assert.False(animator.GetBool("Pop")); // consumed by the transition

        // Playback reaches 0.3 s, past the 0.2 s exit. A trigger that was still set would send
        // "Rest" straight back to "Pop".
        _host.StepSeconds(0.2);
        Assert.Equal("Rest", animator.CurrentStateName);
        Assert.Equal(1f, label.Transform.LocalScale.X);
    }

    [Fact]
    public void A_copied_animator_has_its_own_parameters_and_targets()
    {
        var template = new GameObject("template", _host);
        // Inactive before the animator is added, so the template itself does not play.
        template.SetActive(false);
        template.AddComponent<CanvasGroup>();
        template.AddComponent<Animator>().Controller = Fade();
        var copy = GameObject.Instantiate(template);
        copy.SetActive(true);
        copy.GetComponent<Animator>()!.SetBool("FadeOut", true);
        _host.StepSeconds(0.5);

        Assert.False(template.GetComponent<Animator>()!.GetBool("FadeOut"));
        Assert.Equal(1f, copy.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    [Fact]
    public void Transitions_must_name_known_states_and_parameters()
    {
        var c = new AnimatorController().AddBool("On");
        c.AddState("A");
        Assert.Throws<ArgumentException>(() => c.AddTransition(null, "B", conditions: new AnimatorCondition("On", ConditionMode.If)));
        Assert.Throws<ArgumentException>(() => c.AddTransition(null, "A", conditions: new AnimatorCondition("Off", ConditionMode.If)));
        // "A" is known, but the transition has neither a condition nor an exit time, and that is
        // refused too.
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "A"));
    }

    /// <summary>
    /// Smooth at 0.25 gives 3 × 0.0625 − 2 × 0.015625 = 0.15625. Step keeps the earlier key's value
    /// until the next key, so 0.9 still reads 0.
    /// </summary>
    [Theory]
    [InlineData(CurveInterpolation.Linear, 0.25f, 0.25f)]
    [InlineData(CurveInterpolation.Smooth, 0.25f, 0.15625f)]
    [InlineData(CurveInterpolation.Step, 0.9f, 0f)]
    [InlineData(CurveInterpolation.Linear, -1f, 0f)]
    [InlineData(CurveInterpolation.Linear, 2f, 1f)]
    public void Curves_interpolate_between_keys_and_hold_outside(CurveInterpolation mode, float time, float expected)
    {
        var curve = new Curve(new Keyframe(0f, 0f, mode), new Keyframe(1f, 1f, mode));
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }
}
