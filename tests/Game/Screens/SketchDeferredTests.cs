using PocketParty.Engine.Core;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class SketchDeferredTests
{
    private static float Alpha(Texture t, float x, float y) => t.GetPixel((int)(x * t.Width), (int)(y * t.Height)).A;

    [Fact]
    public void A_texture_shows_the_shapes_drawn_before_it_was_taken_and_none_drawn_after()
    {
        var s = new Sketch(64).Circle(0.25f, 0.5f, 0.15f, Color.White);
        var first = s.ToTexture("first");
        s.Circle(0.75f, 0.5f, 0.15f, Color.White);
        var both = s.ToTexture("both");
        Assert.False(first.IsPainted); // nothing paints until a pixel is asked for

        Assert.True(Alpha(first, 0.25f, 0.5f) > 0.9f);
        Assert.True(Alpha(first, 0.75f, 0.5f) < 0.05f);
        Assert.True(Alpha(both, 0.25f, 0.5f) > 0.9f);
        Assert.True(Alpha(both, 0.75f, 0.5f) > 0.9f);
    }

    [Fact]
    public void A_polygon_keeps_its_points_when_the_caller_reuses_the_array()
    {
        var pts = new[] { new System.Numerics.Vector2(0.1f, 0.1f), new(0.4f, 0.1f), new(0.1f, 0.4f) };
        var t = new Sketch(64).Polygon(pts, Color.White).ToTexture("tri");
        for (int i = 0; i < pts.Length; i++) pts[i] += new System.Numerics.Vector2(0.5f, 0.5f);
        Assert.True(Alpha(t, 0.18f, 0.18f) > 0.9f);
        Assert.True(Alpha(t, 0.68f, 0.68f) < 0.05f);
    }
}
