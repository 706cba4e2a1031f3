using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>All authored content, as read from the content files.</summary>
public sealed class GameContent
{
    public Data_Minigame[] arrayDatasMinigame = Array.Empty<Data_Minigame>();
    /// <summary>Minigames offered in quick play (authored order), before the check for maps.</summary>
    public Minigame[] listDatasMinigame_Available = Array.Empty<Minigame>();
    /// <summary>Authored normal-play order, before the check for maps.</summary>
    public Minigame[] listMinigamesRandom = Array.Empty<Minigame>();
    public string[] listUsernames = Array.Empty<string>();
    public Color[] listColorsChar = Array.Empty<Color>();
    public Data_Skin[] arrayDataSkin_Full = Array.Empty<Data_Skin>();
    public Data_Skin[] arrayDataSkin_Hair = Array.Empty<Data_Skin>();
    public Data_Skin[] arrayDataSkin_Hand = Array.Empty<Data_Skin>();
    public Data_Skin[] arrayDataSkin_Body = Array.Empty<Data_Skin>();
    /// <summary>Keys of the end-of-match skin offer's order (hair and hand items), first offered first.</summary>
    public string[] datasSkin_EndGame = Array.Empty<string>();
    /// <summary>The kind the end-of-match skin offer starts from in every gameplay scene.</summary>
    public Skin skin_EndGame;
    /// <summary>The menu song (played from the start), the match song and the trophy song.</summary>
    public Data_Sound? dataMusic;
    public Data_Sound? dataMusic_Gameplay;
    public Data_Sound? dataMusic_WinAll;
    public Data_Sound? sound_Click;
    public BuildSwitches switches = new();
}
