/*
 * Drives animators by hand through small controllers and checks parameters, transitions, exit
 * times, jumps, fades and time scale. A typical test opens a TestWorld, builds a controller from
 * (name, length, loop) states, makes an animator from it, then alternates parameter writes with
 * Evaluate or Run and reads the state back. The transitions added here have zero duration, so a
 * change shows in the state name right after the evaluation that takes it. Only the time-scale
 * test advances the world's clock; the others pass time to the animator directly.
 */
using PocketParty.Engine.Animation;
using PocketParty.Engine.Logging;
using static PocketParty.Tests.Engine.Animation.AnimatorFixture;

namespace PocketParty.Tests.Engine.Animation;

public class AnimatorTests
{
    [Fact]
    public void Parameters_are_reached_by_name_and_by_id_in_their_own_kind()
    {
        using var tw = new TestWorld();
        var c = Controller(("Idle", 1f, true));
        c.AddBool("B_Flag");
        c.AddFloat("F_Speed", 0.5f);
        c.AddInt("Index", 2);
        c.AddTrigger("T_Go");
        var a = Make(c, out _);

        // These are the defaults given when the parameters were added, read before any write.
        Assert.Equal(0.5f, a.GetFloat(Animator.StringToHash("F_Speed")));
        Assert.Equal(2, a.GetInteger("Index"));

        // Each value goes in by one route and is read back by the other, name against hash, so
        // both must lead to the same parameter.
        a.SetBool(Animator.StringToHash("B_Flag"), true);
        a.SetFloat("F_Speed", 1.25f);
        a.SetInteger(Animator.StringToHash("Index"), 7);
        a.SetTrigger(Animator.StringToHash("T_Go"));
        Assert.True(a.GetBool("B_Flag"));
        Assert.Equal(1.25f, a.GetFloat(Animator.StringToHash("F_Speed")));
        Assert.Equal(7, a.GetInteger("Index"));
        Assert.True(a.IsTriggerSet("T_Go"));
        a.ResetTrigger("T_Go");
        Assert.False(a.IsTriggerSet("T_Go"));

        // Values are kept in the parameter's kind: a float written to an int is truncated, to a bool is 0/1.
        a.SetFloat("Index", 3.9f);
        // 0.2 is nonzero, so the flag becomes true and reads back as exactly 1, neither 0.2 nor
        // truncated to 0.
        a.SetFloat("B_Flag", 0.2f);
        Assert.Equal(3, a.GetInteger("Index"));
        Assert.Equal(1f, a.GetFloat("B_Flag"));

        // Ids are stable: the same on every run, not the runtime string hash.
        Assert.Equal(AnimatorHash.StringToHash("F_Speed"), Animator.StringToHash("F_Speed"));
        Assert.NotEqual(Animator.StringToHash("B_Win"), Animator.StringToHash("B_Lose"));

        // Unknown names and non-finite values are refused with one warning each.
        a.SetBool("Missing", true);
        a.SetBool("Missing", true);
        a.SetFloat("F_Speed", float.NaN);
        // The filter on the quoted name keeps the NaN warning out of this count, and the count is
        // taken before GetBool below asks for the missing name again.
        Assert.Equal(1, tw.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("'Missing'")));
        // The refused NaN must leave the earlier 1.25 in place.
        Assert.Equal(1.25f, a.GetFloat("F_Speed"));
        Assert.False(a.GetBool("Missing"));
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_is_consumed()
    {
        using var tw = new TestWorld();
        var c = Controller(("Idle", 1f, true), ("Act", 0.2f, false));
        c.AddTrigger("T_Go");
        c.BaseLayer.FindState("Idle")!.AddTransition("Act").When("T_Go").WithDuration(0f);
        // Act lasts 0.2 s and plays once; its event sits at its very start, so entering the state
        // must already count as reaching it.
        c.BaseLayer.FindState("Act")!.AddEvent("Begin", 0f).AddTransition("Idle").AfterExitTime(1f).WithDuration(0f);
        var a = Make(c, out var go);
        var rec = go.AddComponent<EventRecorder>();

        a.SetTrigger("T_Go");
        a.Evaluate(1f / 60f);
        Assert.Equal("Act", a.State());
        Assert.False(a.IsTriggerSet("T_Go"));

        // Two seconds is ten times Act's length: enough to return to Idle, and enough for a second
        // pass to show up as another "Begin" if the trigger had not been used up.
        a.Run(2f);
        Assert.Equal("Idle", a.State());
        Assert.Equal(new[] { "Begin" }, rec.Calls);
    }

