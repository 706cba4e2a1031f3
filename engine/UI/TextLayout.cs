/*
 * Breaks a label's text into lines and gives each character an x, y, size and advance. Update
 * compares the label against the cached inputs, then runs Build, which wraps with positions
 * relative to each line and closes lines through EndLine, and Align, which moves the result into
 * the rectangle. If only the rectangle's position changed, Shift offsets the finished layout
 * instead. IndexAt and CaretX read the stored positions, so they answer for the last Update.
 */
using PocketParty.Engine.Core;

namespace PocketParty.Engine.UI;

/// <summary>
/// Where each character of a label goes. Rebuilt only when the text, the size, the rectangle or the font's
/// metrics change, so steady frames reuse it without allocating.
/// </summary>
internal sealed class TextLayout
{
    internal struct Laid
    {
        public int Codepoint;
        public float X, Y;        // top-left of the character's line box slot, in the label's local units
        public float Advance;
        public float Size;
        /// <summary>
        /// Index into the rich text's run array, or -1 when there are no runs.
        /// </summary>
        public int Run;
        public int Line;
    }

    internal struct Line
    {
        public int First, End;    // character range [First, End)
        /// <summary>
        /// Width leaves out trailing spaces. Top and Left are final only after Align; Build fills
        /// Top from zero.
        /// </summary>
        public float Top, Height, Left, Width;
    }

    /// <summary>
    /// One entry per UTF-16 char of the shown text, so an index here is also an index into the
    /// string. Only the first Count entries are current, because the array is reused and may be
    /// longer.
    /// </summary>
    public Laid[] Chars = Array.Empty<Laid>();
    public int Count;
    public Line[] Lines = Array.Empty<Line>();
    public int LineCount;
    public float UsedSize;
    public float Width, Height;

    // Cache key.
    private string? _source;
    private bool _rich;
    private bool _caps;
    private string _shown = "";
    private float _size, _min, _max, _w, _h, _spacing;
    private bool _wrap, _bestFit;
    private UiAlignment _align;
    private UiFont? _font;
    private int _metrics = -1;
    private UiRect _rect;

    public RichText Rich { get; private set; } = RichText.Parse("");

