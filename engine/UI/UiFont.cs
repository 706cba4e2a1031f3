using PocketParty.Engine.Logging;
using Raylib_cs;

namespace PocketParty.Engine.UI;

/// <summary>
/// A typeface for labels. The file is looked up on first draw (a window must exist): an explicit
/// <see cref="Path"/> first, then the usual system places of a bold sans-serif face. When none loads, Raylib's
/// built-in font is used and one warning is logged. Without a window, widths are estimated so layout and
/// hit tests still work headless.
/// </summary>
public sealed class UiFont : IDisposable
{
    /// <summary>Places looked at for the default bold face, in order.</summary>
    public static readonly List<string> BoldSearchPaths = new()
    {
        "assets/fonts/ui-bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    };

    /// <summary>Places looked at for the default regular face, in order.</summary>
    public static readonly List<string> RegularSearchPaths = new()
    {
        "assets/fonts/ui-regular.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "C:/Windows/Fonts/arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    };

    private static UiFont? _bold, _regular;
    private static bool _warned;

    private readonly List<string> _search;
    private bool _tried;
    private bool _loaded;
    private bool _ownsFont;
    private Font _font;
    private readonly Dictionary<int, int> _index = new();
    private GlyphMetrics[] _glyphs = Array.Empty<GlyphMetrics>();
    private int _fallbackGlyph = -1;

    /// <summary>The default bold face (used by labels unless told otherwise).</summary>
    public static UiFont Bold => _bold ??= new UiFont(null, BoldSearchPaths);

    /// <summary>The default regular face.</summary>
    public static UiFont Regular => _regular ??= new UiFont(null, RegularSearchPaths);

    /// <summary>A face from a given file (falls back like the defaults when it cannot be read).</summary>
    public UiFont(string? path, List<string>? searchPaths = null)
    {
        Path = path;
        _search = searchPaths ?? BoldSearchPaths;
    }

    /// <summary>The file asked for; null means "search".</summary>
    public string? Path { get; }

    /// <summary>The file actually loaded, or null (built-in font or not loaded yet).</summary>
    public string? LoadedPath { get; private set; }

    /// <summary>Pixel size the glyph atlas is rendered at; smaller text is drawn from its mipmaps.</summary>
    public int AtlasSize { get; set; } = 96;

    /// <summary>Changes when real glyph metrics replace the estimate, so label layouts refresh.</summary>
    public int MetricsVersion { get; private set; }

    /// <summary>Line box height as a multiple of the font size.</summary>
    public float LineHeight => 1.16f;

    /// <summary>Code points put in the atlas: Latin-1 and the punctuation and symbols captions use.</summary>
    public static int[] CodePoints { get; } = BuildCodePoints();

    private static int[] BuildCodePoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x2026, 0x2022, 0x20AC, 0x2122, 0x2190, 0x2192, 0x2605, 0x2606, 0x2713, 0x2715, 0x2665 });
        return list.ToArray();
    }

    internal readonly record struct GlyphMetrics(float AtlasX, float AtlasY, float AtlasW, float AtlasH, float OffsetX, float OffsetY, float Advance);

    /// <summary>True once a face is loaded into the GPU (real metrics in use).</summary>
    public bool IsLoaded => _loaded;

    internal Font RaylibFont => _font;
    internal float BaseSize => _loaded ? _font.BaseSize : AtlasSize;
    internal float Padding => _loaded ? _font.GlyphPadding : 0f;

    /// <summary>Loads the face if a window exists and it has not been tried yet.</summary>
    internal void EnsureLoaded()
    {
        if (_tried || !Rendering.GraphicsDevice.IsReady) return;
        _tried = true;
        var candidates = Path != null ? new List<string> { Path } : new List<string>();
        candidates.AddRange(_search);
        foreach (var p in candidates)
        {
            try
            {
                if (!File.Exists(p)) continue;
                var f = Raylib.LoadFontEx(p, AtlasSize, CodePoints, CodePoints.Length);
                if (!Raylib.IsFontValid(f) || f.GlyphCount <= 0) { Raylib.UnloadFont(f); continue; }
                Texture2D tex = f.Texture;
                Raylib.GenTextureMipmaps(ref tex);
                f.Texture = tex;
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                Use(f, owns: true);
                LoadedPath = p;
                return;
            }
            catch (Exception e)
            {
                Log.Warning($"UI font {p} could not be loaded: {e.Message}");
            }
        }
        if (!_warned)
        {
            _warned = true;
            Log.Warning("UI font not found; using the built-in font");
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
