/*
 * Boots the game without a window and checks what a start leaves behind: the order of log lines,
 * the saved record, the active scene and the surviving managers. GameFixture builds the world and
 * applies the options a test changes; frames or seconds are then run by hand. With boot set to
 * false, tests look at content, switches and developer overrides before any boot has run, and a
 * few call ContentLoader directly. The second class hands the boot its own screen layer, or
 * content without maps, to check which screen comes first.
 */
using System.Text.Json;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Storage;
using PocketParty.Engine.Sequences;
using PocketParty.Game;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Tests.Game;

public class BootTests
{
    /// <summary>
    /// Gives the position of the first line with exactly this text, or -1 if there is none. In the
    /// order checks below, a later marker that was never logged therefore fails, as no index is
    /// smaller than -1.
    /// </summary>
    private static int IndexOf(GameFixture g, string text) => g.Test.Lines.FindIndex(l => l.Text == text);

    [Fact]
    public void First_boot_writes_a_fresh_record_and_opens_a_match_of_the_order()
    {
        using var g = new GameFixture();
        g.Frames(3);
        string[] order = { "Awake_GameManager", "Start_GameManager_0", "Load xong Data", "Start_GameManager_4" };
        for (int i = 1; i < order.Length; i++) Assert.True(IndexOf(g, order[i - 1]) < IndexOf(g, order[i]), order[i]);
        // The fixture's default boot skips the wait that logs this marker; the normal build tested
        // further down does reach it.
        Assert.Equal(-1, IndexOf(g, "Start_GameManager_1"));
        Assert.True(g.Data.isLoaded);
        Assert.True(g.Game.isLoadedFirstOpen);
        Assert.Equal(0, g.Save.idRandomMinigame);
        Assert.False(g.Save.isRandomMinigameNext);
        // A first boot starts at entry 0 of the minigame order, so the open scene must be the one
        // for that entry.
        Assert.Equal(GameScenes.Gameplay(g.Game.listMinigamesRandom[0]), g.World.ActiveScene.Name);

        // Reads the stored text instead of the live object, which proves that the record was
        // really written.
        using var doc = JsonDocument.Parse(g.Store.GetString("GameSave"));
        Assert.True(doc.RootElement.GetProperty("isSelectCharacter").GetBoolean());
        Assert.False(doc.RootElement.GetProperty("isNew").GetBoolean());
    }

    [Theory]
    [InlineData(false, "Form_Home", 0)]
    [InlineData(true, "2_WackyRun", 0)]
    public void Later_boot_goes_home_or_replays_the_current_minigame(bool playNow, string scene, int idRandom)
    {
        var store = new KeyValueStore();
        // The first run leaves its record in the shared store and is disposed before the second
        // begins. That makes the second a later boot, with one session counted.
        using (var first = new GameFixture(store)) { first.Frames(3); first.World.Quit(); }
        using var g = new GameFixture(store, o => o.isPlayMinigameNow = playNow);
        g.Frames(3);
        Assert.Equal(1, g.Save.totalSession);
        Assert.Equal(scene, g.World.ActiveScene.Name);
        Assert.Equal(idRandom, g.Save.idRandomMinigame);
        // The managers survived the scene change.
        Assert.NotNull(GameManager.Existing);
        Assert.NotNull(DataManager.Existing);
        Assert.NotNull(SoundManager.Existing);
        Assert.NotNull(Enums.Existing);
        Assert.NotNull(PluginManager.Existing);
    }

    [Fact]
    public void Normal_build_waits_for_services_splash_and_loading_bar()
    {
        using var g = new GameFixture(configure: o => o.isRemoveAllAds = false);
        Assert.True(g.Game.obj_SplashScreen!.ActiveSelf);
        // The splash is gone by 4.0 s, but the wait for services ends only between 4.0 and 4.3 s,
        // so the two runs bracket that moment.
        g.Test.Run(4.0f);
        Assert.False(g.Game.obj_SplashScreen.ActiveSelf);
        Assert.Equal(-1, IndexOf(g, "Start_GameManager_1"));
        g.Test.Run(0.3f);
        Assert.True(IndexOf(g, "Start_GameManager_2") > IndexOf(g, "Start_GameManager_1"));
        Assert.False(g.Game.isLoadedFirstOpen);
        // The bar fills at 0.25 per second and must pass 1.2: about 4.8 s.
        g.Test.Run(4.3f);
        // Counted from the markers seen between 4.0 and 4.3 s, 4.8 s of filling ends between 8.8
        // and 9.1 s. The checks stand at 8.6 s and 9.3 s, just outside that span.
        Assert.Equal(-1, IndexOf(g, "Start_GameManager_3"));
        g.Test.Run(0.7f);
        Assert.True(IndexOf(g, "Start_GameManager_3") > 0);
        Assert.True(g.Game.isLoadedFirstOpen);
    }

