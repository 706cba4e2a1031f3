using System.Text.Json;
using PocketParty.Engine.Json;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Storage;

namespace PocketParty.Game;

/// <summary>Owns the player record: loads and repairs it at boot, writes it back as one JSON text.</summary>
public sealed class DataManager : Singleton<DataManager>
{
    /// <summary>The stored settings key of the record.</summary>
    public const string SaveKey = "GameSave";

    /// <summary>
    /// Stored beside the record once its <see cref="GameSave.idRandomMinigame"/> counts positions in the whole
    /// authored order. Records written before counted only the entries that had maps then (the lane race's).
    /// </summary>
    public const string OrderKey = "GameSave_OrderIndex";

    public bool isLoaded;
    public GameSave gameSave = new();
    private GameSave? gameSave_BackUp;

    public List<int>[] list_IDFull_ByColor = Array.Empty<List<int>>();
    public List<int> list_IDHair_Available = new();
    public List<int> list_IDHand_Available = new();
    public List<int> list_IDBody_Available = new();

    /// <summary>The stored settings; an in-memory store when the host gave none.</summary>
    public KeyValueStore store = new();

    /// <summary>Told once when the stored record cannot be read at all (it is kept, and nothing is saved over it this run).</summary>
    public static Action? RecordUnreadable;

    /// <summary>Analytics sink; null sends nothing.</summary>
    public IGameAnalytics? analytics;

    /// <summary>Refreshes the screen's gold label (the screen manager sets it); null when there is none.</summary>
    public Action<int>? reloadTextGold;

    private GameManager? Game => GameManager.Existing;

    /// <summary>Today's day number from the world's local clock.</summary>
    public int Today() => DayClock.DayNumber(World.Clock.Now);

    // ---- load ------------------------------------------------------------------------------

    public void LoadData()
    {
        if (isLoaded) return;
        var game = Game;
        if (game != null && game.isRemoveAllAds)
        {
            var plugin = PluginManager.Existing;
            if (plugin != null) plugin.isNoInter_NoBanner = true;
        }
        int today = 0;
        try
        {
            if (game == null) throw new InvalidOperationException("GameManager is missing");
            today = Today();
            var live = gameSave;
            if (store.HasKey(SaveKey))
            {
                live = ParseStored(store.GetString(SaveKey), today);
                if (!store.HasKey(OrderKey)) live.idRandomMinigame = RepairOrderIndex(game.listMinigamesRandom, live.idRandomMinigame);
            }

            if (live.isNew)
            {
                live = GameSave.CreateNew(today);
                live.isNew = false;
            }
            else
            {
                Counter.Inc(ref live.totalSession);
                if (today > live.timeLastOpen)
                {
                    Counter.Inc(ref live.daysPlayed);
                    live.totalDays = today - live.timeInstall;
                    game.isShowOfflineEarning = true;
                }
                live.timeLastOpen = today;
            }

            gameSave = live;
            LoadListCharSkin();
            LoadListMinigame();
            isLoaded = true;
            SaveGame();
            Log.Warning("Load xong Data");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Lỗi LoadData: " + e.Message);
            RunOnDefaults(today);
            try { RecordUnreadable?.Invoke(); }
            catch (Exception handler) when (handler is not OutOfMemoryException) { Log.Error("Lỗi LoadData: " + handler.Message); }
        }
    }

    /// <summary>
    /// After a failed load the game plays on a first-run record (never written this run), with the skin
    /// and minigame lists built so screens and bots have something to draw from.
    /// </summary>
    private void RunOnDefaults(int today)
    {
        gameSave = GameSave.CreateNew(today);
        try
        {
            LoadListCharSkin();
            LoadListMinigame();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Lỗi LoadData: " + e.Message);
        }
    }

