/*
 * Tests single tweens over their whole life: loops, delays, clocks, playback controls, pooling,
 * bad input, failing callbacks and destroyed targets. Each test starts tweens in a TestWorld, runs
 * it for a stretch of time and compares values and callback counts. Runs usually go slightly past
 * the moment of interest, because time moves in frames, and linear easing is set wherever a
 * midpoint is checked. The handle returned by Tweens stays usable after the tween ends, which many
 * of the checks rely on.
 */
using System.Collections;
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Tweens;

namespace PocketParty.Tests.Engine.TweenTests;

public class TweenTimingTests
{
    /// <summary>
    /// An even number of Yoyo passes ends back at the start and an odd number at the target.
    /// Incremental adds the distance on each pass, so three passes of 10 end at 30.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 10f)]
    [InlineData(LoopType.Incremental, 3, 30f)]
    public void Loops_end_where_their_type_says_and_count_callbacks(LoopType type, int loops, float end)
    {
        using var tw = new TestWorld();
        float f = 0;
        int steps = 0, completes = 0, starts = 0, kills = 0;
        var t = Tweens.To(() => f, x => f = x, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStart(() => starts++).OnStepComplete(() => steps++).OnComplete(() => completes++).OnKill(() => kills++);
        tw.Run(0.75f);
        // Halfway through the second pass: Restart is climbing again, Yoyo is coming back, and
        // Incremental has 10 behind it plus half of the next 10.
        float expectMid = type switch { LoopType.Restart => 5f, LoopType.Yoyo => 5f, _ => 15f };
        Assert.Equal(expectMid, f, 1);
        Assert.Equal(1, steps);
        tw.Run(loops * 0.5f);
        Assert.Equal(end, f, 3);
        // The last pass counts as a step too. A finished tween kills itself by default, so OnKill
        // also runs once.
        Assert.Equal((loops, 1, 1, 1), (steps, completes, starts, kills));
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Delay_holds_the_start_and_start_values_are_read_after_it()
    {
        using var tw = new TestWorld();
        var go = new GameObject("a");
        bool started = false;
        go.Transform.DoMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);
        tw.Run(0.3f);
        go.Transform.Position = new Vector3(4, 0, 0); // moved during the delay: the tween starts from here
        tw.Run(0.15f);
        Assert.False(started);
        Assert.Equal(4f, go.Transform.Position.X);
        // One second in all, so half of the move has played after the delay: 4 + (10 - 4) * 0.5 =
        // 7. Starting from the old position of 0 would give 5.
        tw.Run(0.55f);
        Assert.True(started);
        Assert.Equal(7f, go.Transform.Position.X, 1);
    }

    [Fact]
    public void Time_scale_zero_holds_game_time_tweens_but_not_real_time_ones()
    {
        using var tw = new TestWorld();
        float game = 0, real = 0;
        Tweens.To(() => game, x => game = x, 1f, 1f);
        var r = Tweens.To(() => real, x => real = x, 1f, 1f).SetUpdate(realTime: true);
        tw.World.Time.TimeScale = 0f;
        tw.Run(1.1f);
        Assert.Equal(0f, game);
        Assert.Equal(1f, real);
        Assert.False(r.IsActive);
        // At double speed 0.6 s of real time is 1.2 s of game time, enough for the whole tween,
        // which had not moved while the scale was zero.
        tw.World.Time.TimeScale = 2f;
        tw.Run(0.6f);
        Assert.Equal(1f, game);
    }

    [Fact]
    public void Controls_pause_restart_rewind_complete_goto_and_backwards()
    {
        using var tw = new TestWorld();
        float f = 0;
        int completes = 0, rewinds = 0;
        // Without SetAutoKill(false) the tween would end for good on its first completion, and the
        // controls below would have nothing to act on.
        var t = Tweens.To(() => f, x => f = x, 10f, 1f).SetEase(Ease.Linear).SetAutoKill(false)
            .OnComplete(() => completes++).OnRewind(() => rewinds++);
        tw.Run(0.5f);
        t.Pause();
        tw.Run(0.5f);
        Assert.Equal(5f, f, 1);
        Assert.False(t.IsPlaying);
        t.Play();
        // The paused half second does not count, so the 0.5 s still missing is played here.
        tw.Run(0.6f);
        Assert.Equal(10f, f);
        Assert.True(t.IsActive && t.IsComplete && !t.IsPlaying); // no auto-kill: it rests at the end
        Assert.Equal(1, completes);

        t.PlayBackwards();
        tw.Run(0.5f);
        Assert.Equal(5f, f, 1);
        // Arriving back at the start in backwards play raises OnRewind, not OnComplete.
        tw.Run(0.6f);
        Assert.Equal(0f, f);
        Assert.Equal(1, rewinds);

        // Goto writes the value straight away and leaves the tween paused there.
        t.Goto(0.25f);
        Assert.Equal(2.5f, f, 3);
        Assert.False(t.IsPlaying);
        t.Restart();
        Assert.Equal(0f, f);
        tw.Run(0.3f);
        Assert.Equal(3f, f, 1);
        // Complete jumps to the end without a frame and runs OnComplete, bringing the count to
        // two.
        t.Complete();
        Assert.Equal(10f, f);
        Assert.Equal(2, completes);
        t.Rewind();
        Assert.Equal(0f, f);
        // Rewind leaves the tween stopped, so time passing must not move it off 0.
        tw.Run(0.5f);
        Assert.Equal(0f, f);
    }

    [Fact]
    public void Killed_handles_do_nothing_even_after_the_object_is_reused()
    {
        using var tw = new TestWorld();
        float a = 0, b = 0;
        var first = Tweens.To(() => a, x => a = x, 1f, 1f);
        first.Kill();
        Assert.False(first.IsActive);
        tw.Frame(); // recycles the killed tween
        var second = Tweens.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear);
        // Both handles now point at the same object, so a stale handle has to be told apart from
        // the live one by something other than its Core.
        Assert.Same(first.Core, second.Core); // pooled
        // Each of these calls goes through the old handle. If one got through, second would be
        // killed or paused, or would get five loops and a callback that sets a to 99.
        first.Kill(complete: true);
        first.Pause();
        first.SetLoops(5).OnComplete(() => a = 99);
        tw.Run(0.5f);
        Assert.True(second.IsActive && second.IsPlaying);
        Assert.Equal(0f, a);
        Assert.Equal(0.5f, b, 1);
        // A default handle has no tween behind it; asking it or killing it must not throw.
        Assert.False(default(Tween).IsActive);
        default(Tween).Kill();
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_runs_OnComplete()
    {
        using var tw = new TestWorld();
        var go = new GameObject("a");
        int done = 0;
        go.Transform.DoMoveY(3f, 1f).OnComplete(() => done++);
        go.Transform.DoScale(2f, 1f);
        var other = new GameObject("b").Transform.DoMoveY(3f, 1f);
        tw.Frame();
        // Tweens are found by their target, here the transform. The count of 2 covers the move and
        // the scale on a, while the tween on b stays active.
        Assert.Equal(2, Tweens.Kill(go.Transform, complete: true));
        Assert.Equal(3f, go.Transform.Position.Y);
        Assert.Equal(1, done);
        Assert.False(Tweens.IsTweening(go.Transform));
        Assert.True(other.IsActive);
    }

    [Fact]
    public void Destroyed_targets_end_their_tweens_silently_and_inactive_ones_keep_running()
    {
        using var tw = new TestWorld();
        var doomed = new GameObject("doomed");
        var owner = new GameObject("owner").AddComponent<Probe>();
        var sleeping = new GameObject("sleeping");
        int completes = 0;
        float f = 0;
        var a = doomed.Transform.DoMoveX(5f, 1f).OnComplete(() => completes++);
        // A tween over plain delegates has no scene object of its own, so SetTarget ties its life
        // to the component.
        var b = Tweens.To(() => f, x => f = x, 1f, 1f).SetTarget(owner).OnComplete(() => completes++);
        var c = sleeping.Transform.DoMoveX(5f, 1f).SetEase(Ease.Linear);
        sleeping.SetActive(false);
        tw.Run(0.2f);
        tw.World.Destroy(doomed);
        tw.World.Destroy(owner);
        // Enough time for all three to finish. The two whose targets were destroyed must end
        // without OnComplete, while the one on the inactive object still reaches 5.
        tw.Run(1f);
        Assert.False(a.IsActive);
        Assert.False(b.IsActive);
        Assert.Equal(0, completes);
        Assert.Empty(tw.Lines);
        Assert.Equal(5f, sleeping.Transform.Position.X);
        Assert.False(c.IsActive);
    }

    [Fact]
    public void Bad_input_warns_once_and_completes_safely()
    {
        using var tw = new TestWorld();
        var go = new GameObject("a");
        int done = 0;
        // Four kinds of bad input follow: a NaN target, a missing getter, a negative duration and
        // an empty path.
        go.Transform.DoMove(new Vector3(float.NaN, 0, 0), 1f).OnComplete(() => done++);
        Tweens.To((Func<float>)null!, x => { }, 1f, 1f).OnComplete(() => done++);
        float f = 0;
        var neg = Tweens.To(() => f, x => f = x, 3f, -2f).OnComplete(() => done++);
        go.Transform.DoPath(Array.Empty<Vector3>(), 1f).OnComplete(() => done++);
        // No frame has run yet, so the warnings come from creating the tweens, one for each.
        Assert.Equal(4, tw.Lines.Count(l => l.Level == LogLevel.Warning));
        // One frame completes all four, so code waiting on OnComplete is not left hanging. The NaN
        // never reaches the position, and the negative duration goes straight to its end value of
        // 3.
        tw.Frame();
        Assert.Equal(4, done);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        Assert.Equal(3f, f);
        Assert.False(neg.IsActive);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_other_tweens_go_on()
    {
        using var tw = new TestWorld();
        float a = 0, b = 0;
        // The callback throws only after the tween has reached its end, so a must still be 1.
        Tweens.To(() => a, x => a = x, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        // This setter throws whenever it is called and never writes b, so only the tween below can
        // bring b to 1.
        Tweens.To(() => b, x => throw new InvalidOperationException("setter"), 1f, 1f);
        var ok = Tweens.To(() => b, x => b = x, 1f, 0.5f);
        tw.Run(0.6f);
        Assert.Equal(1f, a);
        Assert.Equal(1f, b);
        Assert.False(ok.IsActive);
        Assert.True(tw.Logged(LogLevel.Error, "boom"));
        Assert.True(tw.Logged(LogLevel.Error, "setter"));
    }

    [Fact]
    public void A_sequence_can_wait_for_a_tween()
    {
        using var tw = new TestWorld();
        var probe = new GameObject("p").AddComponent<Probe>();
        var log = new List<string>();
        probe.StartCoroutine(Wait());
        // Half of the one-second move: the coroutine has logged "start" and is waiting at its
        // yield.
        tw.Run(0.5f);
        Assert.Equal(new[] { "start" }, log);
        tw.Run(0.6f);
        Assert.Equal(new[] { "start", "done" }, log);

        // The wait object holds the coroutine until the move has finished, so "done" cannot be
        // logged before then.
        IEnumerator Wait()
        {
            log.Add("start");
            yield return probe.Transform.DoMoveX(1f, 1f).WaitForCompletion();
            log.Add("done");
        }
    }

    [Fact]
    public void Delayed_call_runs_once_after_its_delay()
    {
        using var tw = new TestWorld();
        int calls = 0;
        Tweens.DelayedCall(0.5f, () => calls++);
        tw.Run(0.45f);
        Assert.Equal(0, calls);
        tw.Run(0.1f);
        // A further second shows that the call does not repeat.
        tw.Run(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var tw = new TestWorld();
        var floats = new float[50];
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("o" + i);
            go.Transform.DoMove(new Vector3(i, 1, 0), 0.5f).SetLoops(-1, LoopType.Yoyo);
            go.Transform.DoShakeRotation(0.7f, 10f).SetLoops(-1);
            go.Transform.DoPath(new[] { Vector3.UnitX, Vector3.UnitZ, Vector3.One }, 0.9f).SetLoops(-1, LoopType.Yoyo);
            // Each closure needs its own copy. The loop variable is shared by them all and is 50
            // once the loop ends, which is past the end of the array.
            int k = i;
            Tweens.To(() => floats[k], x => floats[k] = x, 1f, 0.3f).SetLoops(-1, LoopType.Incremental);
        }
        var seq = Tweens.Sequence();
        seq.Append(new GameObject("s").Transform.DoScale(2f, 0.2f)).AppendInterval(0.1f).SetLoops(-1, LoopType.Yoyo);
        // Warm-up frames let the tweens start and the lists grow before the first reading. Every
        // tween loops forever, so none ends during the measured frames.
        for (int i = 0; i < 120; i++) tw.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) tw.Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// An empty component for tests that need an owner to destroy or something to run a coroutine
    /// on.
    /// </summary>
    private sealed class Probe : Component { }
}