    [Fact]
    public void Boot_waits_and_timers_hold_while_the_game_clock_is_stopped()
    {
        using var g = new GameFixture(configure: o => o.isRemoveAllAds = false);
        g.World.Time.TimeScale = 0f;
        int fired = 0;
        Timer.Schedule(g.Game, 0.5f, () => fired++);
        // A delay of zero runs inside Schedule itself, without waiting for a frame. It adds 10 and
        // the other timer 1, so the sum tells which have fired: 10 now, 11 at the end.
        Timer.Schedule(g.Game, 0f, () => fired += 10);
        Assert.Equal(10, fired);
        // Ten seconds of frames with the clock at zero must move neither the half-second timer nor
        // the boot wait.
        g.Test.Run(10f);
        Assert.Equal(10, fired);
        Assert.Equal(-1, IndexOf(g, "Start_GameManager_1"));
        g.World.Time.TimeScale = 1f;
        // With the clock running again, 4.2 s are enough for both: the timer needs 0.5 s, and the
        // boot wait starts over from where it stood.
        g.Test.Run(4.2f);
        Assert.Equal(11, fired);
        Assert.True(IndexOf(g, "Start_GameManager_1") > 0);
    }

    [Fact]
    public void Reloading_the_boot_scene_keeps_the_first_managers()
    {
        using var g = new GameFixture();
        g.Frames(3);
        // Keeps the instances themselves, because Same compares identity: a new manager with equal
        // contents would fail.
        var (gm, dm, sm, en, pm) = (g.Game, g.Data, SoundManager.Existing, Enums.Existing, g.Plugin);
        g.World.Scenes.Load(GameScenes.Boot);
        g.Frames(3);
        Assert.Same(gm, GameManager.Existing);
        Assert.Same(dm, DataManager.Existing);
        Assert.Same(sm, SoundManager.Existing);
        Assert.Same(en, Enums.Existing);
        Assert.Same(pm, PluginManager.Existing);
        // A second GameManager object must not stay behind in the persistent scene, and the single
        // log lines show that a duplicate never gets as far as starting up.
        Assert.Single(g.World.PersistentScene.Roots, r => r.Name == "GameManager");
        Assert.Single(g.Test.Lines, l => l.Text == "Start_GameManager_0");
        Assert.Single(g.Test.Lines, l => l.Text == "Awake_GameManager");
    }

    [Fact]
    public void Missing_manager_logs_its_type_name()
    {
        using var t = new TestWorld();
        // No managers exist in a bare test world. Reading ins then gives null and writes an error
        // with the type's name, so a missing manager can be found from the log.
        Assert.Null(DataManager.ins);
        Assert.Null(PluginManager.ins);
        Assert.True(t.Logged(LogLevel.Error, "Lỗi null  'DataManager' "));
        Assert.True(t.Logged(LogLevel.Error, "Lỗi null  'PluginManager' "));
        Assert.Null(SoundManager.Existing);
    }

    [Fact]
    public void Broken_builtin_content_stops_with_one_line_naming_the_file()
    {
        // Only the skins file is swapped for one with text where the cost is a number; the others
        // are the embedded ones. The error can therefore only come from that file, and it must
        // name it on a single line.
        bool ok = ContentLoader.TryLoadFrom(f => f == ContentLoader.SkinsFull ? """{"skins":[{"keyID":"X","cost":"a lot"}]}""" : ContentLoader.ReadEmbedded(f), out _, out var error);
        Assert.False(ok);
        Assert.StartsWith("content/skins_full.json: ", error);
        Assert.DoesNotContain("\n", error);
    }

