/*
 * Checks AudioPlayer against simulated time: a delayed start, a global pause, looping and stopping
 * on disable, with the audio history as the record of what began.
 */
using PocketParty.Engine.Audio;
using PocketParty.Engine.Core;

namespace PocketParty.Tests.Engine;

public class AudioTests
{
    /// <summary>
    /// At 1000 samples a second, 0.5 seconds needs 500 samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("beep", new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void Players_start_late_pause_globally_and_are_recorded()
    {
        using var tw = new TestWorld();
        var p = new GameObject("speaker").AddComponent<AudioPlayer>();
        p.Clip = Clip(0.5f);
        p.Volume = 0.4f;
        p.PlayDelayed(0.2f);
        Assert.True(p.IsPlaying);
        Assert.Empty(tw.World.Audio.History);
        tw.Run(0.25f);
        Assert.Single(tw.World.Audio.History);
        Assert.Equal(0.4f, tw.World.Audio.History[0].Volume);

        tw.World.Audio.Paused = true;
        tw.Run(1f);
        tw.World.Audio.Paused = false;
        Assert.True(p.IsPlaying); // paused time does not count
        // About 0.05 s had played before the pause, leaving 0.45 s, so 0.6 s is enough to end the
        // clip.
        tw.Run(0.6f);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void Disabling_a_player_stops_it_and_loops_keep_going()
    {
        using var tw = new TestWorld();
        var p = new GameObject("speaker").AddComponent<AudioPlayer>();
        p.Clip = Clip(0.1f);
        p.Loop = true;
        p.Play();
        // Ten times the clip's length.
        tw.Run(1f);
        Assert.True(p.IsPlaying);
        p.Enabled = false;
        Assert.False(p.IsPlaying);
    }
}
