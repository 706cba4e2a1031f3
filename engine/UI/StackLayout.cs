using System.Numerics;

namespace PocketParty.Engine.UI;

/// <summary>Lays children one after another, top to bottom or left to right, each at its own size.</summary>
public sealed class StackLayout : LayoutGroup
{
    /// <summary>True: a column (top to bottom); false: a row (left to right).</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Gap between neighbours, in canvas units.</summary>
    public float Spacing { get; set; }

    /// <summary>Stretch children across the element (full width of a column, full height of a row).</summary>
    public bool StretchChildren { get; set; }

    internal override void Fit(RectTransform self)
    {
        if (!FitContent) return;
        float total = ContentLength();
        var sd = self.SizeDelta;
        // The anchor box adds to SizeDelta; content fitting assumes both anchors meet on this axis.
        if (Vertical) self.SizeDelta = sd with { Y = total };
        else self.SizeDelta = sd with { X = total };
    }

    private float ContentLength()
    {
        var t = Transform;
        float len = 0f;
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = Child(t.GetChild(i));
            if (c == null) continue;
            len += Vertical ? c.SizeDelta.Y : c.SizeDelta.X;
            n++;
        }
        if (n > 1) len += Spacing * (n - 1);
        return len + (Vertical ? Padding.Top + Padding.Bottom : Padding.Left + Padding.Right);
    }

    internal override void Arrange(RectTransform self)
    {
        var r = self.rect;
        var t = Transform;
        var align = ChildAlignment.Fraction();
        float inner = Vertical ? r.Height - Padding.Top - Padding.Bottom : r.Width - Padding.Left - Padding.Right;
        float free = inner - (ContentLength() - (Vertical ? Padding.Top + Padding.Bottom : Padding.Left + Padding.Right));
        float cursor = (Vertical ? Padding.Top : Padding.Left) + MathF.Max(0f, free) * (Vertical ? align.Y : align.X);
        float crossInner = Vertical ? r.Width - Padding.Left - Padding.Right : r.Height - Padding.Top - Padding.Bottom;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = Child(t.GetChild(i));
            if (c == null) continue;
            var size = c.SizeDelta;
            if (Vertical)
            {
                float w = StretchChildren ? crossInner : size.X;
                float x = Padding.Left + (crossInner - w) * align.X;
                c.Place(Vector2.Zero, Vector2.Zero, new Vector2(w, size.Y), new Vector2(x, cursor));
                cursor += size.Y + Spacing;
            }
            else
            {
                float h = StretchChildren ? crossInner : size.Y;
                float y = Padding.Top + (crossInner - h) * align.Y;
                c.Place(Vector2.Zero, Vector2.Zero, new Vector2(size.X, h), new Vector2(cursor, y));
                cursor += size.X + Spacing;
            }
        }
    }
}
