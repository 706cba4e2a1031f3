using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>How the next minigame was chosen.</summary>
public enum MinigameChoiceKind
{
    /// <summary>Nothing can be played (empty order).</summary>
    None = 0,
    DeveloperOverride = 1,
    QuickPlay = 2,
    NextInOrder = 3,
    Replay = 4,
}

/// <summary>The chosen minigame and the rule that chose it.</summary>
public readonly record struct MinigameChoice(Minigame minigame, MinigameChoiceKind kind);

/// <summary>
/// The rules that pick the minigame, rank and map of the next match, and the counters a match's end
/// moves. Plain functions over the record and the content so screens can apply them in their order.
/// </summary>
public static class Progression
{
    /// <summary>Names of the difficulties 0 … 4.</summary>
    public static readonly string[] DifficultyNames = { "Easy", "Normal", "Hard", "Very Hard", "Crazy" };

    public static string DifficultyName(int difficulty) =>
        DifficultyNames[Math.Clamp(difficulty, 0, DifficultyNames.Length - 1)];

    /// <summary>Wins that complete a level bar: start + cups × increase, limited to 0 … 8.</summary>
    public static int BarLength(int amountWinAll, long nodeStart, long nodeIncrease) =>
        (int)Math.Clamp(nodeStart + amountWinAll * nodeIncrease, 0L, 8L);

    /// <summary>Bar length with the current flags.</summary>
    public static int BarLength(GameSave save)
    {
        var p = PluginManager.Existing;
        return BarLength(save.amountWinAll, p?.NodeStart_WinAll ?? 5, p?.NodeIncease_WinAll ?? 1);
    }

    public static bool IsBoss(Minigame m) => m == Minigame.GhostChaser || m == Minigame.OnTheCuttingBoard;

    public static int ClampRank(int rank) => Math.Clamp(rank, 0, Constants.MAX_RANK_EACH_MINIGAME - 1);

    /// <summary>The map ids of (minigame, rank) on the platform; empty when there are none.</summary>
    public static string[] MapsOf(Data_Minigame[] defs, int idMinigame, int idRank, bool isIOS)
    {
        if (defs == null || idMinigame < 0 || idMinigame >= defs.Length || defs[idMinigame] == null) return Array.Empty<string>();
        var ranks = defs[idMinigame].rankMinigames;
        if (ranks == null || idRank < 0 || idRank >= ranks.Length || ranks[idRank] == null) return Array.Empty<string>();
        return (isIOS ? ranks[idRank].prefab_Maps_IOS : ranks[idRank].prefab_Maps) ?? Array.Empty<string>();
    }

    private static int LastMap(GameManager game, int minigame, int rank) =>
        Math.Max(0, MapsOf(game.arrayDatasMinigame, minigame, rank, game.isIOS).Length - 1);

    // ---- choice of the next minigame ---------------------------------------------------------

    /// <summary>
    /// Advances the order by one (wrapping) and returns the new entry. Entries that cannot be played in this build
    /// (<paramref name="isPlayable"/> false) are stepped over; None when no entry can be played.
    /// </summary>
    public static Minigame NextMinigame(GameSave save, IReadOnlyList<Minigame> order, Func<Minigame, bool>? isPlayable = null)
    {
        if (order.Count == 0) return Minigame.None;
        for (int tries = 0; tries < order.Count; tries++)
        {
            save.idRandomMinigame++;
            if (save.idRandomMinigame >= order.Count || save.idRandomMinigame < 0) save.idRandomMinigame = 0;
            var m = order[save.idRandomMinigame];
            if (isPlayable == null || isPlayable(m)) return m;
        }
        return Minigame.None;
    }

    /// <summary>The entry the stored position points at when it can be played now, else None.</summary>
    public static Minigame CurrentEntry(GameManager game, GameSave save)
    {
        var order = game.listMinigamesRandom;
        int i = save.idRandomMinigame;
        if (i < 0 || i >= order.Count) return Minigame.None;
        return game.IsPlayable(order[i]) ? order[i] : Minigame.None;
    }

    /// <summary>Which rule will choose the next minigame; changes nothing.</summary>
    public static MinigameChoiceKind GetChoiceKind(GameManager game, GameSave save)
    {
        if (game.levelCheat != Minigame.None) return MinigameChoiceKind.DeveloperOverride;
        if (game.minigameQuickPlay != Minigame.None) return MinigameChoiceKind.QuickPlay;
        var order = game.listMinigamesRandom;
        bool any = false;
        for (int i = 0; i < order.Count && !any; i++) any = game.IsPlayable(order[i]);
        if (!any) return MinigameChoiceKind.None;
        // A stored position the order no longer has (a later build shortened it), or one whose minigame cannot be
        // played in this build, advances instead of failing.
        if (save.isRandomMinigameNext || CurrentEntry(game, save) == Minigame.None)
            return MinigameChoiceKind.NextInOrder;
        return MinigameChoiceKind.Replay;
    }

