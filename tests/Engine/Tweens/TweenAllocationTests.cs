/*
 * Checks that each kind of tween runs without allocating managed memory once it has started. One
 * theory builds a tween by name, plays a first one to warm the pool, then measures a second over
 * 60 frames.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Tweens;

namespace PocketParty.Tests.Engine.TweenTests;

public class TweenAllocationTests
{
    [Theory]
    [InlineData("float")]
    [InlineData("color")]
    [InlineData("move")]
    [InlineData("scale")]
    [InlineData("rotate")]
    [InlineData("punch")]
    [InlineData("shake")]
    [InlineData("path")]
    [InlineData("sequence")]
    public void A_running_tween_allocates_nothing_per_frame(string kind)
    {
        using var tw = new TestWorld();
        var go = new GameObject("t");
        var t = go.Transform;
        // These delegates and the path array are created up front, so their own allocations fall
        // outside the measurement.
        float f = 0f;
        Color c = Color.White;
        Func<float> getF = () => f;
        Action<float> setF = v => f = v;
        Func<Color> getC = () => c;
        Action<Color> setC = v => c = v;
        int updates = 0;
        Action onUpdate = () => updates++;
        var path = new[] { new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 2) };

        Tween Make() => kind switch
        {
            "float" => Tweens.To(getF, setF, 10f, 2f),
            "color" => Tweens.To(getC, setC, Color.Black, 2f),
            "move" => t.DoMove(new Vector3(5, 0, 0), 2f),
            "scale" => t.DoScale(2f, 2f),
            "rotate" => t.DoRotate(new Vector3(0, 180, 0), 2f),
            "punch" => t.DoPunchScale(Vector3.One, 2f),
            "shake" => t.DoShakePosition(2f, 0.5f),
            "path" => t.DoPath(path, 2f),
            _ => Tweens.Sequence().Append(t.DoMove(Vector3.One, 1f)).Join(Tweens.To(getF, setF, 1f, 1f))
                .Append(t.DoScale(3f, 1f)).SetLoops(-1, LoopType.Yoyo),
        };

        // Warm the pool and the runner's lists with one tween played through, then time a fresh one.
        Make().SetLoops(1);
        // Outlasts the two-second tweens, so the first one finishes. SetLoops(1) is needed for the
        // sequence, which would otherwise loop forever.
        tw.Run(2.5f);
        var tween = Make().OnUpdate(onUpdate);
        tw.Frame();
        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) tw.Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - a0;

        // A finished tween would pass trivially, so it must still be active, with one update from
        // the warm-up frame and 60 from the measured ones.
        Assert.True(tween.IsActive);
        Assert.Equal(61, updates);
        Assert.Equal(0, allocated);
    }
}
