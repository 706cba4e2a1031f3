/*
 * Checks that a texture runs its painter on the first read of its pixels, once, and keeps just a
 * result of the right size.
 */
using System.Threading;
using System.Threading.Tasks;
using PocketParty.Engine.Core;

namespace PocketParty.Tests.Engine.Rendering;

public class LazyTextureTests
{
    [Fact]
    public void Pixels_are_painted_once_on_the_first_read_even_when_threads_race_for_them()
    {
        int calls = 0;
        var t = new Texture("lazy", 4, 2, () =>
        {
            Interlocked.Increment(ref calls);
            Thread.Sleep(20); // keep the others waiting at the gate
            var px = new byte[4 * 2 * 4];
            // Pixel (1, 1) in a row of 4 has index 1 * 4 + 1 = 5; at four bytes each, offset 1 is
            // green.
            px[5 * 4 + 1] = 200;
            return px;
        });
        Assert.False(t.IsPainted);
        Assert.Equal(0, calls);

        var seen = new byte[8][];
        Parallel.For(0, seen.Length, i => seen[i] = t.Pixels);

        Assert.Equal(1, calls);
        Assert.True(t.IsPainted);
        Assert.All(seen, p => Assert.Same(seen[0], p));
        Assert.Equal(200, t.GetPixel(1, 1).G * 255f, 0.5f);
    }

    [Fact]
    public void A_painter_that_returns_the_wrong_size_fails_loudly_and_can_be_retried()
    {
        int calls = 0;
        // The first call returns 3 bytes, later ones 4 * 4 * 4 = 64.
        var t = new Texture("short", 4, 4, () => new byte[++calls == 1 ? 3 : 64]);
        Assert.Throws<InvalidOperationException>(() => t.Pixels);
        Assert.False(t.IsPainted);
        Assert.Equal(64, t.Pixels.Length);
    }
}
