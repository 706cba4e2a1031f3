/*
 * Checks when animation events fire and which component methods receive them. Each test builds a
 * small controller with AnimatorFixture, adds events to a state, attaches recorder components to
 * the animated object and advances time with Run or Evaluate. The animator finds handlers by
 * method name, so the recorders' private methods have no direct callers and renaming one breaks
 * the tests. Event times are fractions of the clip unless added with AddEventAtSeconds.
 */
using PocketParty.Engine.Animation;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using static PocketParty.Tests.Engine.Animation.AnimatorFixture;

namespace PocketParty.Tests.Engine.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// The step sizes include ones longer than the clip. With a 0.5 s loop and one 1.5 s step, a
    /// single Evaluate covers three passes and must fire three times. An event at 0 in that loop
    /// fires at 0, 0.5 and 1.0 s, giving 3 within 1.2 s.
    /// </summary>
    [Theory]
    // clip length, loop, event time, step, seconds played, expected calls
    [InlineData(0.5f, false, 0.5f, 1f / 60f, 2f, 1)]
    [InlineData(0.5f, false, 0.5f, 5f, 5f, 1)]
    [InlineData(0.5f, false, 0f, 1f / 60f, 1f, 1)]
    [InlineData(0.5f, false, 1f, 0.125f, 1f, 1)]
    [InlineData(0.5f, true, 0.5f, 1f / 60f, 1.5f, 3)]
    [InlineData(0.5f, true, 0.5f, 1.5f, 1.5f, 3)]
    [InlineData(0.5f, true, 0.5f, 0.125f, 1.5f, 3)]
    [InlineData(0.5f, true, 0f, 0.1f, 1.2f, 3)]
    public void Events_fire_once_per_pass_whatever_the_step(float length, bool loop, float at, float step, float seconds, int expected)
    {
        using var tw = new TestWorld();
        var c = Controller(("S", length, loop));
        // The fixture passes loop to the clip only, so the state's own flag is set to match.
        c.BaseLayer.FindState("S")!.Loop = loop;
        c.BaseLayer.FindState("S")!.AddEvent("Hit", at);
        var a = Make(c, out var go);
        var rec = go.AddComponent<EventRecorder>();

        a.Run(seconds, step);
        Assert.Equal(expected, rec.Calls.Count);
    }

    [Fact]
    public void Events_at_seconds_and_with_parameters_reach_every_matching_method()
    {
        using var tw = new TestWorld();
        var c = Controller(("S", 2f, false));
        var s = c.BaseLayer.FindState("S")!;
        s.AddEventAtSeconds("Begin", 0.5f);
        // In this 2 s clip the fractions 0.5, 0.6 and 0.7 fall at 1.0, 1.2 and 1.4 s, after Begin
        // at 0.5 s. The first 0.4 s of play must therefore stay silent.
        s.AddEvent(new AnimationEvent("Say", 0.5f) { ParameterKind = AnimationEventParameter.String, StringParameter = "hi" });
        s.AddEvent(new AnimationEvent("Count", 0.6f) { ParameterKind = AnimationEventParameter.Int, IntParameter = 3 });
        s.AddEvent(new AnimationEvent("Scale", 0.7f) { ParameterKind = AnimationEventParameter.Float, FloatParameter = 1.5f });
        var a = Make(c, out var go);
        var first = go.AddComponent<EventRecorder>();
        var second = go.AddComponent<DerivedRecorder>();

        a.Run(0.4f, 0.1f);
        Assert.Empty(first.Calls);
        a.Run(2f, 0.1f);
        var expected = new[] { "Begin", "Say:hi", "Count:3", "Scale:1.5" };
        Assert.Equal(expected, first.Calls);
        // A private method declared on a base class is found for the derived component too.
        Assert.Equal(expected, second.Calls);
    }

    private sealed class DerivedRecorder : RecorderBase { }

    /// <summary>
    /// Reflection on a derived type does not return private methods of its base, so the lookup has
    /// to walk up the base types to find these.
    /// </summary>
    private abstract class RecorderBase : Component
    {
        public readonly List<string> Calls = new();
        private void Begin() => Calls.Add("Begin");
        private void Say(string t) => Calls.Add("Say:" + t);
        private void Count(int n) => Calls.Add("Count:" + n);
        private void Scale(float k) => Calls.Add("Scale:" + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void An_event_nobody_answers_warns_once_and_a_throwing_handler_is_contained()
    {
        using var tw = new TestWorld();
        var c = Controller(("S", 0.5f, true));
        // Two seconds of a 0.5 s loop make four passes. The missing handler comes up in each but
        // warns once, while Hit, at 0.2 s into each pass, is called four times.
        c.BaseLayer.FindState("S")!.AddEvent("NoSuchHandler", 0.2f).AddEvent("Hit", 0.4f);
        var a = Make(c, out var go);
        var rec = go.AddComponent<EventRecorder>();
        // The recorder adds to Calls before invoking OnCall, so a call that throws is still
        // counted.
        rec.OnCall = _ => throw new InvalidOperationException("boom");

        a.Run(2f);
        Assert.Equal(1, tw.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("NoSuchHandler")));
        Assert.Equal(4, rec.Calls.Count);
        Assert.True(tw.Logged(LogLevel.Error, "Lỗi AnimationEvent Hit"));
    }

    [Fact]
    public void A_handler_that_switches_state_stops_the_old_states_later_events()
    {
        using var tw = new TestWorld();
        var c = Controller(("A", 1f, false), ("B", 1f, true));
        c.BaseLayer.FindState("A")!.AddEvent("Begin", 0.3f).AddEvent("End", 0.31f);
        var a = Make(c, out var go);
        var rec = go.AddComponent<EventRecorder>();
        rec.OnCall = what => { if (what == "Begin") a.Play("B"); };

        // One step covers both events, at 0.3 and 0.31 s. Begin switches to B in the middle of
        // that step, so End must be dropped although its time has been passed.
        a.Evaluate(0.5f);
        Assert.Equal(new[] { "Begin" }, rec.Calls);
        a.Evaluate(0.01f);
        Assert.Equal("B", a.State());
    }
}
