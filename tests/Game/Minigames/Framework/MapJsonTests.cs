/*
 * Holds ContentJson.Options and MapJson.Options to the same behaviour on valid and on damaged map
 * text. For valid maps, it goes through MapLibrary.All, finds each data type with DataTypeOf and
 * compares both readings. For damaged ones, BrokenTexts mostly alters WackyRun_0_0 through the
 * WackyRun helper, and the two exceptions must carry equal messages.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using PocketParty.Game;
using Xunit;

namespace PocketParty.Tests.Game.Minigames.Framework;

/// <summary>Map files read through the generated shapes exactly as through reflection.</summary>
public class MapJsonTests
{
    private static Type DataTypeOf(MinigameDefinition def)
    {
        // Climbs the base types until it meets a constructed MinigameDefinition<>, whose type
        // argument is the map data type. This works however many classes lie between, and a
        // definition without that base throws.
        for (var t = def.GetType(); t != null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(MinigameDefinition<>)) return t.GetGenericArguments()[0];
        throw new InvalidOperationException(def.GetType().Name);
    }

    [Fact]
    public void EveryAuthoredMapReadsTheSameAsByReflection()
    {
        int maps = 0;
        foreach (var def in MapLibrary.All)
        {
            var type = DataTypeOf(def);
            // A minigame left out of the generated shapes would still load, only slower: keep the list whole.
            Assert.True(MapJsonContext.Default.GetTypeInfo(type) != null, $"{type.Name} is missing from MapJsonContext");
            for (int rank = 0; rank < 5; rank++)
            {
                foreach (var id in MapLibrary.MapIds(def.Minigame, rank))
                {
                    var json = MapLibrary.ReadEmbedded(id);
                    // Ids without embedded text are passed over, so the floor of 9 * 15 = 135 maps
                    // at the end keeps the test from succeeding after reading little or nothing.
                    if (json == null) continue;
                    var byReflection = JsonSerializer.Deserialize(json, type, ContentJson.Options);
                    var generated = JsonSerializer.Deserialize(json, type, MapJson.Options);
                    // Both objects are written with the same options, so a difference in the text
                    // can only come from the reading, and the data types need no equality of their
                    // own.
                    Assert.Equal(JsonSerializer.Serialize(byReflection, type, ContentJson.Options), JsonSerializer.Serialize(generated, type, ContentJson.Options));
                    maps++;
                }
            }
        }
        Assert.True(maps >= 9 * 15, $"only {maps} maps were read");
    }

    private static string WackyRun(Action<JsonObject> change)
    {
        // The text is parsed afresh on each call, so one row's change cannot leak into the next.
        var json = JsonNode.Parse(MapLibrary.ReadEmbedded("WackyRun_0_0")!)!.AsObject();
        change(json);
        return json.ToJsonString();
    }

    public static IEnumerable<object[]> BrokenTexts()
    {
        yield return new object[] { WackyRun(j => j["unknownMember"] = 1) };
        yield return new object[] { WackyRun(j => j["colorFog"] = "red") };
        yield return new object[] { WackyRun(j => j["laneWidth"] = "wide") };
        yield return new object[] { WackyRun(j => j["nodes_Start"]![0] = new JsonArray(1, 2)) };
        yield return new object[] { WackyRun(j => j["title"] = new JsonArray()) };
        yield return new object[] { WackyRun(j => j["hazards"]![0]!["kind"] = "Nope") };
        // A numeric kind must fail as well: hazard kinds are accepted by name only.
        yield return new object[] { WackyRun(j => j["hazards"]![0]!["kind"] = 0) };
        yield return new object[] { "{\"id\": \"WackyRun_0_0\", " };
    }

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public void BrokenTextsFailWithTheSameMessage(string json)
    {
        var byReflection = Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<WackyRunMapData>(json, ContentJson.Options));
        var generated = Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<WackyRunMapData>(json, MapJson.Options));
        Assert.Equal(byReflection.Message, generated.Message);
    }
}
