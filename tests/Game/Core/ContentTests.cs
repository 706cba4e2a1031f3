/*
 * Checks the built-in game content against rules such as value-indexed arrays, unique keys and
 * positive prices. The catalogue and switch tests get their content through Load and each inspect
 * one area: minigames, bots, skins or build switches. The last two tests work on raw file text
 * instead: they run ContentLoader's check on single files, then load from a folder holding a bad
 * file. No test depends on another having run first.
 */
using PocketParty.Game;

namespace PocketParty.Tests.Game;

/// <summary>The shipped content holds what the rules rely on.</summary>
public class ContentTests
{
    private static GameContent Load()
    {
        // A null folder makes the loader use the embedded content. The loader's error text is the
        // assertion message, so a failed load says why.
        Assert.True(ContentLoader.TryLoad(null, out var c, out var error), error);
        return c;
    }

    [Fact]
    public void Minigames_one_per_value_nine_playable_with_texts_and_five_ranks()
    {
        var c = Load();
        // Entry i must describe minigame number i, because the loop below reaches an entry by
        // casting the enum value to an index.
        Assert.Equal(11, c.arrayDatasMinigame.Length);
        for (int i = 0; i < 11; i++) Assert.Equal((Minigame)i, c.arrayDatasMinigame[i].minigame);
        // Range(2, 9) gives the values 2 to 10, so 0 and 1 have entries in the array but are not
        // playable. Comparing sets ignores the order of the list.
        Assert.Equal(Enumerable.Range(2, 9).Select(i => (Minigame)i).ToHashSet(), c.listDatasMinigame_Available.ToHashSet());
        foreach (var m in c.listDatasMinigame_Available)
        {
            var d = c.arrayDatasMinigame[(int)m];
            Assert.False(string.IsNullOrWhiteSpace(d.nameDisplay), m + " name");
            Assert.False(string.IsNullOrWhiteSpace(d.txt_Title), m + " title");
            Assert.False(string.IsNullOrWhiteSpace(d.txt_Tutorial), m + " tutorial");
            Assert.DoesNotContain("\n", d.txt_Tutorial);
            Assert.Equal(5, d.rankMinigames.Length);
        }
        // The order visits every playable minigame and never repeats one back to back.
        Assert.Equal(c.listDatasMinigame_Available.ToHashSet(), c.listMinigamesRandom.ToHashSet());
        // Only neighbours are compared, so the last entry may equal the first.
        for (int i = 1; i < c.listMinigamesRandom.Length; i++) Assert.NotEqual(c.listMinigamesRandom[i - 1], c.listMinigamesRandom[i]);
    }

    [Fact]
    public void Bots_have_lively_names_and_distinct_bright_colours()
    {
        var c = Load();
        Assert.True(c.listUsernames.Length >= 40);
        Assert.Equal(c.listUsernames.Length, c.listUsernames.Distinct().Count());
        Assert.All(c.listUsernames, n => Assert.InRange(n.Length, 2, 14));
        Assert.True(c.listColorsChar.Length >= 11);
        for (int i = 0; i < c.listColorsChar.Length; i++)
            for (int j = i + 1; j < c.listColorsChar.Length; j++)
            {
                var a = c.listColorsChar[i];
                var b = c.listColorsChar[j];
                // The distance is the sum of the three channel differences. Red 1, 0, 0 against
                // 0.8, 0.05, 0 gives 0.25 and would fail.
                float d = MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
                Assert.True(d > 0.3f, $"colours {i} and {j} are too close");
            }
    }

