/*
 * Runs DataManager through loading, repairing and saving the GameSave record, checking both the
 * object in memory and the JSON text in the key-value store. Most tests build a GameFixture with
 * boot: false, put a record in its store and only then call LoadData, because a second load is
 * ignored. Stored reads the text back, which proves that a save took place, and StoreWith prepares
 * a store for tests that need the record there before the fixture exists. Records are usually made
 * with GameSave.CreateNew and altered, with isNew cleared so that they count as a returning
 * player's. RecordingAnalytics turns analytics calls into lines that can be compared in order.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using PocketParty.Engine.Json;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Storage;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class SaveRecordTests
{
    /// <summary>
    /// The order counts: the list is compared as a sequence with the keys of the stored JSON, so
    /// moving, adding or renaming a member of GameSave means changing it here too.
    /// </summary>
    private static readonly string[] GameSaveMembers =
    {
        "isNew", "isSelectCharacter", "volumeMusic", "volumeSound", "isVibrate", "starRate", "isShowedTutBooster",
        "amountWin_AfterShowInter", "amountLose_AfterShowInter", "gold", "level", "levelStart", "levelEnded", "levelPass",
        "amountFailInLevelCur", "amountFailInQuickPlayCur", "amountWinAll", "idColor", "amountNoAdsIn10Minutes", "username",
        "idRandomMinigame", "isRandomMinigameNext", "list_Minigames", "difficultyMinigame", "progressSkin", "currentSkinUnlock",
        "countTimeShowOffer_EndGame", "lastSkinBodyShow", "idSkin_Full", "idSkin_Hair", "idSkin_Hand", "idSkin_Body",
        "listSkins_Full", "listSkins_Hair", "listSkins_Hand", "listSkins_Body", "timeInstall", "timeLastOpen",
        "timeOfflineEarning", "dayNoAds", "secondNoAds", "daysPlayed", "totalDays", "totalSession", "analytics_retent_type",
    };

    /// <summary>
    /// Reads the store and not the object in memory, so a value that was changed but not saved
    /// shows up as the old one. It throws when the stored text is not a JSON object.
    /// </summary>
    private static JsonObject Stored(KeyValueStore store) => JsonNode.Parse(store.GetString("GameSave"))!.AsObject();

    private static KeyValueStore StoreWith(string text)
    {
        var s = new KeyValueStore();
        s.SetString("GameSave", text);
        return s;
    }

    [Fact]
    public void Stored_json_has_the_members_in_order_with_first_run_values()
    {
        using var g = new GameFixture(boot: false);
        g.Data.LoadData();
        var root = Stored(g.Store);
        Assert.Equal(GameSaveMembers, root.Select(p => p.Key).ToArray());
        Assert.Equal(new[] { "id", "keyID", "isUnlock", "rankQuickGame", "mapQuickGame", "idMapPlayed_ByRank" },
            root["list_Minigames"]![2]!.AsObject().Select(p => p.Key).ToArray());
        Assert.Equal("""{"keyID":"","isUnlock":false,"isBuy":false,"amountVideAds":0,"play1Game_Unlock1Time":false}""",
            root["currentSkinUnlock"]!.ToJsonString());

        // The expected day comes from the fixture's own start time, not from the machine's clock,
        // so the three time members have a fixed value.
        int today = DayClock.DayNumber(GameFixture.Start);
        var expected = new (string Member, string Json)[]
        {
            ("isNew", "false"), ("isSelectCharacter", "false"), ("volumeMusic", "60"), ("volumeSound", "60"), ("isVibrate", "true"),
            ("starRate", "-1"), ("gold", "0"), ("username", "\"Player #431\""), ("idRandomMinigame", "-1"),
            ("isRandomMinigameNext", "true"), ("progressSkin", "0"), ("idSkin_Full", "-1"), ("idSkin_Hair", "-1"),
            ("idSkin_Hand", "-1"), ("idSkin_Body", "0"), ("timeInstall", $"{today}"), ("timeLastOpen", $"{today}"),
            ("timeOfflineEarning", $"{today}"), ("dayNoAds", "0"), ("daysPlayed", "1"), ("totalDays", "0"), ("totalSession", "0"),
            ("analytics_retent_type", "[false,false,false,false,false,false,false,false]"),
        };
        // The member's name is passed as the failure message; without it a failing row would only
        // say that true was expected.
        foreach (var (member, json) in expected) Assert.True(json == root[member]!.ToJsonString(), member);
        Assert.Equal(g.Game.arrayDatasMinigame.Length, root["list_Minigames"]!.AsArray().Count);
        // The entry's place in the list is the number of its Minigame value, which is how other
        // tests index the same list.
        Assert.Equal("WackyRun", root["list_Minigames"]![2]!["keyID"]!.GetValue<string>());
        Assert.Equal(g.Game.arrayDataSkin_Body.Length, root["listSkins_Body"]!.AsArray().Count);
        // Body 0 is free: owned from the start.
        Assert.True(root["listSkins_Body"]![0]!["isBuy"]!.GetValue<bool>());
    }

    [Fact]
    public void Round_trip_keeps_every_value()
    {
        var s = GameSave.CreateNew(20000);
        s.isNew = false; s.gold = 1234; s.progressSkin = 50.5f; s.username = "Zed"; s.analytics_retent_type[3] = true;
        s.list_Minigames = new[] { new MiniGame_Save(2, "WackyRun") { isUnlock = true, idMapPlayed_ByRank = new[] { 1, 2, 0, 0, 1 } } };
        s.currentSkinUnlock = new Skin_Save("Hair_Crown") { isBuy = true };
        var text = JsonFields.Serialize(s);
        var back = DataManager.ParseStored(text, 1);
        // Comparing the two texts covers the serialized members in one go, nested arrays included,
        // with no list of asserts to keep up to date.
        Assert.Equal(text, JsonFields.Serialize(back));
    }

    [Fact]
    public void Older_or_newer_record_loads_missing_members_at_defaults_and_ignores_unknown_ones()
    {
        // No isNew and no day fields (an older build), plus a member this build does not know.
        var store = StoreWith("""{"gold":777,"level":2,"username":"Old Timer","futureThing":{"a":[1,2]},"volumeMusic":15}""");
        using var g = new GameFixture(store, boot: false);
        g.Data.LoadData();
        Assert.True(g.Data.isLoaded);
        Assert.Equal(777, g.Save.gold);
        Assert.Equal("Old Timer", g.Save.username);
        Assert.Equal(15, g.Save.volumeMusic);
        Assert.Equal(60, g.Save.volumeSound);
        // The first-run test leaves totalSession at 0, so 1 shows that this record counted as a
        // returning player's although it has no isNew.
        Assert.Equal(1, g.Save.totalSession);
        int today = DayClock.DayNumber(GameFixture.Start);
        // Day members missing from the record get the current day. Left at 0 they would read as an
        // install on day zero.
        Assert.Equal(today, g.Save.timeInstall);
        Assert.Equal(today, g.Save.timeOfflineEarning);
        Assert.Equal(8, g.Save.analytics_retent_type.Length);
        // LoadData writes the record back after reading it, and the unknown member does not
        // survive that write.
        Assert.DoesNotContain("futureThing", g.Store.GetString("GameSave"));
    }

    /// <summary>
    /// The three texts fail in different ways: broken syntax, valid JSON that holds no record, and
    /// valid JSON of the wrong kind. Treating only the first as unreadable would let the others be
    /// replaced by defaults.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    public void Unreadable_record_runs_on_defaults_and_is_never_overwritten(string text)
    {
        var store = StoreWith(text);
        using var g = new GameFixture(store);
        g.Frames(5);
        Assert.True(g.Test.Logged(LogLevel.Error, "Lỗi LoadData:"));
        // isLoaded stays false while the save still gets full default lists and the colour table
        // is built, so the game can run without a loaded record.
        Assert.False(g.Data.isLoaded);
        Assert.Equal(0, g.Save.gold);
        Assert.Equal(g.Game.arrayDataSkin_Full.Length, g.Save.listSkins_Full.Length);
        Assert.Equal(g.Game.listColorsChar.Length, g.Data.list_IDFull_ByColor.Length);

        // Goes through the ways the record gets written: a gold change, a direct save, pause,
        // resume and quit. A single one that ignored the failed load would replace the player's
        // text with defaults.
        g.Data.ChangeGold(100, "FreeMoney", true, false);
        g.Data.SaveGame();
        g.World.Pause(true);
        g.World.Pause(false);
        g.World.Quit();
        Assert.Equal(text, store.GetString("GameSave"));
    }

    /// <summary>
    /// 99999999999 does not fit an int and 600.5 is not whole, so both count as unreadable and give
    /// 0. A readable number out of range goes to the nearest bound instead: 9 becomes 4 for the
    /// difficulty and -7 becomes -1 for the skin. The expected number is not used for
    /// list_Minigames, which is checked by length.
    /// </summary>
    [Theory]
    // member, stored value, what it becomes
    [InlineData("gold", "600.5", 0)]
    [InlineData("gold", "null", 0)]
    [InlineData("gold", "99999999999", 0)]
    [InlineData("gold", "-40", 0)]
    [InlineData("gold", "\"lots\"", 0)]
    [InlineData("gold", "true", 0)]
    [InlineData("idSkin_Full", "-7", -1)]
    [InlineData("idRandomMinigame", "-3", -1)]
    [InlineData("difficultyMinigame", "9", 4)]
    [InlineData("list_Minigames", "{\"a\":1}", 0)]
    [InlineData("list_Minigames", "5", 0)]
    public void One_bad_member_is_repaired_and_the_rest_of_the_record_is_kept_and_saved(string member, string value, int expected)
    {
        // The fixture comes first because the record needs its current day. With boot: false
        // nothing has been loaded yet, so the store can still be filled.
        using var g = new GameFixture(boot: false);
        var old = GameSave.CreateNew(g.Data.Today());
        old.isNew = false;
        old.gold = 777;
        old.levelEnded = 12;
        old.username = "Kept Name";
        old.difficultyMinigame = 2;
        var node = JsonNode.Parse(JsonFields.Serialize(old))!.AsObject();
        // Only this member is spoiled in an otherwise valid record, so any other value that
        // changes was lost by the repair.
        node[member] = JsonNode.Parse(value);
        g.Store.SetString("GameSave", node.ToJsonString());
        g.Data.LoadData();

        Assert.True(g.Data.isLoaded);
        Assert.True(g.Test.Logged(LogLevel.Warning, "Sửa GameSave: " + member));
        var s = g.Save;
        // Gold is left out when it is itself the spoiled member, since 777 is then gone and the
        // repaired value is checked further down.
        if (member != "gold") Assert.Equal(777, s.gold);
        Assert.Equal(12, s.levelEnded);
        Assert.Equal("Kept Name", s.username);
        int got = member switch
        {
            "gold" => s.gold, "idSkin_Full" => s.idSkin_Full, "idRandomMinigame" => s.idRandomMinigame,
            "difficultyMinigame" => s.difficultyMinigame, _ => 0,
        };
        // A list that cannot be read is rebuilt with one entry for each minigame in the game's
        // data, not left empty.
        if (member == "list_Minigames") Assert.Equal(g.Game.arrayDatasMinigame.Length, s.list_Minigames.Length);
        else Assert.Equal(expected, got);
        // Saved again, repaired: the next start reads it without a word.
        Assert.Equal(12, Stored(g.Store)["levelEnded"]!.GetValue<int>());
    }

    [Fact]
    public void A_huge_name_is_cut_and_a_list_keeps_its_readable_entries()
    {
        using var g = new GameFixture(boot: false);
        var old = GameSave.CreateNew(g.Data.Today());
        old.isNew = false;
        var node = JsonNode.Parse(JsonFields.Serialize(old))!.AsObject();
        node["username"] = new string('x', 800_000);
        // The first entry uses a key from the game's data so that it can be matched. The second
        // has the wrong type in both members and must be dropped alone. The doubled dollar sign
        // makes double braces the placeholders, so the single braces stay plain JSON.
        node["listSkins_Hair"] = JsonNode.Parse($$"""[{"keyID":"{{g.Game.arrayDataSkin_Hair[1].keyID}}","isBuy":true,"isUnlock":true}, {"keyID":5,"isBuy":"maybe"}]""");
        g.Store.SetString("GameSave", node.ToJsonString());
        g.Data.LoadData();
        Assert.Equal(Form_Home.NameLimit, g.Save.username.Length);
        Assert.True(g.Save.listSkins_Hair[1].isBuy);
        // The warning gives the number of entries dropped, one here, so a reader of the log can
        // tell a partly read list from a lost one.
        Assert.True(g.Test.Logged(LogLevel.Warning, "Sửa GameSave: listSkins_Hair: 1 entry could not be read"));
    }

    [Fact]
    public void Skins_are_matched_by_key_and_free_bodies_forced()
    {
        using var g = new GameFixture(boot: false);
        var hair = g.Game.arrayDataSkin_Hair;
        var body = g.Game.arrayDataSkin_Body;
        // The day passed here is just a number older than the fixture's; nothing in this test
        // looks at it.
        var old = GameSave.CreateNew(1);
        old.isNew = false;
        // Stored in another order, with an unknown key, a duplicate (last wins) and a locked free body.
        old.listSkins_Hair = new[]
        {
            new Skin_Save("Hair_Gone") { isBuy = true },
            new Skin_Save(hair[2].keyID) { isBuy = false, amountVideAds = 1 },
            new Skin_Save(hair[2].keyID) { isBuy = true, isUnlock = true, amountVideAds = 3, play1Game_Unlock1Time = true },
            new Skin_Save(hair[0].keyID) { isUnlock = true },
        };
        old.listSkins_Body = new[] { new Skin_Save(body[0].keyID) { isBuy = false, isUnlock = false, play1Game_Unlock1Time = true } };
        // A worn skin is stored as an index into the game's data, not into the stored list. Index
        // 2 must still mean hair[2] after the list has been put in the data's order.
        old.idSkin_Hair = 2;
        g.Store.SetString("GameSave", JsonFields.Serialize(old));
        g.Data.LoadData();

        var s = g.Save;
        Assert.Equal(hair.Length, s.listSkins_Hair.Length);
        // After loading, position i in the saved list is skin i of the game's data. Code that
        // indexes both with the same number relies on this.
        for (int i = 0; i < hair.Length; i++) Assert.Equal(hair[i].keyID, s.listSkins_Hair[i].keyID);
        var h2 = s.listSkins_Hair[2];
        Assert.True(h2.isBuy && h2.isUnlock && h2.play1Game_Unlock1Time);
        // The stored list has hair[2] twice, with 1 and then 3 ads watched; 3 shows that the later
        // entry replaced the earlier one and that they were not added up.
        Assert.Equal(3, h2.amountVideAds);
        Assert.True(s.listSkins_Hair[0].isUnlock && !s.listSkins_Hair[0].isBuy);
        Assert.False(s.listSkins_Hair[1].isBuy || s.listSkins_Hair[1].isUnlock);
        Assert.DoesNotContain(s.listSkins_Hair, x => x.keyID == "Hair_Gone");
        // A free body is forced to bought and unlocked, and its one-game trial flag is cleared,
        // whatever the record said.
        Assert.True(s.listSkins_Body[0].isBuy && s.listSkins_Body[0].isUnlock && !s.listSkins_Body[0].play1Game_Unlock1Time);
        Assert.Equal(2, s.idSkin_Hair);
    }

    [Theory]
    // A record from before the order counted every entry: its position counted only the lane-race entries.
    [InlineData(false, 1, 7)]    // the second lane race of the shipped order sits at 7
    [InlineData(false, 0, 0)]
    [InlineData(false, -1, -1)]
    [InlineData(false, 40, -1)]  // past every lane race: the order starts again
    [InlineData(true, 5, 5)]     // already counted in the whole order: kept
    public void An_old_order_position_is_repaired_once(bool marked, int stored, int expected)
    {
        using var g = new GameFixture(boot: false);
        var old = GameSave.CreateNew(g.Data.Today());
        old.isNew = false;
        old.idRandomMinigame = stored;
        g.Store.SetString("GameSave", JsonFields.Serialize(old));
        // The marker says that the position already counts the whole order. It lives under its own
        // key in the store, outside the GameSave text.
        if (marked) g.Store.SetInt(DataManager.OrderKey, 1);
        // The second row expects 7 only because WackyRun sits there in the shipped order. If that
        // order changes, this line fails first and points to the test data.
        Assert.Equal(Minigame.WackyRun, g.Game.listMinigamesRandom[7]);
        g.Data.LoadData();
        Assert.Equal(expected, g.Save.idRandomMinigame);
        Assert.Equal(expected, JsonNode.Parse(g.Store.GetString("GameSave"))!["idRandomMinigame"]!.GetValue<int>());
        // Setting the marker is what makes the repair happen once. Without it the next load would
        // take the new 7 for a count of lane races and convert it again.
        Assert.True(g.Store.HasKey(DataManager.OrderKey));
    }

    /// <summary>
    /// Each row puts one index far past its list: hand, then full, then body. The other three are
    /// legal, yet the whole outfit goes back to the bare default of -1, -1, -1 and body 0.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, 999, 0)]
    [InlineData(999, -1, -1, 0)]
    [InlineData(-1, -1, -1, 999)]
    public void A_worn_index_past_its_list_resets_all_four(int full, int hair, int hand, int body)
    {
        var old = GameSave.CreateNew(1);
        old.isNew = false;
        old.idSkin_Full = full; old.idSkin_Hair = hair; old.idSkin_Hand = hand; old.idSkin_Body = body;
        // Where full is not the bad index, a valid hair is worn too. Otherwise hair would be -1
        // before and after, and the test could not tell that a good index is reset along with the
        // bad one.
        if (hair == -1 && full == -1) old.idSkin_Hair = 1;
        using var g = new GameFixture(StoreWith(JsonFields.Serialize(old)), boot: false);
        g.Data.LoadData();
        Assert.Equal((-1, -1, -1, 0), (g.Save.idSkin_Full, g.Save.idSkin_Hair, g.Save.idSkin_Hand, g.Save.idSkin_Body));
    }

    [Fact]
    public void Ios_hidden_skins_keep_their_state_but_are_not_listed()
    {
        using var g = new GameFixture(configure: o => o.isIOS = true, boot: false);
        var hand = g.Game.arrayDataSkin_Hand;
        int hidden = Array.FindIndex(hand, d => d.HideOnIOS);
        // FindIndex gives -1 when nothing is hidden. Stopping here gives a clear message instead
        // of an index error two steps later.
        Assert.True(hidden >= 0, "content needs an iOS-hidden hand item");
        var old = GameSave.CreateNew(1);
        old.isNew = false;
        old.listSkins_Hand = new[] { new Skin_Save(hand[hidden].keyID) { isBuy = true, isUnlock = true } };
        g.Store.SetString("GameSave", JsonFields.Serialize(old));
        g.Data.LoadData();
        // The hidden item keeps its place and its bought state in the save; only the list of
        // available ids leaves it out. Removing it from the save would shift the indexes after it.
        Assert.True(g.Save.listSkins_Hand[hidden].isBuy);
        Assert.DoesNotContain(hidden, g.Data.list_IDHand_Available);
        Assert.Equal(hand.Count(d => !d.HideOnIOS), g.Data.list_IDHand_Available.Count);
        int fullHidden = g.Game.arrayDataSkin_Full.Count(d => d.HideOnIOS);
        // Full skins are grouped by colour, so the count to compare is the sum over the groups.
        Assert.Equal(g.Game.arrayDataSkin_Full.Length - fullHidden, g.Data.list_IDFull_ByColor.Sum(l => l.Count));
    }

    [Fact]
    public void Minigame_progress_is_matched_by_key_clamped_and_dropped_when_not_available()
    {
        // Three maps per rank make 2 the highest map index, which the clamped value below depends
        // on.
        using var g = new GameFixture(boot: false, mapsPerRank: 3);
        // Slither is taken out of play (as if its maps were gone).
        g.Game.listDatasMinigame_Available.Remove(g.Game.arrayDatasMinigame[(int)Minigame.Slither]);
        var old = GameSave.CreateNew(1);
        old.isNew = false;
        old.list_Minigames = new[]
        {
            new MiniGame_Save(0, "NoLongerExists") { isUnlock = true },
            new MiniGame_Save(5, "WackyRun") { isUnlock = true, rankQuickGame = 3, mapQuickGame = 2, idMapPlayed_ByRank = new[] { 1, 99, -4 } },
            new MiniGame_Save(1, "Slither") { isUnlock = true, rankQuickGame = 4, idMapPlayed_ByRank = new[] { 2, 2, 2, 2, 2 } },
        };
        g.Store.SetString("GameSave", JsonFields.Serialize(old));
        g.Data.LoadData();
        var w = g.Save.list_Minigames[(int)Minigame.WackyRun];
        // The record said id 5 for WackyRun, but the entry was found by its key and takes the id
        // of its place in the game's data, 2.
        Assert.Equal((2, "WackyRun", true, 3, 2), (w.id, w.keyID, w.isUnlock, w.rankQuickGame, w.mapQuickGame));
        // From 1, 99, -4 the first value is kept, 99 drops to the last map 2 and -4 rises to 0.
        // The two ranks missing from the short array are filled with 0 to make five.
        Assert.Equal(new[] { 1, 2, 0, 0, 0 }, w.idMapPlayed_ByRank);
        // Slither had rank 4 and played maps in the record, but a minigame that is not available
        // loads as if it had never been played.
        var s = g.Save.list_Minigames[(int)Minigame.Slither];
        Assert.False(s.isUnlock);
        Assert.Equal(0, s.rankQuickGame);
        Assert.Equal(new int[5], s.idMapPlayed_ByRank);
        Assert.Equal(11, g.Save.list_Minigames.Length);
    }

    [Fact]
    public void Loading_twice_does_nothing_the_second_time()
    {
        // With an existing record a load raises totalSession from 0 to 1, so a second pass through
        // the loading code would show as 2.
        var old = GameSave.CreateNew(1);
        old.isNew = false;
        using var g = new GameFixture(StoreWith(JsonFields.Serialize(old)), boot: false);
        g.Data.LoadData();
        g.Data.LoadData();
        Assert.Equal(1, g.Save.totalSession);
        Assert.Single(g.Test.Lines, l => l.Text == "Load xong Data");
    }

    [Fact]
    public void Change_gold_saves_reports_and_never_wraps()
    {
        var events = new RecordingAnalytics();
        using var g = new GameFixture(configure: o => o.Analytics = events, boot: false);
        g.Data.LoadData();
        int? label = null;
        g.Data.reloadTextGold = v => label = v;

        // The level is changed in memory only. The next call must leave the stored text alone, and
        // the stored 3 checked later proves that a real gold change writes the whole record and
        // not just the gold.
        g.Save.level = 3;
        string before = g.Store.GetString("GameSave");
        // An amount of zero is a complete no-op: nothing saved, nothing reported and the label not
        // called, even with both flags on.
        g.Data.ChangeGold(0, "Home_EndGame", true, true);
        Assert.Equal(before, g.Store.GetString("GameSave"));
        Assert.Empty(events.Lines);
        Assert.Null(label);

        g.Data.ChangeGold(300, "MultiReward_EndGame", true, true);
        g.Data.ChangeGold(-120, "BuySkinHair_Gold", true, false);
        Assert.Equal(180, g.Save.gold);
        // The label keeps the 300 of the first call because the second passed false as its last
        // argument, although the gold itself went on to 180.
        Assert.Equal(300, label);
        // The new total is reported before the event that caused it, and a spend is reported as a
        // positive value: -120 becomes value=120.
        Assert.Equal(new[]
        {
            "prop total_currency=300",
            "earn_virtual_currency virtual_currency_name=money value=300 source=MultiReward_EndGame",
            "prop total_currency=180",
            "spend_virtual_currency virtual_currency_name=money value=120 item_name=BuySkinHair_Gold",
        }, events.Lines);
        Assert.Equal(180, Stored(g.Store)["gold"]!.GetValue<int>());
        Assert.Equal(3, Stored(g.Store)["level"]!.GetValue<int>());

        // Plain int addition of 99999 here would wrap to a large negative number; the sum has to
        // stop at int.MaxValue.
        g.Save.gold = int.MaxValue - 5;
        g.Data.ChangeGold(99999, "", false, true);
        Assert.Equal(int.MaxValue, g.Save.gold);
    }

    [Fact]
    public void A_missing_live_record_is_restored_from_the_backup()
    {
        using var g = new GameFixture(boot: false);
        g.Data.LoadData();
        var live = g.Save;
        live.gold = 42;
        g.Data.gameSave = null!;
        g.Data.SaveGame();
        Assert.True(g.Test.Logged(LogLevel.Error, "gameSave bị null, backup thành công"));
        // The backup is the same object as the lost record, not an earlier copy, which is why the
        // 42 set after loading is still there and gets saved.
        Assert.Same(live, g.Data.gameSave);
        Assert.Equal(42, Stored(g.Store)["gold"]!.GetValue<int>());
    }

    [Fact]
    public void Pause_resume_and_quit_write_the_record()
    {
        using var g = new GameFixture(boot: false);
        g.Data.LoadData();
        // A different gold value for each step means that every step must write by itself; with
        // one shared value the first write would hide a missing later one.
        foreach (var (act, gold) in new (Action<PocketParty.Engine.Core.World>, int)[] { (w => w.Pause(true), 1), (w => w.Pause(false), 2), (w => w.Quit(), 3) })
        {
            g.Save.gold = gold;
            act(g.World);
            Assert.Equal(gold, Stored(g.Store)["gold"]!.GetValue<int>());
        }
    }

    [Fact]
    public void Settings_file_written_by_a_boot_loads_in_the_next_boot()
    {
        using var dir = new TempDir();
        string path = dir.File("settings.json");
        // The block disposes the first game before the second opens the same path, as a restart
        // would. The first run leaves the file for the second to find.
        using (var g = new GameFixture(new KeyValueStore(path))) { g.Frames(3); }
        using (var g = new GameFixture(new KeyValueStore(path)))
        {
            g.Frames(3);
            // A first run ends with 0 sessions, so 1 means that the second boot found the file and
            // took it as a returning player's.
            Assert.Equal(1, g.Save.totalSession);
            Assert.True(g.Save.isSelectCharacter);
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // The file keeps the record as JSON text inside a JSON string, under the key and then its
        // type name, so it has to be parsed twice.
        var text = doc.RootElement.GetProperty("GameSave").GetProperty("string").GetString()!;
        Assert.Equal(GameSaveMembers, JsonNode.Parse(text)!.AsObject().Select(p => p.Key).ToArray());
    }
}

/// <summary>
/// Writes properties and events into one shared list in the order they arrive, so a test can check
/// the order between the two kinds as well as their content.
/// </summary>
internal sealed class RecordingAnalytics : IGameAnalytics
{
    public List<string> Lines { get; } = new();
    public void SetUserProperty(string name, string value) => Lines.Add($"prop {name}={value}");
    /// <summary>
    /// Parameters are appended in the order the caller passed them, so swapping two of them in the
    /// game's code changes the line and fails the comparison.
    /// </summary>
    public void LogEvent(string name, params (string Key, object Value)[] parameters) =>
        Lines.Add(name + string.Concat(parameters.Select(p => $" {p.Key}={p.Value}")));
}
