using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace PocketParty.Engine.Json;

/// <summary>
/// JSON for plain records with public fields: members are written in declaration order, members missing
/// from a text keep their defaults, unknown members are ignored, enums are numbers.
/// </summary>
public static class JsonFields
{
    /// <summary>The options every stored record uses.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals | JsonNumberHandling.AllowReadingFromString,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        PropertyNameCaseInsensitive = false,
    };

    /// <summary>Options for human-edited content files: the same rules, indented when written.</summary>
    public static readonly JsonSerializerOptions Pretty = new(Options) { WriteIndented = true };

    public static string Serialize<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, indented ? Pretty : Options);

    /// <summary>Reads a record; on failure returns false with a one-line reason.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Records are kept by the game.")]
    public static bool TryDeserialize<T>(string? text, [NotNullWhen(true)] out T? value, out string error)
    {
        value = default;
        error = "";
        if (string.IsNullOrWhiteSpace(text)) { error = "empty text"; return false; }
        try
        {
            value = JsonSerializer.Deserialize<T>(text, Options);
            if (value == null) { error = "null record"; return false; }
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
        catch (NotSupportedException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Reads a record or returns null.</summary>
    public static T? Deserialize<T>(string? text) where T : class =>
        TryDeserialize<T>(text, out var v, out _) ? v : null;
}
