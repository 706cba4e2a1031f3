/*
 * Checks that layout results read between frames, and the hit test, follow changes made since the
 * last layout pass. Each test lays out once, changes the elements, steps another frame and reads
 * without asking for a layout. The first test then calls LayoutAll and expects the same answers.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Tests.Engine.UI;

/// <summary>Without a window the per-frame layout pass is skipped; whatever reads its results must still see them current.</summary>
public class DeferredLayoutTests
{
    [Fact]
    public void Values_read_after_skipped_passes_match_a_fresh_layout()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var panel = UiBuild.Panel(canvas.Transform, "panel", Color.White, new Vector2(200f, 100f));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var child = UiBuild.Panel(panel.Transform, "child", Color.White, new Vector2(50f, 50f));
        f.Frame();
        Assert.True(child.RectTransform.IsVisible);

        // Changed between frames: each read reflects the change without an explicit layout.
        group.Alpha = 0.25f;
        // A zero size must make the child invisible, while its alpha still follows the group on
        // the parent panel.
        child.RectTransform.SizeDelta = Vector2.Zero;
        panel.RectTransform.AnchoredPosition = new Vector2(60f, 0f);
        f.Frame();
        Assert.Equal(0.25f, child.RectTransform.EffectiveAlpha, 4);
        Assert.Equal(0.25f, child.DrawColor.A, 4);
        Assert.False(child.RectTransform.IsVisible);
        // 60 canvas units at scale 0.5 are 30 pixels, so the panel's centre moves from X 270 to
        // 300. X 300 also lies inside the unmoved panel (220 to 320), so it is the centre
        // comparison below that pins the move.
        var centre = new Vector2(270f + 60f * canvas.ScaleFactor, 480f);
        Assert.True(panel.RectTransform.ContainsScreenPoint(centre));
        var back = panel.RectTransform.LocalToScreen(panel.RectTransform.Rect.Center);
        Assert.Equal(centre.X, back.X, 2);
        Assert.Equal(centre.Y, back.Y, 2);

        // The same values after an explicit pass.
        f.Ui.LayoutAll();
        Assert.Equal(0.25f, child.RectTransform.EffectiveAlpha, 4);
        Assert.False(child.RectTransform.IsVisible);
        Assert.True(panel.RectTransform.ContainsScreenPoint(centre));
    }

    [Fact]
    public void A_tap_finds_a_button_moved_since_the_last_pass()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var button = UiBuild.Button(canvas.Transform, "btn", "Go", Color.White, new Vector2(160f, 80f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.Frame();
        // 400 units move the button 200 pixels down, clear of its old box, so a hit test on old
        // positions would find no button there.
        button.RectTransform.AnchoredPosition = new Vector2(0f, 400f);
        f.Frame();
        var at = button.RectTransform.ScreenRect.Center;
        Assert.NotNull(f.Ui.Raycast(at));
        f.Tap(at);
        Assert.Equal(1, clicks);
    }
}