    /// <summary>Chooses the next minigame, advancing the order when that rule applies.</summary>
    public static MinigameChoice ChooseNextMinigame(GameManager game, GameSave save, bool openMinigameBosses)
    {
        var kind = GetChoiceKind(game, save);
        var order = game.listMinigamesRandom;
        switch (kind)
        {
            case MinigameChoiceKind.DeveloperOverride:
                return new(game.levelCheat, kind);
            case MinigameChoiceKind.QuickPlay:
                return new(game.minigameQuickPlay, kind);
            case MinigameChoiceKind.NextInOrder:
            {
                save.isRandomMinigameNext = false;
                Func<Minigame, bool> playable = game.IsPlayable;
                var m = NextMinigame(save, order, playable);
                if (!openMinigameBosses && IsBoss(m))
                {
                    m = NextMinigame(save, order, playable);
                    if (IsBoss(m)) m = NextMinigame(save, order, playable);
                }
                return new(m, kind);
            }
            case MinigameChoiceKind.Replay:
                return new(CurrentEntry(game, save), kind);
            default:
                return new(Minigame.None, MinigameChoiceKind.None);
        }
    }

    // ---- rank and map --------------------------------------------------------------------------

    public static void GetRankCurrent_MapCurrent(GameManager game, GameSave save, int minigameCur, out int rankCur, out int mapCur)
    {
        bool quick = game.minigameQuickPlay != Minigame.None;
        var entry = Entry(save, minigameCur);
        int rank = game.rankMinigame >= 0 ? game.rankMinigame
            : quick ? entry?.rankQuickGame ?? 0 : save.difficultyMinigame;
        rankCur = ClampRank(rank);
        int map;
        if (game.mapMinigame >= 0) map = game.mapMinigame;
        else if (quick) map = entry?.mapQuickGame ?? 0;
        else map = entry?.idMapPlayed_ByRank != null && rankCur < entry.idMapPlayed_ByRank.Length ? entry.idMapPlayed_ByRank[rankCur] : 0;
        mapCur = Math.Clamp(map, 0, LastMap(game, minigameCur, rankCur));
    }

    private static MiniGame_Save? Entry(GameSave save, int minigame)
    {
        var list = save.list_Minigames;
        if (list == null || minigame < 0 || minigame >= list.Length) return null;
        return list[minigame];
    }

    // ---- end of match, in the order the end-of-match popup applies them --------------------------

    /// <summary>The minigame's quick-play rank before this result (a replay restores it).</summary>
    public static int RememberRankQuickGame(GameSave save, int minigame) => Entry(save, minigame)?.rankQuickGame ?? 0;

    /// <summary>Moves to the next map of the rank, win or lose, wrapping after the last.</summary>
    public static void AdvanceMap(GameManager game, GameSave save, int minigame, int rankCur, bool isQuickPlay)
    {
        var entry = Entry(save, minigame);
        if (entry == null) { Log.Error($"Lỗi AdvanceMap: no saved entry for minigame {minigame}"); return; }
        int rank = ClampRank(rankCur);
        int last = LastMap(game, minigame, rank);
        if (isQuickPlay)
        {
            Counter.Inc(ref entry.mapQuickGame);
            if (entry.mapQuickGame > last) entry.mapQuickGame = 0;
        }
        else
        {
            if (entry.idMapPlayed_ByRank == null || entry.idMapPlayed_ByRank.Length < Constants.MAX_RANK_EACH_MINIGAME)
            {
                var arr = new int[Constants.MAX_RANK_EACH_MINIGAME];
                if (entry.idMapPlayed_ByRank != null) Array.Copy(entry.idMapPlayed_ByRank, arr, entry.idMapPlayed_ByRank.Length);
                entry.idMapPlayed_ByRank = arr;
            }
            entry.idMapPlayed_ByRank[rank]++;
            if (entry.idMapPlayed_ByRank[rank] > last) entry.idMapPlayed_ByRank[rank] = 0;
        }
    }

    /// <summary>One more match ended.</summary>
    public static void CountEnded(GameSave save) => Counter.Inc(ref save.levelEnded);

    /// <summary>Skins worn for one match only are locked and taken off again (kept when bought).</summary>
    public static void EndTrialSkins(GameSave save)
    {
        if (save.idSkin_Full >= 0 && TrialEnds(save.listSkins_Full, save.idSkin_Full))
        {
            save.idSkin_Full = -1;
            save.idSkin_Hair = -1;
            save.idSkin_Hand = -1;
            save.idSkin_Body = 0;
        }
        if (save.idSkin_Hair >= 0 && TrialEnds(save.listSkins_Hair, save.idSkin_Hair)) save.idSkin_Hair = -1;
        if (save.idSkin_Hand >= 0 && TrialEnds(save.listSkins_Hand, save.idSkin_Hand)) save.idSkin_Hand = -1;
        if (save.idSkin_Body > 0 && TrialEnds(save.listSkins_Body, save.idSkin_Body)) save.idSkin_Body = 0;
    }

