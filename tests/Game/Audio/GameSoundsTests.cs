/*
 * Plays out deaths, punches and a trophy gift, then reads the world's audio history to see which
 * clips started, how often and how loud. CharMap drives the character tests, and the gift test
 * loads the trophy scene with the real screens. Expected volumes are worked out by Level from the
 * clip's recipe, a scale for bots and distance, and the saved effects volume, so retuning a recipe
 * does not break the tests.
 */
using System.Numerics;
using PocketParty.Engine.Audio;
using PocketParty.Game;
using PocketParty.Game.Content.Sounds;
using PocketParty.Tests.Game.Characters;

namespace PocketParty.Tests.Game;

/// <summary>The sounds the game's rules name play once, at their moment, at the effects level.</summary>
public class GameSoundsTests
{
    /// <summary>
    /// Placeholder clips still enter the audio history, which is all these tests read.
    /// </summary>
    private static void Silent(GameOptions o) => o.Sounds = SoundLibrary.Placeholders();

    /// <summary>
    /// Returns a snapshot in the order played, so it must be called again after further steps.
    /// </summary>
    private static List<PlayedSound> Played(GameFixture g, string clip) => g.World.Audio.History.Where(h => h.Clip == clip).ToList();

    /// <summary>
    /// volumeSound is a percentage: a recipe volume of 0.5 at scale 0.5 with the setting at 60
    /// gives 0.15. Single throws if the clip has no recipe or more than one.
    /// </summary>
    private static float Level(GameFixture g, string clip, float scale = 1f) =>
        SoundLibrary.Recipes.Single(r => r.Name == clip).Volume * scale * g.Save.volumeSound * 0.01f;

    [Theory]
    [InlineData(ColliderKillChar.Water, SoundNames.Splash, true)]
    [InlineData(ColliderKillChar.Smash, SoundNames.Squash, true)]
    [InlineData(ColliderKillChar.HorizontalSlice, SoundNames.Slice, false)]
    [InlineData(ColliderKillChar.Bomb, SoundNames.Squash, false)]
    [InlineData(ColliderKillChar.TakenAndEated, SoundNames.Gulp, true)]
    public void A_death_plays_the_sound_of_its_kind_once_and_bots_sound_quieter(ColliderKillChar kind, string clip, bool isPlayer)
    {
        using var map = new CharMap(Minigame.PlatformPush, configure: Silent);
        Character c = isPlayer ? map.AddPlayer(new Vector3(0, 1, 0)) : map.AddBot(new Vector3(0, 1, 0), 1);
        map.Start();
        map.Steps(2);
        // Calls the trigger handler directly, so no collider has to be placed or touched.
        c.OnTriggerEnter_Die(kind);
        // A full second leaves time for a wrongly repeated or extra sound to show up in the
        // history.
        map.Seconds(1f);
        var g = map.Fixture;
        if (kind == ColliderKillChar.TakenAndEated)
        {
            // Swallowed when the monster's bite lands, not when it grabs.
            Assert.Empty(Played(g, clip));
            // Invoked by hand in place of the monster's bite. No step follows, so the gulp has to
            // start inside this call.
            c.ActionEated!();
        }
        var played = Assert.Single(Played(g, clip));
        Assert.Equal(Level(g, clip, isPlayer ? 1f : CharacterSounds.BotLevel), played.Volume, 3);
        // One death, one sound: no other death sound joins it.
        string[] deaths = { SoundNames.Splash, SoundNames.Squash, SoundNames.Slice, SoundNames.Gulp };
        Assert.Single(g.World.Audio.History, h => deaths.Contains(h.Clip));
    }

