using PocketParty.Engine.Logging;
using Raylib_cs;

namespace PocketParty.Engine.UI;

/// <summary>
/// A typeface for labels. The shipped faces (<see cref="Bold"/>, <see cref="Regular"/>) are embedded in the
/// engine assembly, so every host draws the same letters whatever fonts the machine has; another face can be
/// read from a file. The face is loaded on first draw (a window must exist). When it cannot be read, one error
/// is logged and Raylib's built-in font is used. Without a window, widths are estimated so layout and hit tests
/// still work headless.
/// </summary>
public sealed class UiFont : IDisposable
{
    /// <summary>Resource name of the rounded display face (titles, buttons, numbers; the default).</summary>
    public const string DisplayFace = "Fredoka-SemiBold.ttf";

    /// <summary>Resource name of the body face (paragraphs, input, name tags).</summary>
    public const string BodyFace = "Nunito-Bold.ttf";

    private static UiFont? _bold, _regular;

    private readonly string? _resource;
    private bool _tried;
    private bool _loaded;
    private bool _ownsFont;
    private Font _font;
    private readonly Dictionary<int, int> _index = new();
    private GlyphMetrics[] _glyphs = Array.Empty<GlyphMetrics>();
    private int _fallbackGlyph = -1;

    /// <summary>The display face, used by labels unless told otherwise.</summary>
    public static UiFont Bold => _bold ??= Shipped(DisplayFace);

    /// <summary>The body face.</summary>
    public static UiFont Regular => _regular ??= Shipped(BodyFace);

    /// <summary>A new instance of a shipped face (for a different <see cref="AtlasSize"/>).</summary>
    public static UiFont Shipped(string face) => new(null, face);

    /// <summary>A face read from a TTF/OTF file.</summary>
    public UiFont(string path) : this(path, null) { }

    private UiFont(string? path, string? resource)
    {
        Path = path;
        _resource = resource;
    }

    /// <summary>The file asked for; null for a shipped face.</summary>
    public string? Path { get; }

    /// <summary>What was actually loaded (a file path or "shipped:&lt;face&gt;"), or null (built-in font or not loaded yet).</summary>
    public string? LoadedPath { get; private set; }

