using System.Numerics;
using PocketParty.Engine.Core;
using Texture = PocketParty.Engine.Core.Texture;

namespace PocketParty.Engine.UI;

/// <summary>How an image shows only part of itself.</summary>
public enum FillMethod
{
    /// <summary>The whole image.</summary>
    None,
    /// <summary>A strip from the left (origin 0) or the right (origin 1).</summary>
    Horizontal,
    /// <summary>A strip from the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,
    /// <summary>A pie swept from the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>
/// A coloured rectangle or a picture. Without a texture it is a solid shape with optional smooth rounded
/// corners, a vertical gradient and a soft drop shadow; with one it shows the texture (or a sub-rectangle of
/// it) tinted by <see cref="Graphic.Color"/>. A fill shows part of it (progress bars, timers). If the
/// texture's <see cref="Texture.Gpu"/> already holds a GPU texture (a render target), that is drawn.
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Texture? Texture { get; set; }

    /// <summary>Part of the texture to show, in texels (null: all of it).</summary>
    public UiRect? SourceRect { get; set; }

    /// <summary>Draw the texture upside down (render targets come out flipped).</summary>
    public bool FlipVertical { get; set; }

    /// <summary>Keep the texture's aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Radius of the corners in canvas units (solid shapes only); larger than half the side gives a pill.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Colour at the bottom edge for a vertical gradient (null: flat <see cref="Graphic.Color"/>).</summary>
    public Color? GradientBottom { get; set; }

    /// <summary>Colour of the drop shadow; transparent for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in canvas units (y down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, 8f);

    /// <summary>How far the shadow's soft edge spreads, in canvas units (0 for a hard-edged copy).</summary>
    public float ShadowBlur { get; set; } = 16f;

    public FillMethod FillMethod { get; set; }

    /// <summary>Where the fill starts (see <see cref="UI.FillMethod"/>).</summary>
    public int FillOrigin { get; set; }

    /// <summary>0 … 1; NaN counts as 0.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Gives the image a round texture (a disc), for round icons and pies.</summary>
    public Image MakeRound()
    {
        Texture = UiTextures.Circle;
        return this;
    }

    internal override void Draw(UiRenderer r, RectTransform rt)
    {
        var rect = rt.rect;
        var m = rt.toScreen;
        var color = DrawColor;
        float groupAlpha = rt.alpha;

        if (ShadowColor.A > 0f && Texture == null && FillMethod == FillMethod.None)
        {
            var sc = ShadowColor with { A = ShadowColor.A * groupAlpha * Color.A };
            var sr = new UiRect(rect.X + ShadowOffset.X, rect.Y + ShadowOffset.Y, rect.Width, rect.Height);
            if (ShadowBlur > 0f)
            {
                float b = ShadowBlur;
                var er = new UiRect(sr.X - b, sr.Y - b, sr.Width + 2f * b, sr.Height + 2f * b);
                r.NineSlice(UiTextures.Shadow, m, er, MathF.Max(0f, CornerRadius) + b / UiTextures.ShadowBlurFraction * 0.5f + b * 0.5f, sc, sc, UiRect.Infinite);
            }
            else if (CornerRadius > 0f) r.NineSlice(UiTextures.Rounded, m, sr, CornerRadius, sc, sc, UiRect.Infinite);
            else r.Quad(r.White, m, sr.X, sr.Y, sr.XMax, sr.YMax, 0, 0, 1, 1, sc, sc);
        }

        if (color.A <= 0.002f) return;
        var bottom = color;
        if (GradientBottom is Color gb) bottom = (gb * Tint) with { A = gb.A * Tint.A * groupAlpha };

        uint tex;
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        if (Texture != null)
        {
            tex = r.TextureId(Texture, out int tw, out int th);
            if (SourceRect is UiRect s && tw > 0 && th > 0)
            {
                u0 = s.X / tw; v0 = s.Y / th; u1 = s.XMax / tw; v1 = s.YMax / th;
            }
            if (FlipVertical) (v0, v1) = (v1, v0);
            if (PreserveAspect)
            {
                float aw = MathF.Abs(u1 - u0) * tw, ah = MathF.Abs(v1 - v0) * th;
                rect = Fit(rect, aw, ah);
            }
        }
        else tex = r.White;

        var fillClip = UiRect.Infinite;
        switch (FillMethod)
        {
            case FillMethod.Radial360:
                if (Texture == null && CornerRadius > 0f)
                {
                    // A pie of a rounded shape reads as a disc; use the smooth one.
                    tex = r.TextureId(UiTextures.Circle, out _, out _);
                }
                r.Radial(tex, m, rect, u0, v0, u1, v1, color, _fill, FillOrigin, FillClockwise);
                return;
            case FillMethod.Horizontal:
                if (_fill <= 0f) return;
                fillClip = FillOrigin == 1
                    ? new UiRect(rect.XMax - rect.Width * _fill, rect.Y, rect.Width * _fill, rect.Height)
                    : new UiRect(rect.X, rect.Y, rect.Width * _fill, rect.Height);
                break;
            case FillMethod.Vertical:
                if (_fill <= 0f) return;
                fillClip = FillOrigin == 1
                    ? new UiRect(rect.X, rect.Y, rect.Width, rect.Height * _fill)
                    : new UiRect(rect.X, rect.YMax - rect.Height * _fill, rect.Width, rect.Height * _fill);
                break;
        }

        if (Texture == null && CornerRadius > 0f)
            r.NineSlice(UiTextures.Rounded, m, rect, CornerRadius, color, bottom, fillClip);
        else
            r.QuadClipped(tex, m, rect.X, rect.Y, rect.XMax, rect.YMax, u0, v0, u1, v1, color, bottom, fillClip, rect.Y, rect.Height);
    }

    private static UiRect Fit(UiRect r, float w, float h)
    {
        if (!(w > 0f) || !(h > 0f)) return r;
        float s = MathF.Min(r.Width / w, r.Height / h);
        float nw = w * s, nh = h * s;
        return new UiRect(r.X + (r.Width - nw) * 0.5f, r.Y + (r.Height - nh) * 0.5f, nw, nh);
    }
}
