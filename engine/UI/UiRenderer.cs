using System.Numerics;
using System.Runtime.CompilerServices;
using PocketParty.Engine.Core;
using Raylib_cs;
using CoreColor = PocketParty.Engine.Core.Color;
using Texture = PocketParty.Engine.Core.Texture;

namespace PocketParty.Engine.UI;

/// <summary>
/// Draws UI geometry through Raylib's batched immediate mode. Every quad is transformed on the CPU by the
/// element's matrix, so scale and rotation apply to images and text alike; rounded shapes are nine-slices of
/// small anti-aliased textures, which batch well and keep edges smooth at any size.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly ConditionalWeakTable<Texture, StrongBox<int>> _uploaded = new();
    private readonly List<Texture> _owned = new();
    private bool _clipOn;
    private int _cx, _cy, _cw, _ch;
    private uint _white;

    public void Begin()
    {
        _clipOn = false;
        _white = Rlgl.GetTextureIdDefault();
    }

    public void End()
    {
        if (_clipOn) { Raylib.EndScissorMode(); _clipOn = false; }
        Rlgl.SetTexture(0);
    }

    public uint White => _white;

    /// <summary>Scissors drawing to a window-pixel rectangle; <see cref="UiRect.Infinite"/> turns it off.</summary>
    public void SetClip(UiRect clip)
    {
        if (clip.Width >= 1e8f)
        {
            if (_clipOn) { Raylib.EndScissorMode(); _clipOn = false; }
            return;
        }
        int x = (int)MathF.Floor(clip.X), y = (int)MathF.Floor(clip.Y);
        int w = (int)MathF.Ceiling(clip.XMax) - x, h = (int)MathF.Ceiling(clip.YMax) - y;
        if (_clipOn && x == _cx && y == _cy && w == _cw && h == _ch) return;
        if (_clipOn) Raylib.EndScissorMode();
        Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
        _clipOn = true;
        _cx = x; _cy = y; _cw = w; _ch = h;
    }

    /// <summary>The GPU id of a texture, uploading its pixels on first use and again when they change.</summary>
    public unsafe uint TextureId(Texture t, out int width, out int height)
    {
        // Textures the 3D renderer already owns (render targets, shared icons) are drawn from its copy.
        if (t.Gpu is PocketParty.Engine.Rendering.GpuTexture && PocketParty.Engine.Rendering.GpuTexture.TryGet(t, out var shared, out _))
        {
            width = shared.Width;
            height = shared.Height;
            return shared.Id;
        }
        if (t.Gpu is Texture2D tex)
        {
            width = tex.Width;
            height = tex.Height;
            if (_uploaded.TryGetValue(t, out var ver) && ver.Value != t.Version)
            {
                fixed (byte* p = t.Pixels) Raylib.UpdateTexture(tex, p);
                if (tex.Mipmaps > 1) Raylib.GenTextureMipmaps(ref tex);
                ver.Value = t.Version;
            }
            return tex.Id;
        }
        fixed (byte* p = t.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        if (t.Smooth)
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(tex, TextureFilter.Point);
        t.Gpu = tex;
        _uploaded.AddOrUpdate(t, new StrongBox<int>(t.Version));
        _owned.Add(t);
        width = tex.Width;
        height = tex.Height;
        return tex.Id;
    }

    public static byte B(float v) => CoreColor.Byte(v);

    /// <summary>One textured quad given in local coordinates (x0,y0)-(x1,y1), with a colour per row (top, bottom).</summary>
    public void Quad(uint tex, in Matrix3x2 m, float x0, float y0, float x1, float y1,
                     float u0, float v0, float u1, float v1, CoreColor top, CoreColor bottom)
    {
        var tl = Vector2.Transform(new Vector2(x0, y0), m);
        var tr = Vector2.Transform(new Vector2(x1, y0), m);
        var br = Vector2.Transform(new Vector2(x1, y1), m);
        var bl = Vector2.Transform(new Vector2(x0, y1), m);
        bool mirrored = m.M11 * m.M22 - m.M12 * m.M21 < 0f;
        byte tr8 = B(top.R), tg8 = B(top.G), tb8 = B(top.B), ta8 = B(top.A);
        byte br8 = B(bottom.R), bg8 = B(bottom.G), bb8 = B(bottom.B), ba8 = B(bottom.A);
        Rlgl.CheckRenderBatchLimit(4);
        // Begin before SetTexture: starting a new draw mode resets the texture of the batch entry.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex);
        Rlgl.Normal3f(0f, 0f, 1f);
        if (!mirrored)
        {
            V(tl, u0, v0, tr8, tg8, tb8, ta8);
            V(bl, u0, v1, br8, bg8, bb8, ba8);
            V(br, u1, v1, br8, bg8, bb8, ba8);
            V(tr, u1, v0, tr8, tg8, tb8, ta8);
        }
        else
        {
            V(tr, u1, v0, tr8, tg8, tb8, ta8);
            V(br, u1, v1, br8, bg8, bb8, ba8);
            V(bl, u0, v1, br8, bg8, bb8, ba8);
            V(tl, u0, v0, tr8, tg8, tb8, ta8);
        }
        Rlgl.End();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void V(Vector2 p, float u, float v, byte r, byte g, byte b, byte a)
    {
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A quad clipped to a local rectangle, with texture coordinates and colours cut to match.</summary>
    public void QuadClipped(uint tex, in Matrix3x2 m, float x0, float y0, float x1, float y1,
                            float u0, float v0, float u1, float v1, CoreColor top, CoreColor bottom, in UiRect clip,
                            float gradY0, float gradH)
    {
        float cx0 = MathF.Max(x0, clip.X), cy0 = MathF.Max(y0, clip.Y);
        float cx1 = MathF.Min(x1, clip.XMax), cy1 = MathF.Min(y1, clip.YMax);
        if (cx1 <= cx0 || cy1 <= cy0) return;
        float w = x1 - x0, h = y1 - y0;
        float nu0 = w > 0 ? u0 + (u1 - u0) * (cx0 - x0) / w : u0;
        float nu1 = w > 0 ? u0 + (u1 - u0) * (cx1 - x0) / w : u1;
        float nv0 = h > 0 ? v0 + (v1 - v0) * (cy0 - y0) / h : v0;
        float nv1 = h > 0 ? v0 + (v1 - v0) * (cy1 - y0) / h : v1;
        var ct = top == bottom ? top : CoreColor.Lerp(top, bottom, gradH > 0 ? (cy0 - gradY0) / gradH : 0f);
        var cb = top == bottom ? bottom : CoreColor.Lerp(top, bottom, gradH > 0 ? (cy1 - gradY0) / gradH : 1f);
        Quad(tex, m, cx0, cy0, cx1, cy1, nu0, nv0, nu1, nv1, ct, cb);
    }

    /// <summary>
    /// A rounded rectangle as a nine-slice of <paramref name="slice"/>, whose corners are
    /// <see cref="SliceTexture.Corner"/> texels; <paramref name="radius"/> is the corner size in local units.
    /// </summary>
    public void NineSlice(SliceTexture slice, in Matrix3x2 m, UiRect r, float radius, CoreColor top, CoreColor bottom, in UiRect clip)
    {
        uint tex = TextureId(slice.Texture, out _, out _);
        float rad = MathF.Max(0f, MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f));
        float s = slice.Texture.Width;
        float c = slice.Corner / s, mid = (slice.Corner + 1f) / s, c2 = 1f - c;
        float xa = r.X, xb = r.X + rad, xc = r.XMax - rad, xd = r.XMax;
        float ya = r.Y, yb = r.Y + rad, yc = r.YMax - rad, yd = r.YMax;
        for (int row = 0; row < 3; row++)
        {
            float y0 = row == 0 ? ya : row == 1 ? yb : yc, y1 = row == 0 ? yb : row == 1 ? yc : yd;
            float v0 = row == 0 ? 0f : row == 1 ? mid : c2, v1 = row == 0 ? c : row == 1 ? mid : 1f;
            if (y1 - y0 <= 1e-4f) continue;
            for (int col = 0; col < 3; col++)
            {
                float x0 = col == 0 ? xa : col == 1 ? xb : xc, x1 = col == 0 ? xb : col == 1 ? xc : xd;
                float u0 = col == 0 ? 0f : col == 1 ? mid : c2, u1 = col == 0 ? c : col == 1 ? mid : 1f;
                if (x1 - x0 <= 1e-4f) continue;
                QuadClipped(tex, m, x0, y0, x1, y1, u0, v0, u1, v1, top, bottom, clip, r.Y, r.Height);
            }
        }
    }

    /// <summary>A pie of a rectangle: the part swept from the start angle by <paramref name="amount"/> of a turn.</summary>
    public void Radial(uint tex, in Matrix3x2 m, UiRect r, float u0, float v0, float u1, float v1,
                       CoreColor color, float amount, int origin, bool clockwise)
    {
        amount = MathUtil.Clamp01(amount);
        if (amount <= 0f) return;
        var mm = m;
        var c = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        // Screen angles (y down): origin 0 bottom, 1 right, 2 top, 3 left; clockwise means increasing angle here.
        float start = (origin & 3) switch { 0 => MathF.PI * 0.5f, 1 => 0f, 2 => -MathF.PI * 0.5f, _ => MathF.PI };
        // With y down, a growing angle turns clockwise on screen.
        float sweep = amount * MathF.Tau * (clockwise ? 1f : -1f);
        int steps = Math.Max(4, (int)MathF.Ceiling(amount * 64f));
        byte cr = B(color.R), cg = B(color.G), cb = B(color.B), ca = B(color.A);
        var prev = Edge(start);
        for (int i = 1; i <= steps; i++)
        {
            var next = Edge(start + sweep * i / steps);
            Tri(c, prev, next);
            prev = next;
        }

        Vector2 Edge(float a)
        {
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
            float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
            float t = MathF.Min(tx, ty);
            return new Vector2(c.X + dx * t, c.Y + dy * t);
        }

        void Tri(Vector2 a, Vector2 b, Vector2 d)
        {
            var sa = Vector2.Transform(a, mm);
            var sb = Vector2.Transform(b, mm);
            var sd = Vector2.Transform(d, mm);
            // Keep counter-clockwise winding on screen so back-face culling leaves the triangle alone.
            float cross = (sb.X - sa.X) * (sd.Y - sa.Y) - (sb.Y - sa.Y) * (sd.X - sa.X);
            // Drawn as a quad with a repeated corner, so everything stays in one draw mode (and batch).
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(tex);
            Rlgl.Color4ub(cr, cg, cb, ca);
            if (cross < 0f) { TV(a); TV(b); TV(d); TV(d); }
            else { TV(a); TV(d); TV(b); TV(b); }
            Rlgl.End();
        }

        void TV(Vector2 p)
        {
            float fu = r.Width > 0 ? (p.X - r.X) / r.Width : 0f, fv = r.Height > 0 ? (p.Y - r.Y) / r.Height : 0f;
            Rlgl.TexCoord2f(u0 + (u1 - u0) * fu, v0 + (v1 - v0) * fv);
            var s = Vector2.Transform(p, mm);
            Rlgl.Vertex2f(s.X, s.Y);
        }
    }

    public void Dispose()
    {
        if (!Raylib.IsWindowReady()) return;
        foreach (var t in _owned)
            if (t.Gpu is Texture2D tex) { Raylib.UnloadTexture(tex); t.Gpu = null; }
        _owned.Clear();
    }
}

/// <summary>A texture made for nine-slicing: square corners of <see cref="Corner"/> texels around a 2-texel flat middle.</summary>
internal sealed record SliceTexture(Texture Texture, int Corner);