    /// <summary>
    /// Four ways to be broken: invalid JSON, a colour index out of range, empty lists and a rank
    /// out of range. The last argument is what the log must mention, so that the report points to
    /// the cause.
    /// </summary>
    [Theory]
    [InlineData("bots.json", "{ broken", "bots.json")]
    [InlineData("skins_full.json", """{"skins":[{"keyID":"Full_X","type":"Set","idColor":99}]}""", "idColor 99")]
    [InlineData("minigames.json", """{"arrayDatasMinigame":[],"listDatasMinigame_Available":[],"listMinigamesRandom":[]}""", "minigames.json")]
    [InlineData("build.json", """{"isRemoveAllAds":false,"rankMinigame":9}""", "rankMinigame 9")]
    public void A_broken_replacement_file_is_reported_and_the_builtin_one_used(string file, string text, string mention)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(file), text);
        using var t = new TestWorld();
        // Loading still succeeds, since a bad replacement gives way to the built-in file.
        Assert.True(ContentLoader.TryLoad(dir.Path, out var content, out _));
        Assert.True(t.Logged(LogLevel.Error, "Lỗi LoadContent:"));
        Assert.Contains(t.Lines, l => l.Text.Contains(mention));
        Assert.NotEmpty(content.listColorsChar);
        // The replacement for the full skins holds a single entry, so twelve or more show that the
        // built-in list is in use.
        Assert.True(content.arrayDataSkin_Full.Length >= 12);
    }

    [Fact]
    public void A_valid_replacement_file_is_used_and_switches_come_from_the_command_line_last()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("build.json"), """{"isRemoveAllAds":false,"isEnableCheat":true,"levelCheat":"Slither"}""");
        // Options beat the file, and null leaves the file's value alone. So isEnableCheat goes
        // from true to false, isRemoveAllAds keeps the file's false, levelCheat comes from the
        // file only and rankMinigame from the options only.
        using var g = new GameFixture(configure: o => { o.ContentDirectory = dir.Path; o.isRemoveAllAds = null; o.isEnableCheat = false; o.rankMinigame = 2; }, boot: false);
        Assert.False(g.Game.isRemoveAllAds);
        Assert.False(g.Game.isEnableCheat);
        Assert.Equal(Minigame.Slither, g.Game.levelCheat);
        Assert.Equal(2, g.Game.rankMinigame);
    }

    [Theory]
    [InlineData("WackyRun_9_9")]   // a map the build does not have
    [InlineData("")]               // a rank left without maps
    public void A_replaced_minigame_list_that_cannot_be_played_falls_back_to_the_build_entry(string id)
    {
        using var dir = new TempDir();
        var text = ContentLoader.ReadEmbedded(ContentLoader.Minigames)!;
        var node = System.Text.Json.Nodes.JsonNode.Parse(text)!;
        // Changes one rank in an otherwise untouched copy of the built-in list, so the fallback
        // can only be caused by this entry.
        var rank = node["arrayDatasMinigame"]![(int)Minigame.WackyRun]!["rankMinigames"]![2]!;
        // An empty id stands for a rank with no maps at all; otherwise the rank lists one map that
        // does not exist.
        rank["prefab_Maps"] = id == "" ? new System.Text.Json.Nodes.JsonArray() : new System.Text.Json.Nodes.JsonArray(id);
        File.WriteAllText(dir.File(ContentLoader.Minigames), node.ToJsonString());
        Assert.True(ContentLoader.TryLoad(dir.Path, out var content, out _));
        Assert.Equal(MapLibrary.MapIds(Minigame.WackyRun, 2), content.arrayDatasMinigame[(int)Minigame.WackyRun].rankMinigames[2].prefab_Maps);
    }

    [Fact]
    public void A_developer_minigame_without_maps_is_dropped_with_one_error_and_the_order_plays()
    {
        // Every rank is left without maps, so the forced Slither cannot be played. The override
        // must be cleared to None, with a single error naming it.
        using var g = new GameFixture(mapsPerRank: 0, configure: o =>
        {
            o.levelCheat = Minigame.Slither;
            o.ConfigureContent = c => GameFixture.AddMaps(c, 0);
        }, boot: false);
        Assert.Equal(Minigame.None, g.Game.levelCheat);
        Assert.Single(g.Test.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("developer minigame Slither"));
    }

    /// <summary>
    /// Ranks and maps are typed counting from 1 and kept counting from 0: "2" becomes 1 and "4"
    /// becomes 3. A typed "0" gives -1, the same value as when nothing was set. The minigame is the
    /// enum's own number, and "x" or "99" leaves None and logs an error.
    /// </summary>
    [Theory]
    [InlineData("3", "", "", Minigame.SnakeBlock, -1, -1)]
    [InlineData("x", "2", "0", Minigame.None, 1, -1)]
    [InlineData("99", "abc", "4", Minigame.None, -1, 3)]
    public void Developer_panel_sets_the_overrides(string minigame, string rank, string map, Minigame m, int r, int mp)
    {
        using var g = new GameFixture(boot: false);
        g.Game.Cheat_Minigame(minigame);
        if (rank != "") g.Game.Cheat_Rank(rank);
        if (map != "") g.Game.Cheat_Map(map);
        Assert.Equal((m, r, mp), (g.Game.levelCheat, g.Game.rankMinigame, g.Game.mapMinigame));
        if (m == Minigame.None) Assert.True(g.Test.Logged(LogLevel.Error, "Loi cheat Minigame:"));
        if (rank == "abc") Assert.True(g.Test.Logged(LogLevel.Error, "Loi cheat Rank:"));
    }

    [Fact]
    public void Developer_level_is_limited_to_the_bar_and_gold_grant_refreshes_the_label()
    {
        using var g = new GameFixture(boot: false);
        // Without a boot nothing has loaded the record yet, so it is loaded here before the level
        // and gold are changed.
        g.Data.LoadData();
        // Returns the level after limiting it to 1 to 5, while the record counts from 0: "9" gives
        // 5 and saves 4, and "-3" gives 1. Text that is not a number gives null and an error.
        Assert.Equal(5, g.Game.Cheat_Level("9"));
        Assert.Equal(4, g.Save.level);
        Assert.Equal(1, g.Game.Cheat_Level("-3"));
        Assert.Null(g.Game.Cheat_Level("three"));
        Assert.True(g.Test.Logged(LogLevel.Error, "Loi cheat Level:"));
        int? label = null;
        g.Data.reloadTextGold = v => label = v;
        g.Game.Cheat_Gold(true);
        // The second grant must not push the gold past 99999, and the label callback has to
        // receive the same final value.
        g.Game.Cheat_Gold(true);
        Assert.Equal(99999, g.Save.gold);
        Assert.Equal(99999, label);
    }
}

