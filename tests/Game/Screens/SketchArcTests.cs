using PocketParty.Engine.Core;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class SketchArcTests
{
    private static float Alpha(Texture t, float x, float y)
    {
        int px = (int)(x * t.Width), py = (int)(y * t.Height);
        return t.Pixels[(py * t.Width + px) * 4 + 3] / 255f;
    }

    [Theory]
    // from, to, a point on the turn, a point on the circle outside it (angles: 0 right, 90 down)
    [InlineData(200f, 340f, 270f, 90f)]        // an upper arch (a frown or a shut eye)
    [InlineData(300f, 420f, 0f, 180f)]         // a turn across 0 degrees
    [InlineData(20f, 160f, 90f, 270f)]         // a smile
    public void An_arc_paints_its_turn_and_nothing_of_the_rest_of_the_circle(float from, float to, float on, float off)
    {
        const float r = 0.3f;
        var t = new Sketch(128).Arc(0.5f, 0.5f, r, 0.06f, from, to, Color.White).ToTexture("arc");
        float Rad(float d) => d * MathF.PI / 180f;
        Assert.True(Alpha(t, 0.5f + MathF.Cos(Rad(on)) * r, 0.5f + MathF.Sin(Rad(on)) * r) > 0.9f);
        Assert.True(Alpha(t, 0.5f + MathF.Cos(Rad(off)) * r, 0.5f + MathF.Sin(Rad(off)) * r) < 0.05f);
        Assert.True(Alpha(t, 0.5f, 0.5f) < 0.05f);          // a stroke, not a filled disc
    }
}