    /// <summary>
    /// Rows give kind, mode, threshold, value and whether A is left. The row with 0.5 against 0.5
    /// pins Greater as a strict comparison. The bool rows ignore the threshold.
    /// </summary>
    [Theory]
    [InlineData("bool", AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData("bool", AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData("bool", AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData("float", AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData("float", AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData("float", AnimatorConditionMode.Less, 0.1f, 0.05f, true)]
    [InlineData("float", AnimatorConditionMode.Less, 0.1f, 0.2f, false)]
    [InlineData("int", AnimatorConditionMode.Equals, 3f, 3f, true)]
    [InlineData("int", AnimatorConditionMode.Equals, 3f, 4f, false)]
    [InlineData("int", AnimatorConditionMode.NotEqual, 3f, 4f, true)]
    public void Condition_transitions_follow_their_parameter(string kind, AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        using var tw = new TestWorld();
        var c = Controller(("A", 1f, true), ("B", 1f, true));
        // For IfNot the bool starts as true, so the transition is blocked until the test writes 0;
        // otherwise the row would pass without the write having any effect.
        var p = kind switch
        {
            "bool" => c.AddBool("P", mode == AnimatorConditionMode.IfNot),
            "float" => c.AddFloat("P"),
            _ => c.AddInt("P"),
        };
        var t = c.BaseLayer.FindState("A")!.AddTransition("B").WithDuration(0f);
        switch (mode)
        {
            case AnimatorConditionMode.If: t.When("P"); break;
            case AnimatorConditionMode.IfNot: t.WhenNot("P"); break;
            case AnimatorConditionMode.Greater: t.WhenGreater("P", threshold); break;
            case AnimatorConditionMode.Less: t.WhenLess("P", threshold); break;
            case AnimatorConditionMode.Equals: t.WhenEqual("P", threshold); break;
            default: t.WhenNotEqual("P", threshold); break;
        }
        var a = Make(c, out _);
        // One SetFloat serves all three kinds because the value is converted to the parameter's
        // kind: 1 becomes true for a bool and 3 becomes the integer 3.
        a.SetFloat(p.Id, value);
        a.Evaluate(0.1f);
        Assert.Equal(moves ? "B" : "A", a.State());
    }

    /// <summary>
    /// Guards against transition checks that are skipped while parameters seem unchanged: consuming
    /// a trigger counts as a change, and so does a write after many idle frames.
    /// </summary>
    [Fact]
    public void Transitions_see_every_parameter_change_after_quiet_frames_and_a_trigger_used_by_another_layer()
    {
        using var tw = new TestWorld();
        var c = Controller(("A", 1f, true), ("B", 1f, true), ("C", 1f, true));
        c.AddTrigger("T");
        c.AddBool("Flag");
        // WhenNot on a trigger holds A back for as long as T is set, so only its consumption by
        // the top layer can let the base layer move.
        c.BaseLayer.FindState("A")!.AddTransition("B").WhenNot("T").WithDuration(0f);
        c.BaseLayer.FindState("B")!.AddTransition("C").When("Flag").WithDuration(0f);
        var top = c.AddLayer("Top");
        top.AddState("X", Yaw("X", 5f));
        top.AddState("Y", Yaw("Y", 15f));
        top.FindState("X")!.AddTransition("Y").When("T").WithDuration(0f);
        var a = Make(c, out _);
        a.SetTrigger("T");

        // The base layer tries with the trigger set, then the top layer uses it up: the base layer must see that.
        a.Evaluate(1f / 60f);
        Assert.Equal(("A", "Y"), (a.State(0), a.State(1)));
        a.Evaluate(1f / 60f);
        Assert.Equal("B", a.State(0));
        // Half a second passes with Flag still false, so nothing changes for many frames before
        // the write that must be noticed.
        a.Run(0.5f);
        Assert.Equal("B", a.State(0));
        a.SetBool("Flag", true);
        a.Evaluate(1f / 60f);
        Assert.Equal("C", a.State(0));
    }

    [Fact]
    public void Exit_time_waits_for_the_point_and_on_a_loop_for_the_next_cycle()
    {
        using var tw = new TestWorld();
        var c = Controller(("Once", 1f, false), ("Loop", 1f, true), ("Next", 1f, true));
        c.AddBool("Ready");
        c.BaseLayer.FindState("Once")!.AddTransition("Loop").AfterExitTime(0.75f).WithDuration(0f);
        c.BaseLayer.FindState("Loop")!.AddTransition("Next").AfterExitTime(0.5f).When("Ready").WithDuration(0f);
        var a = Make(c, out _);

        // Seven steps reach 0.7, short of the 0.75 exit point; the next step reaches 0.8 and
        // crosses it.
        a.Run(0.7f, 0.1f);
        Assert.Equal("Once", a.State());
        a.Run(0.1f, 0.1f);
        Assert.Equal("Loop", a.State());

        // The loop's exit point (0.5) passes while the condition is false: it waits a whole cycle.
        a.Run(0.6f, 0.1f);
        a.SetBool("Ready", true);
        // Loop goes from about 0.6 to 1.2. The exit point at 0.5 is already behind and the next
        // one is 1.5, so being ready is not enough yet; the following 0.4 s reaches about 1.6 and
        // crosses it.
        a.Run(0.6f, 0.1f);
        Assert.Equal("Loop", a.State());
        a.Run(0.4f, 0.1f);
        Assert.Equal("Next", a.State());
    }

    [Fact]
    public void Play_jumps_to_a_state_by_name_on_the_given_layer()
    {
        using var tw = new TestWorld();
        var c = Controller(("Idle", 1f, true), ("Cheer", 1f, true));
        var upper = c.AddLayer("Upper");
        upper.AddState("Rest", Yaw("Rest", 0f));
        upper.AddState("Wave", Yaw("Wave", 45f));
        var a = Make(c, out _);
        a.Evaluate(0.1f);

        a.Play("Wave", 1);
        // A zero step applies the new pose without moving time on.
        a.Evaluate(0f);
        Assert.True(a.GetCurrentStateInfo(1).IsName("Wave"));
        Assert.Equal("Idle", a.State(0));
        // The upper layer's 45 degrees reach the bone although the base layer is still in Idle.
        Assert.Equal(45f, a.BoneYaw(), 2);

        // Layer -1 leaves the layer open and the state is found on the base layer. No evaluation
        // follows before the asserts, so Play itself must switch the state and set its time to
        // half of the clip.
        a.Play(Animator.StringToHash("Cheer"), -1, 0.5f);
        Assert.Equal("Cheer", a.State(0));
        Assert.Equal(0.5f, a.GetCurrentStateInfo(0).NormalizedTime, 4);

        // A state on another layer, or none at all, is refused once with a warning.
        a.Play("Wave", 0);
        a.Play("Nowhere");
        a.Play("Nowhere");
        Assert.Equal("Cheer", a.State(0));
        Assert.Equal(1, tw.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("'Nowhere'")));
        Assert.True(tw.Logged(LogLevel.Warning, "'Wave' not found on layer 0"));
    }

    [Fact]
    public void Cross_fade_blends_the_bones_then_settles_on_the_new_state()
    {
        using var tw = new TestWorld();
        // Built by hand because the two states need known, different yaws; the blend is then
        // visible in one bone.
        var c = new AnimatorController();
        c.AddBone(Bone);
        c.BaseLayer.AddState("A", Yaw("A", 0f));
        c.BaseLayer.AddState("B", Yaw("B", 90f));
        var a = Make(c, out _);
        a.Evaluate(0.1f);
        Assert.Equal(0f, a.BoneYaw(), 2);

        a.CrossFade("B", 0.2f);
        a.Evaluate(0.1f);
        Assert.True(a.IsInTransition(0));
        Assert.Equal("A", a.GetPreviousStateInfo(0).Name);
        // Halfway through the 0.2 s fade the yaw must lie clearly between 0 and 90. The wide range
        // leaves the shape of the blend curve open.
        Assert.InRange(a.BoneYaw(), 10f, 80f);

        // 0.1 + 0.15 = 0.25 s, past the end of the fade.
        a.Evaluate(0.15f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(90f, a.BoneYaw(), 1);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_animator_unless_it_runs_on_real_time()
    {
        using var tw = new TestWorld();
        var c = Controller(("Idle", 1f, true));
        c.BaseLayer.FindState("Idle")!.AddEvent("Hit", 0.5f);
        var frozen = Make(c, out var go1);
        var rec = go1.AddComponent<EventRecorder>();
        var free = Make(c, out _);
        free.UpdateMode = AnimatorUpdateMode.UnscaledTime;

        tw.Run(0.2f);
        // Only 0.2 s of the 1 s clip has played, so the event at 0.5 is still ahead when time
        // stops.
        float before = frozen.GetCurrentStateInfo(0).NormalizedTime;
        Assert.True(before > 0.1f);

        tw.World.Time.TimeScale = 0f;
        float freeBefore = free.GetCurrentStateInfo(0).NormalizedTime;
        tw.Run(1f);
        // Compared without tolerance: a frozen animator may not creep at all.
        Assert.Equal(before, frozen.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Empty(rec.Calls);
        // Normalized time is not wrapped: the free animator passes 1 on its looping clip, from
        // about 0.2 to 1.2. The 0.1 of slack absorbs frame stepping.
        Assert.True(free.GetCurrentStateInfo(0).NormalizedTime > freeBefore + 0.9f);

        tw.World.Time.TimeScale = 1f;
        // 0.2 + 0.5 = 0.7 passes the event once, which also shows the frozen second was not caught
        // up afterwards.
        tw.Run(0.5f);
        Assert.Equal(new[] { "Hit" }, rec.Calls);
    }
}