    /// <summary>Clears the one-match flag; true when the skin must also come off.</summary>
    private static bool TrialEnds(Skin_Save[]? list, int id)
    {
        if (list == null || id >= list.Length || list[id] == null) return false;
        var s = list[id];
        if (!s.play1Game_Unlock1Time) return false;
        s.play1Game_Unlock1Time = false;
        if (s.isBuy) return false;
        s.isUnlock = false;
        return true;
    }

    /// <summary>Books a loss; returns the fail count of the mode (for the level-fail event).</summary>
    public static int BookLoss(GameSave save, int minigame, bool isQuickPlay)
    {
        Counter.Inc(ref save.amountLose_AfterShowInter);
        int fails;
        if (isQuickPlay)
        {
            Counter.Inc(ref save.amountFailInQuickPlayCur);
            var entry = Entry(save, minigame);
            if (entry != null) entry.rankQuickGame = ClampRank(entry.rankQuickGame - 1);
            fails = save.amountFailInQuickPlayCur;
        }
        else
        {
            save.isRandomMinigameNext = true;
            Counter.Inc(ref save.amountFailInLevelCur);
            fails = save.amountFailInLevelCur;
        }
        save.level = 0;
        return fails;
    }

    /// <summary>Books a win (the bar check comes after the level-complete event: <see cref="CompleteBarIfFull"/>).</summary>
    public static void BookWin(GameSave save, int minigame, bool isQuickPlay)
    {
        var entry = Entry(save, minigame);
        if (isQuickPlay)
        {
            if (entry != null) entry.rankQuickGame = ClampRank(entry.rankQuickGame + 1);
            save.amountFailInQuickPlayCur = 0;
        }
        else
        {
            Counter.Inc(ref save.level);
            save.isRandomMinigameNext = true;
            save.amountFailInLevelCur = 0;
        }
        Counter.Inc(ref save.levelPass);
        Counter.Inc(ref save.amountWin_AfterShowInter);
        if (entry != null) entry.isUnlock = true;
    }

    /// <summary>
    /// In normal play, a win that filled the bar (of <paramref name="barLength"/> taken when the popup
    /// opened) empties it and earns a cup; true means the trophy scene follows instead of the popup.
    /// </summary>
    public static bool CompleteBarIfFull(GameSave save, bool isQuickPlay, int barLength)
    {
        if (isQuickPlay || save.level < barLength) return false;
        save.level = 0;
        Counter.Inc(ref save.amountWinAll);
        return true;
    }

    /// <summary>The replay button: undo the result's effect on rank or bar so the same minigame comes again.</summary>
    public static void Replay(GameSave save, int minigame, bool isQuickPlay, int rankQuickGameOld, int levelAtStart)
    {
        if (isQuickPlay)
        {
            var entry = Entry(save, minigame);
            if (entry != null) entry.rankQuickGame = ClampRank(rankQuickGameOld);
        }
        else
        {
            save.level = levelAtStart;
            save.isRandomMinigameNext = false;
        }
    }

    /// <summary>What <see cref="BookEndOfMatch"/> decided, and what the record held before it (for the display).</summary>
    /// <param name="rankQuickGameOld">The minigame's quick-play rank before the result (a replay restores it).</param>
    /// <param name="levelBefore">Wins on the bar before the result.</param>
    /// <param name="barLength">Wins that complete the bar, taken before the result.</param>
    /// <param name="failCount">After a loss, the fail count of the mode (for the level-fail event); 0 after a win.</param>
    /// <param name="barCompleted">The win filled the bar: the trophy scene follows instead of the popup.</param>
    public readonly record struct EndOfMatch(int rankQuickGameOld, int levelBefore, int barLength, int failCount, bool barCompleted);

    /// <summary>
    /// Books a match's end: every bookkeeping step in the end-of-match popup's order (remember the quick-play rank,
    /// advance the map, count the match, end one-match skins, then the loss or the win and a full bar). The popup
    /// calls this once and shows what it returns; it sends the events.
    /// </summary>
    public static EndOfMatch BookEndOfMatch(GameManager game, GameSave save, int minigame, int rankCur, bool isWin)
    {
        bool quick = game.minigameQuickPlay != Minigame.None;
        int barLength = BarLength(save);
        int levelBefore = save.level;
        int rankOld = RememberRankQuickGame(save, minigame);
        AdvanceMap(game, save, minigame, rankCur, quick);
        CountEnded(save);
        EndTrialSkins(save);
        if (!isWin) return new(rankOld, levelBefore, barLength, BookLoss(save, minigame, quick), false);
        BookWin(save, minigame, quick);
        return new(rankOld, levelBefore, barLength, 0, CompleteBarIfFull(save, quick, barLength));
    }
}
