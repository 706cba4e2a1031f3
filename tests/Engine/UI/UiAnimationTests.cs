/*
 * Plays UI clips by stepping a headless world with fixed frame times and checks the events, end
 * state and poses that result. The first test builds its own one-second clip, so each event time
 * can be worked out by hand. The second drives the ready-made gift box and finds its parts by
 * name. Listeners are added before Play so that no early event is missed.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Tests.Engine.UI;

public class UiAnimationTests
{
    [Fact]
    public void Events_fire_at_their_times_once_per_pass_and_looping_repeats_them()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var root = UiBuild.Element(canvas.Transform, "piece");
        var anim = root.GameObject.AddComponent<UiAnimation>();
        var clip = new UiAnimationClip("pulse") { Length = 1f };
        clip.Track("", UiAnimProperty.Scale).Key(0f, 1f, 1f).Key(0.5f, 2f, 2f).Key(1f, 1f, 1f);
        clip.Event(0f, "start").Event(0.25f, "quarter").Event(1f, "end");
        anim.AddClip(clip);
        var log = new List<(string, double)>();
        anim.OnEvent.AddListener(n => log.Add((n, f.World.Time.RealTime)));
        var finished = new List<string>();
        anim.OnFinished.AddListener(finished.Add);

        anim.Play("pulse");
        // Ten steps of 0.1 s add up to the clip's Length of 1 s, so the event at 1 and the finish
        // must both come within this loop.
        for (int i = 0; i < 10; i++) f.Frame(0.1f);
        Assert.Equal(new[] { "start", "quarter", "end" }, log.Select(l => l.Item1));
        Assert.Equal(0.1, log[0].Item2, 3);     // first update after Play
        Assert.Equal(0.3, log[1].Item2, 3);     // first frame past 0.25 s
        Assert.Equal(1.0, log[2].Item2, 3);
        Assert.Equal(new[] { "pulse" }, finished);
        Assert.False(anim.IsPlaying);

        log.Clear();
        // The log was cleared first, so the list below holds looped events only: two whole passes
        // give six, and the last half pass adds start and quarter but not end.
        anim.Play("pulse", loop: true);
        for (int i = 0; i < 25; i++) f.Frame(0.1f);   // 2.5 loops
        Assert.Equal(new[] { "start", "quarter", "end", "start", "quarter", "end", "start", "quarter" }, log.Select(l => l.Item1));

        // Playback stands halfway through a pass, near the scale key of 2, so only a restore can
        // bring the scale back to one.
        anim.Stop();
        Assert.Equal(Vector3.One, root.Transform.LocalScale);  // rest pose restored
    }

    [Fact]
    public void Gift_box_clips_move_parts_relative_to_rest_and_report_the_opening()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var gift = GiftBoxAnimation.Build(canvas.Transform, "gift", new Vector2(200f, 200f), Color.Red, Color.Yellow);
        var lid = gift.Transform.Find("Lid")!.GameObject.GetComponent<RectTransform>()!;
        var rest = lid.AnchoredPosition;
        var events = new List<string>();
        gift.OnEvent.AddListener(events.Add);

        Assert.True(gift.Play(GiftBoxAnimation.Idle, loop: true));
        for (int i = 0; i < 30; i++) f.Frame(1f / 60f);
        Assert.True(gift.IsPlaying);

        Assert.True(gift.Play(GiftBoxAnimation.Open));
        // Read before another frame runs, so Play itself must have put the lid back.
        Assert.Equal(rest, lid.AnchoredPosition);   // the idle hop was undone
        for (int i = 0; i < 30; i++) f.Frame(1f / 60f);
        Assert.True(lid.AnchoredPosition.Y < rest.Y - 50f);   // flying up
        // With the 30 frames before, this makes 90, or 1.5 s: long enough for both events and for
        // the lid to be switched off.
        for (int i = 0; i < 60; i++) f.Frame(1f / 60f);
        Assert.Equal(new[] { GiftBoxAnimation.LidOffEvent, GiftBoxAnimation.OpenedEvent }, events);
        Assert.False(lid.GameObject.ActiveSelf);
        Assert.True(gift.Transform.Find("Glow")!.GameObject.ActiveSelf);

        Assert.False(gift.Play("missing"));
        Assert.True(f.Tw.Logged(PocketParty.Engine.Logging.LogLevel.Warning, "missing"));
    }
}
