/*
 * Defines the shapes of the JSON content files and the strict options for reading them.
 * ContentJson.Options starts from the engine's field-based options, adds converters for enums,
 * colours and vectors, and combines generated metadata with a reflection fallback. Wrong input
 * raises a JsonException instead of being silently ignored.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using PocketParty.Engine.Core;
using PocketParty.Engine.Json;

namespace PocketParty.Game;

// Shapes of the content files and the JSON rules for them: enums by name, colours as "#RRGGBB",
// vectors as [x, y, z].

internal sealed class MinigamesFile
{
    /// <summary>
    /// An empty array is the default, so a field left out of the file can be looped over without a
    /// null check.
    /// </summary>
    public Data_Minigame[] arrayDatasMinigame = Array.Empty<Data_Minigame>();
    public Minigame[] listDatasMinigame_Available = Array.Empty<Minigame>();
    public Minigame[] listMinigamesRandom = Array.Empty<Minigame>();
}

internal sealed class BotsFile
{
    public string[] listUsernames = Array.Empty<string>();
    public Color[] listColorsChar = Array.Empty<Color>();
}

internal sealed class SkinsFile
{
    public Data_Skin[] skins = Array.Empty<Data_Skin>();
}

internal sealed class EndGameOfferFile
{
    public Skin skin;
    public string[] datasSkin = Array.Empty<string>();
}

internal sealed class AudioFile
{
    /// <summary>
    /// Nullable, unlike the arrays in the other shapes: a sound left out of the file stays null,
    /// and readers have to allow for that.
    /// </summary>
    public Data_Sound? dataMusic;
    public Data_Sound? dataMusic_Gameplay;
    public Data_Sound? dataMusic_WinAll;
    public Data_Sound? sound_Click;
}

internal static class ContentJson
{
    public static readonly JsonSerializerOptions Options = Make();

    private static JsonSerializerOptions Make()
    {
        // Copies the engine's options, so the rules added here do not leak into other users of
        // them. A misspelled or unknown field now fails the load.
        var o = new JsonSerializerOptions(JsonFields.Options)
        {
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        };
        // The first converter that accepts a type wins, so this one has to stay ahead of the
        // general enum converter.
        o.Converters.Add(new EnumNameConverterFactory());
        o.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: false));   // [Flags] enums only
        o.Converters.Add(new ColorHexConverter());
        o.Converters.Add(new Vector3ArrayConverter());
        // The content files' shapes are generated at build time (reflecting over them cost a fifth of a second
        // of every start); map data and anything else still goes through reflection.
        o.TypeInfoResolver = JsonTypeInfoResolver.Combine(ContentJsonContext.Default, new DefaultJsonTypeInfoResolver());
        return o;
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(MinigamesFile))]
[JsonSerializable(typeof(BotsFile))]
[JsonSerializable(typeof(SkinsFile))]
[JsonSerializable(typeof(EndGameOfferFile))]
[JsonSerializable(typeof(AudioFile))]
[JsonSerializable(typeof(BuildSwitches))]
internal sealed partial class ContentJsonContext : JsonSerializerContext
{
}

internal sealed class ColorHexConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Tokens other than strings become null and are left to TryParseHex to judge.
        var s = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        if (!Color.TryParseHex(s, out var c)) throw new JsonException($"'{s}' is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        return c;
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
}

internal sealed class Vector3ArrayConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a vector must be an array [x, y, z]");
        Span<float> v = stackalloc float[3];
        int n = 0;
        // Stops on the closing bracket, where the serializer expects a converter to leave the
        // reader.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The count is tested before storing, so a fourth number throws instead of overrunning
            // the three-element span; nested arrays and strings fail here too.
            if (reader.TokenType != JsonTokenType.Number || n >= 3) throw new JsonException("a vector must be three numbers [x, y, z]");
            v[n++] = reader.GetSingle();
        }
        // Catches short arrays such as [1, 2].
        if (n != 3) throw new JsonException("a vector must be three numbers [x, y, z]");
        // A number too large for a float, such as 1e39, can arrive as infinity.
        if (!float.IsFinite(v[0]) || !float.IsFinite(v[1]) || !float.IsFinite(v[2])) throw new JsonException("a vector must be finite");
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// Writes the same x, y, z order that Read expects.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
