/*
 * Checks how anti-aliasing and render scale are chosen: a stored value wins, otherwise the
 * renderer's name decides, and an unusable stored value is repaired with a warning. The storage
 * tests write a real settings file in a temporary folder and load it through KeyValueStore, so the
 * entry format is covered as well. Pair reduces a result to the two values that are compared.
 */
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.Storage;

namespace PocketParty.Tests.Engine.Rendering;

public class GraphicsQualityTests
{
    /// <summary>
    /// Software renderers and missing or blank names get the light setting. The Radeon row also
    /// contains "LLVM" and must still count as hardware, so that word alone cannot be the test.
    /// </summary>
    [Theory]
    [InlineData("Mesa/X.org / llvmpipe (LLVM 15.0.6, 256 bits)", false, GraphicsQuality.LightScale)]
    [InlineData("Mesa / softpipe", false, GraphicsQuality.LightScale)]
    [InlineData("Google Inc. / Google SwiftShader", false, GraphicsQuality.LightScale)]
    [InlineData("Microsoft Corporation / Microsoft Basic Render Driver", false, GraphicsQuality.LightScale)]
    [InlineData("Microsoft Corporation / GDI Generic", false, GraphicsQuality.LightScale)]
    [InlineData(null, false, GraphicsQuality.LightScale)]
    [InlineData("  ", false, GraphicsQuality.LightScale)]
    [InlineData("NVIDIA Corporation / NVIDIA GeForce RTX 3060/PCIe/SSE2", true, 1f)]
    [InlineData("AMD / AMD Radeon RX 6700 XT (radeonsi, navi22, LLVM 15.0.7)", true, 1f)]
    [InlineData("Intel / Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true, 1f)]
    [InlineData("Apple / Apple M1", true, 1f)]
    public void The_chip_picks_the_default(string? renderer, bool antiAliasing, float scale)
    {
        var q = GraphicsQuality.DefaultFor(renderer);
        Assert.Equal(antiAliasing, q.AntiAliasing);
        Assert.Equal(scale, q.RenderScale);
    }

    [Fact]
    public void A_choice_is_stored_and_read_back_after_a_restart()
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        var a = new KeyValueStore(path);
        GraphicsQuality.StoreAntiAliasing(a, true);
        GraphicsQuality.StoreRenderScale(a, 0.6f);
        // The second store reads the same path from disk, so the values have to be saved first.
        Assert.True(a.Save());

        // Chosen values win over the chip's defaults.
        var q = GraphicsQuality.Load(new KeyValueStore(path), "Mesa/X.org / llvmpipe");
        // A software renderer defaults to no anti-aliasing, so true can only come from the file.
        Assert.True(q.AntiAliasing);
        Assert.Equal(0.6f, q.RenderScale);
    }

    [Fact]
    public void An_old_settings_file_without_the_keys_gets_the_chips_defaults()
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        File.WriteAllText(path, "{ \"GameSave\": { \"string\": \"{}\" } }");
        var store = new KeyValueStore(path);
        Assert.Null(store.LoadProblem);

        Assert.Equal((true, 1f), Pair(GraphicsQuality.Load(store, "NVIDIA Corporation / NVIDIA GeForce RTX 3060")));
        // Before a window opens: the chip remembered from the last run, or the light setting when none is.
        Assert.Equal((false, GraphicsQuality.LightScale), Pair(GraphicsQuality.Load(store)));
        // The light result just above shows that loading with an NVIDIA name did not store that
        // name. The remembered chip is therefore written by hand here.
        store.SetString(GraphicsQuality.KeyRenderer, "AMD / AMD Radeon RX 6700 XT");
        Assert.Equal((true, 1f), Pair(GraphicsQuality.Load(store)));
        Assert.False(store.HasKey(GraphicsQuality.KeyAntiAliasing)); // defaults are not written as choices
        Assert.False(store.HasKey(GraphicsQuality.KeyRenderScale));
    }

    /// <summary>
    /// A number outside the range moves to the nearer limit, 3.5 to 1 and 0.1 to 0.5, while NaN
    /// becomes 1. An "int" entry of 1 is in range but has the wrong type for a scale, so it warns
    /// too. Anti-aliasing is true in each row because that is the default of the chip used in the
    /// test.
    /// </summary>
    public static TheoryData<string, string, bool, float, string> BadValues => new()
    {
        // key, stored entry, anti-aliasing read, scale read, what the warning says
        { GraphicsQuality.KeyAntiAliasing, "{ \"int\": 7 }", true, 1f, "Quality_AntiAliasing is not 0 or 1" },
        { GraphicsQuality.KeyAntiAliasing, "{ \"string\": \"yes\" }", true, 1f, "Quality_AntiAliasing is not 0 or 1" },
        { GraphicsQuality.KeyRenderScale, "{ \"float\": 3.5 }", true, 1f, "it becomes 1" },
        { GraphicsQuality.KeyRenderScale, "{ \"float\": 0.1 }", true, 0.5f, "it becomes 0.5" },
        { GraphicsQuality.KeyRenderScale, "{ \"float\": \"NaN\" }", true, 1f, "it becomes 1" },
        { GraphicsQuality.KeyRenderScale, "{ \"int\": 1 }", true, 1f, "it becomes 1" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_is_repaired_with_a_warning(string key, string entry, bool antiAliasing, float scale, string warning)
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        // Doubled braces give single ones in an interpolated string. The "gold" entry is there to
        // show that a repair leaves its neighbours alone.
        File.WriteAllText(path, $"{{ \"gold\": {{ \"int\": 250 }}, \"{key}\": {entry} }}");
        var lines = new List<string>();
        Action<LogLevel, string> listen = (level, text) => { if (level == LogLevel.Warning) lines.Add(text); };
        // Listeners belong to the static Log and outlive the test, so the finally block must
        // remove this one even when an assertion fails.
        Log.AddListener(listen);
        try
        {
            var store = new KeyValueStore(path);
            var q = GraphicsQuality.Load(store, "NVIDIA Corporation / NVIDIA GeForce");
            Assert.Equal((antiAliasing, scale), Pair(q));
            Assert.Contains(lines, l => l.StartsWith("Sửa Quality: ", StringComparison.Ordinal) && l.Contains(warning, StringComparison.Ordinal));
            Assert.Equal(250, store.GetInt("gold")); // nothing else is lost

            // Repaired in the store: the next read is quiet and gives the same answer.
            lines.Clear();
            // The same store object is used again without saving, so the repair must already be in
            // memory.
            Assert.Equal((antiAliasing, scale), Pair(GraphicsQuality.Load(store, "NVIDIA Corporation / NVIDIA GeForce")));
            Assert.DoesNotContain(lines, l => l.StartsWith("Sửa Quality: ", StringComparison.Ordinal));
        }
        finally { Log.RemoveListener(listen); }
    }

    /// <summary>
    /// Both NaN and negative infinity give 1, so a value that is not finite is not treated as
    /// merely too small. The constructor has to apply the same limits as ClampScale.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.8f, 0.8f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.NegativeInfinity, 1f)]
    public void A_render_scale_is_kept_in_range(float asked, float kept)
    {
        Assert.Equal(kept, GraphicsQuality.ClampScale(asked));
        Assert.Equal(kept, new GraphicsQuality(false, asked).RenderScale);
    }

    private static (bool, float) Pair(GraphicsQuality q) => (q.AntiAliasing, q.RenderScale);
}
