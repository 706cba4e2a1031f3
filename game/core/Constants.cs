namespace PocketParty.Game;

public static class Constants
{
    /// <summary>Target frame rate set at boot.</summary>
    public const int FRAME_RATE = 60;

    /// <summary>Ranks per minigame (ranks are 0 … 4).</summary>
    public const int MAX_RANK_EACH_MINIGAME = 5;

    /// <summary>Default match length in seconds.</summary>
    public const int TIME_GAMEPLAY = 30;

    /// <summary>Length in seconds of a no-ads period.</summary>
    public const int SECOND_REMOVEADS = 600;
}
