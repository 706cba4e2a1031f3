/*
 * Plays pointer input against a real canvas and checks which element takes it: hit tests, buttons,
 * sliders, toggles, scroll lists and dropdowns. Each test owns a UiFixture, builds its elements,
 * steps a frame where it needs laid-out positions, and then taps, drags or turns the wheel.
 * Pointer positions are window pixels while element sizes are canvas units, so most expected
 * numbers involve a factor of two. A vertical scroll position of 1 is the top of the list and 0
 * the bottom.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Tests.Engine.UI;

public class InteractionTests
{
    // 540 × 960 window: canvas units are 2 per pixel; the centre of the window is (270, 480).
    private static readonly Vector2 Centre = new(270f, 480f);

    [Fact]
    public void Hit_test_picks_the_top_most_element()
    {
        using var f = new UiFixture();
        var popupCanvas = f.Canvas(10, "popups");   // registered first, but sorts above
        var form = f.Canvas(0, "form");
        var under = UiBuild.Panel(form.Transform, "under", Color.White, new Vector2(400f, 400f));
        var over = UiBuild.Panel(form.Transform, "over", Color.White, new Vector2(200f, 200f));
        f.Frame();
        Assert.Same(over.RectTransform, f.Ui.Raycast(Centre));            // later sibling on top
        // 80 pixels to the right is X 350: outside "over", which ends at 320, but inside "under",
        // which ends at 370.
        Assert.Same(under.RectTransform, f.Ui.Raycast(Centre + new Vector2(80f, 0f)));

        var popup = UiBuild.Panel(popupCanvas.Transform, "popup", Color.White, new Vector2(100f, 100f));
        f.Frame();
        Assert.Same(popup.RectTransform, f.Ui.Raycast(Centre));           // higher sorting order wins

        // An element that is no raycast target is passed over, and the search goes on to the
        // canvas below.
        popup.RaycastTarget = false;
        f.Frame();
        Assert.Same(over.RectTransform, f.Ui.Raycast(Centre));
    }

    [Fact]
    public void Blocker_stops_everything_beneath_and_a_group_that_does_not_block_lets_touches_through()
    {
        using var f = new UiFixture();
        var form = f.Canvas(0);
        var button = UiBuild.Button(form.Transform, "btn", "Play", Color.Green, new Vector2(300f, 120f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var top = f.Canvas(100, "top");
        // The blocker sits on the canvas with sorting order 100, so it takes the tap before the
        // button's canvas is reached.
        var blocker = UiBuild.Blocker(top.Transform, "blocker");

        f.Tap(Centre);
        Assert.Equal(0, clicks);

        blocker.GameObject.SetActive(false);
        f.Tap(Centre);
        Assert.Equal(1, clicks);

        // A panel above the button inside a group that lets touches through.
        var overlay = UiBuild.Panel(form.Transform, "overlay", Color.Black, new Vector2(800f, 800f));
        var group = overlay.GameObject.AddComponent<CanvasGroup>();
        // The overlay is a later sibling of the button and its group blocks by default, so the
        // count stays at 1 until BlocksRaycasts is turned off.
        f.Tap(Centre);
        Assert.Equal(1, clicks);
        group.BlocksRaycasts = false;
        f.Tap(Centre);
        Assert.Equal(2, clicks);
    }

    [Theory]
    // press x, release x (window pixels); the button spans 195 … 345
    [InlineData(270f, 270f, 1)]   // inside → inside
    [InlineData(270f, 450f, 0)]   // inside → outside
    [InlineData(450f, 270f, 0)]   // outside → inside
    [InlineData(200f, 340f, 1)]   // moved within the button (no scroll view to take the drag)
    public void Button_clicks_only_on_press_and_release_inside(float pressX, float releaseX, int expected)
    {
        using var f = new UiFixture();
        var form = f.Canvas();
        var button = UiBuild.Button(form.Transform, "btn", "Go", Color.Blue, new Vector2(300f, 120f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.Hover(new Vector2(pressX, 480f));
        f.Press(new Vector2(pressX, 480f));
        // The midpoint gives the pointer a frame between press and release. For 270 to 450 it is
        // 360, already outside the button; for 200 to 340 it is 270, still inside.
        f.Move(new Vector2((pressX + releaseX) / 2f, 480f));
        f.Release(new Vector2(releaseX, 480f));
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void Disabled_button_and_non_interactable_group_ignore_clicks()
    {
        using var f = new UiFixture();
        var form = f.Canvas();
        var button = UiBuild.Button(form.Transform, "btn", "Go", Color.Blue, new Vector2(300f, 120f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;
        f.Tap(Centre);
        Assert.Equal(0, clicks);

        button.Interactable = true;
        // The group is on the canvas object, not on the button, so this shows that a group reaches
        // down to its descendants.
        var group = form.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        f.Tap(Centre);
        Assert.Equal(0, clicks);

        group.Interactable = true;
        f.Tap(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_drag_that_scrolls_a_list_does_not_click_the_button_under_it()
    {
        using var f = new UiFixture();
        var form = f.Canvas();
        var list = UiBuild.ScrollList(form.Transform, "list", new Vector2(600f, 600f), true, 0f, out var content, Color.White);
        var b = UiBuild.Button(content.Transform, "card", "Card", Color.Red, new Vector2(600f, 300f));
        // Five items of 300 units make 1500 in a 600-unit list, so there is something to scroll.
        for (int i = 0; i < 4; i++) UiBuild.Panel(content.Transform, "pad" + i, Color.Gray, new Vector2(600f, 300f));
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        f.Frame();
        var p = b.RectTransform.ScreenRect.Center;
        // The release point is still over the card, so it is the scrolling, not leaving the
        // button, that cancels the click.
        f.Drag(p, p - new Vector2(0f, 60f));
        f.Release(p - new Vector2(0f, 60f));
        Assert.Equal(0, clicks);
        Assert.True(list.VerticalNormalizedPosition < 1f);

        // A plain tap on the same button still clicks (the list glided on; bring the button back first).
        list.ScrollToTop();
        f.Frame();
        f.Tap(b.RectTransform.ScreenRect.Center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_clamps()
    {
        using var f = new UiFixture();
        var form = f.Canvas();
        // 800 units wide at the centre: 200 px on screen from x = 70 to 470.
        var s = UiBuild.Slider(form.Transform, "vol", new Vector2(800f, 60f), Color.Green, 0f, 10f, 0f);
        s.WholeNumbers = true;
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        f.Frame();
        // Positions are taken from the handle's parent because that is the range the handle
        // travels, which need not match the slider's full width.
        var track = s.HandleRect!.ParentRect!.ScreenRect;
        float y = track.Center.Y;
        f.Hover(new Vector2(track.X + track.Width * 0.3f, y));
        // Pressing on the track is enough to set the value; no drag is needed.
        f.Press(new Vector2(track.X + track.Width * 0.3f, y));
        Assert.Equal(3f, s.Value);
        f.Move(new Vector2(track.X + track.Width * 0.71f, y));
        // 0.71 of the range is 7.1, which WholeNumbers rounds to 7.
        Assert.Equal(7f, s.Value);
        f.Move(new Vector2(track.XMax + 300f, y));   // far past the end
        Assert.Equal(10f, s.Value);
        f.Release(new Vector2(track.XMax + 300f, y));
        // One event per change: the release at the same place as the last move adds none.
        Assert.Equal(new[] { 3f, 7f, 10f }, seen);

        s.Value = -5f;
        Assert.Equal(0f, s.Value);
        // NaN must not get into the value, where it would spoil later comparisons and the handle
        // position.
        s.Value = float.NaN;
        Assert.Equal(0f, s.Value);
    }

    [Fact]
    public void Toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        using var f = new UiFixture();
        var form = f.Canvas();
        var group = form.GameObject.AddComponent<ToggleGroup>();
        var a = UiBuild.Switch(form.Transform, "a", new Vector2(200f, 100f), true, Color.Green);
        var b = UiBuild.Switch(form.Transform, "b", new Vector2(200f, 100f), false, Color.Green);
        // Moves b 150 pixels away. Both switches are 50 pixels tall, so each tap can reach only
        // one of them.
        b.RectTransform.AnchoredPosition = new Vector2(0f, 300f);
        a.Group = group;
        b.Group = group;
        f.Frame();
        f.Tap(a.RectTransform.ScreenRect.Center);
        Assert.True(a.IsOn); // last one on cannot be switched off
        f.Tap(b.RectTransform.ScreenRect.Center);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
    }

    [Fact]
    public void Scroll_position_after_drag_and_wheel_is_clamped()
    {
        using var f = new UiFixture();
        var form = f.Canvas();
        // Viewport 1000 units tall, content 2000: 1000 units (500 px) can be hidden.
        var sr = UiBuild.ScrollList(form.Transform, "list", new Vector2(600f, 1000f), true, 0f, out var content, Color.White);
        // Without inertia the list stays where the release leaves it, so the position can be
        // compared right after.
        sr.Inertia = false;
        sr.MovementType = ScrollMovement.Clamped;
        for (int i = 0; i < 4; i++) UiBuild.Panel(content.Transform, "card" + i, Color.Gray, new Vector2(600f, 500f));
        f.Frame();
        Assert.Equal(1f, sr.VerticalNormalizedPosition, 3);

        // Drag up by 250 px = 500 units: half way.
        f.Drag(Centre, Centre - new Vector2(0f, 250f), 10);
        Assert.Equal(0.5f, sr.VerticalNormalizedPosition, 2);
        f.Release(Centre - new Vector2(0f, 250f));
        f.Frame();
        Assert.Equal(0.5f, sr.VerticalNormalizedPosition, 2);

        // Wheel toward the user scrolls down, clamped at the bottom.
        f.Frame(i => { i.SetPointer(Centre, false); i.AddWheel(-100f); });
        Assert.Equal(0f, sr.VerticalNormalizedPosition, 3);
        f.Frame(i => i.AddWheel(2f));
        // Two notches up move 160 units of the 1000 that can be hidden, which is 80 units per
        // notch.
        Assert.Equal(160f / 1000f, sr.VerticalNormalizedPosition, 3);

        sr.VerticalNormalizedPosition = 5f;
        Assert.Equal(1f, sr.VerticalNormalizedPosition, 3);
        sr.VerticalNormalizedPosition = float.NaN;
        // NaN is ignored, so the 1 from the clamped assignment remains.
        Assert.Equal(1f, sr.VerticalNormalizedPosition, 3);
        sr.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(0.25f, sr.VerticalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(150f, 0.5f)]    // a drag past a fifth of a step goes on to that step
    [InlineData(40f, 0f)]       // a nudge comes back
    [InlineData(-60f, 0f)]      // pulled past the top: back to the first step
    [InlineData(400f, 1f)]      // past the end: the far end
    public void A_snapping_list_rests_on_a_whole_step_after_a_drag(float dragPixels, float expected)
    {
        using var f = new UiFixture();
        var form = f.Canvas();
        var sr = UiBuild.ScrollList(form.Transform, "list", new Vector2(600f, 1000f), true, 0f, out var content, Color.White);
        sr.SnapStep = 500f;
        for (int i = 0; i < 4; i++) UiBuild.Panel(content.Transform, "card" + i, Color.Gray, new Vector2(600f, 500f));
        f.Frame();
        f.Drag(Centre, Centre - new Vector2(0f, dragPixels), 40);   // slowly: no fling
        f.Release(Centre - new Vector2(0f, dragPixels));
        // Leaves 1.5 seconds for the glide, since the list moves to its step over several frames
        // after the release.
        for (int i = 0; i < 90; i++) f.Frame();
        Assert.False(sr.IsSnapping);
        // Turns the scrolled share into the list's own measure, where 1 is the top.
        Assert.Equal(1f - expected, sr.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_snapping_list_moves_one_step_per_wheel_notch_and_leaves_code_positions_alone()
    {
        using var f = new UiFixture();
        var form = f.Canvas();
        var sr = UiBuild.ScrollList(form.Transform, "list", new Vector2(600f, 1000f), true, 0f, out var content, Color.White);
        sr.SnapStep = 250f;
        for (int i = 0; i < 4; i++) UiBuild.Panel(content.Transform, "card" + i, Color.Gray, new Vector2(600f, 500f));
        f.Frame();
        f.Hover(Centre);
        f.Frame(i => { i.SetPointer(Centre, false); i.AddWheel(-1f); });
        // Both notches must count: 2 × 250 of 1000 units ends at 0.5. If the second one were lost
        // or replaced the first, the list would stop at 0.75.
        f.Frame(i => i.AddWheel(-1f));   // a second notch before the first has landed
        for (int i = 0; i < 60; i++) f.Frame();
        Assert.Equal(0.5f, sr.VerticalNormalizedPosition, 3);
        // 0.3 lies between the steps at 0.25 and 0.5, so a snap set off by this assignment would
        // show within the following frames.
        sr.VerticalNormalizedPosition = 0.3f;
        for (int i = 0; i < 30; i++) f.Frame();
        Assert.Equal(0.3f, sr.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Elastic_overshoot_springs_back_to_the_end()
    {
        using var f = new UiFixture();
        var form = f.Canvas();
        var sr = UiBuild.ScrollList(form.Transform, "list", new Vector2(600f, 1000f), true, 0f, out var content, Color.White);
        for (int i = 0; i < 4; i++) UiBuild.Panel(content.Transform, "card" + i, Color.Gray, new Vector2(600f, 500f));
        f.Frame();
        f.Drag(Centre, Centre + new Vector2(0f, 200f), 6);   // pull down past the top
        // Y grows downward, so a positive gap means the content's top edge has been pulled below
        // the viewport's. The pointer moved 200 pixels, or 400 units, hence the upper bound of
        // 399.
        float pulled = content.Rect.Y - sr.Viewport.Rect.Y;
        Assert.InRange(pulled, 1f, 399f);                     // moved, but less than the pointer (rubber band)
        f.Release(Centre + new Vector2(0f, 200f));
        for (int i = 0; i < 60; i++) f.Frame();
        Assert.Equal(sr.Viewport.Rect.Y, content.Rect.Y, 1);
    }

    [Fact]
    public void Items_outside_a_scroll_viewport_are_not_hit()
    {
        using var f = new UiFixture();
        var form = f.Canvas();
        var sr = UiBuild.ScrollList(form.Transform, "list", new Vector2(600f, 400f), true, 0f, out var content);
        UiBuild.Panel(content.Transform, "first", Color.Gray, new Vector2(600f, 400f));
        var hidden = UiBuild.Panel(content.Transform, "second", Color.Gray, new Vector2(600f, 400f));
        f.Frame();
        // The viewport covers Y 380 to 580 and this card 580 to 780, so its centre is at 680. The
        // card still has a rectangle there, but the viewport must keep it from being hit.
        var p = hidden.RectTransform.ScreenRect.Center;   // below the viewport
        Assert.NotSame(hidden.RectTransform, f.Ui.Raycast(p));
        Assert.NotNull(sr);
    }
}

public class DropdownTests
{
    [Fact]
    public void Dropdown_opens_a_list_above_everything_picks_an_option_and_closes_on_a_tap_outside()
    {
        using var f = new UiFixture();
        var form = f.Canvas();
        var d = UiBuild.Dropdown(form.Transform, "dropdown_Minigame", new Vector2(600f, 100f), new[] { "WackyRun", "SnakeBlock", "Slither" });
        d.RectTransform.AnchoredPosition = new Vector2(0f, -400f);
        var picked = new List<int>();
        d.OnValueChanged.AddListener(picked.Add);
        f.Frame();
        var at = d.RectTransform.ScreenRect.Center;
        f.Tap(at);
        Assert.True(d.IsExpanded);

        // Rows are 100 units (50 px) tall below the dropdown, after an 8-unit padding.
        var rowTwo = new Vector2(at.X, d.RectTransform.ScreenRect.YMax + 4f + 50f * 1.5f);
        f.Tap(rowTwo);
        f.Frame();
        Assert.Equal(new[] { 1 }, picked);
        Assert.False(d.IsExpanded);
        Assert.Equal("SnakeBlock", d.CaptionText!.Text);

        f.Tap(at);
        Assert.True(d.IsExpanded);
        // This point is far from both the dropdown and its list, so the tap only closes it: the
        // picked list stays unchanged.
        f.Tap(new Vector2(10f, 950f));
        f.Frame();
        Assert.False(d.IsExpanded);
        Assert.Equal(new[] { 1 }, picked);
    }
}
