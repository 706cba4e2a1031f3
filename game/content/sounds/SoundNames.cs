namespace PocketParty.Game.Content.Sounds;

/// <summary>
/// Names of the game's clips. The sound objects that play them: <see cref="Click"/> is the manager's shared
/// button click, <see cref="Music"/> the manager's music, <see cref="WinJingle"/> / <see cref="LoseJingle"/> the
/// end-of-match result sounds, <see cref="CountdownBeep"/> the revive countdown, <see cref="LastTenSeconds"/> the
/// gameplay clock's ticking, <see cref="MinigameRoll"/> the rolling minigame choice, <see cref="Splash"/> the water
/// death, <see cref="Pop"/> the balloon, <see cref="Explosion"/> the bomb, <see cref="Scream"/> clip 0 and
/// <see cref="Slam"/> clip 1 of a boss's scream sound; <see cref="MusicHome"/>, <see cref="MusicMatch"/> and
/// <see cref="MusicTrophy"/> the songs of the menus, the matches and the trophy scene. A character plays
/// <see cref="Punch"/> when a punch knocks it and <see cref="Hit"/> when a hazard does, and dies with
/// <see cref="Squash"/>, <see cref="Slice"/>, <see cref="Splash"/> or <see cref="Gulp"/> by the kind of kill; a gold
/// reward plays <see cref="GemFly"/> as its gems take off, <see cref="GemLand"/> as each one lands and
/// <see cref="CoinCount"/> while the gold label counts; a gift box plays <see cref="GiftOpen"/> and its prize
/// <see cref="Reward"/>. The rest (<see cref="Whoosh"/>, <see cref="Fall"/>, <see cref="Bounce"/>,
/// <see cref="Coin"/>, <see cref="Tick"/>, <see cref="CountdownGo"/>) are spare effects any minigame may use.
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
    public const string MusicHome = "music_home";
    public const string MusicMatch = "music_match";
    public const string MusicTrophy = "music_trophy";
    public const string Squash = "squash";
    public const string Slice = "slice";
    public const string Gulp = "gulp";
    public const string GemLand = "gem_land";
    public const string CoinCount = "coin_count";
}
