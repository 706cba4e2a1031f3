/*
 * Tests the sound layer on a booted game: SoundManager for music and the register of playing
 * effects, SoundObject and SoundObject_Controll for single effects, and Haptics for vibration. Two
 * fake clip sources stand in for the library, one that answers at once and one that holds music
 * back. The audio history shows which clips were started, while the audio players show the present
 * state. Saved volumes are percentages that multiply a definition's own volume.
 */
using PocketParty.Engine.Audio;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class SoundTests
{
    /// <summary>
    /// Answers every request at once; names beginning with "Missing" return null to reach the
    /// missing-clip path. It does not define IsPending, so the interface's default applies.
    /// </summary>
    private sealed class Clips : ISoundSource
    {
        public AudioClip? GetClip(string name) => name.StartsWith("Missing") ? null : new AudioClip(name, new float[44100]);
    }

    /// <summary>
    /// The volumes are written after LoadData, so they are the ones in force when the test begins.
    /// The caller owns the fixture and must dispose it.
    /// </summary>
    private static GameFixture Loaded(int music = 60, int sound = 60)
    {
        var g = new GameFixture(configure: o => o.Sounds = new Clips(), boot: false);
        g.Data.LoadData();
        g.Save.volumeMusic = music;
        g.Save.volumeSound = sound;
        return g;
    }

    /// <summary>
    /// The AudioPlayer is added first, so it is already on the object when the SoundObject arrives.
    /// Ids passed to PlaySound are indexes into defs.
    /// </summary>
    private static SoundObject Place(GameFixture g, params Data_Sound[] defs)
    {
        var go = new GameObject(g.World, "snd");
        go.AddComponent<AudioPlayer>();
        return go.AddComponent(new SoundObject { listDataSound = defs });
    }

    /// <summary>
    /// 0.7 is the song's own volume, so a setting of 60 gives 0.42. A setting of 1 would give 0.007
    /// but counts as silence, like 0.
    /// </summary>
    [Theory]
    [InlineData(60, 0.7f * 0.6f)]
    [InlineData(100, 0.7f)]
    [InlineData(1, 0f)]
    [InlineData(0, 0f)]
    public void Music_plays_at_the_stored_volume_and_not_at_all_near_zero(int volume, float expected)
    {
        using var g = Loaded(music: volume);
        var sm = SoundManager.Existing!;
        sm.ReloadMusic();
        var played = g.World.Audio.History.Where(h => h.Clip == sm.dataMusic!.clipName).ToList();
        // At silence the song must not be started at all; an entry with volume zero would fail.
        if (expected == 0f) Assert.Empty(played);
        else Assert.Equal(expected, Assert.Single(played).Volume, 3);
        Assert.Equal(expected > 0, sm.audioSource!.IsPlaying);

        // Raising the slider and reloading starts it.
        g.Save.volumeMusic = 80;
        sm.ReloadMusic();
        Assert.True(sm.audioSource.IsPlaying);
        Assert.True(sm.audioSource.Loop);
    }

    [Fact]
    public void Screens_switch_songs_a_playing_song_runs_on_and_a_song_still_rendering_starts_when_ready()
    {
        var clips = new SlowClips();
        using var g = new GameFixture(configure: o => o.Sounds = clips, boot: false);
        g.Data.LoadData();
        g.Save.volumeMusic = 50;
        var sm = SoundManager.Existing!;
        Assert.Equal(("music_home", "music_match", "music_trophy"), (sm.dataMusic_Home!.clipName, sm.dataMusic_Gameplay!.clipName, sm.dataMusic_WinAll!.clipName));

        // Still rendering: nothing plays, nothing is reported missing, and it starts once it is there.
        sm.PlayMusic(sm.dataMusic_Home);
        Assert.Empty(g.World.Audio.History);
        // Runs one frame with the clip still pending. Once it is ready, the next frame starts the
        // song with no second PlayMusic call, so the manager has to remember the request.
        g.Test.Frame();
        clips.ready = true;
        g.Test.Frame();
        var home = Assert.Single(g.World.Audio.History);
        Assert.Equal(("music_home", 0.7f * 0.5f), (home.Clip, home.Volume));
        Assert.DoesNotContain(g.Test.Lines, l => l.Text.Contains("missing"));

        // The slider and a second match only change the level; another screen's song replaces it.
        g.Save.volumeMusic = 100;
        // Changes the level of the running song. A restart would add a second music_home entry to
        // the history checked below.
        sm.ReloadMusic();
        Assert.Equal(0.7f, sm.audioSource!.Volume, 3);
        sm.PlayMusic(sm.dataMusic_Gameplay);
        sm.PlayMusic(sm.dataMusic_Gameplay);
        // Null leaves the current song playing and adds no entry.
        sm.PlayMusic(null);
        Assert.Equal(new[] { "music_home", "music_match" }, g.World.Audio.History.Select(h => h.Clip));
        Assert.Equal("music_match", sm.audioSource.Clip!.Name);
    }

    [Fact]
    public void A_stinger_ducks_the_music_and_it_swells_back_at_the_stored_volume()
    {
        using var g = Loaded(music: 100);
        var sm = SoundManager.Existing!;
        sm.ReloadMusic();
        var music = sm.audioSource!;
        float full = music.Volume;
        sm.DuckMusic(1f);
        // At 0.3 seconds the fade down is complete and the one-second duck is still holding.
        g.Test.Run(0.3f);
        Assert.Equal(full * SoundManager.DuckLevel, music.Volume, 3);
        // The slider moved meanwhile: the ducked level follows it, and the swell ends at the new setting.
        g.Save.volumeMusic = 50;
        sm.ReloadMusic();
        // Saved volume and duck multiply: 0.7 × 0.5 × DuckLevel. If the reload ignored the duck,
        // the music would jump up under the stinger.
        Assert.Equal(full * 0.5f * SoundManager.DuckLevel, music.Volume, 3);
        // Brings the time since the duck to 1.8 seconds, past both the hold and the swell back to
        // 0.35.
        g.Test.Run(1.5f);
        Assert.Equal(full * 0.5f, music.Volume, 3);
        Assert.True(music.IsPlaying);
    }

    /// <summary>
    /// Holds back only names that start with "music", so other effects are available from the
    /// start.
    /// </summary>
    private sealed class SlowClips : ISoundSource
    {
        public bool ready;
        public AudioClip? GetClip(string name) => ready || !name.StartsWith("music") ? new AudioClip(name, new float[44100]) : null;
        /// <summary>
        /// Tells a clip that is still rendering from one that does not exist, since GetClip returns
        /// null for both. Without it the manager would have reason to warn about a missing song.
        /// </summary>
        public bool IsPending(string name) => !ready && name.StartsWith("music");
    }

    [Fact]
    public void Effects_follow_the_volume_at_play_time_and_stay_unstarted_at_zero()
    {
        using var g = Loaded(sound: 0);
        var so = Place(g, new Data_Sound("Hit", 0.5f));
        so.PlaySound(0, -1f);
        Assert.Empty(g.World.Audio.History);
        Assert.False(so.audioSource!.IsPlaying);
        // An effect that was not started stays off the register, which the pause and switch calls
        // work through.
        Assert.DoesNotContain(so, SoundManager.Existing!.listSound);

        g.Save.volumeSound = 80;
        so.PlaySound(0, 1.5f);
        var h = Assert.Single(g.World.Audio.History);
        // 0.5 from the definition times the setting of 80 gives 0.4. The setting changed after the
        // object was built, so it must be read at play time.
        Assert.Equal(0.4f, h.Volume, 3);
        Assert.Equal(1.5f, h.Pitch, 3);
        Assert.Contains(so, SoundManager.Existing!.listSound);
    }

    [Fact]
    public void Out_of_range_ids_are_silent_and_log_nothing_and_missing_clips_warn_once()
    {
        using var g = Loaded();
        var so = Place(g, new Data_Sound("Hit"), new Data_Sound("Missing_Boom"));
        // Start-up may already have logged lines, so the check compares counts instead of
        // expecting an empty log.
        int lines = g.Test.Lines.Count;
        so.PlaySound(5, -1f);
        so.PlaySound(-1, -1f);
        Assert.Equal(lines, g.Test.Lines.Count);
        // Asked for twice to show that the warning is given once per clip, not once per call.
        so.PlaySound(1, -1f);
        so.PlaySound(1, -1f);
        Assert.Empty(g.World.Audio.History);
        Assert.Single(g.Test.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Missing_Boom"));
    }

    [Fact]
    public void Play_on_awake_waits_for_its_delay_and_the_definition_delay()
    {
        using var g = Loaded();
        var go = new GameObject(g.World, "snd");
        go.AddComponent<AudioPlayer>();
        // The two delays add up to 0.7 seconds, so the clip is silent at 0.6 and has started by
        // 0.8.
        go.AddComponent(new SoundObject { listDataSound = new[] { new Data_Sound("Ding") { delay = 0.2f } }, playOnAwake = true, delay = 0.5f });
        g.Test.Run(0.6f);
        Assert.Empty(g.World.Audio.History);
        g.Test.Run(0.2f);
        Assert.Single(g.World.Audio.History);
    }

    [Fact]
    public void Register_pauses_and_switches_all_and_drops_destroyed_objects_only_when_asked()
    {
        using var g = Loaded();
        var sm = SoundManager.Existing!;
        // Starts the music so that the manager's own player takes part in the checks; it is
        // switched along with the effects but is not in listSound.
        sm.ReloadMusic();
        // Looping clips keep playing until told otherwise, so a stopped player can only be the
        // result of the pause.
        var a = Place(g, new Data_Sound("Loop1", 1f, true));
        var b = Place(g, new Data_Sound("Loop2", 1f, true));
        a.PlaySound(0, -1f);
        b.PlaySound(0, -1f);
        sm.PauseAllSound();
        Assert.False(a.audioSource!.IsPlaying || b.audioSource!.IsPlaying || sm.audioSource!.IsPlaying);
        sm.UnPauseAllSound();
        Assert.True(a.audioSource.IsPlaying && b.audioSource!.IsPlaying && sm.audioSource!.IsPlaying);
        sm.DisableAllSound();
        Assert.False(a.audioSource.Enabled || sm.audioSource.Enabled);
        sm.EnableAllSound();
        Assert.True(a.audioSource.Enabled && sm.audioSource.Enabled);

        Component.Destroy(b.GameObject);
        // Gives the destruction a frame to take effect before the register is inspected.
        g.Test.Frame();
        Assert.Equal(2, sm.listSound.Count);
        // The register still holds the destroyed object here, so pausing must cope with such an
        // entry without throwing.
        sm.PauseAllSound();
        sm.ReloadListAllSound();
        Assert.Equal(new[] { a }, sm.listSound);
    }

    [Fact]
    public void Controlled_player_uses_its_override_volume()
    {
        using var g = Loaded(sound: 50);
        var go = new GameObject(g.World, "ctl");
        go.AddComponent<AudioPlayer>();
        var c = go.AddComponent(new SoundObject_Controll { volume = 0.8f });
        // The component's 0.8 replaces the definition's 0.2: 0.8 × 0.5 gives 0.4, where the
        // definition's own volume would give 0.1.
        c.PlaySound(new Data_Sound("Swish", 0.2f) { delay = 0.1f });
        Assert.Equal(0.1f, c.delayView);
        g.Test.Run(0.2f);
        Assert.Equal(0.4f, Assert.Single(g.World.Audio.History).Volume, 3);
        // Unlike PlayMusic, a null here leaves the player stopped.
        c.PlaySound(null);
        Assert.False(c.audioSource!.IsPlaying);
    }

    [Fact]
    public void Vibration_pulses_only_while_switched_on()
    {
        using var g = Loaded();
        var h = SoundManager.Existing!.haptics;
        int nudges = 0;
        h.Pulsed += () => nudges++;
        // Pulse is static but acts on the current manager's haptics, which is why the counter and
        // event of h respond.
        Assert.True(Haptics.Pulse());
        g.Save.isVibrate = false;
        Assert.False(Haptics.Pulse());
        // Both stay at 1, so a refused pulse neither counts nor raises the event.
        Assert.Equal((1, 1), (h.PulseCount, nudges));
    }

    [Fact]
    public void Click_sound_comes_from_the_manager()
    {
        using var g = Loaded();
        // No frame is run afterwards, so the click has to start within the call.
        SoundManager.Existing!.PlayClick();
        Assert.Equal("click", Assert.Single(g.World.Audio.History).Clip);
    }
}
