/*
 * Sizes and fills a grid of equal cells. Fit writes the container's size along the axis the grid
 * grows in, and Arrange places the children. Both take the cells per line from PerLine, so the
 * reserved space matches the placement. Children for which Child returns null are neither counted
 * nor given a cell.
 */
using System.Numerics;

namespace PocketParty.Engine.UI;

/// <summary>Lays children in rows of equal cells, left to right then top to bottom.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(200f, 200f);
    public Vector2 Spacing { get; set; }

    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }

    /// <summary>True: rows grow downward and <see cref="LayoutGroup.FitContent"/> sets the height; false: columns grow rightward and it sets the width.</summary>
    public bool Vertical { get; set; } = true;

    private int CountChildren()
    {
        int n = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) if (Child(t.GetChild(i)) != null) n++;
        return n;
    }

    /// <summary>
    /// Returns at least 1, because both callers divide by the result. The negated test also catches
    /// a NaN cell size.
    /// </summary>
    private int PerLine(float inner, float cell, float gap)
    {
        if (Columns > 0) return Columns;
        if (!(cell > 0f)) return 1;
        // n cells need n * cell + (n - 1) * gap, hence the extra gap on top. With inner 650, cell
        // 200 and gap 20, 670 / 220 gives 3.
        return Math.Max(1, (int)MathF.Floor((inner + gap) / (cell + gap)));
    }

    internal override void Fit(RectTransform self)
    {
        if (!FitContent) return;
        int n = CountChildren();
        var r = self.rect;
        if (Vertical)
        {
            int per = PerLine(r.Width - Padding.Left - Padding.Right, CellSize.X, Spacing.X);
            // Rounds up: 7 children at 3 per row give 9 / 3 = 3 rows. With no children it is 0,
            // leaving only the padding.
            int rows = (n + per - 1) / per;
            float h = Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
            self.SizeDelta = self.SizeDelta with { Y = h };
        }
        else
        {
            int per = PerLine(r.Height - Padding.Top - Padding.Bottom, CellSize.Y, Spacing.Y);
            int cols = (n + per - 1) / per;
            float w = Padding.Left + Padding.Right + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X;
            self.SizeDelta = self.SizeDelta with { X = w };
        }
    }

    internal override void Arrange(RectTransform self)
    {
        var r = self.rect;
        var t = Transform;
        int per = Vertical
            ? PerLine(r.Width - Padding.Left - Padding.Right, CellSize.X, Spacing.X)
            : PerLine(r.Height - Padding.Top - Padding.Bottom, CellSize.Y, Spacing.Y);
        int k = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = Child(t.GetChild(i));
            if (c == null) continue;
            int line = k / per, slot = k % per;
            int col = Vertical ? slot : line, row = Vertical ? line : slot;
            var pos = new Vector2(Padding.Left + col * (CellSize.X + Spacing.X), Padding.Top + row * (CellSize.Y + Spacing.Y));
            c.Place(Vector2.Zero, Vector2.Zero, CellSize, pos);
            k++;
        }
    }
}
