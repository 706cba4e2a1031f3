using System.Numerics;
using PocketParty.Engine.UI;
using PocketParty.Game;
using Xunit;

namespace PocketParty.Tests.Game.Characters.Camera;

public sealed class TagLayoutTests
{
    private const float W = 540f, H = 960f, Pin = 48f, Top = 125f;
    private readonly int[] _order = new int[16];

    private static TagSlot Tag(float x, float y, float depth, bool player = false) =>
        new() { point = new Vector2(x, y), size = new Vector2(90f, 52f), depth = depth, isPlayer = player, isOnScreen = true };

    private static TagSlot PinAt(float x, float y, float depth) =>
        new() { point = new Vector2(x, y), depth = depth, isOnScreen = false };

    private void Resolve(TagSlot[] s) => TagLayout.Resolve(s, s.Length, _order, Pin, W, H, Top, 0f);

    [Fact]
    public void Bot_tags_keep_off_the_touch_hint_lifting_a_row_or_hiding_and_the_players_stays()
    {
        // The hint's box beside the player: 300..500 across, 420..520 down.
        var hint = (new Vector2(300f, 420f), new Vector2(200f, 100f));
        var s = new[]
        {
            Tag(400f, 560f, 10f),            // just under it: one row up still reaches it, so hidden
            Tag(400f, 420f, 12f),            // just over it: stays
            Tag(100f, 500f, 14f),            // beside it: stays
            Tag(330f, 500f, 20f, player: true),
        };
        TagLayout.Resolve(s, s.Length, _order, Pin, W, H, Top, 0f, float.NaN, hint);
        Assert.False(s[0].visible);
        Assert.True(s[1].visible && s[2].visible && s[3].visible);
        Assert.Equal(s[3].point, s[3].placed);
    }

    [Fact]
    public void Tags_on_one_spot_end_up_apart_and_the_players_stays_put()
    {
        // A start line: ten tags within a few pixels, the player's listed last and farthest.
        var s = new TagSlot[10];
        for (int i = 0; i < 9; i++) s[i] = Tag(270f + i * 3f, 500f, 10f + i);
        s[9] = Tag(272f, 500f, 50f, player: true);
        Resolve(s);

        Assert.True(s[9].visible);
        Assert.Equal(s[9].point, s[9].placed);
        for (int a = 0; a < s.Length; a++)
            for (int b = a + 1; b < s.Length; b++)
                if (s[a].visible && s[b].visible) Assert.False(TagLayout.TagsOverlap(s[a], s[b]), $"{a} overlaps {b}");
        // The nearest bot is kept (lifted a row over the player's), the far ones give way.
        Assert.True(s[0].visible);
        Assert.False(s[8].visible);
    }

    [Fact]
    public void Tags_apart_are_left_where_they_stand_and_at_most_four_bots_show()
    {
        var s = new TagSlot[7];
        for (int i = 0; i < 6; i++) s[i] = Tag(46f + i * 92f, 600f, 10f + i);
        s[6] = Tag(270f, 300f, 20f, player: true);
        Resolve(s);
        for (int i = 0; i < 4; i++) Assert.Equal(s[i].point, s[i].placed);
        Assert.Equal(5, s.Count(t => t.visible));
        Assert.False(s[5].visible);
    }

    [Fact]
    public void Pins_on_one_edge_spread_along_it_below_the_hud_band()
    {
        var s = new TagSlot[6];
        for (int i = 0; i < 5; i++) s[i] = PinAt(32f, 140f, 10f + i);   // all stacked at the top of the left edge
        s[5] = PinAt(270f, 928f, 5f);                                      // one on the bottom edge
        Resolve(s);
        for (int a = 0; a < s.Length; a++)
        {
            Assert.True(s[a].visible);
            Assert.True(s[a].placed.Y - Pin / 2f >= Top - 0.01f, $"pin {a} in the HUD band");
            for (int b = a + 1; b < s.Length; b++)
                Assert.True(Vector2.Distance(s[a].placed, s[b].placed) >= Pin * 0.98f, $"pins {a} and {b} overlap");
        }
        Assert.All(s.Take(5), p => Assert.Equal(32f, p.placed.X));  // slid down the edge, not off it
        Assert.Equal(928f, s[5].placed.Y);
    }

