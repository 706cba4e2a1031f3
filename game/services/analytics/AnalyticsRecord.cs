using System.Globalization;
using System.Text;
using System.Text.Json;

namespace PocketParty.Game;

/// <summary>What was reported: an analytics event, a user property or an attribution event.</summary>
public enum AnalyticsRecordKind
{
    Event,
    Property,
    Attribution,
}

/// <summary>One report as it leaves the game, and its line in the record file.</summary>
public sealed class AnalyticsRecord
{
    public AnalyticsRecord(DateTime time, AnalyticsRecordKind kind, string name, AnalyticsParameter[]? parameters)
    {
        Time = time;
        Kind = kind;
        Name = name ?? "";
        Parameters = parameters ?? Array.Empty<AnalyticsParameter>();
    }

    public DateTime Time { get; }
    public AnalyticsRecordKind Kind { get; }
    public string Name { get; }
    public AnalyticsParameter[] Parameters { get; }

    /// <summary>The wire word of a kind: "event", "property" or "attribution".</summary>
    public static string KindName(AnalyticsRecordKind kind) => kind switch
    {
        AnalyticsRecordKind.Property => "property",
        AnalyticsRecordKind.Attribution => "attribution",
        _ => "event",
    };

    /// <summary>
    /// One JSON object on one line: time, kind, name, then the parameters as an object whose members
    /// keep the order they were given in. Integers and finite doubles are JSON numbers; a NaN or
    /// infinite double (JSON has none) is written as its text.
    /// </summary>
    public string ToJsonLine()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteString("time", Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fffK", CultureInfo.InvariantCulture));
            w.WriteString("kind", KindName(Kind));
            w.WriteString("name", Name);
            w.WriteStartObject("parameters");
            foreach (var p in Parameters)
            {
                switch (p.Kind)
                {
                    case AnalyticsValueKind.Integer: w.WriteNumber(p.Key, p.Integer); break;
                    case AnalyticsValueKind.Real:
                        if (double.IsFinite(p.Real)) w.WriteNumber(p.Key, p.Real);
                        else w.WriteString(p.Key, p.Real.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString(p.Key, p.Text); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public override string ToString() => KindName(Kind) + " " + Name + (Parameters.Length == 0 ? "" : " " + string.Join(" ", Parameters));
}
