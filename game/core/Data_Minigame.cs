namespace PocketParty.Game;

/// <summary>One authored minigame. Pictures and maps are referred to by id; their builders resolve them.</summary>
public sealed class Data_Minigame
{
    public Minigame minigame;
    public string nameDisplay = "";
    public string imgThumbnail = "";
    public string imgThumbnail_IOS = "";
    public string GameInfo = "";
    public string txt_Title = "";
    public string txt_Tutorial = "";
    public RankMinigame[] rankMinigames = Array.Empty<RankMinigame>();
}

/// <summary>The maps of one rank, as map ids.</summary>
public sealed class RankMinigame
{
    public string[] prefab_Maps = Array.Empty<string>();
    public string[] prefab_Maps_IOS = Array.Empty<string>();
}
