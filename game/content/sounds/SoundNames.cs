namespace PocketParty.Game.Content.Sounds;

/// <summary>
/// Names of the game's clips. The sound objects that play them: <see cref="Click"/> is the manager's shared
/// button click, <see cref="Music"/> the manager's music, <see cref="WinJingle"/> / <see cref="LoseJingle"/> the
/// end-of-match result sounds, <see cref="CountdownBeep"/> the revive countdown, <see cref="LastTenSeconds"/> the
/// gameplay clock's ticking, <see cref="MinigameRoll"/> the rolling minigame choice, <see cref="Splash"/> the water
/// death, <see cref="Pop"/> the balloon, <see cref="Explosion"/> the bomb, <see cref="Scream"/> clip 0 and
/// <see cref="Slam"/> clip 1 of a boss's scream sound. The rest are spare effects for screens and hazards.
/// </summary>
public static class SoundNames
{
    public const string Click = "click";
    public const string Music = "music";
    public const string WinJingle = "win_jingle";
    public const string LoseJingle = "lose_jingle";
    public const string CountdownBeep = "countdown_beep";
    public const string CountdownGo = "countdown_go";
    public const string Tick = "tick";
    public const string LastTenSeconds = "last_ten_seconds";
    public const string MinigameRoll = "minigame_roll";
    public const string Splash = "splash";
    public const string Pop = "pop";
    public const string Explosion = "explosion";
    public const string Scream = "scream";
    public const string Slam = "slam";
    public const string Punch = "punch";
    public const string Hit = "hit";
    public const string Coin = "coin";
    public const string GemFly = "gem_fly";
    public const string GiftOpen = "gift_open";
    public const string Reward = "reward";
    public const string Whoosh = "whoosh";
    public const string Fall = "fall";
    public const string Bounce = "bounce";
}
