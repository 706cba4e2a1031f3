using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.UI;

/// <summary>
/// A text label: a string drawn in its element's rectangle with a 9-way alignment, optional word wrap,
/// outline and drop shadow, best fit between two sizes, line spacing and colour / size tags (see
/// <see cref="RichText"/>). Sizes are canvas units. The layout is cached until something that affects it
/// changes. Labels do not catch touches unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Label : Graphic
{
    internal readonly TextLayout layout = new();
    internal InputField? editor;

    public Label() => RaycastTarget = false;

    /// <summary>The string shown (colour tags allowed when <see cref="RichTextEnabled"/>).</summary>
    public string Text { get; set; } = "";

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public UiAlignment Alignment { get; set; } = UiAlignment.MiddleCenter;

    /// <summary>Break lines at spaces to stay within the width (a single long word is broken anywhere).</summary>
    public bool Wrap { get; set; }

    /// <summary>Pick the largest size between <see cref="MinSize"/> and <see cref="MaxSize"/> that fits the rectangle.</summary>
    public bool BestFit { get; set; }

    public float MinSize { get; set; } = 10f;
    public float MaxSize { get; set; } = 80f;

    /// <summary>Multiplies the line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Read colour and size tags; false shows the string exactly as written.</summary>
    public bool RichTextEnabled { get; set; } = true;

    /// <summary>Show the text in capitals (<see cref="Text"/> keeps its own casing).</summary>
    public bool AllCaps { get; set; }

    /// <summary>Outline thickness in canvas units (0 for none).</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.85f);

    /// <summary>Drop shadow offset in canvas units (zero for none; y down).</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.45f);

    /// <summary>The typeface; the default bold face when null.</summary>
    public UiFont? Font { get; set; }

    /// <summary>The face actually used.</summary>
    public UiFont EffectiveFont => Font ?? UiFont.Bold;

    /// <summary>The size used after best fit, as of the last layout.</summary>
    public float UsedFontSize { get { Refresh(); return layout.UsedSize; } }

    /// <summary>Width and height the text takes, in canvas units, as of the last layout.</summary>
    public Vector2 TextSize { get { Refresh(); return new Vector2(layout.Width, layout.Height); } }

    /// <summary>Number of lines after wrapping.</summary>
    public int LineCount { get { Refresh(); return layout.LineCount; } }

    /// <summary>The text without tags.</summary>
    public string PlainText { get { Refresh(); return layout.Rich.Plain; } }

    /// <summary>Width of the text on one line at the label's size (for sizing a parent).</summary>
    public float PreferredWidth
    {
        get
        {
            var plain = RichTextEnabled ? RichText.Parse(Text).Plain : Text ?? "";
            if (AllCaps) plain = plain.ToUpperInvariant();
            return EffectiveFont.Measure(plain, FontSize);
        }
    }

    private void Refresh()
    {
        var rt = RectTransform;
        if (rt.layoutFrame < 0) rt.RefreshChain();
        layout.Update(this, rt.rect, EffectiveFont);
    }

    internal override void Draw(UiRenderer r, RectTransform rt)
    {
        var font = EffectiveFont;
        font.EnsureLoaded();
        layout.Update(this, rt.rect, font);
        if (!font.IsLoaded) return;
        var baseColor = DrawColor;
        var m = rt.toScreen;
        var runs = layout.Rich.RunArray;

        if (editor != null) editor.DrawBehind(r, rt, layout);

        if (ShadowOffset != Vector2.Zero && ShadowColor.A > 0f)
            Pass(r, font, m, runs, baseColor, ShadowOffset, ShadowColor, true);
        float ow = EffectiveOutline(layout.UsedSize, PixelScale(m));
        if (ow > 0f && OutlineColor.A > 0f && float.IsFinite(ow))
        {
            // More directions for thicker outlines so the ring stays round.
            float px = ow * PixelScale(m);
            int n = Math.Clamp((int)MathF.Ceiling(px * 3f), 8, 24);
            for (int k = 0; k < n; k++)
            {
                float a = k * MathF.Tau / n;
                Pass(r, font, m, runs, baseColor, new Vector2(MathF.Cos(a) * ow, MathF.Sin(a) * ow), OutlineColor, true);
            }
        }
        Pass(r, font, m, runs, baseColor, Vector2.Zero, default, false);

        if (editor != null) editor.DrawFront(r, rt, layout);
    }

    /// <summary>
    /// The outline drawn for text at <paramref name="usedSize"/> canvas units and <paramref name="pixelScale"/>
    /// pixels per unit: <see cref="OutlineWidth"/> shrinks with best fit, and never exceeds a share of the size
    /// that falls from a tenth for big text to a sixteenth for small text, so counters of 2, 3, 4, 6, 8, e and a
    /// stay open.
    /// </summary>
    public float EffectiveOutline(float usedSize, float pixelScale)
    {
        float ow = OutlineWidth;
        if (!(ow > 0f) || !float.IsFinite(ow) || !(usedSize > 0f)) return 0f;
        if (FontSize > 0f && usedSize < FontSize) ow *= usedSize / FontSize;
        float px = usedSize * (pixelScale > 0f && float.IsFinite(pixelScale) ? pixelScale : 1f);
        float share = 0.0625f + (0.1f - 0.0625f) * Math.Clamp((px - 16f) / (48f - 16f), 0f, 1f);
        return MathF.Min(ow, usedSize * share);
    }

    private static float PixelScale(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    private void Pass(UiRenderer r, UiFont font, in Matrix3x2 m, RichRun[] runs, Color baseColor, Vector2 offset, Color fixedColor, bool useFixed)
    {
        var f = font.RaylibFont;
        uint tex = f.Texture.Id;
        float tw = f.Texture.Width, th = f.Texture.Height;
        float pad = font.Padding;
        float bs = font.BaseSize;
        var chars = layout.Chars;
        for (int i = 0; i < layout.Count; i++)
        {
            ref var c = ref chars[i];
            if (c.Codepoint <= ' ' || c.Size <= 0f) continue;
            if (!font.TryGlyph(c.Codepoint, out var g, out _)) continue;
            if (g.AtlasW <= 0f || g.AtlasH <= 0f) continue;
            Color col;
            if (useFixed)
            {
                // The run's alpha fades the outline and shadow with it.
                float ra = c.Run >= 0 && runs[c.Run].Color is Color rc0 ? rc0.A : 1f;
                col = fixedColor with { A = fixedColor.A * baseColor.A * ra };
            }
            else if (c.Run >= 0 && runs[c.Run].Color is Color rc)
                col = new Color(rc.R * Tint.R, rc.G * Tint.G, rc.B * Tint.B, rc.A * baseColor.A);
            else col = baseColor;
            if (col.A <= 0.002f) continue;
            float s = c.Size / bs;
            float x0 = c.X + offset.X + (g.OffsetX - pad) * s;
            float y0 = c.Y + offset.Y + (g.OffsetY - pad) * s;
            float x1 = x0 + (g.AtlasW + 2f * pad) * s;
            float y1 = y0 + (g.AtlasH + 2f * pad) * s;
            r.Quad(tex, m, x0, y0, x1, y1, (g.AtlasX - pad) / tw, (g.AtlasY - pad) / th,
                   (g.AtlasX + g.AtlasW + pad) / tw, (g.AtlasY + g.AtlasH + pad) / th, col, col);
        }
    }
}