public class BootScreenFlowTests
{
    /// <summary>
    /// Stands in for the screen layer and writes down what the boot asks of it, in order.
    /// </summary>
    private sealed class FakeFlow : IScreenFlow
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Lies beyond the 1.2 that the loading bar has to pass, so the boot does not wait for it
        /// to fill.
        /// </summary>
        public float fillAmountProcess => 2f;
        /// <summary>
        /// Marks a character as chosen at once, as if the player had picked one, so that the boot
        /// can go on to the match.
        /// </summary>
        public void ShowCurrentForm() { Calls.Add("Show"); GameManager.Existing!.isSelectedChar = true; }
        public void ChangeForm(string formNext, float delay) => Calls.Add("ChangeForm " + formNext);
        public void ChangeForm_Gameplay(float delay) => Calls.Add("Gameplay");
    }

    [Fact]
    public void The_screen_layer_given_at_boot_drives_the_first_screen()
    {
        var flow = new FakeFlow();
        var splash = (PocketParty.Engine.Core.GameObject?)null;
        using var g = new GameFixture(configure: o => o.BuildBootScreens = (scene, gm) =>
        {
            gm.screenFlow = flow;
            splash = new PocketParty.Engine.Core.GameObject("MySplash");
            gm.obj_SplashScreen = splash;
        });
        g.Frames(2);
        // Choosing a character comes first and the match second, with no ChangeForm to another
        // screen in between.
        Assert.Equal(new[] { "Show", "Gameplay" }, flow.Calls);
        Assert.Same(splash, g.Game.obj_SplashScreen);
        Assert.False(splash!.ActiveSelf);
    }

    [Fact]
    public void With_no_playable_minigame_the_stand_in_goes_home()
    {
        // With no maps in any rank, the change to gameplay finds nothing to open. It logs an error
        // and loads the home scene, so the player is not left on the boot screen.
        using var g = new GameFixture(mapsPerRank: 0);
        g.Frames(4);
        Assert.True(g.Test.Logged(PocketParty.Engine.Logging.LogLevel.Error, "Lỗi ChangeForm_Gameplay"));
        Assert.Equal(GameScenes.Home, g.World.ActiveScene.Name);
        Assert.IsType<Form_Home>(SceneManager.ins?.formHome);
    }
}
