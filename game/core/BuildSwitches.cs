namespace PocketParty.Game;

/// <summary>
/// Settings of a build. The type's defaults are the release values (all off, no override); the shipped
/// content file may turn some on and the command line may override them.
/// </summary>
public sealed class BuildSwitches
{
    public bool isRemoveAllAds;
    public bool isEnableCheat;
    public bool isPlayMinigameNow;
    /// <summary>Developer override of the minigame, by name; "None" for none.</summary>
    public Minigame levelCheat = Minigame.None;
    /// <summary>Developer override of the rank (0 … 4); -1 for none.</summary>
    public int rankMinigame = -1;
    /// <summary>Developer override of the map index; -1 for none.</summary>
    public int mapMinigame = -1;
}
