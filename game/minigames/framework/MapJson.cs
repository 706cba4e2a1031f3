using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace PocketParty.Game;

/// <summary>
/// How map files are read: the content rules, with the nine map shapes generated at build time. Reflecting over
/// a map shape the first time its minigame came up cost 10–40 ms of run-time code generation each (a fifth of a
/// second over a session that plays them all); any other shape still goes through reflection.
/// </summary>
internal static class MapJson
{
    public static readonly JsonSerializerOptions Options = new(ContentJson.Options)
    {
        TypeInfoResolver = JsonTypeInfoResolver.Combine(MapJsonContext.Default, ContentJson.Options.TypeInfoResolver),
    };
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(WackyRunMapData))]
[JsonSerializable(typeof(SnakeBlockMapData))]
[JsonSerializable(typeof(PlatformPushMapData))]
[JsonSerializable(typeof(HitAndRunMapData))]
[JsonSerializable(typeof(SidestepSlopeMapData))]
[JsonSerializable(typeof(SkewerScurryMapData))]
[JsonSerializable(typeof(GhostChaserMapData))]
[JsonSerializable(typeof(OnTheCuttingBoardMapData))]
[JsonSerializable(typeof(SlitherMapData))]
internal sealed partial class MapJsonContext : JsonSerializerContext
{
}
