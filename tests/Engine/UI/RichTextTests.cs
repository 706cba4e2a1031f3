/*
 * Checks how RichText turns tagged source into plain text plus runs, and how a Label measures and
 * fits its text. The parser tests need no world and compare Plain and the runs directly. The label
 * test builds a canvas in a UiFixture and runs a frame before it reads any measured value.
 */
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Tests.Engine.UI;

public class RichTextTests
{
    public static IEnumerable<object[]> Cases => new[]
    {
        // source, plain text, runs as "text:#colour" (colour "-" = the label's own)
        new object[] { "Difficulty: <color=#FF4040>Hard</color>", "Difficulty: Hard", "Difficulty: :-|Hard:#FF4040FF" },
        new object[] { "<color=#FF0000>a<color=#00FF00>b</color>c</color>d", "abcd", "a:#FF0000FF|b:#00FF00FF|c:#FF0000FF|d:-" },
        new object[] { "<b>bold</b> <i>x</i>", "bold x", "bold x:-" },
        new object[] { "<sparkle>hi</sparkle>", "hi", "hi:-" },
        new object[] { "<color=zzz>bad</color>", "<color=zzz>bad", "<color=zzz>bad:-" },
        new object[] { "a < b and c<d", "a < b and c<d", "a < b and c<d:-" },
        new object[] { "open <color=#00FF00", "open <color=#00FF00", "open <color=#00FF00:-" },
        new object[] { "</color>stray", "stray", "stray:-" },
        new object[] { "<color=#0000FF80>half", "half", "half:#0000FF80" },
        new object[] { "<color=\"#FFFFFF\">q</color>", "q", "q:#FFFFFFFF" },
        new object[] { "", "", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Colour_tags_are_parsed_nested_and_bad_ones_shown_as_text(string source, string plain, string runs)
    {
        var r = RichText.Parse(source);
        Assert.Equal(plain, r.Plain);
        // Cuts each run back out of Plain by Start and Length, so a wrong offset shows up as wrong
        // text. "<color=#0000FF80>half" gives "half:#0000FF80", while an empty source has no runs
        // and joins to an empty string.
        var got = string.Join("|", r.Runs.Select(x => r.Plain.Substring(x.Start, x.Length) + ":" + (x.Color is Color c ? c.ToHex() : "-")));
        Assert.Equal(runs, got);
    }

    [Fact]
    public void Size_tags_set_the_run_size_and_bad_sizes_stay_text()
    {
        // The valid tag vanishes from Plain and sizes only "b"; the negative one is kept letter
        // for letter in front of "c".
        var r = RichText.Parse("a<size=30>b</size><size=-2>c");
        Assert.Equal("ab<size=-2>c", r.Plain);
        Assert.Null(r.Runs[0].Size);
        Assert.Equal(30f, r.Runs[1].Size);
    }

    [Fact]
    public void Label_wraps_and_best_fit_shrinks_to_the_rectangle()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var l = UiBuild.Label(canvas.Transform, "msg", "one two three four five six", 40f, null, new System.Numerics.Vector2(300f, 400f));
        l.Wrap = true;
        f.Frame();
        Assert.True(l.LineCount > 1);
        Assert.True(l.TextSize.X <= 300f);

        var fit = UiBuild.Label(canvas.Transform, "title", "A VERY LONG TITLE", 200f, null, new System.Numerics.Vector2(300f, 100f));
        fit.BestFit = true;
        fit.MinSize = 10f;
        fit.MaxSize = 200f;
        f.Frame();
        // The ceiling of 60 is far below the authored 200, so a label that ignored BestFit would
        // fail here.
        Assert.InRange(fit.UsedFontSize, 10f, 60f);
        Assert.True(fit.TextSize.X <= 300f && fit.TextSize.Y <= 100f);
    }
}
