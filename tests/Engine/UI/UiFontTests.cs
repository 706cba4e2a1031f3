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
