/*
 * Runs tweens in a simulated world and compares the results with values worked out by hand: end
 * values, midpoints, turn totals and waypoint order. Tests that need time create a TestWorld
 * first, then the objects and tweens, then advance with Run (seconds) or Frame (one step) before
 * they read transforms or captured locals. The frame counts rely on 60 frames a second, so 30
 * frames are half of a one-second tween. Results are compared with a tolerance where rounding
 * matters, through the Near helpers for vectors and quaternions.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Tweens;

namespace PocketParty.Tests.Engine.TweenTests;

public class TweenValueTests
{
    private static void Near(Vector3 want, Vector3 got, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(want, got) <= tol, $"want {want}, got {got}");

    /// <summary>
    /// Takes the absolute dot product because q and -q are the same rotation. The tolerance is on
    /// the cosine of half the angle: 1e-3 accepts dot &gt;= 0.999, which is a difference of about 5
    /// degrees.
    /// </summary>
    private static void Near(Quaternion want, Quaternion got, float tol = 1e-3f) =>
        Assert.True(MathF.Abs(Quaternion.Dot(want, got)) >= 1f - tol, $"want {want}, got {got}");

    /// <summary>
    /// Each name picks one arm of the switch below, so a new tween family needs both a row here and
    /// an arm there. A row without an arm fails with the ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("float")]
    [InlineData("int")]
    [InlineData("vector2")]
    [InlineData("vector3")]
    [InlineData("quaternion")]
    [InlineData("color")]
    [InlineData("move")]
    [InlineData("localMove")]
    [InlineData("moveX")]
    [InlineData("localMoveY")]
    [InlineData("scale")]
    [InlineData("scaleUniform")]
    [InlineData("rotate")]
    [InlineData("localRotate")]
    [InlineData("rotateQuaternion")]
    [InlineData("lookAt")]
    [InlineData("punchScale")]
    [InlineData("punchPosition")]
    [InlineData("shakePosition")]
    [InlineData("shakeRotation")]
    [InlineData("path")]
    [InlineData("localPath")]
    [InlineData("value")]
    public void Each_family_ends_on_its_end_value(string family)
    {
        using var tw = new TestWorld();
        var parent = new GameObject("parent");
        // The parent offset makes world and local positions differ: the object is at local (1, 2,
        // 3) but world (11, 2, 3). A tween that mixed up the two spaces would therefore end 10
        // units off in X.
        parent.Transform.Position = new Vector3(10, 0, 0);
        var go = new GameObject("obj");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(1, 2, 3);
        var t = go.Transform;
        // The getter and setter lambdas capture these locals, so the tween writes them while the
        // world runs and the check reads the final value later.
        float f = 0; int i = 0; Vector2 v2 = default; Vector3 v3 = default; Quaternion q = Quaternion.Identity; Color col = Color.White;
        var yaw90 = MathUtil.Euler(0, 90, 0);
        // Only the matching arm is evaluated, so one tween exists per case. The single-axis cases
        // also prove that the other axes are left alone: moveX ends at world (20, 2, 3). Punches
        // and shakes have no target and must come back to the pose they started from.
        Action check = family switch
        {
            "float" => Start(Tweens.To(() => f, x => f = x, 5f, 1f), () => Assert.Equal(5f, f, 4)),
            "int" => Start(Tweens.To(() => i, x => i = x, 7, 1f), () => Assert.Equal(7, i)),
            "vector2" => Start(Tweens.To(() => v2, x => v2 = x, new Vector2(3, -4), 1f), () => Assert.Equal(new Vector2(3, -4), v2)),
            "vector3" => Start(Tweens.To(() => v3, x => v3 = x, new Vector3(1, 2, 3), 1f), () => Near(new Vector3(1, 2, 3), v3)),
            "quaternion" => Start(Tweens.To(() => q, x => q = x, yaw90, 1f), () => Near(yaw90, q)),
            "color" => Start(Tweens.To(() => col, x => col = x, Color.Red.WithAlpha(0.5f), 1f), () => Assert.Equal(Color.Red.WithAlpha(0.5f), col)),
            "move" => Start(t.DoMove(new Vector3(5, 5, 5), 1f), () => Near(new Vector3(5, 5, 5), t.Position)),
            "localMove" => Start(t.DoLocalMove(new Vector3(5, 5, 5), 1f), () => Near(new Vector3(5, 5, 5), t.LocalPosition)),
            "moveX" => Start(t.DoMoveX(20f, 1f), () => Near(new Vector3(20, 2, 3), t.Position)),
            "localMoveY" => Start(t.DoLocalMoveY(-1f, 1f), () => Near(new Vector3(1, -1, 3), t.LocalPosition)),
            "scale" => Start(t.DoScale(new Vector3(2, 3, 4), 1f), () => Near(new Vector3(2, 3, 4), t.LocalScale)),
            "scaleUniform" => Start(t.DoScale(0.01f, 1f), () => Near(new Vector3(0.01f), t.LocalScale)),
            "rotate" => Start(t.DoRotate(new Vector3(0, 90, 0), 1f), () => Near(yaw90, t.Rotation)),
            "localRotate" => Start(t.DoLocalRotate(new Vector3(30, 0, 0), 1f), () => Near(MathUtil.Euler(30, 0, 0), t.LocalRotation)),
            "rotateQuaternion" => Start(t.DoRotateQuaternion(yaw90, 1f), () => Near(yaw90, t.Rotation)),
            "lookAt" => Start(t.DoLookAt(t.Position + new Vector3(1, 0, 0), 1f), () => Near(Vector3.UnitX, t.Forward)),
            "punchScale" => Start(t.DoPunchScale(new Vector3(0.3f), 1f), () => Near(Vector3.One, t.LocalScale)),
            "punchPosition" => Start(t.DoPunchPosition(new Vector3(0, 1, 0), 1f), () => Near(new Vector3(1, 2, 3), t.LocalPosition)),
            "shakePosition" => Start(t.DoShakePosition(1f, 2f), () => Near(new Vector3(1, 2, 3), t.LocalPosition)),
            "shakeRotation" => Start(t.DoShakeRotation(1f, 40f), () => Near(Quaternion.Identity, t.LocalRotation)),
            "path" => Start(t.DoPath(new[] { new Vector3(0, 0, 10), new Vector3(5, 0, 20) }, 1f), () => Near(new Vector3(5, 0, 20), t.Position)),
            "localPath" => Start(t.DoLocalPath(new[] { new Vector3(0, 0, 10), new Vector3(5, 0, 20) }, 1f), () => Near(new Vector3(5, 0, 20), t.LocalPosition)),
            "value" => Start(Tweens.Value(2f, 4f, 1f, x => f = x), () => Assert.Equal(4f, f, 4)),
            _ => throw new ArgumentException(family),
        };
        // Runs a little past the one-second duration so that the finishing frame is included
        // despite rounding in the time steps.
        tw.Run(1.1f);
        check();
        Assert.Empty(tw.Lines);
    }

    /// <summary>
    /// The tween argument is created before this method is entered, so IsActive is tested right
    /// after creation and before any frame. The check is handed back unrun because the value is
    /// only final after the world has advanced.
    /// </summary>
    private static Action Start(Tween tween, Action check)
    {
        Assert.True(tween.IsActive);
        return check;
    }

    [Fact]
    public void Moves_pass_through_the_middle_with_the_default_ease_and_shakes_stay_within_strength()
    {
        using var tw = new TestWorld();
        var go = new GameObject("a");
        float f = 0;
        Tweens.To(() => f, x => f = x, 1f, 1f);
        var lin = go.Transform.DoMoveX(10f, 1f).SetEase(Ease.Linear);
        var shaker = new GameObject("s");
        // The shaker starts at the origin, so the length of its position is the shake offset
        // itself. Without fade-out the strength limit stays at 0.5 for the whole tween.
        shaker.Transform.DoShakePosition(1f, 0.5f, 20, 90, fadeOut: false);
        float maxOffset = 0;
        for (int k = 0; k < 30; k++)
        {
            tw.Frame();
            maxOffset = MathF.Max(maxOffset, shaker.Transform.Position.Length());
        }
        // f has no SetEase, so it shows the default: 1 - (1 - 0.5)² = 0.75. The linear move from 0
        // to 10 is at 5 on the same frame.
        Assert.Equal(0.75f, f, 2); // OutQuad at half time
        Assert.Equal(5f, go.Transform.Position.X, 1);
        // The lower bound rejects a shake that hardly moves, which the upper bound alone would
        // accept.
        Assert.True(maxOffset > 0.1f && maxOffset <= 0.5f + 1e-4f, $"shake offset {maxOffset}");
    }

    [Fact]
    public void Eases_hit_zero_and_one_at_the_ends()
    {
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            // The ends are compared exactly, since an ease that missed 0 or 1 would leave a tween
            // slightly off its start or end value.
            Assert.Equal(0f, Easing.Evaluate(e, 0f));
            Assert.Equal(1f, Easing.Evaluate(e, 1f));
            float mid = Easing.Evaluate(e, 0.5f);
            // The range is wider than 0 to 1 because some eases overshoot, as the OutBack check
            // after the loop shows.
            Assert.True(float.IsFinite(mid) && mid > -0.5f && mid < 1.5f, $"{e} at 0.5 = {mid}");
        }
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InQuad, 0.5f) < 0.5f && Easing.Evaluate(Ease.OutQuad, 0.5f) > 0.5f);
    }

    [Fact]
    public void Custom_curve_drives_progress()
    {
        using var tw = new TestWorld();
        float f = 0;
        // The curve is a step: progress 0.4 gives 0, so f stays 0, and progress 0.6 gives 1, so f
        // is 10. The second read comes before the tween's one second is over, so the 10 comes from
        // the curve and not from completion.
        Tweens.To(() => f, x => f = x, 10f, 1f).SetEase(p => p < 0.5f ? 0f : 1f);
        tw.Run(0.4f);
        Assert.Equal(0f, f);
        tw.Run(0.2f);
        Assert.Equal(10f, f);
    }

    [Fact]
    public void Relative_and_from_set_the_start_and_end()
    {
        using var tw = new TestWorld();
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(1, 0, 0);
        // Relative adds the given value to the start: 1 + 2 ends at X = 3.
        a.Transform.DoMove(new Vector3(2, 0, 0), 1f).SetRelative();
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(1, 0, 0);
        // From swaps the ends: the object jumps to 5 and travels back to the 1 it had.
        b.Transform.DoMove(new Vector3(5, 0, 0), 1f).From();
        Near(new Vector3(5, 0, 0), b.Transform.Position); // the start shows at once
        tw.Run(1.1f);
        Near(new Vector3(3, 0, 0), a.Transform.Position);
        Near(new Vector3(1, 0, 0), b.Transform.Position);
    }

    [Fact]
    public void FastBeyond360_turns_past_360_degrees_and_Fast_takes_the_short_way()
    {
        using var tw = new TestWorld();
        var spin = new GameObject("spin");
        // A rotation alone cannot tell 720 degrees from 0, so the test adds up the signed angle of
        // each frame. At 720 degrees a second one frame turns 12 degrees, far below the 180 where
        // the sign of an angle becomes ambiguous.
        spin.Transform.DoRotate(new Vector3(0, 720, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        var shortWay = new GameObject("short");
        shortWay.Transform.DoRotate(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);
        var add = new GameObject("add");
        add.Transform.DoRotate(new Vector3(0, 450, 0), 1f, RotateMode.Additive).SetEase(Ease.Linear);

        float turned = 0, shortTurned = 0;
        var prev = spin.Transform.Forward;
        var prevShort = shortWay.Transform.Forward;
        for (int k = 0; k < 66; k++)
        {
            tw.Frame();
            turned += MathUtil.SignedAngle(prev, spin.Transform.Forward, Vector3.UnitY);
            shortTurned += MathUtil.SignedAngle(prevShort, shortWay.Transform.Forward, Vector3.UnitY);
            prev = spin.Transform.Forward;
            prevShort = shortWay.Transform.Forward;
            // k starts at 0, so k == 44 is the 45th frame: 45 / 60 × 720 = 540.
            if (k == 44) Assert.Equal(540f, turned, 0); // three quarters in: beyond 360
        }
        Assert.Equal(720f, turned, 0);
        // 270 degrees one way is the same heading as 90 the other way, so the short way is -90.
        Assert.Equal(-90f, shortTurned, 0);
        // 450 - 360 leaves a heading of 90 degrees.
        Near(MathUtil.Euler(0, 90, 0), add.Transform.Rotation);
    }

    [Fact]
    public void Endless_beyond_360_spin_turns_a_whole_turn_per_loop()
    {
        using var tw = new TestWorld();
        var go = new GameObject("skewer");
        // One loop lasts 0.5 s, or 30 frames, so the 60 frames below make exactly two whole turns.
        // A stall or a jump back between loops would show in the total. With -1 loops the tween
        // must still be playing afterwards.
        var spin = go.Transform.DoLocalRotate(new Vector3(0, 360, 0), 0.5f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
        float turned = 0;
        var prev = go.Transform.Forward;
        for (int k = 0; k < 60; k++)
        {
            tw.Frame();
            turned += MathUtil.SignedAngle(prev, go.Transform.Forward, Vector3.UnitY);
            prev = go.Transform.Forward;
        }
        Assert.Equal(720f, turned, 0);
        Assert.True(spin.IsPlaying);
        Assert.Equal(2, spin.CompletedLoops);
    }

    [Fact]
    public void Path_reports_each_waypoint_once_in_order_and_follows_the_curve()
    {
        using var tw = new TestWorld();
        var go = new GameObject("hand");
        var pts = new[] { new Vector3(0, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, 10), new Vector3(0, 0, 12) };
        var seen = new List<int>();
        // Index 0 is the starting position and indexes 1 to 4 are the four points, so one loop
        // reports five numbers. Two loops of 2 s take 240 frames, and the 250 below leave a
        // margin.
        go.Transform.DoPath(pts, 2f, 10).SetEase(Ease.Linear).OnWaypointChange(seen.Add).SetLoops(2);
        bool passedThrough1 = false;
        for (int k = 0; k < 250; k++)
        {
            tw.Frame();
            // While exactly two indexes have been seen, the latest is 1, which is pts[0]. The path
            // is a little over 20 units in 120 frames, about 0.17 a frame, so a radius of 0.2
            // catches a frame near the point.
            if (seen.Count == 2 && Vector3.Distance(go.Transform.Position, pts[0]) < 0.2f) passedThrough1 = true;
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 0, 1, 2, 3, 4 }, seen);
        Near(pts[^1], go.Transform.Position);
        Assert.True(passedThrough1, "the curve passes through its waypoints");
    }

    [Fact]
    public void Path_at_constant_speed_covers_equal_distances_in_equal_times_and_looks_ahead()
    {
        using var tw = new TestWorld();
        var go = new GameObject("runner");
        // Unequal segments: 1 unit then 9 units along +Z.
        go.Transform.DoPath(new[] { new Vector3(0, 0, 1), new Vector3(0, 0, 10) }, 1f, 20).SetEase(Ease.Linear).SetLookAhead(0.05f);
        var last = go.Transform.Position;
        float minStep = float.MaxValue, maxStep = 0;
        for (int k = 0; k < 58; k++)
        {
            tw.Frame();
            float step = Vector3.Distance(last, go.Transform.Position);
            last = go.Transform.Position;
            // Skips the first two steps, so only steady travel is measured. The loop also stops at
            // 58 of 60 frames, so a shortened last step cannot lower the minimum.
            if (k < 2) continue;
            minStep = MathF.Min(minStep, step);
            maxStep = MathF.Max(maxStep, step);
        }
        // Constant speed gives about 10 / 60 = 0.17 units a frame. If each segment took half the
        // time instead, the steps would be near 0.03 and 0.3, a ratio of 9.
        Assert.True(maxStep < minStep * 1.3f, $"steps {minStep} … {maxStep}");
        Near(Vector3.UnitZ, go.Transform.Forward, 1e-2f);
    }
}