    /// <summary>Brings the layout up to date; true when it was rebuilt.</summary>
    public bool Update(Label label, UiRect rect, UiFont font)
    {
        string src = label.Text ?? "";
        // The text is compared by reference, so an equal string in a new object causes a rebuild.
        // The first call rebuilds because _source starts null and src cannot be null.
        if (ReferenceEquals(src, _source) && _rich == label.RichTextEnabled && _caps == label.AllCaps && _size == label.FontSize && _min == label.MinSize &&
            _max == label.MaxSize && _w == rect.Width && _h == rect.Height && _wrap == label.Wrap && _bestFit == label.BestFit &&
            _align == label.Alignment && _spacing == label.LineSpacing && ReferenceEquals(_font, font) && _metrics == font.MetricsVersion)
        {
            // Width and height already matched, so a differing rectangle has only moved.
            if (_rect != rect) Shift(rect);
            return false;
        }
        // Must run before the cached fields are overwritten below, since it tests their old
        // values. A change of size or rectangle alone skips the parsing.
        if (!ReferenceEquals(src, _source) || _rich != label.RichTextEnabled || _caps != label.AllCaps)
        {
            Rich = label.RichTextEnabled ? RichText.Parse(src) : PlainOnly(src);
            // Simple case mapping keeps the length, so the styled runs still line up.
            _shown = label.AllCaps ? Rich.Plain.ToUpperInvariant() : Rich.Plain;
        }
        _caps = label.AllCaps;
        _source = src; _rich = label.RichTextEnabled; _size = label.FontSize; _min = label.MinSize; _max = label.MaxSize;
        _w = rect.Width; _h = rect.Height; _wrap = label.Wrap; _bestFit = label.BestFit; _align = label.Alignment;
        _spacing = label.LineSpacing; _font = font; _metrics = font.MetricsVersion; _rect = rect;

        float size = SafeSize(label.FontSize);
        if (label.BestFit)
        {
            int lo = (int)MathF.Max(1f, MathF.Floor(SafeSize(MathF.Min(label.MinSize, label.MaxSize))));
            int hi = (int)MathF.Max(lo, MathF.Floor(SafeSize(MathF.Max(label.MinSize, label.MaxSize))));
            int best = lo;
            // Binary search over whole sizes, assuming that a size that fits means smaller ones do
            // too. From 16 to 40 it tries 28; if that fits it tries 34, otherwise 21. When nothing
            // fits, best stays at the minimum.
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                Build(font, mid, rect.Width, label.Wrap, label.LineSpacing);
                // With wrapping on only the height decides, as Build breaks lines to the width.
                // The 0.01 absorbs float rounding.
                if (Height <= rect.Height + 0.01f && (label.Wrap || Width <= rect.Width + 0.01f)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            size = best;
        }
        // Needed after the search too, because the last size tried may not be the best one.
        Build(font, size, rect.Width, label.Wrap, label.LineSpacing);
        UsedSize = size;
        Align(rect, label.Alignment);
        return true;
    }

    private static RichText PlainOnly(string s) => RichText.Unstyled(s);

    /// <summary>
    /// NaN, infinite, zero and negative sizes become 1; the cap is 2000.
    /// </summary>
    private static float SafeSize(float s) => float.IsFinite(s) && s > 0f ? MathF.Min(s, 2000f) : 1f;

    private void Build(UiFont font, float baseSize, float maxWidth, bool wrap, float spacing)
    {
        var rich = Rich;
        string text = _shown;
        var runs = rich.RunArray;
        // Old entries are not copied, since the loop below refills them.
        if (Chars.Length < text.Length) Chars = new Laid[Math.Max(text.Length, Chars.Length * 2)];
        Count = 0;
        LineCount = 0;
        // Shrinks explicit run sizes along with best fit: with font size 40 fitted to 20, a run of
        // size 60 is laid out at 30. Relies on Update having stored _size already.
        float scale = baseSize / MathF.Max(1f, _size > 0 && float.IsFinite(_size) ? _size : baseSize);
        if (!float.IsFinite(spacing) || spacing <= 0f) spacing = 1f;
        if (!float.IsFinite(maxWidth) || maxWidth < 0f) maxWidth = 0f;

        int run = 0;
        float x = 0f;
        int lineStart = 0;
        int lastSpace = -1;
        for (int i = 0; i < text.Length; i++)
        {
            while (run < runs.Length - 1 && i >= runs[run].Start + runs[run].Length) run++;
            char ch = text[i];
            float sz = runs.Length > 0 && runs[run].Size is float rs ? rs * scale : baseSize;
            ref var c = ref Chars[Count++];
            c.Codepoint = ch;
            c.Run = runs.Length > 0 ? run : -1;
            c.Size = sz;
            if (ch == '\n')
            {
                c.Advance = 0f;
                c.X = x;
                // The newline belongs to the line it ends.
                EndLine(lineStart, i + 1, font, spacing);
                lineStart = i + 1;
                lastSpace = -1;
                x = 0f;
                continue;
            }
            c.Advance = sz > 0f ? font.Advance(ch, sz) : 0f;
            // Spaces never start a wrap, and i > lineStart keeps at least one character on each
            // line, even when the width is 0.
            if (wrap && ch != ' ' && x + c.Advance > maxWidth && i > lineStart)
            {
                // Breaks after the last space, or mid-word if the line has none. With advances of
                // 10 and width 40, "ab cd" overflows at d, so the break is at 3 and c moves down
                // to x 0.
                int breakAt = lastSpace >= lineStart ? lastSpace + 1 : i;
                EndLine(lineStart, breakAt, font, spacing);
                lineStart = breakAt;
                lastSpace = -1;
                x = 0f;
                for (int k = breakAt; k < i; k++) { Chars[k].X = x; x += Chars[k].Advance; }
            }
            c.X = x;
            x += c.Advance;
            if (ch == ' ') lastSpace = i;
        }
        // Runs even for empty text or after a final newline, so a built layout has at least one
        // line for the caret.
        EndLine(lineStart, text.Length, font, spacing);

        float top = 0f, width = 0f;
        for (int l = 0; l < LineCount; l++)
        {
            ref var line = ref Lines[l];
            line.Top = top;
            top += line.Height;
            width = MathF.Max(width, line.Width);
        }
        Width = width;
        Height = top;
    }

    private void EndLine(int first, int end, UiFont font, float spacing)
    {
        if (LineCount == Lines.Length) Array.Resize(ref Lines, Math.Max(4, Lines.Length * 2));
        float maxSize = 0f, w = 0f;
        for (int k = first; k < end; k++)
        {
            ref var c = ref Chars[k];
            c.Line = LineCount;
            if (c.Size > maxSize) maxSize = c.Size;
        }
        // Trailing spaces do not count toward the width (alignment looks right).
        int last = end - 1;
        while (last >= first && (Chars[last].Codepoint == ' ' || Chars[last].Codepoint == '\n')) last--;
        if (last >= first) w = Chars[last].X + Chars[last].Advance;
        // An empty range has no size of its own, so it takes that of the character before it, then
        // the label's font size.
        if (maxSize <= 0f) maxSize = Count > 0 ? Chars[Math.Max(0, first - 1)].Size : 0f;
        if (maxSize <= 0f) maxSize = _size > 0 && float.IsFinite(_size) ? _size : 1f;
        Lines[LineCount++] = new Line { First = first, End = end, Height = maxSize * font.LineHeight * spacing, Width = w };
    }

    /// <summary>
    /// Adds to the line-relative positions, so it must run exactly once per Build. A 120-wide line
    /// centred in 200 starts 40 in; content larger than the rectangle gives a negative offset and
    /// overflows.
    /// </summary>
    private void Align(UiRect rect, UiAlignment alignment)
    {
        var f = alignment.Fraction();
        float blockTop = rect.Y + (rect.Height - Height) * f.Y;
        for (int l = 0; l < LineCount; l++)
        {
            ref var line = ref Lines[l];
            line.Left = rect.X + (rect.Width - line.Width) * f.X;
            line.Top += blockTop;
            for (int k = line.First; k < line.End; k++)
            {
                ref var c = ref Chars[k];
                c.X += line.Left;
                // Centres smaller characters vertically within a line made taller by a larger run
                // or by spacing.
                c.Y = line.Top + (line.Height - c.Size * 1.0f) * 0.5f;
            }
        }
    }

    private void Shift(UiRect rect)
    {
        float dx = rect.X - _rect.X, dy = rect.Y - _rect.Y;
        for (int k = 0; k < Count; k++) { Chars[k].X += dx; Chars[k].Y += dy; }
        for (int l = 0; l < LineCount; l++) { Lines[l].Left += dx; Lines[l].Top += dy; }
        _rect = rect;
    }

    /// <summary>Index of the character boundary nearest a local point (for carets).</summary>
    public int IndexAt(float x, float y)
    {
        if (LineCount == 0) return 0;
        int li = LineCount - 1;
        // A point above the text picks the first line; one below keeps the last.
        for (int l = 0; l < LineCount; l++)
            if (y < Lines[l].Top + Lines[l].Height) { li = l; break; }
        var line = Lines[li];
        int end = line.End;
        // Stops before the newline, so the caret stays on the line that was hit.
        if (end > line.First && Chars[end - 1].Codepoint == '\n') end--;
        for (int k = line.First; k < end; k++)
        {
            ref var c = ref Chars[k];
            // The midpoint decides: for a character at 10 with advance 20, x below 20 gives the
            // boundary before it.
            if (x < c.X + c.Advance * 0.5f) return k;
        }
        return end;
    }

    /// <summary>Local x of the boundary before character <paramref name="index"/> and its line.</summary>
    public float CaretX(int index, out int line)
    {
        if (Count == 0 || LineCount == 0) { line = 0; return LineCount > 0 ? Lines[0].Left : 0f; }
        if (index < Count)
        {
            line = Chars[index].Line;
            return Chars[index].X;
        }
        ref var last = ref Chars[Count - 1];
        line = last.Codepoint == '\n' ? Math.Min(LineCount - 1, last.Line + 1) : last.Line;
        return last.Codepoint == '\n' ? Lines[line].Left : last.X + last.Advance;
    }
}
