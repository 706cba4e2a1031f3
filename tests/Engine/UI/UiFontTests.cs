using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Tests.Engine.UI;

public class UiFontTests
{
    [Theory]
    [InlineData(UiFont.DisplayFace)]
    [InlineData(UiFont.BodyFace)]
    public void The_shipped_faces_are_embedded_as_TrueType(string face)
    {
        var bytes = UiFont.ReadShipped(face);
        Assert.NotNull(bytes);
        Assert.True(bytes!.Length > 10_000, "face looks empty");
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, bytes[..4]);
    }

    [Fact]
    public void An_unknown_face_reads_as_missing()
    {
        Assert.Null(UiFont.ReadShipped("NoSuchFace.ttf"));
    }
}

public class LabelOutlineTests
{
    [Theory]
    // authored size, outline, used size, pixels per unit, expected outline
    [InlineData(52f, 5f, 52f, 1f, 5f)]          // big on screen: the authored tenth stays
    [InlineData(52f, 5f, 26f, 2f, 2.5f)]        // best fit halves the size: the outline halves too
    [InlineData(52f, 8f, 52f, 1f, 5.2f)]        // a heavy outline is held to a tenth
    [InlineData(52f, 5f, 52f, 0.3f, 3.25f)]     // 15.6 px on screen: a sixteenth, counters stay open
    [InlineData(52f, 0f, 52f, 1f, 0f)]
    public void Outlines_scale_with_the_drawn_text_size(float size, float outline, float used, float pixelScale, float expected)
    {
        var l = new Label { FontSize = size, OutlineWidth = outline };
        Assert.Equal(expected, l.EffectiveOutline(used, pixelScale), 3);
    }
}

public class LabelCapsTests
{
    [Fact]
    public void Button_captions_show_in_capitals_and_keep_their_own_text()
    {
        using var ui = new UiFixture();
        var b = UiBuild.Button(ui.Canvas().Transform, "btn", "Start Over", new Color(0.2f, 0.6f, 1f), new System.Numerics.Vector2(400f, 120f));
        var cap = b.Caption()!;
        cap.Text = "<color=#FF0000>Lose</color> A Star";
        ui.Frame();
        Assert.Equal("<color=#FF0000>Lose</color> A Star", cap.Text);
        Assert.Equal("Lose A Star", cap.PlainText);
        var shown = new string(cap.layout.Chars.Take(cap.layout.Count).Select(c => (char)c.Codepoint).ToArray());
        Assert.Equal("LOSE A STAR", shown);
        // The coloured run still covers the same word.
        Assert.Equal(new Color(1f, 0f, 0f), cap.layout.Rich.Runs[0].Color);
        Assert.Equal(4, cap.layout.Rich.Runs[0].Length);
    }
}
