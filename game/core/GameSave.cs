namespace PocketParty.Game;

// The stored player record. Member order is the stored JSON's member order and is part of the file
// format: never reorder, rename or remove a field, only append.

/// <summary>Everything the game remembers about the player.</summary>
public sealed class GameSave
{
    public bool isNew = true;
    public bool isSelectCharacter;
    public int volumeMusic = 60;
    public int volumeSound = 60;
    public bool isVibrate = true;
    public int starRate = -1;
    public bool isShowedTutBooster;
    public int amountWin_AfterShowInter;
    public int amountLose_AfterShowInter;
    public int gold;
    public int level;
    public int levelStart;
    public int levelEnded;
    public int levelPass;
    public int amountFailInLevelCur;
    public int amountFailInQuickPlayCur;
    public int amountWinAll;
    public int idColor;
    public int amountNoAdsIn10Minutes;
    public string username = "Player #431";
    public int idRandomMinigame = -1;
    public bool isRandomMinigameNext = true;
    public MiniGame_Save[] list_Minigames = Array.Empty<MiniGame_Save>();
    public int difficultyMinigame;
    public float progressSkin;
    public Skin_Save currentSkinUnlock = new("");
    public int countTimeShowOffer_EndGame;
    public Skin_Save lastSkinBodyShow = new("");
    public int idSkin_Full = -1;
    public int idSkin_Hair = -1;
    public int idSkin_Hand = -1;
    public int idSkin_Body;
    public Skin_Save[] listSkins_Full = Array.Empty<Skin_Save>();
    public Skin_Save[] listSkins_Hair = Array.Empty<Skin_Save>();
    public Skin_Save[] listSkins_Hand = Array.Empty<Skin_Save>();
    public Skin_Save[] listSkins_Body = Array.Empty<Skin_Save>();
    public int timeInstall;
    public int timeLastOpen;
    public int timeOfflineEarning;
    public int dayNoAds;
    public int secondNoAds;
    public int daysPlayed = 1;
    public int totalDays;
    public int totalSession;
    public bool[] analytics_retent_type = new bool[8];

    /// <summary>A record with every first-run value, the three day fields set to <paramref name="today"/>.</summary>
    public static GameSave CreateNew(int today) => new()
    {
        timeInstall = today,
        timeLastOpen = today,
        timeOfflineEarning = today,
    };
}

/// <summary>Progress in one minigame.</summary>
public sealed class MiniGame_Save
{
    public int id;
    public string keyID = "";
    public bool isUnlock;
    public int rankQuickGame;
    public int mapQuickGame;
    public int[] idMapPlayed_ByRank = new int[Constants.MAX_RANK_EACH_MINIGAME];

    public MiniGame_Save() { }

    public MiniGame_Save(int id, string key)
    {
        this.id = id;
        keyID = key ?? "";
    }
}

/// <summary>State of one skin.</summary>
public sealed class Skin_Save
{
    public string keyID = "";
    public bool isUnlock;
    public bool isBuy;
    public int amountVideAds;
    public bool play1Game_Unlock1Time;

    public Skin_Save() { }

    public Skin_Save(string key) => keyID = key ?? "";
}
