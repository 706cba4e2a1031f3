using System.Globalization;

namespace PocketParty.Game;

/// <summary>What a parameter carries on the wire.</summary>
public enum AnalyticsValueKind
{
    Text,
    Integer,
    Real,
}

/// <summary>One named parameter of an event: text, a 64-bit integer or a double.</summary>
public readonly struct AnalyticsParameter
{
    private AnalyticsParameter(string key, AnalyticsValueKind kind, string? text, long integer, double real)
    {
        Key = key ?? "";
        Kind = kind;
        Text = text ?? "";
        Integer = integer;
        Real = real;
    }

    public string Key { get; }
    public AnalyticsValueKind Kind { get; }
    public string Text { get; }
    public long Integer { get; }
    public double Real { get; }

    public static AnalyticsParameter Of(string key, string? value) => new(key, AnalyticsValueKind.Text, value, 0, 0);
    public static AnalyticsParameter Of(string key, long value) => new(key, AnalyticsValueKind.Integer, null, value, 0);
    public static AnalyticsParameter Of(string key, double value) => new(key, AnalyticsValueKind.Real, null, 0, value);

    /// <summary>Numbers sent as text: decimal, no grouping.</summary>
    public static string TextOf(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Booleans sent as text: "True" or "False".</summary>
    public static string TextOf(bool value) => value ? "True" : "False";

    /// <summary>
    /// A loosely typed value from the core's seam: whole numbers stay integers, reals stay doubles,
    /// booleans become "True"/"False", anything else its invariant text.
    /// </summary>
    public static AnalyticsParameter FromObject(string key, object? value) => value switch
    {
        null => Of(key, ""),
        string s => Of(key, s),
        bool b => Of(key, TextOf(b)),
        int i => Of(key, (long)i),
        long l => Of(key, l),
        short s16 => Of(key, (long)s16),
        byte u8 => Of(key, (long)u8),
        uint u32 => Of(key, (long)u32),
        double d => Of(key, d),
        float f => Of(key, (double)f),
        decimal m => Of(key, (double)m),
        IFormattable f => Of(key, f.ToString(null, CultureInfo.InvariantCulture)),
        _ => Of(key, value.ToString()),
    };

    /// <summary>The value as the seam's loose object (string, long or double).</summary>
    public object Boxed => Kind switch
    {
        AnalyticsValueKind.Integer => Integer,
        AnalyticsValueKind.Real => Real,
        _ => Text,
    };

    public override string ToString() => Kind switch
    {
        AnalyticsValueKind.Integer => Key + "=" + TextOf(Integer),
        AnalyticsValueKind.Real => Key + "=" + Real.ToString("R", CultureInfo.InvariantCulture),
        _ => Key + "=" + Text,
    };
}
