/*
 * Builds the whole HTTP body for one batch of analytics lines in memory, as UTF-8 JSON. Encode
 * writes the fixed outer levels once (resource, scope, record list) and calls Record for each
 * line, which parses the line and passes its parameters to Attribute. One Utf8JsonWriter runs
 * through all these methods, so each must close exactly what it opens. Nothing is kept between
 * calls.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace PocketParty.Game;

/// <summary>
/// Turns queued analytics lines into an OpenTelemetry logs request (OTLP over HTTP, JSON encoding), so any
/// OpenTelemetry Collector can receive them: one log record per line, its body the report's name, its time the
/// report's, its kind and parameters as attributes. A line that is not a report is sent as its own text.
/// </summary>
public static class OtlpLogsEncoder
{
    /// <summary>The request's content type.</summary>
    public const string ContentType = "application/json";
    /// <summary>
    /// Goes out as the service.name attribute of each batch, so collector rules that match on it
    /// depend on this exact text.
    /// </summary>
    public const string ServiceName = "pocket-party";
    public const string ScopeName = "pocket-party.analytics";

    /// <summary>The request body for <paramref name="lines"/>.</summary>
    public static byte[] Encode(IReadOnlyList<string> lines, string serviceVersion)
    {
        // The size is only a starting guess, 2816 bytes for 10 lines; the buffer grows when the
        // lines need more.
        var buffer = new ArrayBufferWriter<byte>(256 + lines.Count * 256);
        // The inner block matters: disposing the writer flushes its last bytes into the buffer,
        // and reading the buffer before that would give cut-off JSON.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("resourceLogs");
            w.WriteStartObject();
            w.WriteStartObject("resource");
            w.WriteStartArray("attributes");
            StringAttribute(w, "service.name", ServiceName);
            StringAttribute(w, "service.version", serviceVersion);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteStartArray("scopeLogs");
            w.WriteStartObject();
            w.WriteStartObject("scope");
            w.WriteString("name", ScopeName);
            w.WriteEndObject();
            w.WriteStartArray("logRecords");
            // Records keep the order of the lines; an empty list still gives a valid request with
            // an empty logRecords array.
            foreach (var line in lines) Record(w, line);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Writes one log record and never drops a line: text that fails to parse leaves doc null and
    /// goes out whole as the body, without time or attributes.
    /// </summary>
    private static void Record(Utf8JsonWriter w, string line)
    {
        w.WriteStartObject();
        JsonDocument? doc = null;
        try { doc = JsonDocument.Parse(line); }
        catch (JsonException) { }
        using (doc)
        {
            var root = doc?.RootElement;
            // The object check comes first because TryGetProperty throws on other kinds. A line
            // such as 5 or [1] is valid JSON but has no name, so it is treated as plain text.
            bool report = root is { ValueKind: JsonValueKind.Object } r && r.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String;
            // A missing or unreadable time only leaves the field out; the record is still sent. A
            // time without an offset is read as UTC, not as local time.
            if (report && root!.Value.TryGetProperty("time", out var t) && t.ValueKind == JsonValueKind.String
                && DateTimeOffset.TryParse(t.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time))
            {
                // Nanoseconds since the epoch, as a decimal string (JSON numbers would lose digits).
                long nanos = (time.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) * 100;
                // A tick is 100 ns, hence the factor: one second after the epoch is 10,000,000
                // ticks, written as "1000000000".
                w.WriteString("timeUnixNano", nanos.ToString(CultureInfo.InvariantCulture));
            }
            // In OpenTelemetry 9 is the INFO level, so the number and the text below must change
            // together.
            w.WriteNumber("severityNumber", 9);
            w.WriteString("severityText", "INFO");
            w.WriteStartObject("body");
            w.WriteString("stringValue", report ? root!.Value.GetProperty("name").GetString() : line);
            w.WriteEndObject();
            w.WriteStartArray("attributes");
            if (report)
            {
                var rv = root!.Value;
                if (rv.TryGetProperty("kind", out var kind) && kind.ValueKind == JsonValueKind.String)
                    StringAttribute(w, "event.kind", kind.GetString() ?? "");
                if (rv.TryGetProperty("parameters", out var ps) && ps.ValueKind == JsonValueKind.Object)
                    foreach (var p in ps.EnumerateObject()) Attribute(w, p.Name, p.Value);
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes one parameter under the OTLP value field that fits its JSON type, so numbers and
    /// booleans arrive typed instead of as text.
    /// </summary>
    private static void Attribute(Utf8JsonWriter w, string key, JsonElement value)
    {
        w.WriteStartObject();
        w.WriteString("key", key);
        w.WriteStartObject("value");
        switch (value.ValueKind)
        {
            // Must stand before the plain Number case, which would take whole numbers too. 3
            // becomes intValue "3", as text because OTLP JSON writes 64-bit integers as strings;
            // 3.5 falls through to doubleValue.
            case JsonValueKind.Number when value.TryGetInt64(out long i):
                w.WriteString("intValue", i.ToString(CultureInfo.InvariantCulture));
                break;
            case JsonValueKind.Number:
                w.WriteNumber("doubleValue", value.GetDouble());
                break;
            case JsonValueKind.True:
            case JsonValueKind.False:
                w.WriteBoolean("boolValue", value.GetBoolean());
                break;
            case JsonValueKind.String:
                w.WriteString("stringValue", value.GetString());
                break;
            // Null, arrays and objects are sent as their JSON text, for example [1,2] as "[1,2]".
            default:
                w.WriteString("stringValue", value.GetRawText());
                break;
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void StringAttribute(Utf8JsonWriter w, string key, string value)
    {
        w.WriteStartObject();
        w.WriteString("key", key);
        w.WriteStartObject("value");
        w.WriteString("stringValue", value);
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
