/*
 * Tests sequences, which place child tweens, gaps and callbacks on one timeline and run them as a
 * single tween. The runner drives the sequence and the sequence drives its children, so looping,
 * killing and the choice of clock are set on the sequence and reach them all. The tests run to
 * chosen moments and compare positions and callback counts with the timeline worked out by hand.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Tweens;

namespace PocketParty.Tests.Engine.TweenTests;

public class TweenSequenceTests
{
    [Fact]
    public void Append_join_insert_interval_and_callbacks_follow_the_timeline()
    {
        using var tw = new TestWorld();
        var go = new GameObject("panel");
        var t = go.Transform;
        var log = new List<string>();
        float alpha = 0;
        var seq = Tweens.Sequence()
            .Append(t.DoMoveX(10f, 1f).SetEase(Ease.Linear))                       // 0 … 1
            .Join(Tweens.To(() => alpha, x => alpha = x, 1f, 0.5f).SetEase(Ease.Linear)) // 0 … 0.5
            .AppendInterval(0.5f)                                                   // 1 … 1.5
            .AppendCallback(() => log.Add("cb@" + MathF.Round((float)tw.World.Time.Time, 1)))
            .Append(t.DoMoveX(0f, 1f).SetEase(Ease.Linear))                        // 1.5 … 2.5, from where the first ended
            .Insert(0.25f, t.DoScale(2f, 0.25f).SetEase(Ease.Linear))                // 0.25 … 0.5
            .OnComplete(() => log.Add("done"));
        // Only appended parts add length here: 1 + 0.5 + 1. The joined and inserted tweens both
        // end within the first second.
        Assert.Equal(2.5f, seq.Duration, 4);

        tw.Run(0.25f);
        Assert.Equal(2.5f, t.Position.X, 1);
        Assert.Equal(0.5f, alpha, 1);
        // The inserted scale begins at just this moment, so it has not moved yet.
        Assert.Equal(1f, t.LocalScale.X, 1);
        tw.Run(0.5f);
        Assert.Equal(1f, alpha);
        Assert.Equal(2f, t.LocalScale.X);
        // Time is now 1.25, inside the gap: the position holds at 10 and the callback at 1.5 is
        // still to come.
        tw.Run(0.5f);
        Assert.Equal(10f, t.Position.X);
        Assert.Empty(log);
        tw.Run(0.35f); // 1.6
        Assert.Equal(new[] { "cb@1.5" }, log);
        // About 0.1 s into the return leg, 10 - 0.1 * 10 = 9, compared loosely because frames do
        // not land exactly on 1.6.
        Assert.Equal(9f, t.Position.X, 0);
        tw.Run(1f);
        Assert.Equal(0f, t.Position.X);
        Assert.Equal(new[] { "cb@1.5", "done" }, log);
        Assert.False(seq.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Restart, 10f)]
    [InlineData(LoopType.Yoyo, 0f)]
    public void Looping_sequences_replay_their_children_and_callbacks(LoopType type, float endX)
    {
        using var tw = new TestWorld();
        var t = new GameObject("a").Transform;
        int calls = 0, steps = 0, childCompletes = 0;
        Tweens.Sequence()
            .AppendCallback(() => calls++)
            .Append(t.DoMoveX(10f, 0.5f).SetEase(Ease.Linear).OnComplete(() => childCompletes++))
            .SetLoops(2, type)
            .OnStepComplete(() => steps++);
        tw.Run(0.75f);
        // Both types are halfway through their second pass, Restart on the way up from 0 and Yoyo
        // on the way down from 10, so they meet at 5.
        Assert.Equal(type == LoopType.Restart ? 5f : 5f, t.Position.X, 1);
        tw.Run(0.5f);
        Assert.Equal(endX, t.Position.X, 3);
        Assert.Equal(2, steps);
        // A Yoyo's second pass runs backwards and does not fire the callback or the child's
        // OnComplete again, while OnStepComplete counts both passes.
        Assert.Equal(type == LoopType.Restart ? 2 : 1, calls);
        Assert.Equal(type == LoopType.Restart ? 2 : 1, childCompletes);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_children_and_destroyed_children_drop_out()
    {
        using var tw = new TestWorld();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var moveA = a.Transform.DoMoveX(10f, 1f);
        var seq = Tweens.Sequence().Append(moveA).Join(b.Transform.DoMoveX(10f, 1f).SetEase(Ease.Linear));
        // Once added to the sequence, the two moves no longer count as active on their own.
        Assert.Equal(1, tw.World.GetSystem<TweenRunner>()!.ActiveCount);
        tw.Run(0.2f);
        tw.World.Destroy(a);
        // Losing one child must not stop the other: b has had 0.5 s of its one-second move and
        // stands at 5.
        tw.Run(0.3f);
        Assert.False(moveA.IsActive);
        Assert.Equal(5f, b.Transform.Position.X, 1);
        seq.Kill();
        tw.Run(0.3f);
        Assert.Equal(5f, b.Transform.Position.X, 1);
        Assert.Equal(0, tw.World.GetSystem<TweenRunner>()!.ActiveCount);
        // Dropping a child whose target is gone must leave nothing in the log.
        Assert.Empty(tw.Lines);
    }

    [Fact]
    public void A_real_time_sequence_runs_while_the_game_is_paused()
    {
        using var tw = new TestWorld();
        float alpha = 0;
        // Real time is set on the sequence alone, and the child inside must follow that clock.
        Tweens.Sequence().Append(Tweens.To(() => alpha, x => alpha = x, 1f, 0.2f)).SetUpdate(realTime: true);
        tw.World.Time.TimeScale = 0f;
        tw.Run(0.3f);
        Assert.Equal(1f, alpha);
    }
}
