using System.Collections;
using System.Globalization;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Sequences;

namespace PocketParty.Game;

/// <summary>
/// Brings the game up (platform, frame rate, splash, save record, services, loading screen, first
/// screen) and holds the authored catalogues and the launch-wide values.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    // ---- authored content ---------------------------------------------------------------------

    public Data_Minigame[] arrayDatasMinigame = Array.Empty<Data_Minigame>();
    public List<Data_Minigame> listDatasMinigame_Available = new();
    public List<Minigame> listMinigamesRandom = new();
    public string[] listUsernames = Array.Empty<string>();
    public Color[] listColorsChar = Array.Empty<Color>();
    public Data_Skin[] arrayDataSkin_Full = Array.Empty<Data_Skin>();
    public Data_Skin[] arrayDataSkin_Hair = Array.Empty<Data_Skin>();
    public Data_Skin[] arrayDataSkin_Hand = Array.Empty<Data_Skin>();
    public Data_Skin[] arrayDataSkin_Body = Array.Empty<Data_Skin>();
    /// <summary>The end-of-match skin offer's authored order and the kind it starts from.</summary>
    public Data_Skin[] datasSkin_EndGame = Array.Empty<Data_Skin>();
    public Skin skin_EndGame;
    public GameObject? obj_SplashScreen;

    // Popup templates, one per popup; the screen manager creates each popup from its template on first use.
    public Template? popup_Rate, popup_EndGame, popup_Revive, popup_Settings, popup_Skin, popup_Offer,
        popup_SelectMiniGame, popup_OutFit, popup_Earning, popup_OfferFreeSkin, popup_NoAds,
        popup_ChangeDifficulty, popup_Minigame, popup_FreeMoney;

    // ---- runtime ------------------------------------------------------------------------------

    public Minigame levelCheat = Minigame.None;
    public int rankMinigame = -1;
    public int mapMinigame = -1;
    public bool isPlayMinigameNow;
    public bool isRemoveAllAds;
    public bool isEnableCheat;
    public bool isIOS;
    public bool isFormLoading_Proccess;
    public bool isLoadedFirstOpen;
    public bool isSelectedChar;
    public Minigame minigameQuickPlay = Minigame.None;
    public bool isShowOfflineEarning;
    /// <summary>The match controller of the current map.</summary>
    public Component? minigameManager;
    public int timeOffer = 999;

    /// <summary>The screen layer; the placeholder stands in while it is null.</summary>
    public IScreenFlow? screenFlow;

    /// <summary>Set before creation: the content to hold (read from the content files).</summary>
    public GameContent? content;

    /// <summary>Set before creation: platform override (null detects it).</summary>
    public bool? isIOSOverride;

    /// <summary>Set before creation: applies the target frame rate (and vertical sync off) in the host.</summary>
    public Action<int>? setTargetFrameRate;

    /// <summary>False keeps the boot sequence from starting (tests drive the steps themselves).</summary>
    public bool autoBoot = true;

    private PlaceholderScreens? _placeholder;

    /// <summary>The screen layer in use.</summary>
    public IScreenFlow Screens => screenFlow ?? _placeholder!;

    protected override void OnAwake()
    {
        Log.Warning("Awake_GameManager");
        isIOS = isIOSOverride ?? (OperatingSystem.IsIOS() || OperatingSystem.IsMacOS() || OperatingSystem.IsMacCatalyst());
        if (content != null) ApplyContent(content);
        try { setTargetFrameRate?.Invoke(Constants.FRAME_RATE); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi SetFrameRate: " + e.Message); }

        obj_SplashScreen ??= new GameObject(World, "obj_SplashScreen");
        obj_SplashScreen.Transform.SetParent(Transform, false);
        obj_SplashScreen.SetActive(true);

        var p = new GameObject(World, "PlaceholderScreens");
        p.Transform.SetParent(Transform, false);
        _placeholder = p.AddComponent<PlaceholderScreens>();

        StartCoroutine(CountTime());
    }

    /// <summary>Takes the content lists; minigames whose maps are not authored yet are left out of play.</summary>
    public void ApplyContent(GameContent c)
    {
        arrayDatasMinigame = c.arrayDatasMinigame;
        listUsernames = c.listUsernames;
        listColorsChar = c.listColorsChar;
        arrayDataSkin_Full = c.arrayDataSkin_Full;
        arrayDataSkin_Hair = c.arrayDataSkin_Hair;
        arrayDataSkin_Hand = c.arrayDataSkin_Hand;
        arrayDataSkin_Body = c.arrayDataSkin_Body;
        datasSkin_EndGame = SkinsByKey(c.datasSkin_EndGame);
        skin_EndGame = c.skin_EndGame;
        ApplySwitches(c.switches);

        listDatasMinigame_Available = new List<Data_Minigame>();
        foreach (var m in c.listDatasMinigame_Available)
        {
            if (HasMapsEverywhere(m)) listDatasMinigame_Available.Add(arrayDatasMinigame[(int)m]);
            else Log.Warning($"{m} has no maps yet; it is left out of play");
        }
        // The order stays as authored, so a stored position means the same entry whatever is built; entries
        // that cannot be played yet are stepped over when the order advances.
        listMinigamesRandom = new List<Minigame>(c.listMinigamesRandom);

        if (levelCheat != Minigame.None && !IsPlayable(levelCheat))
        {
            Log.Error($"Lỗi LoadContent: the developer minigame {levelCheat} cannot be played (it has no maps); the normal order plays instead");
            levelCheat = Minigame.None;
        }
    }

    /// <summary>Whether <paramref name="m"/> can be played in this build (it has maps for every rank).</summary>
    public bool IsPlayable(Minigame m)
    {
        int i = (int)m;
        if (i < 0 || i >= arrayDatasMinigame.Length) return false;
        var def = arrayDatasMinigame[i];
        for (int k = 0; k < listDatasMinigame_Available.Count; k++)
            if (ReferenceEquals(listDatasMinigame_Available[k], def)) return true;
        return false;
    }

    // Content set-up may change the catalogues after the check at load: a key gone since is left out.
    private Data_Skin[] SkinsByKey(string[] keys)
    {
        var list = new List<Data_Skin>(keys.Length);
        foreach (var key in keys)
        {
            var d = Array.Find(arrayDataSkin_Hair, s => s.keyID == key) ?? Array.Find(arrayDataSkin_Hand, s => s.keyID == key);
            if (d != null) list.Add(d);
            else Log.Warning($"Skin offer: '{key}' is not a hair or hand skin; left out");
        }
        return list.ToArray();
    }

    public void ApplySwitches(BuildSwitches s)
    {
        isRemoveAllAds = s.isRemoveAllAds;
        isEnableCheat = s.isEnableCheat;
        isPlayMinigameNow = s.isPlayMinigameNow;
        levelCheat = s.levelCheat;
        rankMinigame = s.rankMinigame;
        mapMinigame = s.mapMinigame;
    }

    /// <summary>Every rank of the minigame has at least one map on the running platform.</summary>
    public bool HasMapsEverywhere(Minigame m)
    {
        int i = (int)m;
        if (i < 0 || i >= arrayDatasMinigame.Length) return false;
        var ranks = arrayDatasMinigame[i].rankMinigames;
        if (ranks == null || ranks.Length != Constants.MAX_RANK_EACH_MINIGAME) return false;
        for (int r = 0; r < ranks.Length; r++)
            if (Progression.MapsOf(arrayDatasMinigame, i, r, isIOS).Length == 0) return false;
        return true;
    }

    protected override void Start()
    {
        if (!IsInstance || !autoBoot) return;
        StartCoroutine(IE_Start());
    }

    private IEnumerator CountTime()
    {
        var second = new WaitForSecondsRealtime(1f);
        while (true)
        {
            yield return second;
            timeOffer++;
        }
    }

    private void SetSplash(bool on) => obj_SplashScreen?.SetActive(on);

    /// <summary>The boot sequence.</summary>
    private IEnumerator IE_Start()
    {
        Log.Warning("Start_GameManager_0");
        bool removeAllAds = isRemoveAllAds;
        var data = DataManager.ins;
        data?.LoadData();
        var plugin = PluginManager.ins;

        if (!removeAllAds)
        {
            yield return new WaitForSeconds(0.1f);
            plugin?.InitAll();
            yield return new WaitForSeconds(3.5f);
            SetSplash(false);
            yield return new WaitForSeconds(0.5f);
            isFormLoading_Proccess = true;
            SoundManager.ins?.ReloadMusic();
            plugin?.FirstOpen();
            Log.Warning("Start_GameManager_1");
            yield return new WaitUntil(() => plugin == null || plugin.isFirstOpen_Done);
            Log.Warning("Start_GameManager_2");
            yield return new WaitUntil(() => Screens.fillAmountProcess > 1.2f);
            Log.Warning("Start_GameManager_3");
            Screens.ShowCurrentForm();
            yield return new WaitUntil(() => isSelectedChar);
        }
        else
        {
            SetSplash(false);
            Screens.ShowCurrentForm();
            isFormLoading_Proccess = true;
            SoundManager.ins?.ReloadMusic();
            yield return new WaitUntil(() => isSelectedChar);
        }

        Log.Warning("Start_GameManager_4");
        data?.SaveGame();
        isLoadedFirstOpen = true;

        var save = data?.gameSave;
        if (save == null) yield break;
        if (save.isSelectCharacter)
        {
            if (isPlayMinigameNow)
            {
                save.isRandomMinigameNext = false;
                Screens.ChangeForm_Gameplay(0);
            }
            Screens.ChangeForm(GameScenes.Home, 0);
        }
        else
        {
            save.isSelectCharacter = true;
            data!.SaveGame();
            if (isPlayMinigameNow) save.isRandomMinigameNext = false;
            Screens.ChangeForm_Gameplay(0);
        }
    }

    // ---- developer panel ------------------------------------------------------------------------

    /// <summary>The selected minigame option's text, as a number, becomes the minigame override.</summary>
    public void Cheat_Minigame(string text)
    {
        try
        {
            int v = int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (!Enum.IsDefined(typeof(Minigame), v)) throw new FormatException($"{v} is not a minigame");
            levelCheat = (Minigame)v;
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentNullException)
        {
            Log.Error("Loi cheat Minigame:" + e.Message);
        }
    }

    /// <summary>The typed rank (counting from 1) becomes the rank override; 0 gives -1, no override.</summary>
    public void Cheat_Rank(string text)
    {
        try { rankMinigame = int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture) - 1; }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentNullException)
        {
            Log.Error("Loi cheat Rank:" + e.Message);
        }
    }

    /// <summary>The typed map (counting from 1) becomes the map override; 0 gives -1, no override.</summary>
    public void Cheat_Map(string text)
    {
        try { mapMinigame = int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture) - 1; }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentNullException)
        {
            Log.Error("Loi cheat Map:" + e.Message);
        }
    }

    /// <summary>
    /// The typed level (counting from 1) becomes the bar position, limited to the bar; returns the value
    /// the field should show again (the limited level + 1), or null on a parse failure.
    /// </summary>
    public int? Cheat_Level(string text)
    {
        var save = DataManager.Existing?.gameSave;
        if (save == null) return null;
        try
        {
            int level = int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture) - 1;
            int bar = Progression.BarLength(save);
            save.level = Math.Clamp(level, 0, Math.Max(0, bar - 1));
            return save.level + 1;
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentNullException)
        {
            Log.Error("Loi cheat Level:" + e.Message);
            return null;
        }
    }

    /// <summary>The developer gold grant.</summary>
    public void Cheat_Gold(bool isOn)
    {
        var data = DataManager.Existing;
        if (!isOn || data == null || data.gameSave.gold >= 99999) return;
        data.ChangeGold(99999, "", false, true);
    }
}
