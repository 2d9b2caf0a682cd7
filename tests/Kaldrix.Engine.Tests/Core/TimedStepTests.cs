/*
 * Checks how coroutines started on a component wait, resume and end. Most tests run Sequence,
 * which logs a begin entry, yields one wait and logs an end entry with the frame number, so the
 * log shows both whether and when it resumed. Time moves only when a test steps the host, which
 * makes the frame numbers and elapsed seconds predictable.
 */
using System.Collections;
using Kaldrix.Engine;

namespace Kaldrix.Engine.Tests.Core;

public class TimedStepTests
{
    /// <summary>
    /// Empty on purpose: the tests need nothing but a component to start coroutines on and to own
    /// them.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    private static IEnumerator Sequence(List<string> log, GameHost host, Wait wait, string label)
    {
        log.Add($"{label} begin");
        yield return wait;
        // The frame count is read when the iterator resumes, not when it is created, so it names
        // the frame in which the wait ended.
        log.Add($"{label} end @{host.Time.FrameCount}");
    }

    [Fact]
    public void Runs_at_once_up_to_the_first_wait()
    {
        using var host = HeadlessHost.Create();
        var log = new List<string>();
        var runner = new GameObject("r").AddComponent<Runner>();
        runner.StartCoroutine(Sequence(log, host, Wait.Frame, "a"));
        Assert.Equal(new[] { "a begin" }, log);
        host.Step();
        // Starting the coroutine ran it to its wait without a step; the host's first step then
        // counts as frame 0.
        Assert.Equal(new[] { "a begin", "a end @0" }, log);
    }

    [Fact]
    public void Game_seconds_stand_still_at_time_scale_zero_while_real_seconds_run()
    {
        using var host = HeadlessHost.Create();
        var log = new List<string>();
        var runner = new GameObject("r").AddComponent<Runner>();
        runner.StartCoroutine(Sequence(log, host, Wait.Seconds(0.5f), "game"));
        runner.StartCoroutine(Sequence(log, host, Wait.Realtime(0.5f), "real"));
        // Both sequences are already waiting when the scale drops to zero. One second of stepping
        // covers the real half second, while the game wait gains nothing.
        host.Time.TimeScale = 0f;
        host.StepSeconds(1.0);
        Assert.Contains(log, l => l.StartsWith("real end"));
        Assert.DoesNotContain(log, l => l.StartsWith("game end"));
        host.Time.TimeScale = 1f;
        // The game wait still needs its full 0.5 seconds, so 0.55 gets past it with a small
        // margin.
        host.StepSeconds(0.55);
        Assert.Contains(log, l => l.StartsWith("game end"));
    }

    [Fact]
    public void Wait_seconds_resumes_on_the_first_frame_past_the_time()
    {
        using var host = HeadlessHost.Create();
        var log = new List<string>();
        var runner = new GameObject("r").AddComponent<Runner>();
        runner.StartCoroutine(Sequence(log, host, Wait.Seconds(0.1f), "a"));
        // Five steps of 0.02 add up to the nominal 0.1, yet the wait is still pending. It ends in
        // the sixth step, which is frame 5 because counting starts at 0; the seventh step is
        // slack.
        host.StepFrames(5, 0.02);
        Assert.Single(log);
        host.StepFrames(2, 0.02);
        Assert.Equal("a end @5", log[1]);
    }

    [Fact]
    public void Wait_until_checks_once_a_frame_and_nested_sequences_run_inline()
    {
        using var host = HeadlessHost.Create();
        var log = new List<string>();
        bool flag = false;
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            // The lambda captures the variable rather than its value, so setting the flag later in
            // the test changes what the condition returns.
            yield return Wait.Until(() => flag);
            log.Add("flag seen");
            yield return Inner();
            log.Add("outer done");
        }
        var runner = new GameObject("r").AddComponent<Runner>();
        runner.StartCoroutine(Outer());
        host.StepFrames(3);
        Assert.Empty(log);
        flag = true;
        host.Step();
        // One step both ends the wait and enters Inner as far as its own yield, so nesting costs
        // no extra frame. The next step likewise finishes Inner and continues Outer.
        Assert.Equal(new[] { "flag seen", "inner" }, log);
        host.Step();
        Assert.Equal(new[] { "flag seen", "inner", "inner done", "outer done" }, log);
    }

    [Fact]
    public void Sequences_end_with_their_owner()
    {
        using var host = HeadlessHost.Create();
        var log = new List<string>();
        var go = new GameObject("r");
        var runner = go.AddComponent<Runner>();
        var deactivated = runner.StartCoroutine(Sequence(log, host, Wait.Seconds(0.1f), "a"));
        go.SetActive(false);
        // No step has run since the deactivation, so the sequence must be finished by the time
        // SetActive returns.
        Assert.True(deactivated.IsFinished);

        go.SetActive(true);
        var destroyed = runner.StartCoroutine(Sequence(log, host, Wait.Seconds(0.1f), "b"));
        GameObject.Destroy(go);
        // Half a second is five times the wait, so a missing end entry means the sequence was
        // ended, not that it is still waiting. The log also shows that reactivating the object did
        // not revive the first one.
        host.StepSeconds(0.5);
        Assert.True(destroyed.IsFinished);
        Assert.Equal(new[] { "a begin", "b begin" }, log);
    }

    [Fact]
    public void Stopping_one_sequence_leaves_the_others()
    {
        using var host = HeadlessHost.Create();
        var log = new List<string>();
        var runner = new GameObject("r").AddComponent<Runner>();
        var a = runner.StartCoroutine(Sequence(log, host, Wait.Seconds(0.1f), "a"));
        runner.StartCoroutine(Sequence(log, host, Wait.Seconds(0.1f), "b"));
        runner.StopCoroutine(a);
        host.StepSeconds(0.2);
        Assert.DoesNotContain(log, l => l.StartsWith("a end"));
        Assert.Contains(log, l => l.StartsWith("b end"));
    }

    [Fact]
    public void Waiting_on_another_sequence_resumes_when_it_finishes()
    {
        using var host = HeadlessHost.Create();
        var log = new List<string>();
        var runner = new GameObject("r").AddComponent<Runner>();
        var first = runner.StartCoroutine(Sequence(log, host, Wait.Seconds(0.2f), "first"));
        IEnumerator Second()
        {
            // Yields the handle of a coroutine that is already running, rather than a wait or a
            // fresh enumerator.
            yield return first;
            log.Add("second");
        }
        runner.StartCoroutine(Second());
        // After 0.1 seconds the 0.2 second wait is still running; the next 0.3 take the total to
        // 0.4. Being last in the log places "second" after the end entry of the first.
        host.StepSeconds(0.1);
        Assert.DoesNotContain("second", log);
        host.StepSeconds(0.3);
        Assert.Equal("second", log[^1]);
    }
}