    [Fact]
    public void Skin_catalogues_fit_the_rules()
    {
        var c = Load();
        var body = c.arrayDataSkin_Body;
        // A bot's body id is its colour id.
        for (int i = 0; i < c.listColorsChar.Length; i++) Assert.Equal(i, body[i].idColor);
        Assert.True(body[0].isFree);
        Assert.Contains(body, b => b.texure_Skin != "");
        Assert.All(body, b => Assert.Equal(CharSkin_Type.Body, b.type));

        Assert.True(c.arrayDataSkin_Full.Length >= 12);
        // At most one character colour may lack a full skin, hence the minus one.
        Assert.True(c.arrayDataSkin_Full.Select(s => s.idColor).Distinct().Count() >= c.listColorsChar.Length - 1);
        Assert.All(c.arrayDataSkin_Full, s => Assert.InRange(s.idColor, 0, c.listColorsChar.Length - 1));
        Assert.True(c.arrayDataSkin_Hair.Length >= 10);
        Assert.True(c.arrayDataSkin_Hand.Length >= 10);
        Assert.All(c.arrayDataSkin_Hair, s => Assert.Contains("Hair", s.keyID));
        Assert.All(c.arrayDataSkin_Hand, s => Assert.Contains("hand", s.keyID));
        Assert.All(c.arrayDataSkin_Hair, s => Assert.DoesNotContain("hand", s.keyID));

        // A keyID has to be unique over the four catalogues together, not just inside its own.
        var all = c.arrayDataSkin_Full.Concat(c.arrayDataSkin_Hair).Concat(c.arrayDataSkin_Hand).Concat(body).ToArray();
        Assert.Equal(all.Length, all.Select(s => s.keyID).Distinct().Count());
        // The upper bounds use integer division: with 50 skins, at most 16 may be VIP and at most
        // 12 hidden on iOS.
        Assert.InRange(all.Count(s => s.isVip), 3, all.Length / 3);
        Assert.InRange(all.Count(s => s.HideOnIOS), 2, all.Length / 4);
        Assert.All(all.Where(s => !s.isFree), s => Assert.True(s.cost > 0, s.keyID));
        foreach (var s in c.arrayDataSkin_Full.Concat(c.arrayDataSkin_Hair).Concat(c.arrayDataSkin_Hand))
        {
            Assert.NotEmpty(s.listComponent);
            Assert.All(s.listComponent, p =>
            {
                Assert.NotEqual(CharSkin_Skeleton.None, p.skeleton);
                Assert.False(string.IsNullOrEmpty(p.obj_3D), s.keyID);
                Assert.True(p.scale_Skin.X > 0 && p.scale_Skin.Y > 0 && p.scale_Skin.Z > 0, s.keyID);
            });
        }
    }

    [Fact]
    public void Shipped_switches_are_the_release_build()
    {
        var s = Load().switches;
        Assert.False(s.isRemoveAllAds);
        Assert.False(s.isEnableCheat);
        Assert.False(s.isPlayMinigameNow);
        Assert.Equal((Minigame.None, -1, -1), (s.levelCheat, s.rankMinigame, s.mapMinigame));
        // The defaults in code are checked as well as the shipped values, so switches built
        // without a content file are also off.
        var release = new BuildSwitches();
        Assert.False(release.isRemoveAllAds || release.isEnableCheat || release.isPlayMinigameNow);
    }

    [Fact]
    public void Each_file_checks_clean_on_its_own()
    {
        // CheckFile returns null when it finds no problem. On failure the assertion shows the
        // problem text it returned.
        foreach (var f in ContentLoader.Files)
            Assert.Null(ContentLoader.CheckFile(f, ContentLoader.ReadEmbedded(f)!));
    }

    [Fact]
    public void A_content_file_with_a_huge_text_is_refused_and_the_build_file_used()
    {
        var text = ContentLoader.ReadEmbedded(ContentLoader.Bots)!;
        var node = System.Text.Json.Nodes.JsonNode.Parse(text)!;
        // Only the first name is replaced, so the rest of the file stays valid and the length
        // limit alone can cause the refusal.
        node["listUsernames"]![0] = new string('x', 800_000);
        var problem = ContentLoader.CheckFile(ContentLoader.Bots, node.ToJsonString());
        Assert.Contains("longer than the 2000 allowed", problem);
        using var dir = new TempDir();
        File.WriteAllText(dir.File(ContentLoader.Bots), node.ToJsonString());
        // Loading still succeeds with the bad file in the folder. The short names prove that the
        // embedded bot list was used in place of the 800,000-character one.
        Assert.True(ContentLoader.TryLoad(dir.Path, out var content, out _));
        Assert.All(content.listUsernames, n => Assert.True(n.Length < 100));
    }
}
