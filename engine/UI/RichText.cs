using System.Globalization;
using System.Text;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.UI;

/// <summary>A stretch of plain text that shares one style.</summary>
/// <param name="Start">Index of the first character in <see cref="RichText.Plain"/>.</param>
/// <param name="Length">Number of characters.</param>
/// <param name="Color">Colour from a colour tag, or null for the label's colour.</param>
/// <param name="Size">Font size from a size tag, or null for the label's size.</param>
public readonly record struct RichRun(int Start, int Length, Color? Color, float? Size);

/// <summary>
/// Styled text: <c>&lt;color=#FF4040&gt;</c> … <c>&lt;/color&gt;</c> (nested; also #RRGGBBAA and a few colour
/// names) and <c>&lt;size=N&gt;</c> … <c>&lt;/size&gt;</c>. Other well-formed tags (<c>&lt;b&gt;</c>,
/// <c>&lt;i&gt;</c>, unknown names) are dropped without effect; anything that only looks like a tag — a colour
/// that does not parse, a missing '&gt;', "a &lt; b" — is shown as written. Closing tags without an opening
/// one are dropped; open tags simply run to the end.
/// </summary>
public sealed class RichText
{
    private const int MaxTagLength = 64;

    private RichText(string plain, RichRun[] runs)
    {
        Plain = plain;
        Runs = runs;
    }

    /// <summary>The characters to show, tags removed.</summary>
    public string Plain { get; }

    /// <summary>The styles over <see cref="Plain"/>, in order, covering it completely.</summary>
    public IReadOnlyList<RichRun> Runs { get; }

    internal RichRun[] RunArray => (RichRun[])Runs;

    /// <summary>Text shown exactly as written.</summary>
    public static RichText Unstyled(string? source)
    {
        source ??= "";
        return new RichText(source, source.Length > 0 ? new[] { new RichRun(0, source.Length, null, null) } : Array.Empty<RichRun>());
    }

    /// <summary>Parses styled text; never throws.</summary>
    public static RichText Parse(string? source)
    {
        source ??= "";
        var sb = new StringBuilder(source.Length);
        var runs = new List<RichRun>();
        var colors = new List<Color>();
        var sizes = new List<float>();
        int runStart = 0;
        Color? curColor = null;
        float? curSize = null;

        void Flush()
        {
            if (sb.Length > runStart) runs.Add(new RichRun(runStart, sb.Length - runStart, curColor, curSize));
            runStart = sb.Length;
        }

        int i = 0;
        while (i < source.Length)
        {
            char ch = source[i];
            if (ch == '<' && TryTag(source, i, out int end, out bool closing, out string name, out string? value))
            {
                bool applied = true;
                switch (name)
                {
                    case "color":
                    case "colour":
                        if (closing)
                        {
                            if (colors.Count > 0) { Flush(); colors.RemoveAt(colors.Count - 1); }
                        }
                        else if (value != null && TryColor(value, out var c)) { Flush(); colors.Add(c); }
                        else applied = false;
                        break;
                    case "size":
                        if (closing)
                        {
                            if (sizes.Count > 0) { Flush(); sizes.RemoveAt(sizes.Count - 1); }
                        }
                        else if (value != null && float.TryParse(value.Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0f && float.IsFinite(s))
                        { Flush(); sizes.Add(s); }
                        else applied = false;
                        break;
                    default:
                        // Bold, italics and unknown tags have no effect here.
                        break;
                }
                if (applied)
                {
                    curColor = colors.Count > 0 ? colors[^1] : null;
                    curSize = sizes.Count > 0 ? sizes[^1] : null;
                    i = end + 1;
                    continue;
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        return new RichText(sb.ToString(), runs.ToArray());
    }

    /// <summary>Reads a tag starting at '&lt;': letters, optional '/', optional '=value', then '&gt;'.</summary>
    private static bool TryTag(string s, int start, out int end, out bool closing, out string name, out string? value)
    {
        end = -1;
        closing = false;
        name = "";
        value = null;
        int i = start + 1;
        if (i < s.Length && s[i] == '/') { closing = true; i++; }
        int nameStart = i;
        while (i < s.Length && i - start < MaxTagLength && char.IsAsciiLetter(s[i])) i++;
        if (i == nameStart || i >= s.Length) return false;
        name = s.Substring(nameStart, i - nameStart).ToLowerInvariant();
        if (s[i] == '>') { end = i; return true; }
        if (s[i] != '=' || closing) return false;
        int valStart = ++i;
        while (i < s.Length && i - start < MaxTagLength && s[i] != '>' && s[i] != '<' && s[i] != '\n') i++;
        if (i >= s.Length || s[i] != '>' || i == valStart) return false;
        value = s.Substring(valStart, i - valStart);
        end = i;
        return true;
    }

    private static bool TryColor(string value, out Color c)
    {
        var v = value.Trim().Trim('"');
        if (v.StartsWith('#')) return Color.TryParseHex(v, out c);
        c = v.ToLowerInvariant() switch
        {
            "red" => new Color(1f, 0f, 0f),
            "green" => new Color(0f, 0.5f, 0f),
            "lime" => new Color(0f, 1f, 0f),
            "blue" => new Color(0f, 0f, 1f),
            "yellow" => new Color(1f, 0.92f, 0.016f),
            "orange" => new Color(1f, 0.65f, 0f),
            "purple" => new Color(0.63f, 0.13f, 0.94f),
            "white" => Color.White,
            "black" => Color.Black,
            "grey" or "gray" => Color.Gray,
            "cyan" => new Color(0f, 1f, 1f),
            "magenta" => new Color(1f, 0f, 1f),
            _ => new Color(-1f, 0f, 0f),
        };
        return c.R >= 0f;
    }
}
