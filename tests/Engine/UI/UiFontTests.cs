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
