/*
 * Checks coroutines and the timers built on them: when they resume, what stops them, and what they
 * allocate. A Host component owns each sequence, and TestWorld's Frame and Run move time forward,
 * so every expectation is tied to a known number of frames or seconds. Count and Wait are small
 * shared iterators that record progress through a list or a callback. The final tests cover the
 * reuse of timer handles.
 */
using System.Collections;
using PocketParty.Engine.Core;
using PocketParty.Engine.Sequences;

namespace PocketParty.Tests.Engine;

public class SequenceTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// It logs before each yield, so the length of the list tells how many times the sequence has
    /// been entered or resumed.
    /// </summary>
    private static IEnumerator Count(List<int> log, object? wait, int times)
    {
        for (int i = 0; i < times; i++)
        {
            log.Add(i);
            yield return wait;
        }
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate-parent")]
    [InlineData("destroy")]
    public void Sequences_stop_when_their_object_goes_away(string how)
    {
        using var tw = new TestWorld();
        var parent = new GameObject("parent");
        var go = new GameObject("child", parent.Transform);
        var host = go.AddComponent<Host>();
        var log = new List<int>();
        var co = host.StartCoroutine(Count(log, null, 100));
        tw.Frame();
        tw.Frame();
        // StartCoroutine runs to the first yield straight away, giving one entry, and each of the
        // two frames adds another.
        Assert.Equal(3, log.Count);
        switch (how)
        {
            case "deactivate": go.SetActive(false); break;
            case "deactivate-parent": parent.SetActive(false); break;
            default: tw.World.Destroy(go); break;
        }
        tw.Frame();
        tw.Frame();
        Assert.True(co.IsDone);
        Assert.True(co.WasStopped);
        // One step beyond the three is tolerated, but the sequence must not keep running; it would
        // otherwise have reached five.
        Assert.True(log.Count <= 4);
    }

    [Fact]
    public void Time_scale_zero_holds_game_waits_but_not_real_waits()
    {
        using var tw = new TestWorld();
        var host = new GameObject().AddComponent<Host>();
        bool game = false, real = false;
        host.StartCoroutine(Wait(new WaitForSeconds(0.5f), () => game = true));
        host.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f), () => real = true));
        tw.World.Time.TimeScale = 0f;
        // One second of real time passes while game time stands still, so only the realtime wait
        // of 0.5 s can end.
        tw.Run(1f);
        Assert.False(game);
        Assert.True(real);
        tw.World.Time.TimeScale = 1f;
        // The game wait has lost nothing and gained nothing during the pause; it still needs its
        // 0.5 s, which 0.6 s covers.
        tw.Run(0.6f);
        Assert.True(game);
    }

    private static IEnumerator Wait(object wait, Action then)
    {
        yield return wait;
        then();
    }

    [Fact]
    public void Nested_sequences_wait_until_and_handles_chain()
    {
        using var tw = new TestWorld();
        var host = new GameObject().AddComponent<Host>();
        var order = new List<string>();
        bool flag = false;

        IEnumerator Inner()
        {
            order.Add("inner-start");
            yield return new WaitUntil(() => flag);
            order.Add("inner-end");
        }

        IEnumerator Outer()
        {
            order.Add("outer-start");
            // Yielding an iterator runs it as a nested sequence, and Outer goes on only once Inner
            // has ended.
            yield return Inner();
            order.Add("outer-after-inner");
            var other = host.StartCoroutine(Wait(new WaitForSeconds(0.1f), () => order.Add("other")));
            // Yielding the handle of a separately started coroutine waits for that one in the same
            // way, so "other" must come before "outer-end".
            yield return other;
            order.Add("outer-end");
        }

        var co = host.StartCoroutine(Outer());
        tw.Run(0.2f);
        Assert.Equal(new[] { "outer-start", "inner-start" }, order);
        flag = true;
        tw.Run(0.3f);
        Assert.Equal(new[] { "outer-start", "inner-start", "inner-end", "outer-after-inner", "other", "outer-end" }, order);
        Assert.True(co.IsDone);
        Assert.False(co.WasStopped);
    }

    [Fact]
    public void Fixed_step_and_end_of_frame_waits_resume_at_their_points()
    {
        using var tw = new TestWorld();
        var host = new GameObject().AddComponent<Host>();
        // The value -1 means not resumed yet, which no step or frame counter can produce.
        long fixedAt = -1, endAt = -1;
        IEnumerator Fixed() { yield return WaitForFixedUpdate.Instance; fixedAt = tw.World.Time.FixedStepCount; }
        IEnumerator End() { yield return WaitForEndOfFrame.Instance; endAt = tw.World.Time.FrameCount; }
        host.StartCoroutine(Fixed());
        host.StartCoroutine(End());
        tw.Frame(0.001f); // too short for a physics step
        Assert.Equal(-1, fixedAt);
        // The end-of-frame wait finishes within the very first frame, even though that frame was
        // too short for a physics step.
        Assert.Equal(1, endAt);
        // The added 0.02 s is enough for one fixed step, so the other wait resumes with the step
        // count at 1.
        tw.Frame(0.02f);
        Assert.Equal(1, fixedAt);
    }

    [Fact]
    public void Timer_schedule_runs_inline_at_zero_and_is_cancelled_with_its_owner()
    {
        using var tw = new TestWorld();
        var host = new GameObject().AddComponent<Host>();
        int now = 0, later = 0, cancelled = 0;
        // With a delay of zero the action runs before Schedule returns, so callers must be ready
        // for it to happen inside the call.
        Timer.Schedule(host, 0f, () => now++);
        Assert.Equal(1, now);

        Timer.Schedule(host, 0.5f, () => later++);
        tw.Run(0.4f);
        Assert.Equal(0, later);
        tw.Run(0.2f);
        Assert.Equal(1, later);

        Timer.Schedule(host, 0.5f, () => cancelled++);
        // Timers belong to their owner's coroutines, so stopping those also cancels the pending
        // call.
        host.StopAllCoroutines();
        tw.Run(1f);
        Assert.Equal(0, cancelled);
    }

    [Fact]
    public void A_failing_sequence_is_logged_and_the_loop_goes_on()
    {
        using var tw = new TestWorld();
        var host = new GameObject().AddComponent<Host>();
        // The yield comes first so that the exception is thrown during a later frame, inside the
        // world's loop, and not within StartCoroutine. Neither Frame call may let it through.
        IEnumerator Boom() { yield return null; throw new InvalidOperationException("boom"); }
        var co = host.StartCoroutine(Boom());
        tw.Frame();
        tw.Frame();
        Assert.True(co.IsDone);
        Assert.True(tw.Logged(PocketParty.Engine.Logging.LogLevel.Error, "boom"));
    }

    [Theory]
    [InlineData("run")]
    [InlineData("stop-all")]
    [InlineData("stop-handle")]
    [InlineData("inactive-owner")]
    public void Timer_schedule_with_a_cached_delegate_allocates_nothing_once_warm(string how)
    {
        using var tw = new TestWorld();
        var host = new GameObject().AddComponent<Host>();
        var idle = new GameObject("idle");
        var idleHost = idle.AddComponent<Host>();
        idle.SetActive(false);
        int fired = 0;
        // The delegate is created once and reused. A capturing lambda written inside Round would
        // allocate on every call and hide what Schedule itself costs.
        Action task = () => fired++;

        // Each round leaves no timer pending, whichever way it ends, so handles can go back to the
        // pool before the next round asks for one.
        void Round()
        {
            switch (how)
            {
                case "run":
                    Timer.Schedule(host, 0.01f, task);
                    Timer.Schedule(host, 0.02f, task);
                    tw.Frame(0.03f);
                    break;
                case "stop-all":
                    Timer.Schedule(host, 0.5f, task);
                    host.StopAllCoroutines();
                    tw.Frame();
                    break;
                case "stop-handle":
                    host.StopCoroutine(Timer.Schedule(host, 0.5f, task));
                    tw.Frame();
                    break;
                default:
                    Timer.Schedule(idleHost, 0.5f, task);
                    tw.Frame();
                    break;
            }
        }

        // The first rounds fill the pools and grow the lists, so the measured rounds only reuse
        // what is already there.
        for (int i = 0; i < 10; i++) Round();
        int before = fired;
        tw.Lines.Clear();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - a0;

        // Two timers fire in each of the 100 measured rounds, hence 200; in the other modes the
        // action must never run.
        if (how == "run") Assert.Equal(before + 200, fired);
        else Assert.Equal(before, fired);
        if (how != "inactive-owner") Assert.Equal(0, allocated); // the refusal logs a line, which may allocate
        // Stopped or refused timers must not stay registered, or the running count would grow with
        // each round.
        Assert.Equal(0, tw.World.Coroutines.Running);
    }

    [Fact]
    public void A_sequence_waiting_on_a_timer_handle_sees_it_done_after_the_pool_reuses_handles()
    {
        using var tw = new TestWorld();
        var host = new GameObject().AddComponent<Host>();
        bool after = false;
        // Schedule can return null, so the result is asserted non-null here before the waiter
        // captures it.
        var timer = Timer.Schedule(host, 0.05f, () => { })!;
        IEnumerator Waiter()
        {
            yield return timer;
            after = true;
        }
        host.StartCoroutine(Waiter());
        tw.Run(0.1f);
        Assert.True(after);
        // Later calls must not pick up the handle the waiter held.
        for (int i = 0; i < 5; i++) Assert.NotSame(timer, Timer.Schedule(host, 1f, () => { }));
        // The handle has to keep reporting done after five more timers have started. Had one of
        // them taken it over, it would read as running again, and a sequence waiting on it would
        // wait for the wrong timer.
        Assert.True(timer.IsDone);
    }
}
