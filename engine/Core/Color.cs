/*
 * Holds a colour as four floats and converts it to and from hex text. Parsing packs the digits
 * into one 32-bit number, red in the top byte, and passes its four bytes to FromBytes; ToHex goes
 * back through Byte. Arithmetic returns new values without clamping the components, so they can
 * leave 0 … 1 until Byte limits them.
 */
using System.Globalization;

namespace PocketParty.Engine.Core;

/// <summary>An RGBA colour with components in 0 … 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0 … 255 components.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional); false on anything else.</summary>
    public static bool TryParseHex(string? hex, out Color color)
    {
        // Set before the checks, so a failed parse leaves White in the out value.
        color = White;
        if (string.IsNullOrEmpty(hex)) return false;
        var s = hex.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so they move up one byte and FF fills the gap: FF8000 becomes
        // FF8000FF, opaque.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>Parses a hex colour, or returns <paramref name="fallback"/>.</summary>
    public static Color FromHex(string hex, Color? fallback = null) => TryParseHex(hex, out var c) ? c : fallback ?? White;

    /// <summary>
    /// Writes eight digits, alpha included; a component of 1.5 is clamped to FF.
    /// </summary>
    public string ToHex() => $"#{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}{Byte(A):X2}";

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the blend from overshooting: t = 1.5 counts as 1.
        t = t < 0 ? 0 : t > 1 ? 1 : t;
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Leaves alpha unchanged, whereas the colour product multiplies it too.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);

    /// <summary>Component as 0 … 255.</summary>
    public static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