    /// <summary>Reads a stored record; throws with a one-line reason when it cannot be used.</summary>
    internal static GameSave ParseStored(string text, int today)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"stored record is {root.ValueKind}, not a JSON object");
        // A bad member takes its first-run value; the rest of the record is kept.
        var repairs = new List<string>();
        var save = SaveRepair.Parse(text, repairs);
        foreach (var r in repairs) Log.Warning("Sửa GameSave: " + r);

        // Every stored record was initialised, whatever build wrote it: a missing flag must not
        // turn it back into a new one (that would wipe the player's progress).
        if (!root.TryGetProperty(nameof(GameSave.isNew), out var isNew) || isNew.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) save.isNew = false;
        // Missing day fields start today rather than at 1970 (which would look like decades offline).
        if (!Has(root, nameof(GameSave.timeInstall))) save.timeInstall = today;
        if (!Has(root, nameof(GameSave.timeLastOpen))) save.timeLastOpen = today;
        if (!Has(root, nameof(GameSave.timeOfflineEarning))) save.timeOfflineEarning = today;

        // Explicit nulls and short arrays from other builds.
        save.username ??= "Player #431";
        save.currentSkinUnlock ??= new Skin_Save("");
        save.lastSkinBodyShow ??= new Skin_Save("");
        save.currentSkinUnlock.keyID ??= "";
        save.lastSkinBodyShow.keyID ??= "";
        if (save.analytics_retent_type == null || save.analytics_retent_type.Length != 8)
        {
            var fixedArr = new bool[8];
            if (save.analytics_retent_type != null)
                Array.Copy(save.analytics_retent_type, fixedArr, Math.Min(8, save.analytics_retent_type.Length));
            save.analytics_retent_type = fixedArr;
        }
        return save;
    }

    /// <summary>
    /// Turns a position counted among the lane-race entries of the order (all that older builds could play) into
    /// the position of that entry in the whole order; -1 (start the order again) when the order has no such entry.
    /// </summary>
    internal static int RepairOrderIndex(IReadOnlyList<Minigame> order, int oldIndex)
    {
        if (oldIndex < 0) return oldIndex;
        int seen = 0;
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] != Minigame.WackyRun) continue;
            if (seen == oldIndex) return i;
            seen++;
        }
        return -1;
    }

    private static bool Has(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _);

    // ---- save ------------------------------------------------------------------------------

    public void SaveGame()
    {
        if (!isLoaded) return;
        try
        {
            if (gameSave == null)
            {
                if (gameSave_BackUp != null)
                {
                    gameSave = gameSave_BackUp;
                    Log.Error("gameSave bị null, backup thành công");
                }
                else
                {
                    gameSave = new GameSave();
                    Log.Error("gameSave bị null, backup ko thành công. Reset data");
                }
            }
            gameSave_BackUp = gameSave;
            store.SetString(SaveKey, SaveJson.Serialize(gameSave));
            store.SetInt(OrderKey, 1);
            store.Save();   // a failed write is told by the store, once per run of failures
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Lỗi LoadData: " + e.Message);
        }
    }

    /// <summary>The only way gold changes. An amount of 0 does nothing at all.</summary>
    public void ChangeGold(int amount, string nameEvent, bool isLogEvent, bool isReloadTextGold)
    {
        if (amount == 0) return;
        // Saturate instead of wrapping into a negative balance.
        long sum = (long)gameSave.gold + amount;
        gameSave.gold = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        string text = gameSave.gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Guard(() => analytics?.SetUserProperty("total_currency", text));
        if (isReloadTextGold && reloadTextGold != null) Guard(() => reloadTextGold(gameSave.gold));
        if (isLogEvent && analytics != null)
        {
            if (amount > 0)
                Guard(() => analytics.LogEvent("earn_virtual_currency", ("virtual_currency_name", "money"), ("value", amount), ("source", nameEvent ?? "")));
            else
                Guard(() => analytics.LogEvent("spend_virtual_currency", ("virtual_currency_name", "money"), ("value", -(long)amount), ("item_name", nameEvent ?? "")));
        }
        SaveGame();
    }

    private static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi ChangeGold: " + e.Message); }
    }

    // ---- list repair -----------------------------------------------------------------------

    public void LoadListCharSkin()
    {
        var game = Game ?? throw new InvalidOperationException("GameManager is missing");
        int colours = game.listColorsChar.Length;
        list_IDFull_ByColor = new List<int>[colours];
        for (int i = 0; i < colours; i++) list_IDFull_ByColor[i] = new List<int>();
        list_IDHair_Available = new List<int>();
        list_IDHand_Available = new List<int>();
        list_IDBody_Available = new List<int>();

        gameSave.listSkins_Full = RebuildSkins(game.arrayDataSkin_Full, gameSave.listSkins_Full, game.isIOS, false, (i, d) => list_IDFull_ByColor[d.idColor].Add(i));
        gameSave.listSkins_Hair = RebuildSkins(game.arrayDataSkin_Hair, gameSave.listSkins_Hair, game.isIOS, false, (i, _) => list_IDHair_Available.Add(i));
        gameSave.listSkins_Hand = RebuildSkins(game.arrayDataSkin_Hand, gameSave.listSkins_Hand, game.isIOS, false, (i, _) => list_IDHand_Available.Add(i));
        gameSave.listSkins_Body = RebuildSkins(game.arrayDataSkin_Body, gameSave.listSkins_Body, game.isIOS, true, (i, _) => list_IDBody_Available.Add(i));

        var s = gameSave;
        if (s.idSkin_Full >= s.listSkins_Full.Length || s.idSkin_Hair >= s.listSkins_Hair.Length
            || s.idSkin_Hand >= s.listSkins_Hand.Length || s.idSkin_Body >= s.listSkins_Body.Length)
        {
            s.idSkin_Full = -1;
            s.idSkin_Hair = -1;
            s.idSkin_Hand = -1;
            s.idSkin_Body = 0;
        }
    }

    private static Skin_Save[] RebuildSkins(Data_Skin[] defs, Skin_Save[]? stored, bool isIOS, bool isBody, Action<int, Data_Skin> listAvailable)
    {
        var fresh = new Skin_Save[defs.Length];
        for (int i = 0; i < defs.Length; i++)
        {
            var def = defs[i];
            var entry = new Skin_Save(def.keyID);
            if (stored != null)
            {
                foreach (var old in stored)
                {
                    if (old == null || old.keyID != entry.keyID) continue;
                    entry.isBuy = old.isBuy;
                    entry.isUnlock = old.isUnlock;
                    entry.amountVideAds = old.amountVideAds;
                    entry.play1Game_Unlock1Time = old.play1Game_Unlock1Time;
                }
            }
            if (isBody && def.isFree)
            {
                entry.isBuy = true;
                entry.isUnlock = true;
                entry.play1Game_Unlock1Time = false;
            }
            if (!(isIOS && def.HideOnIOS)) listAvailable(i, def);
            fresh[i] = entry;
        }
        return fresh;
    }

    public void LoadListMinigame()
    {
        var game = Game ?? throw new InvalidOperationException("GameManager is missing");
        var defs = game.arrayDatasMinigame;
        var stored = gameSave.list_Minigames;
        var fresh = new MiniGame_Save[defs.Length];
        for (int i = 0; i < defs.Length; i++)
        {
            var entry = new MiniGame_Save(i, defs[i].minigame.ToString());
            bool available = game.listDatasMinigame_Available.Contains(defs[i]);
            if (available && stored != null)
            {
                foreach (var old in stored)
                {
                    if (old == null || old.keyID != entry.keyID) continue;
                    entry.isUnlock = old.isUnlock;
                    entry.rankQuickGame = old.rankQuickGame;
                    entry.mapQuickGame = old.mapQuickGame;
                    if (old.idMapPlayed_ByRank == null) continue;
                    for (int r = 0; r < Constants.MAX_RANK_EACH_MINIGAME && r < old.idMapPlayed_ByRank.Length; r++)
                    {
                        int last = Math.Max(0, GetListPrefabMap(i, r).Length - 1);
                        entry.idMapPlayed_ByRank[r] = Math.Clamp(old.idMapPlayed_ByRank[r], 0, last);
                    }
                }
            }
            fresh[i] = entry;
        }
        gameSave.list_Minigames = fresh;
    }

    // ---- maps, rank and map choice ------------------------------------------------------------

    /// <summary>The map ids of a rank on the running platform; empty when the minigame or rank has none.</summary>
    public string[] GetListPrefabMap(int idMinigame, int idRank)
    {
        var game = Game;
        if (game == null) return Array.Empty<string>();
        return Progression.MapsOf(game.arrayDatasMinigame, idMinigame, idRank, game.isIOS);
    }

    /// <summary>The rank and map of the next match of <paramref name="minigameCur"/>.</summary>
    public void GetRankCurrent_MapCurrent(int minigameCur, out int rankCur, out int mapCur)
    {
        var game = Game;
        if (game == null) { rankCur = 0; mapCur = 0; return; }
        Progression.GetRankCurrent_MapCurrent(game, gameSave, minigameCur, out rankCur, out mapCur);
    }

    // ---- application events ------------------------------------------------------------------

    protected override void OnApplicationPause(bool paused)
    {
        if (IsInstance) SaveGame();
    }

    protected override void OnApplicationQuit()
    {
        if (IsInstance) SaveGame();
    }
}