    /// <summary>
    /// 22.5 lies midway between 5 and 40, and its expected scale of 0.5 lies midway between full
    /// level and silence.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(22.5f, 0.5f)]
    [InlineData(40f, 0f)]
    public void A_bot_far_from_the_player_fades_out_and_past_hearing_starts_nothing(float distance, float scale)
    {
        using var map = new CharMap(Minigame.PlatformPush, configure: Silent);
        map.AddPlayer(new Vector3(0, 1, 0));
        var bot = map.AddBot(new Vector3(distance, 1, 0), 1);
        map.Start();
        map.Steps(2);
        bot.OnTriggerEnter_Die(ColliderKillChar.Smash);
        map.Seconds(0.5f);
        var g = map.Fixture;
        var played = Played(g, SoundNames.Squash);
        // Out of hearing means no history entry at all, not an entry at volume zero.
        if (scale == 0f) Assert.Empty(played);
        else Assert.Equal(Level(g, SoundNames.Squash, CharacterSounds.BotLevel * scale), Assert.Single(played).Volume, 3);
    }

    [Fact]
    public void A_landed_punch_plays_once_on_the_victim_and_the_players_swing_whooshes()
    {
        using var map = new CharMap(Minigame.PlatformPush, configure: Silent);
        var player = map.AddPlayer(new Vector3(0, 1, 0));
        var bot = map.AddBot(new Vector3(0, 1, 1.6f), 1);
        map.Start();
        map.Steps(2);
        // The state and the animation event are set off by hand, so the hit does not depend on an
        // animation reaching its frame.
        player.state_New = Char_State.Attack;
        player.AniEvent_ApplyDamage();
        map.Steps(4);
        Assert.Equal(Char_State.Damaged, bot.state_Apply);
        var g = map.Fixture;
        var punch = Assert.Single(Played(g, SoundNames.Punch));
        // The punch has the bot's level although the player threw it, because the sound belongs to
        // the victim.
        Assert.Equal(Level(g, SoundNames.Punch, CharacterSounds.BotLevel), punch.Volume, 3);
        Assert.Single(Played(g, SoundNames.Whoosh));

        // A second touch while the victim is still reeling is no new hit.
        player.AniEvent_ApplyDamage();
        map.Steps(4);
        Assert.Single(Played(g, SoundNames.Punch));
    }

    [Fact]
    public void A_gift_of_gold_pops_open_shows_its_prize_and_its_gems_land_and_count_up()
    {
        using var g = new GameFixture(configure: o => { o.isRemoveAllAds = true; Silent(o); }, boot: false, screens: true);
        g.Data.LoadData();
        g.Game.isLoadedFirstOpen = true;
        g.Save.amountWinAll = 1;
        // With every hand and full skin already owned, the gift turns out to be gold, which the
        // gem and counting sounds below depend on.
        foreach (var s in g.Save.listSkins_Hand) s.isBuy = true;
        foreach (var s in g.Save.listSkins_Full) s.isBuy = true;
        g.World.Scenes.Load(GameScenes.Trophy);
        g.Frames(3);
        Assert.Equal(SoundNames.MusicTrophy, SoundManager.Existing!.audioSource!.Clip?.Name);
        var form = g.World.FindFirst<Form_WinAll>()!;
        form.Btn_OpenGift(0);
        // RunUntil gives up after 8 seconds and returns false. The button shows up at the end of
        // the sequence, so the whole run of sounds is in the history by then.
        Assert.True(Screens.RunUntil(g, () => form.obj_BtnLoseIt!.ActiveSelf, 8f));

        Assert.Single(Played(g, SoundNames.GiftOpen));
        Assert.Single(Played(g, SoundNames.Reward));
        Assert.Single(Played(g, SoundNames.GemFly));
        var lands = Played(g, SoundNames.GemLand);
        // One landing sound is expected for each gem that a prize of 500 sends flying.
        Assert.Equal(EffectGem.GemCount(500), lands.Count);
        // Pairs each landing with the next one, so two equal pitches in a row already fail.
        Assert.True(lands.Zip(lands.Skip(1)).All(p => p.Second.Pitch > p.First.Pitch), "each gem dings higher");
        var ticks = Played(g, SoundNames.CoinCount);
        Assert.True(ticks.Count >= 5, $"{ticks.Count} ticks");
        // Only the first and last ticks are compared, so this does not require a rise at every
        // tick.
        Assert.True(ticks[^1].Pitch > ticks[0].Pitch);
        // The count starts only once the first gem is home.
        Assert.True(ticks[0].RealTime >= lands[0].RealTime);
    }
}