    [Theory]
    [InlineData(270f, -500f)]   // straight above
    [InlineData(-300f, 0f)]     // up and to the left
    [InlineData(900f, 60f)]     // up and to the right
    public void Pins_for_targets_above_keep_out_of_the_hud_band(float x, float y)
    {
        var p = LocationIndicator.Place(new Vector3(x, y, 5f), 30f, W, H, 0f, 1f, Top);
        Assert.False(p.isOnScreen);
        Assert.True(p.point.Y >= Top + 32f - 0.01f, $"pin at {p.point.Y}");
    }

    [Fact]
    public void A_tag_at_a_side_edge_slides_in_whole()
    {
        var s = new[] { Tag(10f, 600f, 10f), Tag(W - 5f, 700f, 12f), Tag(270f, 300f, 20f, player: true) };
        Resolve(s);
        Assert.All(s, t => Assert.True(t.visible && t.placed.X - t.size.X / 2f >= 0f && t.placed.X + t.size.X / 2f <= W, $"tag at {t.placed}"));
    }

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(600f, 1400f)]
    [InlineData(1280f, 720f)]
    public void No_tag_reaches_into_the_hud_band_which_covers_the_clock(float w, float h)
    {
        float top = LocationIndicator.HudBandPixels(w, h);
        float clockBottom = (GameplayLayout.ClockTop + GameplayLayout.ClockHeight) * MathF.Min(w / 1080f, h / 1920f);
        Assert.True(top > clockBottom, $"band {top} px ends above the clock's bottom {clockBottom} px");
        // While the intro's title and tutorial line show, the band reaches below them.
        float titleBottom = GameplayLayout.TitleBottom * MathF.Min(w / 1080f, h / 1920f);
        Assert.True(LocationIndicator.HudBandPixels(w, h, isTitleShowing: true) > titleBottom);

        // A crowd strung from the top of the screen down, as in a race seen from behind; the player's own at the top too.
        var size = new Vector2(90f, 52f) * (MathF.Min(w, h) / 1080f * 2f);
        var s = new TagSlot[9];
        for (int i = 0; i < 8; i++) s[i] = new TagSlot { point = new Vector2(w * (i + 0.5f) / 8f, 20f + i * top / 3f), size = size, depth = 10f + i, isOnScreen = true };
        s[8] = new TagSlot { point = new Vector2(w / 2f, top * 0.8f), size = size, depth = 5f, isPlayer = true, isOnScreen = true };
        TagLayout.Resolve(s, s.Length, _order, Pin, w, h, top, 0f);

        Assert.All(s.Where(t => t.visible), t => Assert.True(t.placed.Y - t.size.Y >= top - 0.01f, $"tag at {t.placed} in the band"));
        Assert.False(s[8].visible);
        Assert.Contains(s, t => t.visible);  // the ones below the band still show
    }

    [Theory]
    [InlineData(540f, 960f, 14f)]
    [InlineData(600f, 1400f, 15f)]
    [InlineData(1280f, 720f, 18f)]
    public void Name_tags_read_at_every_window_size(float w, float h, float minLetters)
    {
        using var tw = new TestWorld();
        var canvas = IndicatorBuilder.CreateCanvas(tw.World);
        var tag = IndicatorBuilder.Create(canvas.Transform);
        float scale = canvas.ComputeScale(new Vector2(w, h));
        // Capital letters stand about 0.7 of the font size.
        float letters = tag.txt_NamePlayer!.FontSize * scale * 0.7f;
        Assert.True(letters >= minLetters, $"{letters} px letters at {w}x{h}");
        // The size follows the shorter side, so a landscape window is not smaller than a portrait one.
        Assert.Equal(MathF.Min(w, h) / 1080f, scale, 4);
    }
}