    /// <summary>The bytes of a shipped face, or null when the build lacks it.</summary>
    public static byte[]? ReadShipped(string face)
    {
        using var s = typeof(UiFont).Assembly.GetManifestResourceStream("fonts/" + face);
        if (s == null) return null;
        var bytes = new byte[s.Length];
        s.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Pixel size the glyph atlas is rendered at; smaller text is drawn from its mipmaps.</summary>
    public int AtlasSize { get; set; } = 96;

    /// <summary>Changes when real glyph metrics replace the estimate, so label layouts refresh.</summary>
    public int MetricsVersion { get; private set; }

    /// <summary>Line box height as a multiple of the font size.</summary>
    public float LineHeight => 1.16f;

    /// <summary>
    /// Whether the atlas gets mipmaps for text drawn much smaller than <see cref="AtlasSize"/> (on by default).
    /// A face only ever drawn near its atlas size can skip them: on a software renderer making them is slow.
    /// </summary>
    public bool Mipmaps { get; set; } = true;

    /// <summary>
    /// The characters this instance puts in its atlas, or null for <see cref="CodePoints"/>. A large face that
    /// shows one title needs only its letters, and rasterising fewer glyphs is what makes it quick to load.
    /// </summary>
    public string? Characters { get; set; }

    private int[] AtlasCodePoints()
    {
        if (Characters == null) return CodePoints;
        var set = new SortedSet<int> { '?' };
        foreach (var r in Characters.EnumerateRunes()) set.Add(r.Value);
        return set.ToArray();
    }

    /// <summary>Code points put in the atlas: Latin-1 and the punctuation captions use (what the shipped faces hold).</summary>
    public static int[] CodePoints { get; } = BuildCodePoints();

    private static int[] BuildCodePoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x2026, 0x2022, 0x20AC, 0x2122 });
        return list.ToArray();
    }

    internal readonly record struct GlyphMetrics(float AtlasX, float AtlasY, float AtlasW, float AtlasH, float OffsetX, float OffsetY, float Advance);

    /// <summary>True once a face is loaded into the GPU (real metrics in use).</summary>
    public bool IsLoaded => _loaded;

    internal float BaseSize => _loaded ? _font.BaseSize : AtlasSize;
    internal float Padding => _loaded ? _font.GlyphPadding : 0f;

    /// <summary>The loaded Raylib font (Raylib's built-in one when the face could not be read); call
    /// <see cref="EnsureLoaded"/> first, with a window open.</summary>
    public Font RaylibFont => _font;

    /// <summary>Loads the face if a window exists and it has not been tried yet.</summary>
    public void EnsureLoaded()
    {
        if (_tried || !Rendering.GraphicsDevice.IsReady) return;
        _tried = true;
        string what = Path ?? "shipped:" + _resource;
        try
        {
            Font f = default;
            bool read = false;
            int[] codePoints = AtlasCodePoints();
            if (Path != null)
            {
                if (File.Exists(Path)) { f = Raylib.LoadFontEx(Path, AtlasSize, codePoints, codePoints.Length); read = true; }
            }
            else if (_resource != null && ReadShipped(_resource) is { } bytes)
            {
                string type = System.IO.Path.GetExtension(_resource).ToLowerInvariant();
                f = Raylib.LoadFontFromMemory(type, bytes, AtlasSize, codePoints, codePoints.Length);
                read = true;
            }
            if (read && Raylib.IsFontValid(f) && f.GlyphCount > 0)
            {
                if (Mipmaps)
                {
                    Texture2D tex = f.Texture;
                    Raylib.GenTextureMipmaps(ref tex);
                    f.Texture = tex;
                    Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                }
                else Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                Use(f, owns: true);
                LoadedPath = what;
                return;
            }
            if (read) Raylib.UnloadFont(f);
            Log.Error($"Lỗi UiFont: {what} could not be read; using the built-in font");
        }
        catch (Exception e)
        {
            Log.Error($"Lỗi UiFont: {what}: {e.Message}; using the built-in font");
        }
        Use(Raylib.GetFontDefault(), owns: false);
    }

    private unsafe void Use(Font f, bool owns)
    {
        _font = f;
        _ownsFont = owns;
        _glyphs = new GlyphMetrics[f.GlyphCount];
        _index.Clear();
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            var r = f.Recs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            _glyphs[i] = new GlyphMetrics(r.X, r.Y, r.Width, r.Height, g.OffsetX, g.OffsetY, adv);
            _index.TryAdd(g.Value, i);
        }
        _fallbackGlyph = _index.TryGetValue('?', out int q) ? q : -1;
        _loaded = true;
        MetricsVersion++;
    }

    internal bool TryGlyph(int codepoint, out GlyphMetrics g, out int index)
    {
        if (_loaded && (_index.TryGetValue(codepoint, out index) || (index = _fallbackGlyph) >= 0))
        {
            g = _glyphs[index];
            return true;
        }
        g = default;
        index = -1;
        return false;
    }

    /// <summary>Horizontal advance of a character at a font size, in the same units as the size.</summary>
    public float Advance(int codepoint, float size)
    {
        if (TryGlyph(codepoint, out var g, out _)) return g.Advance * size / _font.BaseSize;
        // Headless estimate, close to a bold sans-serif's average.
        if (codepoint == ' ') return size * 0.33f;
        if (codepoint == 'i' || codepoint == 'l' || codepoint == '.' || codepoint == ',' || codepoint == '\'' || codepoint == '!') return size * 0.34f;
        if (codepoint == 'm' || codepoint == 'w' || codepoint == 'M' || codepoint == 'W') return size * 0.9f;
        return size * (codepoint >= 'A' && codepoint <= 'Z' ? 0.72f : 0.62f);
    }

    /// <summary>Width of a plain single-line string at a size.</summary>
    public float Measure(string text, float size)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++) w += Advance(text[i], size);
        return w;
    }

    public void Dispose()
    {
        if (_ownsFont && _loaded && Raylib.IsWindowReady()) Raylib.UnloadFont(_font);
        _loaded = false;
        _tried = false;
    }
}
