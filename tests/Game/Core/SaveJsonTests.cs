/*
 * Holds the two ways of turning a GameSave into JSON and back against each other: JsonFields,
 * which reflects over the record, and SaveJson. For writing, Record builds a sample by name and
 * both texts must be equal. For reading, the same text goes through both option sets, and what
 * comes out is written again with JsonFields so that whole records compare as one string. A
 * JsonException is turned into a string as well, so a failed read must fail with the same message
 * on both sides.
 */
using System.Text.Json;
using PocketParty.Engine.Json;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

// The record's build-time shapes must give the same text, the same values and the same errors as reflecting
// over it, which is what every stored record so far was written with.
public class SaveJsonTests
{
    /// <summary>
    /// Fills the record with values that writers tend to treat differently: int.MaxValue, a float
    /// with a long fraction, and a name holding quotes, angle brackets, a backslash, non-ASCII
    /// letters and a newline.
    /// </summary>
    private static GameSave Played()
    {
        var s = GameSave.CreateNew(20000);
        s.isNew = false; s.gold = int.MaxValue; s.level = 7; s.levelEnded = 41; s.starRate = 5;
        s.progressSkin = 33.333332f; s.username = "Zoë \"the\" <best> \\ 名前\n"; s.analytics_retent_type[3] = true;
        s.list_Minigames = new[]
        {
            new MiniGame_Save(2, "WackyRun") { isUnlock = true, rankQuickGame = 4, mapQuickGame = 2, idMapPlayed_ByRank = new[] { 1, 2, 0, 0, 1 } },
            new MiniGame_Save(5, "Slither"),
        };
        s.currentSkinUnlock = new Skin_Save("Hair_Crown") { isBuy = true, amountVideAds = 3 };
        s.listSkins_Body = new[] { new Skin_Save("Body_0") { isBuy = true, isUnlock = true }, new Skin_Save("Body_1") { play1Game_Unlock1Time = true } };
        return s;
    }

    /// <summary>
    /// These names must match the ones Record knows. A misspelt name would not fail; it would just
    /// compare the plain played record again.
    /// </summary>
    public static TheoryData<string> Records() => new()
    {
        "new", "played", "odd floats", "nulls", "empty lists",
    };

    private static GameSave Record(string name)
    {
        // Only "new" starts from the bare constructor. "played" has no case below and passes
        // through unchanged, while the others spoil a few members of a played record.
        var s = name == "new" ? new GameSave() : Played();
        switch (name)
        {
            case "odd floats": s.progressSkin = float.NaN; break;
            case "nulls": s.username = null!; s.currentSkinUnlock = null!; s.list_Minigames = null!; s.analytics_retent_type = null!; break;
            case "empty lists": s.listSkins_Full = Array.Empty<Skin_Save>(); s.analytics_retent_type = Array.Empty<bool>(); break;
        }
        return s;
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void Writes_the_same_bytes_as_reflection(string name)
    {
        var s = Record(name);
        Assert.Equal(JsonFields.Serialize(s), SaveJson.Serialize(s));
    }

    [Theory]
    [InlineData("""{"gold":777,"level":2,"username":"Old Timer","futureThing":{"a":[1,2]},"volumeMusic":15}""")]
    [InlineData("""{/* old */ "gold":"12","progressSkin":"NaN","isNew":false,"list_Minigames":[{"id":1,"keyID":"WackyRun","idMapPlayed_ByRank":[1,2]},],}""")]
    [InlineData("""{"username":null,"currentSkinUnlock":null,"listSkins_Hair":[null,{"keyID":"Hair_1","isBuy":true}],"analytics_retent_type":[true]}""")]
    [InlineData("""{"progressSkin":1e3,"levelEnded":-4,"lastSkinBodyShow":{"keyID":"Body_2","extra":1}}""")]
    [InlineData("""{"gold":600.5}""")]
    [InlineData("""{"gold":"lots"}""")]
    [InlineData("""{"list_Minigames":5}""")]
    [InlineData("""{"isNew":"yes"}""")]
    [InlineData("""{"listSkins_Full":[{"keyID":3}]}""")]
    [InlineData("""{"gold":1""")]
    public void Reads_old_records_to_the_same_values_and_errors_as_reflection(string text)
    {
        string Read(JsonSerializerOptions o)
        {
            // Only JsonException is caught, so an exception of another type fails the test even if
            // both sides would throw it.
            try { return JsonFields.Serialize(JsonSerializer.Deserialize<GameSave>(text, o)); }
            catch (JsonException e) { return "error: " + e.Message; }
        }
        Assert.Equal(Read(JsonFields.Options), Read(SaveJson.Options));
    }
}
