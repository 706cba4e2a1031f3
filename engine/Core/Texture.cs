namespace PocketParty.Engine.Core;

/// <summary>
/// A picture: RGBA pixels kept on the CPU (so headless runs and tests can read them) and uploaded to the
/// GPU by the renderer on first draw. Render targets fill one from the GPU instead.
/// </summary>
public sealed class Texture
{
    private volatile byte[]? _pixels;
    private Func<byte[]>? _paint;
    private readonly object? _paintGate;

    public Texture(string name, int width, int height, byte[]? rgba = null)
    {
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _pixels = rgba ?? new byte[Width * Height * 4];
        if (_pixels.Length != Width * Height * 4) throw new ArgumentException("pixel buffer size does not match width × height × 4");
    }

    /// <summary>
    /// A texture whose pixels <paramref name="paint"/> makes on their first read (from any thread, once):
    /// a procedural picture that nothing draws or reads, as headless, costs nothing.
    /// </summary>
    public Texture(string name, int width, int height, Func<byte[]> paint)
    {
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _paint = paint ?? throw new ArgumentNullException(nameof(paint));
        _paintGate = new object();
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels => _pixels ?? PaintNow();

    /// <summary>False while a lazily painted texture's pixels have not been asked for.</summary>
    public bool IsPainted => _pixels != null;

    private byte[] PaintNow()
    {
        // Only a lazy texture gets here: the others have their pixels from the start.
        lock (_paintGate!)
        {
            if (_pixels != null) return _pixels;
            var px = _paint!();
            if (px.Length != Width * Height * 4) throw new InvalidOperationException($"texture {Name}: painted {px.Length} bytes for {Width}x{Height}");
            _pixels = px;
            _paint = null;
            return px;
        }
    }

    /// <summary>Bumped when <see cref="Pixels"/> change, so the GPU copy is refreshed.</summary>
    public int Version { get; private set; }

    /// <summary>Renderer-owned GPU data; null until first drawn, or for a texture only the GPU holds.</summary>
    public object? Gpu { get; set; }

    /// <summary>Draw with smooth filtering (true) or crisp pixels.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Tiles past the 0 … 1 range instead of stretching the edge pixels (patterns wrapped on a body).</summary>
    public bool Repeat { get; set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = Color.Byte(c.R);
        Pixels[i + 1] = Color.Byte(c.G);
        Pixels[i + 2] = Color.Byte(c.B);
        Pixels[i + 3] = Color.Byte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>A one-colour texture.</summary>
    public static Texture Solid(string name, Color c, int size = 4)
    {
        var t = new Texture(name, size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) t.SetPixel(x, y, c);
        return t;
    }

    public override string ToString() => $"{Name} {Width}x{Height}";
}
