/*
 * Checks the rules that carry a player from one match to the next: which minigame is drawn, which
 * rank and map it uses, what a finished match changes, what a replay gives back, and when borrowed
 * skins come off. Typically a test builds a loaded fixture, writes the starting state straight
 * into the save or the game, calls the step under test and reads the save back. The steps meet in
 * the save: ChooseNextMinigame moves idRandomMinigame and clears isRandomMinigameNext,
 * BookEndOfMatch raises that flag for the next draw, and Replay lowers it so that the same entry
 * comes again.
 */
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class ProgressionTests
{
    /// <summary>
    /// The fixture is not booted, so LoadData is called by hand before a test touches the save or
    /// the lists. The caller owns the result and must dispose it. With mapsPerRank at 0 the list of
    /// available minigames ends up empty.
    /// </summary>
    private static GameFixture Loaded(int mapsPerRank = 3, Action<GameOptions>? configure = null)
    {
        var g = new GameFixture(configure: configure, mapsPerRank: mapsPerRank, boot: false);
        g.Data.LoadData();
        return g;
    }

    /// <summary>
    /// Keeps sequence and duplicates, so "PWSW" gives PlatformPush, WackyRun, Slither, WackyRun. An
    /// unknown letter throws, so a typing slip in a data row fails loudly instead of changing the
    /// order under test.
    /// </summary>
    private static List<Minigame> Order(string letters) =>
        letters.Select(ch => ch switch
        {
            'W' => Minigame.WackyRun, 'P' => Minigame.PlatformPush, 'G' => Minigame.GhostChaser,
            'C' => Minigame.OnTheCuttingBoard, 'S' => Minigame.Slither, _ => throw new ArgumentException(ch.ToString()),
        }).ToList();

    /// <summary>
    /// G and C are the boss entries here. With bosses closed, "WGCP" from index 0 draws 1 (boss),
    /// redraws 2 (boss), then redraws 3 and keeps P. "WGCGP" follows the same path, but index 3 is
    /// a boss again and is kept, because two redraws are the limit.
    /// </summary>
    [Theory]
    // order, start index, advance flag, bosses open, expected minigame, expected index
    [InlineData("WPS", -1, true, true, Minigame.WackyRun, 0)]     // first install: entry 0
    [InlineData("WPS", -1, false, true, Minigame.WackyRun, 0)]    // -1 advances whatever the flag says
    [InlineData("WPS", 2, true, true, Minigame.WackyRun, 0)]      // wraps
    [InlineData("WPS", 1, false, true, Minigame.PlatformPush, 1)] // replay
    [InlineData("WGP", 0, true, false, Minigame.PlatformPush, 2)] // one redraw past a boss
    [InlineData("WGCP", 0, true, false, Minigame.PlatformPush, 3)] // two redraws
    [InlineData("WGCGP", 0, true, false, Minigame.GhostChaser, 3)] // the third draw stands
    [InlineData("WGP", 0, true, true, Minigame.GhostChaser, 1)]   // bosses allowed
    [InlineData("GW", 1, true, false, Minigame.WackyRun, 1)]      // wrap onto a boss, then redraw
    [InlineData("WPS", 7, false, true, Minigame.WackyRun, 0)]     // a stored index past a shorter order advances
    public void Order_walk_redraws_and_replay(string order, int idStart, bool advance, bool bosses, Minigame expected, int idAfter)
    {
        using var g = Loaded();
        g.Game.listMinigamesRandom = Order(order);
        g.Save.idRandomMinigame = idStart;
        g.Save.isRandomMinigameNext = advance;
        var choice = Progression.ChooseNextMinigame(g.Game, g.Save, bosses);
        Assert.Equal(expected, choice.minigame);
        Assert.Equal(idAfter, g.Save.idRandomMinigame);
        // The choice uses the flag up in both cases, so choosing again without booking a match
        // would replay the same entry.
        Assert.False(g.Save.isRandomMinigameNext);
        // A replay needs both a lowered flag and a stored index inside the order. In "WPS" index 1
        // replays, while -1 and 7 have no entry to repeat and count as an advance.
        bool replay = !advance && idStart >= 0 && idStart < order.Length;
        Assert.Equal(replay ? MinigameChoiceKind.Replay : MinigameChoiceKind.NextInOrder, choice.kind);
    }

    /// <summary>
    /// From index 1 in "PWSW" the walk skips S at 2 and stops at 3. From 3 it wraps to 0, skips P
    /// and stops at 1. An index into a filtered list of playable entries would give other numbers
    /// and fail here.
    /// </summary>
    [Theory]
    // Only the lane race can be played: the stored position still counts the whole authored order.
    [InlineData("PWSW", -1, true, Minigame.WackyRun, 1)]
    [InlineData("PWSW", 1, true, Minigame.WackyRun, 3)]
    [InlineData("PWSW", 3, true, Minigame.WackyRun, 1)]     // wraps past the unplayable head
    [InlineData("PWSW", 2, false, Minigame.WackyRun, 3)]    // a replay of an unplayable entry advances
    [InlineData("PSP", -1, true, Minigame.None, -1)]        // nothing playable: nothing chosen, nothing moved
    public void The_stored_position_counts_the_authored_order_whatever_is_playable(string order, int idStart, bool advance, Minigame expected, int idAfter)
    {
        using var g = Loaded();
        g.Game.listMinigamesRandom = Order(order);
        // Only the availability list is cut down. The authored order keeps its full length, which
        // is what makes the stored index and the playable entries differ.
        g.Game.listDatasMinigame_Available.RemoveAll(d => d.minigame != Minigame.WackyRun);
        g.Save.idRandomMinigame = idStart;
        g.Save.isRandomMinigameNext = advance;
        Assert.Equal(expected, Progression.ChooseNextMinigame(g.Game, g.Save, true).minigame);
        Assert.Equal(idAfter, g.Save.idRandomMinigame);
    }

    /// <summary>
    /// Counters saturate: one more match at int.MaxValue leaves the value as it is, where a plain
    /// unchecked increment would wrap to int.MinValue.
    /// </summary>
    [Fact]
    public void Counters_at_their_limit_stay_there_instead_of_turning_negative()
    {
        using var g = Loaded();
        var s = g.Save;
        s.levelEnded = s.levelPass = s.amountWin_AfterShowInter = s.amountLose_AfterShowInter = int.MaxValue;
        Progression.BookEndOfMatch(g.Game, s, (int)Minigame.WackyRun, 0, true);
        // Set only now because the win booked above resets the fail count to 0. The loss that
        // follows is the booking that tries to raise it past the limit.
        s.amountFailInLevelCur = int.MaxValue;
        Progression.BookEndOfMatch(g.Game, s, (int)Minigame.WackyRun, 0, false);
        Assert.All(new[] { s.levelEnded, s.levelPass, s.amountWin_AfterShowInter, s.amountLose_AfterShowInter, s.amountFailInLevelCur }, v => Assert.Equal(int.MaxValue, v));
        Assert.Equal(int.MaxValue, Counter.Next(s.levelEnded));
    }

    /// <summary>
    /// Both overrides are set at first, which proves that levelCheat outranks minigameQuickPlay.
    /// Clearing levelCheat then lets the quick-play choice through.
    /// </summary>
    [Fact]
    public void Overrides_come_first_and_leave_the_order_alone()
    {
        using var g = Loaded();
        g.Game.minigameQuickPlay = Minigame.Slither;
        g.Game.levelCheat = Minigame.PlatformPush;
        Assert.Equal(new MinigameChoice(Minigame.PlatformPush, MinigameChoiceKind.DeveloperOverride), Progression.ChooseNextMinigame(g.Game, g.Save, true));
        g.Game.levelCheat = Minigame.None;
        Assert.Equal(new MinigameChoice(Minigame.Slither, MinigameChoiceKind.QuickPlay), Progression.ChooseNextMinigame(g.Game, g.Save, true));
        // These are still the values of a fresh save, so an override neither moves the position
        // nor uses up the pending advance. The normal order later resumes where it stood.
        Assert.Equal(-1, g.Save.idRandomMinigame);
        Assert.True(g.Save.isRandomMinigameNext);
    }

    [Fact]
    public void An_order_with_nothing_playable_chooses_nothing()
    {
        using var g = Loaded(mapsPerRank: 0);
        // Guards the meaning of the test: the order does have entries, so the empty choice must
        // come from none of them being available.
        Assert.NotEmpty(g.Game.listMinigamesRandom);
        Assert.Empty(g.Game.listDatasMinigame_Available);
        Assert.Equal(MinigameChoiceKind.None, Progression.ChooseNextMinigame(g.Game, g.Save, true).kind);
    }

    /// <summary>
    /// The length is the start plus the increase for each cup, capped at 8. Two cups give 5 + 2 = 7
    /// and three give 8; four would give 9 but are held at 8.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 6)]
    [InlineData(2, 7)]
    [InlineData(3, 8)]
    [InlineData(4, 8)]
    [InlineData(40, 8)]
    public void Bar_length_grows_to_eight(int cups, int expected) => Assert.Equal(expected, Progression.BarLength(cups, 5, 1));

    /// <summary>
    /// All rows use three cups. -9 + 3 * 2 is -3 and 1 + 3 * -9 is -26, both raised to 0, while 2 +
    /// 3 * 0 stays 2.
    /// </summary>
    [Theory]
    [InlineData(-9, 2, 0)]
    [InlineData(1, -9, 0)]
    [InlineData(2, 0, 2)]
    public void Bar_length_is_limited_below_too(int start, int increase, int expected) => Assert.Equal(expected, Progression.BarLength(3, start, increase));

    /// <summary>
    /// The position in the array is the difficulty number, so the sequence matters as much as the
    /// wording.
    /// </summary>
    [Fact]
    public void Difficulty_names() =>
        Assert.Equal(new[] { "Easy", "Normal", "Hard", "Very Hard", "Crazy" }, Enumerable.Range(0, 5).Select(Progression.DifficultyName));

    /// <summary>
    /// An override of -1 means that none is set. Ranks are held within 0 to 4 and maps within the
    /// list of the chosen rank, so stale or oversized numbers still lead to a map that exists.
    /// </summary>
    [Theory]
    // quick, difficulty, quick rank, quick map, map of rank, rank override, map override, expected rank, expected map
    [InlineData(false, 0, 0, 0, 0, -1, -1, 0, 0)]   // first install
    [InlineData(false, 2, 4, 1, 2, -1, -1, 2, 2)]   // normal: difficulty and that rank's map
    [InlineData(true, 2, 4, 1, 2, -1, -1, 4, 1)]    // quick: own rank and map
    [InlineData(false, 9, 0, 0, 0, -1, -1, 4, 0)]   // rank clamped to 4
    [InlineData(true, 0, -2, 0, 0, -1, -1, 0, 0)]   // and to 0
    [InlineData(false, 1, 0, 0, 1, 3, -1, 3, 0)]    // rank override picks that rank's map
    [InlineData(false, 1, 0, 0, 1, -1, 99, 1, 2)]   // map override clamped to the last map
    [InlineData(true, 1, 2, 7, 1, -1, -1, 2, 2)]    // a stored map past the list clamped
    public void Rank_and_map_of_the_next_match(bool quick, int difficulty, int rankQuick, int mapQuick, int mapOfRank,
        int rankOverride, int mapOverride, int rank, int map)
    {
        // Three maps for each rank make 2 the last valid map index, which is where the override 99
        // and the stored 7 must land.
        using var g = Loaded(mapsPerRank: 3);
        var e = g.Save.list_Minigames[(int)Minigame.WackyRun];
        // Naming a minigame here is what turns quick play on. With None, the rank comes from
        // difficultyMinigame and the map from that rank's own entry.
        g.Game.minigameQuickPlay = quick ? Minigame.WackyRun : Minigame.None;
        g.Save.difficultyMinigame = difficulty;
        e.rankQuickGame = rankQuick;
        e.mapQuickGame = mapQuick;
        // The same map goes into all five ranks, so a row needs no knowledge of which rank is read
        // after clamping.
        for (int r = 0; r < 5; r++) e.idMapPlayed_ByRank[r] = mapOfRank;
        g.Game.rankMinigame = rankOverride;
        g.Game.mapMinigame = mapOverride;
        // Rank 3 gets map 0 while the other ranks hold 1. The override row therefore fails if the
        // rank is replaced but the map is still taken from the old rank.
        if (rankOverride == 3) e.idMapPlayed_ByRank[3] = 0;
        g.Data.GetRankCurrent_MapCurrent((int)Minigame.WackyRun, out int rc, out int mc);
        Assert.Equal((rank, map), (rc, mc));
    }

    /// <summary>
    /// The iOS option selects map names with their own suffix. A minigame without maps, an unknown
    /// id such as 99 and rank 5, one past the last, all give an empty list instead of an exception.
    /// </summary>
    [Fact]
    public void Maps_follow_the_platform()
    {
        using var ios = Loaded(configure: o => o.isIOS = true);
        Assert.Equal(4, ios.Data.GetListPrefabMap((int)Minigame.WackyRun, 2).Length);
        Assert.EndsWith("_IOS", ios.Data.GetListPrefabMap((int)Minigame.WackyRun, 2)[0]);
        Assert.Empty(ios.Data.GetListPrefabMap((int)Minigame.Quorvel, 0));
        Assert.Empty(ios.Data.GetListPrefabMap(99, 0));
        Assert.Empty(ios.Data.GetListPrefabMap((int)Minigame.WackyRun, 5));
    }

    /// <summary>
    /// The rotation must not depend on the result or the mode, so all four combinations expect the
    /// same sequence of maps.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void Map_rotation_moves_on_after_wins_and_losses_and_wraps(bool quick, bool win)
    {
        using var g = Loaded(mapsPerRank: 3);
        g.Game.minigameQuickPlay = quick ? Minigame.SnakeBlock : Minigame.None;
        g.Save.difficultyMinigame = 1;
        var e = g.Save.list_Minigames[(int)Minigame.SnakeBlock];
        e.rankQuickGame = 1;
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            g.Data.GetRankCurrent_MapCurrent((int)Minigame.SnakeBlock, out int rank, out int map);
            // The map is read before the match is booked, because booking is what moves the
            // rotation on.
            seen.Add(map);
            Progression.BookEndOfMatch(g.Game, g.Save, (int)Minigame.SnakeBlock, rank, win);
            // Booking a quick match also moves its rank up or down. Putting the rank back to 1
            // keeps all four matches on the same rank, so only the map can change.
            if (quick) e.rankQuickGame = 1;
        }
        // Four matches over three maps show the step back from the last map to 0.
        Assert.Equal(new[] { 0, 1, 2, 0 }, seen);
        Assert.Equal(4, g.Save.levelEnded);
    }

    /// <summary>
    /// One save runs through the whole life of a bar, so the steps depend on each other: the wins
    /// and cups booked earlier decide what the later checks expect.
    /// </summary>
    [Fact]
    public void Normal_play_bar_fills_empties_on_a_loss_and_completes_with_a_cup()
    {
        using var g = Loaded();
        int m = (int)Minigame.WackyRun;
        var s = g.Save;
        for (int i = 0; i < 4; i++) Assert.False(Progression.BookEndOfMatch(g.Game, s, m, 0, true).barCompleted);
        Assert.Equal((4, 0, true, 4, 4), (s.level, s.amountFailInLevelCur, s.isRandomMinigameNext, s.levelPass, s.amountWin_AfterShowInter));
        Assert.True(s.list_Minigames[m].isUnlock);

        // A loss at four wins throws the whole bar away, not just one step. The fail count is
        // returned in the result as well as kept in the save.
        var lost = Progression.BookEndOfMatch(g.Game, s, m, 0, false);
        Assert.Equal((0, 1, 1, true), (s.level, s.amountFailInLevelCur, lost.failCount, s.isRandomMinigameNext));
        Assert.Equal(1, s.amountLose_AfterShowInter);

        // The bar starts from zero after the loss, so these four wins leave it one short again.
        // They also clear the fail count.
        for (int i = 0; i < 4; i++) Progression.BookEndOfMatch(g.Game, s, m, 0, true);
        Assert.Equal(0, s.amountFailInLevelCur);
        // The fifth win completes the bar: the level returns to 0 and amountWinAll gains a cup.
        // The result reports the length that was just filled, 5, not that of the next bar.
        var full = Progression.BookEndOfMatch(g.Game, s, m, 0, true);
        Assert.True(full.barCompleted);
        Assert.Equal(5, full.barLength);
        Assert.Equal((0, 1), (s.level, s.amountWinAll));
        // The next bar is one win longer.
        for (int i = 0; i < 5; i++) Assert.False(Progression.BookEndOfMatch(g.Game, s, m, 0, true).barCompleted);
        // With one cup the bar needs 5 + 1 = 6 wins, so the five before this one must not complete
        // it.
        Assert.True(Progression.BookEndOfMatch(g.Game, s, m, 0, true).barCompleted);
    }

    /// <summary>
    /// A win adds one star and a loss takes one away, held at the ends: rank 4 stays 4 after a win
    /// and rank 0 stays 0 after a loss.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(2, false, 1)]
    [InlineData(4, true, 4)]
    [InlineData(3, true, 4)]
    [InlineData(0, true, 1)]
    public void Quick_play_stars_rise_and_fall_within_0_to_4(int rank, bool win, int expected)
    {
        using var g = Loaded();
        int m = (int)Minigame.HitAndRun;
        g.Game.minigameQuickPlay = Minigame.HitAndRun;
        // The bar and the fail count start above zero so that both outcomes show. A win resets the
        // 3 failures to 0 and a loss makes them 4.
        g.Save.level = 2;
        g.Save.list_Minigames[m].rankQuickGame = rank;
        g.Save.amountFailInQuickPlayCur = 3;
        var r = Progression.BookEndOfMatch(g.Game, g.Save, m, rank, win);
        Assert.Equal(expected, g.Save.list_Minigames[m].rankQuickGame);
        // The result carries the rank from before the match, which a later Replay needs to put it
        // back.
        Assert.Equal(rank, r.rankQuickGameOld);
        Assert.Equal(win ? 0 : 4, g.Save.amountFailInQuickPlayCur);
        Assert.Equal(win ? 2 : 0, g.Save.level); // a quick-play win leaves the bar alone, any loss empties it
        Assert.False(r.barCompleted);
        Assert.Equal(0, g.Save.amountFailInLevelCur);
    }

    [Fact]
    public void Quick_play_win_with_a_full_bar_does_not_complete_it()
    {
        using var g = Loaded();
        g.Game.minigameQuickPlay = Minigame.WackyRun;
        // Four wins are one short of the first bar's five, so a normal win would complete it here.
        // A quick win must neither complete the bar nor add to it.
        g.Save.level = 4;
        Assert.False(Progression.BookEndOfMatch(g.Game, g.Save, (int)Minigame.WackyRun, 0, true).barCompleted);
        Assert.Equal(4, g.Save.level);
    }

    [Fact]
    public void Replay_restores_rank_or_bar_and_plays_the_same_minigame_on_the_next_map()
    {
        using var g = Loaded();
        var s = g.Save;
        var first = Progression.ChooseNextMinigame(g.Game, s, true);
        int m = (int)first.minigame;
        s.level = 3;
        // Has to be read before booking, since the loss sets the level to 0 and the old value
        // could not be recovered afterwards.
        int levelAtStart = s.level;
        var r = Progression.BookEndOfMatch(g.Game, s, m, 0, false);
        Assert.True(s.isRandomMinigameNext);
        // Booking the loss raised the advance flag. Replay lowers it again and restores the level,
        // and without the first of these the next choice would move on to another minigame.
        Progression.Replay(s, m, false, r.rankQuickGameOld, levelAtStart);
        Assert.Equal(3, s.level);
        var again = Progression.ChooseNextMinigame(g.Game, s, true);
        Assert.Equal(new MinigameChoice(first.minigame, MinigameChoiceKind.Replay), again);
        g.Data.GetRankCurrent_MapCurrent(m, out _, out int map);
        // Replay does not turn back the map rotation: the lost match used map 0, so the same
        // minigame now comes with map 1.
        Assert.Equal(1, map);

        g.Game.minigameQuickPlay = Minigame.Slither;
        int sl = (int)Minigame.Slither;
        s.list_Minigames[sl].rankQuickGame = 2;
        // In quick play the rank is restored in place of the bar. The loss drops it from 2 to 1
        // and the old rank in the result brings it back to 2.
        var q = Progression.BookEndOfMatch(g.Game, s, sl, 2, false);
        Assert.Equal(1, s.list_Minigames[sl].rankQuickGame);
        Progression.Replay(s, sl, true, q.rankQuickGameOld, 0);
        Assert.Equal(2, s.list_Minigames[sl].rankQuickGame);
    }

    /// <summary>
    /// An unbought trial piece comes off and the other worn pieces stay. Hair, hand and full go to
    /// -1, but the body falls back to 0, also when a full skin is removed, so the character is not
    /// left without a body.
    /// </summary>
    [Theory]
    // worn full, hair, hand, body; which kind is on trial; bought; expected worn ids after the match
    [InlineData(2, -1, -1, -1, "full", false, -1, -1, -1, 0)]
    [InlineData(2, -1, -1, -1, "full", true, 2, -1, -1, -1)]
    [InlineData(-1, 3, 1, 4, "hair", false, -1, -1, 1, 4)]
    [InlineData(-1, 3, 1, 4, "hand", false, -1, 3, -1, 4)]
    [InlineData(-1, 3, 1, 4, "body", false, -1, 3, 1, 0)]
    [InlineData(-1, 3, 1, 4, "none", false, -1, 3, 1, 4)]
    public void One_match_skins_end_with_the_match(int full, int hair, int hand, int body, string trial, bool bought,
        int eFull, int eHair, int eHand, int eBody)
    {
        using var g = Loaded();
        var s = g.Save;
        (s.idSkin_Full, s.idSkin_Hair, s.idSkin_Hand, s.idSkin_Body) = (full, hair, hand, body);
        Skin_Save? t = trial switch
        {
            "full" => s.listSkins_Full[full], "hair" => s.listSkins_Hair[hair], "hand" => s.listSkins_Hand[hand],
            "body" => s.listSkins_Body[body], _ => null,
        };
        // A trial counts as unlocked while it lasts, so isUnlock alone cannot tell it from a
        // purchase. Only isBuy decides whether the skin survives the match.
        if (t != null) { t.play1Game_Unlock1Time = true; t.isUnlock = true; t.isBuy = bought; }
        Progression.EndTrialSkins(s);
        Assert.Equal((eFull, eHair, eHand, eBody), (s.idSkin_Full, s.idSkin_Hair, s.idSkin_Hand, s.idSkin_Body));
        if (t != null)
        {
            // The trial mark is cleared even for a bought skin, so a later match end does not
            // treat it as borrowed.
            Assert.False(t.play1Game_Unlock1Time);
            Assert.Equal(bought, t.isUnlock);
        }
    }
}
