/*
 * Tests TweenComponent, which plays a tween from property values set on a game object. The first
 * play waits for the component's Start, so each test adds the component, sets it up before or
 * after that, and then runs frames. Later plays come from re-enabling the object or from calling
 * the component directly, and disabling or destroying the object holds or ends the tween.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Tweens;

namespace PocketParty.Tests.Engine.TweenTests;

public class TweenComponentTests
{
    [Fact]
    public void Authored_move_plays_on_start_loops_and_raises_its_events()
    {
        using var tw = new TestWorld();
        var go = new GameObject("logo");
        var twn = go.AddComponent<TweenComponent>();
        // Set up after adding: the first play waits for Start, so the defaults never run.
        twn.Kind = TweenComponentKind.LocalMove;
        twn.From = new Vector3(0, -5, 0);
        twn.To = new Vector3(0, 5, 0);
        twn.Duration = 0.5f;
        twn.Ease = Ease.Linear;
        twn.Loops = 2;
        twn.LoopType = LoopType.Yoyo;
        int steps = 0, completes = 0;
        twn.OnStepComplete += () => steps++;
        twn.OnComplete += () => completes++;
        // A zero-length frame runs Start and writes the From value without moving time on.
        tw.Frame(0f);
        Assert.Equal(-5f, go.Transform.LocalPosition.Y, 3);
        tw.Run(0.5f);
        Assert.Equal(5f, go.Transform.LocalPosition.Y, 1);
        // Completes the return leg with a little to spare, giving two steps but a single
        // completion.
        tw.Run(0.6f);
        Assert.Equal(-5f, go.Transform.LocalPosition.Y);
        Assert.Equal((2, 1), (steps, completes));

        // The finished tween can still be played. Going back 0.6 s from the end at 1.0 s lands at
        // 0.4 s, which is 80% of the first leg: -5 + 0.8 * 10 = 3.
        twn.PlayBackwards();
        tw.Run(0.6f);
        Assert.Equal(3f, go.Transform.LocalPosition.Y, 1); // back up the second (return) leg, into the first
        twn.Restart();
        Assert.Equal(-5f, go.Transform.LocalPosition.Y, 3);
        // Rewind returns to the start and stays there, unlike Restart, so running on changes
        // nothing.
        twn.Rewind();
        tw.Run(0.3f);
        Assert.Equal(-5f, go.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Re_enabling_restarts_from_the_start_and_disabling_pauses()
    {
        using var tw = new TestWorld();
        var go = new GameObject("popup");
        // Starts outside the 0 to 1 range, so a setter that was never called would show.
        float alpha = -1;
        go.AddComponent(new TweenComponent
        {
            Kind = TweenComponentKind.Float, FromValue = 0f, ToValue = 1f, Duration = 0.2f,
            SetFloat = a => alpha = a, IgnoreTimeScale = true,
        });
        tw.World.Time.TimeScale = 0f;
        tw.Run(0.3f);
        Assert.Equal(1f, alpha);
        go.SetActive(false);
        go.SetActive(true);
        // No frame has run since re-enabling, so the start value must be written at once.
        Assert.Equal(0f, alpha);
        tw.Run(0.1f);
        go.SetActive(false);
        float held = alpha;
        tw.Run(0.2f);
        Assert.Equal(held, alpha);
        // Guards the check above: a value held at either end would not prove that disabling paused
        // it midway.
        Assert.True(held > 0f && held < 1f);
    }

    [Fact]
    public void Endless_real_time_beat_counts_once_per_second_and_dies_with_its_object()
    {
        using var tw = new TestWorld();
        var go = new GameObject("countdown");
        int beats = 0;
        var twn = new TweenComponent
        {
            Kind = TweenComponentKind.Scale, From = Vector3.One, To = new Vector3(1.5f), Duration = 1f,
            Loops = -1, IgnoreTimeScale = true,
        };
        twn.OnStepComplete += () => beats++;
        go.AddComponent(twn);
        tw.World.Time.TimeScale = 0f;
        // Beats fall at 1, 2 and 3 seconds; the extra 0.05 s absorbs frame rounding.
        tw.Run(3.05f);
        Assert.Equal(3, beats);
        var handle = twn.Tween;
        tw.World.Destroy(go);
        // Would carry the count past a fourth beat at 4 s if the tween had outlived its object.
        tw.Run(1.1f);
        Assert.False(handle.IsActive);
        Assert.Equal(3, beats);
    }

    [Fact]
    public void Missing_binding_warns_and_plays_nothing()
    {
        using var tw = new TestWorld();
        var go = new GameObject("x");
        var twn = go.AddComponent(new TweenComponent { Kind = TweenComponentKind.Color });
        tw.Frame();
        Assert.False(twn.Tween.IsActive);
        Assert.True(tw.Logged(PocketParty.Engine.Logging.LogLevel.Warning, "colour kind needs a setter"));
    }
}
