using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using PocketParty.Engine.Json;

namespace PocketParty.Game;

/// <summary>
/// How the player record is written and read: the stored-record rules of <see cref="JsonFields"/>, with the
/// record's shapes generated at build time. Reflecting over the record emitted some sixty accessors at run time
/// on the first save of every session; the text is the same either way.
/// </summary>
internal static class SaveJson
{
    public static readonly JsonSerializerOptions Options = new(JsonFields.Options)
    {
        TypeInfoResolver = JsonTypeInfoResolver.Combine(SaveJsonContext.Default, new DefaultJsonTypeInfoResolver()),
    };

    public static string Serialize(GameSave save) => JsonSerializer.Serialize(save, Options);
}

// Every member type is listed too: a damaged record is repaired by reading its members one by one.
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameSave))]
[JsonSerializable(typeof(MiniGame_Save))]
[JsonSerializable(typeof(MiniGame_Save[]))]
[JsonSerializable(typeof(Skin_Save))]
[JsonSerializable(typeof(Skin_Save[]))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(int[]))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(bool[]))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(string))]
internal sealed partial class SaveJsonContext : JsonSerializerContext
{
}
