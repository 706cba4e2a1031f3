/*
 * Checks how anchors, pivots, scales and stack layout turn canvas units into screen rectangles,
 * and how bad numbers are handled. Each test builds elements under a canvas, steps a frame so that
 * the layout is computed, and then reads Rect (canvas units) or ScreenRect (window pixels). Y
 * grows downward in both.
 */
using System.Numerics;
using PocketParty.Engine.UI;

namespace PocketParty.Tests.Engine.UI;

public class LayoutTests
{
    [Theory]
    // window w, h, expected scale, expected screen rect of a 200×100 element at the bottom-right corner inset by (20, 30)
    [InlineData(540f, 960f, 0.5f, 430f, 895f, 100f, 50f)]
    [InlineData(1920f, 1080f, 0.5625f, 1796.25f, 1006.875f, 112.5f, 56.25f)]
    public void Anchored_element_follows_the_window(float w, float h, float scale, float x, float y, float rw, float rh)
    {
        using var f = new UiFixture(w, h);
        var canvas = f.Canvas();
        var el = UiBuild.Element(canvas.Transform, "corner");
        el.Place(new Vector2(1f, 1f), new Vector2(200f, 100f), new Vector2(-20f, -30f));
        // The margins are left, top, right and bottom, so the width loses 10 + 30 and the height
        // 20 + 40.
        var stretched = UiBuild.Element(canvas.Transform, "stretched").Stretch(10f, 20f, 30f, 40f);
        f.Frame();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var r = el.ScreenRect;
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(rw, r.Width, 2);
        Assert.Equal(rh, r.Height, 2);

        // Stretched with margins: covers the canvas minus the margins, whatever its size.
        var s = stretched.Rect;
        Assert.Equal(10f, s.X, 3);
        Assert.Equal(20f, s.Y, 3);
        Assert.Equal(canvas.Size.X - 40f, s.Width, 3);
        Assert.Equal(canvas.Size.Y - 60f, s.Height, 3);
    }

    [Fact]
    public void Pivot_and_scale_move_the_drawn_box_and_the_screen_position_round_trips()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var el = UiBuild.Element(canvas.Transform, "box", new Vector2(200f, 200f));
        el.Pivot = new Vector2(0f, 0f); // top-left pivot
        el.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        f.Frame();
        // Centre anchor of a 1080×1920 canvas at 0.5 px per unit: pivot at (270, 480), box grows right and down.
        var r = el.ScreenRect;
        Assert.Equal(270f, r.X, 2);
        Assert.Equal(480f, r.Y, 2);
        // 200 units × local scale 2 × canvas scale 0.5 = 200 pixels.
        Assert.Equal(200f, r.Width, 2);

        el.ScreenPosition = new Vector2(100f, 50f);
        // Read back without a frame in between, so the setter's effect must be visible at once.
        Assert.Equal(new Vector2(100f, 50f), el.ScreenPosition);
        Assert.Equal(new Vector2(100f, 50f), canvas.CanvasToScreen(canvas.ScreenToCanvas(new Vector2(100f, 50f))));
    }

    [Fact]
    public void Stack_layout_fits_its_content_and_places_children_in_order()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var list = UiBuild.ScrollList(canvas.Transform, "list", new Vector2(600f, 800f), true, 10f, out var content);
        for (int i = 0; i < 3; i++) UiBuild.Element(content.Transform, "card" + i, new Vector2(100f, 200f));
        f.Frame();
        // 3 × 200 + 2 gaps + top and bottom padding of 10.
        Assert.Equal(640f, content.Rect.Height, 3);
        var c1 = content.Transform.GetChild(1).GameObject.GetComponent<RectTransform>()!.Rect;
        // The second card starts after the top padding (10), the first card (200) and one gap
        // (10).
        Assert.Equal(content.Rect.Y + 10f + 210f, c1.Y, 3);
        Assert.Equal(600f, c1.Width, 3); // stretched across the column
        Assert.NotNull(list);
    }

    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(100f, 0f)]
    [InlineData(float.NaN, 100f)]
    [InlineData(float.PositiveInfinity, 100f)]
    public void Degenerate_size_stays_hidden_and_is_not_hit(float w, float h)
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var img = UiBuild.Panel(canvas.Transform, "bad", PocketParty.Engine.Core.Color.White, new Vector2(w, h));
        f.Frame();
        Assert.False(img.RectTransform.IsVisible);
        // The panel would cover this point if it had a usable size. Nothing else is on the canvas,
        // so the result must be null.
        Assert.Null(f.Ui.Raycast(new Vector2(270f, 480f)));
    }

    [Fact]
    public void Nan_position_hides_the_subtree_and_bad_screen_positions_are_ignored()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var parent = UiBuild.Panel(canvas.Transform, "parent", PocketParty.Engine.Core.Color.White, new Vector2(400f, 400f));
        var child = UiBuild.Panel(parent.Transform, "child", PocketParty.Engine.Core.Color.White, new Vector2(100f, 100f));
        parent.RectTransform.AnchoredPosition = new Vector2(float.NaN, 0f);
        f.Frame();
        Assert.False(parent.RectTransform.IsVisible);
        // The child sits at the same point and has valid values of its own, so a null here shows
        // that it is hidden along with its parent.
        Assert.Null(f.Ui.Raycast(new Vector2(270f, 480f)));

        parent.RectTransform.AnchoredPosition = Vector2.Zero;
        // The assignment must be dropped whole: the valid Y of 3 is not applied either, and the
        // anchored position stays zero.
        child.RectTransform.ScreenPosition = new Vector2(float.NaN, 3f);
        f.Frame();
        Assert.Equal(Vector2.Zero, child.RectTransform.AnchoredPosition);
        // With the parent restored both panels cover the point, and the child wins because it is
        // drawn above its parent.
        Assert.Same(child.RectTransform, f.Ui.Raycast(new Vector2(270f, 480f)));
    }
}
