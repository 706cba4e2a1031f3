/*
 * Lists the game's sounds in a catalogue and synthesizes the effects and jingles; the music
 * entries delegate to MusicTrack and Songs. An entry holds a build delegate, so listing an effect
 * renders nothing: the caller passes a sample rate and gets a SoundBuffer back. Each effect method
 * allocates its own buffer and layers tones, noise bursts and bells at offsets in seconds. The
 * jingles and the start signal also write a Score, timed in beats, and render it into the same
 * buffer. Finish comes last, setting the level and fading the edges. The effect methods share no
 * mutable state, so they can be built in any order.
 */
using PocketParty.Engine.Audio.Synth;

namespace PocketParty.Game.Content.Sounds;

/// <summary>
/// The game's sound set as synthesis recipes: bright, rounded, toy-like effects and a cheerful music loop.
/// Every noise is seeded, so a build always sounds the same.
/// </summary>
public static class SoundRecipes
{
    /// <summary>
    /// The length of an effect is written twice, here and in the SoundBuffer its method allocates,
    /// so change both together. Music entries read theirs from the track instead. Tick and Pop take
    /// an extra argument (pitch, seed) and therefore need a lambda to fit the delegate.
    /// </summary>
    public static readonly IReadOnlyList<SoundRecipe> All = new SoundRecipe[]
    {
        new(SoundNames.Click, "button click (shared click sound)", 0.8f, false, 0.09f, Click),
        new(SoundNames.Music, "music loop", 0.5f, true, MusicTrack.Seconds, MusicTrack.Build),
        new(SoundNames.WinJingle, "match won", 1f, false, 2.4f, WinJingle),
        new(SoundNames.LoseJingle, "match lost", 1f, false, 2.3f, LoseJingle),
        new(SoundNames.CountdownBeep, "revive countdown, one per count", 0.9f, false, 0.22f, CountdownBeep),
        new(SoundNames.CountdownGo, "start signal after a countdown", 0.9f, false, 0.7f, CountdownGo),
        new(SoundNames.Tick, "one clock tick", 0.8f, false, 0.07f, sr => Tick(sr, 1f)),
        new(SoundNames.LastTenSeconds, "clock ticking through the last ten seconds", 0.8f, false, 9.9f, LastTenSeconds),
        new(SoundNames.MinigameRoll, "rolling minigame choice, ticks slowing to a chime", 0.9f, false, 3.9f, MinigameRoll),
        new(SoundNames.Splash, "character falls into water", 1f, false, 1.1f, Splash),
        new(SoundNames.Pop, "balloon bursts", 1f, false, 0.25f, sr => Pop(sr, 11)),
        new(SoundNames.Explosion, "bomb explodes", 1f, false, 1.6f, Explosion),
        new(SoundNames.Scream, "boss scream (scream sound, clip 0)", 1f, false, 1.5f, Scream),
        new(SoundNames.Slam, "boss hand hits the ground (scream sound, clip 1)", 1f, false, 0.9f, Slam),
        new(SoundNames.Punch, "a punch lands", 0.9f, false, 0.25f, Punch),
        new(SoundNames.Hit, "character is knocked (cartoon bonk)", 0.9f, false, 0.3f, Hit),
        new(SoundNames.Coin, "gold arrives / gold counts up", 0.8f, false, 0.5f, Coin),
        new(SoundNames.GemFly, "a reward gem takes off", 0.6f, false, 0.4f, GemFly),
        new(SoundNames.GiftOpen, "gift box opens", 1f, false, 1.3f, GiftOpen),
        new(SoundNames.Reward, "reward granted", 1f, false, 1.4f, Reward),
        new(SoundNames.Whoosh, "fast swing or camera move", 0.7f, false, 0.5f, Whoosh),
        new(SoundNames.Fall, "falling off (slide whistle)", 0.8f, false, 0.9f, Fall),
        new(SoundNames.Bounce, "spring or bounce (boing)", 0.8f, false, 0.4f, Bounce),
        new(SoundNames.Squash, "character squashed or burst (smash, bomb)", 0.9f, false, 0.45f, Squash),
        new(SoundNames.Slice, "character sliced by a blade", 0.9f, false, 0.45f, Slice),
        new(SoundNames.Gulp, "character swallowed by a monster", 0.9f, false, 0.45f, Gulp),
        new(SoundNames.GemLand, "a reward gem reaches the gold counter", 0.6f, false, 0.25f, GemLand),
        new(SoundNames.CoinCount, "one step of the gold label counting", 0.45f, false, 0.08f, CoinCount),
        new(SoundNames.MusicHome, "menu music loop", 0.5f, true, Songs.Home.Seconds, Songs.Home.Build),
        new(SoundNames.MusicMatch, "match music loop", 0.45f, true, Songs.Match.Seconds, Songs.Match.Build),
        new(SoundNames.MusicTrophy, "trophy scene music loop", 0.5f, true, Songs.Trophy.Seconds, Songs.Trophy.Build),
    };

    /// <summary>
    /// A sound definition of the named clip at the catalogue's suggested level times <paramref name="level"/>
    /// (1 for a name the catalogue lacks).
    /// </summary>
    public static Data_Sound Definition(string clip, float level = 1f)
    {
        // Stays at 1 when no entry matches, so an unlisted clip still gets a definition, at the
        // plain level.
        float volume = 1f;
        // Matches the name exactly, including case, and stops at the first hit; a second entry
        // with the same name would never supply its volume here.
        foreach (var r in All)
            if (r.Name == clip) { volume = r.Volume; break; }
        // For the click at level 0.5 this gives 0.8 × 0.5 = 0.4. The product is not clamped here,
        // so a level of 2 would pass on 1.6.
        return new Data_Sound(clip, volume * level);
    }

    // ---- short effects -----------------------------------------------------------------------------------

    private static SoundBuffer Click(int sr)
    {
        var b = new SoundBuffer(0.09f, sr);
        // The falling sine is the body of the click: 1500 to 700 Hz within 25 ms, inside a 50 ms
        // decay, which leaves the rest of the 90 ms buffer for the tail.
        b.Add(new Tone { Wave = Waveform.Sine, Frequency = 1500f, EndFrequency = 700f, SlideTime = 0.025f, Envelope = Adsr.Pluck(0.05f), Gate = 0.05f, Volume = 0.9f }, 0f);
        b.Add(new Tone { Wave = Waveform.Triangle, Frequency = 3000f, EndFrequency = 1800f, SlideTime = 0.015f, Envelope = Adsr.Pluck(0.015f), Gate = 0.015f, Volume = 0.25f }, 0f);
        // Six milliseconds of high-passed noise give the attack its snap; a longer decay would
        // turn the click into a hiss.
        b.Add(Noise(FilterMode.HighPass, 4000f, 0.006f, 0.3f, seed: 3), 0f);
        return Finish(b, 0.85f, 1f);
    }

    /// <summary>
    /// Three layers an octave apart, 440, 880 and 1760 Hz, fuse into one pitch. Changing the beep's
    /// note means scaling all three by the same factor.
    /// </summary>
    private static SoundBuffer CountdownBeep(int sr)
    {
        var b = new SoundBuffer(0.22f, sr);
        // Gate plus release is 0.12 + 0.08 = 0.2 s, just inside the 0.22 s buffer; a longer gate
        // would be cut by the end of the buffer.
        b.Add(new Tone { Wave = Waveform.Square, Duty = 0.3f, Frequency = 880f, Envelope = new(0.003f, 0.08f, 0.55f, 0.08f), Gate = 0.12f, Filter = FilterMode.LowPass, Cutoff = 5000f, Volume = 0.6f }, 0f);
        b.Add(new Tone { Wave = Waveform.Sine, Frequency = 1760f, Envelope = new(0.003f, 0.06f, 0.3f, 0.06f), Gate = 0.1f, Volume = 0.3f }, 0f);
        b.Add(new Tone { Wave = Waveform.Sine, Frequency = 440f, Envelope = Adsr.Pluck(0.1f), Gate = 0.1f, Volume = 0.35f }, 0f);
        return Finish(b, 0.85f, 1f);
    }

    private static SoundBuffer CountdownGo(int sr)
    {
        var b = new SoundBuffer(0.7f, sr);
        // Hold = 1 lets notes fill their whole written length, and the vibrato delay of 0.12 s
        // keeps the short pickup note steady while the long chord wavers.
        var lead = new Instrument { Wave = Waveform.Square, Duty = 0.25f, Envelope = new(0.004f, 0.12f, 0.7f, 0.18f), VibratoRate = 6f, VibratoDepth = 0.2f, VibratoDelay = 0.12f, Filter = FilterMode.LowPass, Cutoff = 6000f, Volume = 0.45f, Hold = 1f };
        // Score positions are in beats: at tempo 150 a beat lasts 0.4 s, so the chord at 0.2
        // starts at 0.08 s, right after the pickup.
        var score = new Score(150f, seed: 5);
        score.Note(0f, 0.15f, "G5", lead);
        // Plus signs stack the names into one chord, while spaces, as used in the jingles, put
        // notes one after another.
        score.Notes(0.2f, 1f, "C6+E6+G6", lead, 0.8f);
        score.Note(0.2f, 1f, "C5", lead with { Wave = Waveform.Triangle, Volume = 0.6f });
        // Notes only reach the buffer here, so this has to run before Finish; anything written to
        // the score later would be lost.
        score.RenderInto(b);
        // Bell adds straight to the buffer, so its 0.1 is in seconds, not beats, and puts the
        // sparkle 20 ms after the chord.
        Bell(b, 0.1f, 4186f, 0.35f, 0.12f);
        return Finish(b, 0.88f, 1.2f);
    }

    /// <summary>
    /// Wraps a single knock of AddTick in its own buffer. LastTenSeconds calls AddTick directly, so
    /// both sounds share one timbre and a change there alters both.
    /// </summary>
    private static SoundBuffer Tick(int sr, float pitch)
    {
        var b = new SoundBuffer(0.07f, sr);
        AddTick(b, 0f, pitch, 1f);
        return Finish(b, 0.85f, 1f);
    }

    /// <summary>A woodblock knock.</summary>
    private static void AddTick(SoundBuffer b, float at, float pitch, float gain)
    {
        // All frequencies of the knock, including the noise band below, scale with pitch, so a
        // higher knock keeps its character. At 1.25 the sine runs from 2375 to about 2188 Hz.
        b.Add(new Tone { Wave = Waveform.Sine, Frequency = 1900f * pitch, EndFrequency = 1750f * pitch, SlideTime = 0.02f, Envelope = Adsr.Pluck(0.035f), Gate = 0.035f, Volume = 0.8f }, at, gain);
        b.Add(new Tone { Wave = Waveform.Triangle, Frequency = 950f * pitch, Envelope = Adsr.Pluck(0.025f), Gate = 0.025f, Volume = 0.4f }, at, gain);
        b.Add(Noise(FilterMode.BandPass, 2600f * pitch, 0.012f, 0.5f, seed: 7, q: 3f), at, gain);
    }

    private static SoundBuffer LastTenSeconds(int sr)
    {
        // One tick-tock per shown second (0.9 s), eleven of them: 10 down to 0. The last three get urgent.
        var b = new SoundBuffer(9.9f, sr);
        // Knock k stands for the shown number 10 − k: k = 0 is 10 and k = 10 is 0, starting at 9.0
        // s. Eleven steps of 0.9 s fill the 9.9 s buffer exactly, so step, count and buffer length
        // have to change together.
        for (int k = 0; k < 11; k++)
        {
            float t = k * 0.9f;
            // True for k = 8, 9 and 10, the counts 2, 1 and 0, which start at 7.2, 8.1 and 9.0 s.
            bool urgent = k >= 8;
            AddTick(b, t, urgent ? 1.25f : 1f, 1f);
            // The answering tock falls halfway through the step, lower and quieter than the tick:
            // pitch 0.75 against 1, or 1.05 against 1.25 when urgent. The last one starts at 9.45
            // s and still has room to decay.
            AddTick(b, t + 0.45f, urgent ? 1.05f : 0.75f, 0.7f);
            // The extra ping sits on the tick alone, so urgency adds a layer without disturbing
            // the rhythm.
            if (urgent) b.Add(new Tone { Wave = Waveform.Sine, Frequency = 1320f, Envelope = Adsr.Pluck(0.12f), Gate = 0.12f, Volume = 0.25f }, t);
        }
        return Finish(b, 0.85f, 1f);
    }

    private static SoundBuffer MinigameRoll(int sr)
    {
        // Ticks at the moments the reel changes picture (pauses of 0.05, 0.08, 0.11 … s), then a chime as it stops.
        var b = new SoundBuffer(3.9f, sr);
        // Tick k starts at 0.05k + 0.015k(k − 1) seconds: 0, 0.05, 0.13, 0.24 and so on up to 2.99
        // s for k = 13. These times mirror the reel's own pauses, so a change to the reel's timing
        // has to be repeated here.
        float t = 0f, pause = 0.05f;
        for (int k = 0; k < 14; k++)
        {
            // Odd ticks are raised by 0.12 to give a two-tone clatter, and the whole run creeps
            // upward by 0.02 a tick: factors 1, 1.14, 1.04, 1.18 up to 1.38 for the last.
            float p = 1f + 0.12f * (k % 2) + 0.02f * k;
            b.Add(new Tone { Wave = Waveform.Sine, Frequency = 1200f * p, Envelope = Adsr.Pluck(0.05f), Gate = 0.05f, Volume = 0.7f }, t);
            b.Add(new Tone { Wave = Waveform.Sine, Frequency = 4800f * p, Envelope = Adsr.Pluck(0.012f), Gate = 0.012f, Volume = 0.25f }, t);
            // A different seed per tick keeps the noise bursts from being identical copies.
            b.Add(Noise(FilterMode.BandPass, 3000f, 0.008f, 0.3f, seed: 20 + k, q: 2f), t);
            t += pause;
            pause += 0.03f;
        }
        // Set by hand to 0.03 s after the last tick at 2.99 s. The variable t cannot serve,
        // because after the loop it has already taken one more pause and stands at 3.43.
        float stop = 3.02f;
        // Frequencies close to 4 : 5 : 6 : 8 make a major chord with its root doubled an octave
        // up. The bells decay over 0.85 s and so end at 3.87 s, just inside the buffer.
        foreach (var (f, v) in new[] { (1046.5f, 0.5f), (1318.5f, 0.4f), (1568f, 0.4f), (2093f, 0.35f) })
            Bell(b, stop, f, 0.85f, v);
        Bell(b, stop + 0.08f, 2637f, 0.6f, 0.2f);
        b.Add(Noise(FilterMode.HighPass, 7000f, 0.5f, 0.12f, seed: 41, attack: 0.01f), stop);
        // Shapes the tail before mastering; the 4 ms fade in Finish only removes the click at the
        // very edge.
        b.FadeOut(0.05f);
        return Finish(b, 0.88f, 1.1f);
    }

    private static SoundBuffer Splash(int sr)
    {
        var b = new SoundBuffer(1.1f, sr);
        // A quick downward plop marks the entry into the water; the two noise layers start 10 and
        // 20 ms later, so the plop is heard first.
        b.Add(new Tone { Wave = Waveform.Sine, Frequency = 700f, EndFrequency = 250f, SlideTime = 0.06f, Envelope = Adsr.Pluck(0.07f), Gate = 0.07f, Volume = 0.6f }, 0f);
        // The band sweeps from 2200 down to 500 Hz as the spray dies away, while the low-passed
        // layer below it stays put and lasts longer as the body of water.
        b.Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 2200f, EndCutoff = 500f, Resonance = 0.8f, Envelope = new(0.006f, 0.35f, 0f, 0.2f), Gate = 0.35f, Volume = 1f, Seed = 51 }, 0.01f);
        b.Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.LowPass, Cutoff = 900f, Envelope = new(0.01f, 0.5f, 0f, 0.2f), Gate = 0.5f, Volume = 0.6f, Seed = 52 }, 0.02f);
        // Scatters the droplets repeatably. Each turn of the loop draws twice, first for the time
        // and then for the pitch, so an added or reordered draw changes every later droplet.
        var rng = new NoiseSource(53);
        for (int k = 0; k < 9; k++)
        {
            // Droplets are spaced 0.08 s apart, from 0.12 to 0.76 s before the random offset is
            // added.
            float at = 0.12f + 0.08f * k + 0.04f * rng.Next();
            float f = 450f + 250f * (rng.Next() + 1f);
            // Each droplet slides up to 1.9 times its start, for example 700 to 1330 Hz, which
            // makes it sound like a bubble. Volume falls from 0.35 at k = 0 to about 0.12 at k =
            // 8; dividing by 12 rather than 9 keeps the last ones audible.
            b.Add(new Tone { Wave = Waveform.Sine, Frequency = f, EndFrequency = f * 1.9f, SlideTime = 0.04f, Envelope = Adsr.Pluck(0.045f), Gate = 0.045f, Volume = 0.35f * (1f - k / 12f) }, at);
        }
        b.FadeOut(0.08f);
        return Finish(b, 0.9f, 1.2f);
    }

    /// <summary>
    /// Uses seed for the burst and seed + 1 for the crackle. GiftOpen passes another seed, so its
    /// pop differs in noise but not in shape.
    /// </summary>
    private static SoundBuffer Pop(int sr, int seed)
    {
        var b = new SoundBuffer(0.25f, sr);
        b.Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 2600f, EndCutoff = 900f, Resonance = 0.9f, Envelope = Adsr.Pluck(0.07f), Gate = 0.07f, Volume = 1f, Seed = seed }, 0f);
        b.Add(Noise(FilterMode.HighPass, 5000f, 0.02f, 0.6f, seed: seed + 1), 0f);
        // The falling sine gives the burst some body; noise alone would sound like a snap.
        b.Add(new Tone { Wave = Waveform.Sine, Frequency = 520f, EndFrequency = 120f, SlideTime = 0.05f, Envelope = Adsr.Pluck(0.08f), Gate = 0.08f, Volume = 0.6f }, 0f);
        return Finish(b, 0.92f, 1.3f);
    }

    private static SoundBuffer Explosion(int sr)
    {
        var b = new SoundBuffer(1.6f, sr);
        // The sub-bass drop from 120 to 32 Hz carries the weight of the blast, and the noise layer
        // closes its filter from 4500 to 160 Hz so that the boom darkens as it fades.
        b.Add(new Tone { Wave = Waveform.Sine, Frequency = 120f, EndFrequency = 32f, SlideTime = 0.35f, Envelope = new(0.002f, 0.5f, 0f, 0.1f), Gate = 0.5f, Volume = 1f }, 0f);
        b.Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.LowPass, Cutoff = 4500f, EndCutoff = 160f, Resonance = 0.9f, Envelope = new(0.002f, 1f, 0f, 0.3f), Gate = 1f, Volume = 1f, Seed = 61 }, 0f);
        b.Add(Noise(FilterMode.HighPass, 3000f, 0.05f, 0.7f, seed: 62), 0f);
        var rng = new NoiseSource(63);
        // Fourteen bits of debris at base times 0.08 to 0.99 s, each shifted by a random offset.
        // The time is drawn before the cutoff, and that order fixes the result. Volume falls from
        // 0.35 to about 0.07, and each burst has its own seed, 64 to 77.
        for (int k = 0; k < 14; k++)
        {
            float at = 0.08f + 0.07f * k + 0.05f * rng.Next();
            b.Add(Noise(FilterMode.BandPass, 1500f + 900f * rng.Next(), 0.02f, 0.35f * (1f - k / 16f), seed: 64 + k, q: 1.5f), at);
        }
        // The long fade is needed because the rumble is still ringing near the end of the buffer;
        // the 4 ms of Finish alone would sound chopped.
        b.FadeOut(0.2f);
        return Finish(b, 0.92f, 1.6f);
    }

    private static SoundBuffer Scream(int sr)
    {
        // A big, goofy monster roar: a growling voice through an "aah" formant, with breath on top.
        var b = new SoundBuffer(1.5f, sr);
        // Shared by the three pitched layers so they swell and die as one voice. With the gate of
        // 1.1 s and the release of 0.3 s they end at 1.4 s, inside the 1.5 s buffer.
        var env = new Adsr(0.06f, 0.3f, 0.8f, 0.3f);
        // Vibrato at 26 cycles a second is too fast to hear as wavering and comes across as a
        // growl. The pitched layers use the same rate, depth and slide time; letting one differ
        // would split the voice.
        b.Add(new Tone { Wave = Waveform.Saw, Frequency = 165f, EndFrequency = 245f, SlideTime = 0.45f, Envelope = env, Gate = 1.1f, VibratoRate = 26f, VibratoDepth = 0.7f, Detune = 15f, Filter = FilterMode.BandPass, Cutoff = 900f, EndCutoff = 650f, Resonance = 1.2f, Volume = 1f }, 0f);
        // Runs exactly an octave above the saw (330 to 490 against 165 to 245 Hz) through a fixed
        // band at 2400 Hz, which forms the second resonance of the vowel.
        b.Add(new Tone { Wave = Waveform.Square, Duty = 0.3f, Frequency = 330f, EndFrequency = 490f, SlideTime = 0.45f, Envelope = env, Gate = 1.1f, VibratoRate = 26f, VibratoDepth = 0.7f, Filter = FilterMode.BandPass, Cutoff = 2400f, Resonance = 1.5f, Volume = 0.35f }, 0f);
        b.Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 1600f, EndCutoff = 1100f, Envelope = new(0.08f, 0.5f, 0.5f, 0.3f), Gate = 1f, Volume = 0.35f, Seed = 71 }, 0f);
        b.Add(new Tone { Wave = Waveform.Sine, Frequency = 82f, EndFrequency = 120f, SlideTime = 0.45f, Envelope = env, Gate = 1.1f, VibratoRate = 26f, VibratoDepth = 0.7f, Volume = 0.4f }, 0f);
        b.FadeOut(0.05f);
        return Finish(b, 0.9f, 1.4f);
    }

    private static SoundBuffer Slam(int sr)
    {
        var b = new SoundBuffer(0.9f, sr);
        // The thump falls from 95 to 35 Hz; the triangle at 220 Hz below adds a knock that remains
        // audible on speakers too small for the bass.
        b.Add(new Tone { Wave = Waveform.Sine, Frequency = 95f, EndFrequency = 35f, SlideTime = 0.2f, Envelope = Adsr.Pluck(0.45f), Gate = 0.45f, Volume = 1f }, 0f);
        b.Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.LowPass, Cutoff = 2500f, EndCutoff = 200f, Envelope = Adsr.Pluck(0.35f, 0.05f), Gate = 0.35f, Volume = 0.9f, Seed = 81 }, 0f);
        b.Add(new Tone { Wave = Waveform.Triangle, Frequency = 220f, EndFrequency = 160f, SlideTime = 0.05f, Envelope = Adsr.Pluck(0.12f), Gate = 0.12f, Volume = 0.5f }, 0f);
        b.Add(Noise(FilterMode.BandPass, 800f, 0.08f, 0.6f, seed: 82), 0f);
        b.FadeOut(0.1f);
        return Finish(b, 0.92f, 1.5f);
    }

    private static SoundBuffer Punch(int sr)
    {
        var b = new SoundBuffer(0.25f, sr);
        b.Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.LowPass, Cutoff = 2200f, EndCutoff = 400f, Envelope = Adsr.Pluck(0.07f), Gate = 0.07f, Volume = 1f, Seed = 91 }, 0f);
        // The pitch drop finishes after 0.06 s, half of the 0.12 s decay, so the punch lands
        // quickly and then settles at 60 Hz.
        b.Add(new Tone { Wave = Waveform.Sine, Frequency = 180f, EndFrequency = 60f, SlideTime = 0.06f, Envelope = Adsr.Pluck(0.12f), Gate = 0.12f, Volume = 0.9f }, 0f);
        b.Add(Noise(FilterMode.HighPass, 3000f, 0.015f, 0.4f, seed: 92), 0f);
        return Finish(b, 0.92f, 1.4f);
    }

    private static SoundBuffer Hit(int sr)
    {
        var b = new SoundBuffer(0.3f, sr);
        // The sine below runs an octave lower at both ends (450 to 210 against 900 to 420 Hz) but
        // slides a little slower, so the two drift apart briefly on the way down.
        b.Add(new Tone { Wave = Waveform.Triangle, Frequency = 900f, EndFrequency = 420f, SlideTime = 0.08f, Envelope = Adsr.Pluck(0.14f), Gate = 0.14f, Volume = 0.8f }, 0f);
        b.Add(new Tone { Wave = Waveform.Sine, Frequency = 450f, EndFrequency = 210f, SlideTime = 0.1f, Envelope = Adsr.Pluck(0.18f), Gate = 0.18f, Volume = 0.6f }, 0f);
        b.Add(Noise(FilterMode.BandPass, 1200f, 0.03f, 0.5f, seed: 101), 0f);
        return Finish(b, 0.9f, 1.2f);
    }

    private static SoundBuffer Coin(int sr)
    {
        var b = new SoundBuffer(0.5f, sr);
        // Gate plus release is 0.06 + 0.01 = 0.07 s, exactly when the second, higher note begins,
        // so the two notes neither overlap nor leave a gap.
        b.Add(new Tone { Wave = Waveform.Square, Frequency = 987.8f, Envelope = new(0.002f, 0.03f, 0.8f, 0.01f), Gate = 0.06f, Filter = FilterMode.LowPass, Cutoff = 6000f, Volume = 0.45f }, 0f);
        b.Add(new Tone { Wave = Waveform.Square, Frequency = 1318.5f, Envelope = new(0.002f, 0.35f, 0f, 0.05f), Gate = 0.35f, Filter = FilterMode.LowPass, Cutoff = 6000f, Volume = 0.45f }, 0.07f);
        // Rings at twice the second note's 1318.5 Hz and starts with it, adding shine without a
        // new pitch.
        Bell(b, 0.07f, 2637f, 0.3f, 0.25f);
        return Finish(b, 0.85f, 1f);
    }

    private static SoundBuffer GemFly(int sr)
    {
        var b = new SoundBuffer(0.4f, sr);
        // The noise band rises from 700 to 3500 Hz while the sine climbs one octave, so both
        // layers move upward together.
        b.Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 700f, EndCutoff = 3500f, Resonance = 2f, Envelope = new(0.08f, 0.1f, 0.6f, 0.1f), Gate = 0.22f, Volume = 0.7f, Seed = 111 }, 0f);
        b.Add(new Tone { Wave = Waveform.Sine, Frequency = 1200f, EndFrequency = 2400f, SlideTime = 0.25f, Envelope = new(0.02f, 0.1f, 0.5f, 0.08f), Gate = 0.2f, VibratoRate = 12f, VibratoDepth = 0.3f, Volume = 0.35f }, 0f);
        // Strikes at 0.2 s, as the gate of the rising sine closes, so the ping appears to finish
        // the climb.
        Bell(b, 0.2f, 3136f, 0.12f, 0.25f);
        return Finish(b, 0.8f, 1f);
    }

    private static SoundBuffer GiftOpen(int sr)
    {
        var b = new SoundBuffer(1.3f, sr);
        // Mixes in a finished pop at 0.6 gain. It has already been through Finish, and the sum
        // goes through it again below. Both buffers must use the same sample rate.
        b.Add(Pop(sr, 121), 0f, 0.6f);
        float[] arp = { 1046.5f, 1318.5f, 1568f, 2093f, 2637f };
        // Five rising bells, 0.07 s apart, from 0.06 to 0.34 s. The chord below lands at 0.45 s
        // and decays over 0.8 s, ending at 1.25 of the 1.3 s.
        for (int k = 0; k < arp.Length; k++) Bell(b, 0.06f + 0.07f * k, arp[k], 0.45f, 0.35f);
        foreach (float f in new[] { 1046.5f, 1318.5f, 1568f }) Bell(b, 0.45f, f, 0.8f, 0.3f);
        b.Add(Noise(FilterMode.HighPass, 8000f, 0.6f, 0.18f, seed: 122, attack: 0.05f), 0.1f);
        b.FadeOut(0.05f);
        return Finish(b, 0.88f, 1.2f);
    }

    private static SoundBuffer Reward(int sr)
    {
        var b = new SoundBuffer(1.4f, sr);
        float[] run = { 784f, 1046.5f, 1318.5f, 1568f, 2093f };
        // The run climbs in steps of 0.09 s, its last bell at 0.36 s, and the chord answers at
        // 0.48 s. With a decay of 0.9 s the chord ends at 1.38 s, so the buffer has almost no room
        // for a later start.
        for (int k = 0; k < run.Length; k++) Bell(b, 0.09f * k, run[k], 0.5f, 0.4f);
        foreach (float f in new[] { 1046.5f, 1318.5f, 1568f, 2093f }) Bell(b, 0.48f, f, 0.9f, 0.25f);
        // A soft low note, about half the chord's lowest frequency, enters just ahead of the bells
        // and supports them.
        b.Add(new Tone { Wave = Waveform.Triangle, Frequency = 523.25f, Envelope = new(0.01f, 0.3f, 0.5f, 0.4f), Gate = 0.5f, Volume = 0.3f }, 0.45f);
        b.Add(Noise(FilterMode.HighPass, 7500f, 0.7f, 0.15f, seed: 131, attack: 0.05f), 0.4f);
        b.FadeOut(0.05f);
        return Finish(b, 0.88f, 1.2f);
    }

    private static SoundBuffer Whoosh(int sr)
    {
        var b = new SoundBuffer(0.5f, sr);
        // The first sweep rises to 2500 Hz over its 0.2 s gate, and the second starts there at the
        // same moment and falls. Moving one without the other would break the single pass into
        // two.
        b.Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 300f, EndCutoff = 2500f, Resonance = 1.3f, Envelope = new(0.15f, 0.05f, 0.8f, 0.08f), Gate = 0.2f, Volume = 1f, Seed = 141 }, 0f);
        b.Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 2500f, EndCutoff = 500f, Resonance = 1.3f, Envelope = new(0.03f, 0.2f, 0f, 0.05f), Gate = 0.25f, Volume = 0.8f, Seed = 142 }, 0.2f);
        return Finish(b, 0.8f, 1f);
    }

    private static SoundBuffer Fall(int sr)
    {
        var b = new SoundBuffer(0.9f, sr);
        // The slide lasts 0.8 s but the gate closes at 0.75 s, so the pitch is still falling while
        // the note releases and never seems to arrive. The triangle below copies slide, envelope
        // and vibrato an octave lower.
        b.Add(new Tone { Wave = Waveform.Sine, Frequency = 1300f, EndFrequency = 180f, SlideTime = 0.8f, Envelope = new(0.02f, 0.1f, 0.9f, 0.1f), Gate = 0.75f, VibratoRate = 7f, VibratoDepth = 0.4f, Volume = 0.8f }, 0f);
        b.Add(new Tone { Wave = Waveform.Triangle, Frequency = 650f, EndFrequency = 90f, SlideTime = 0.8f, Envelope = new(0.02f, 0.1f, 0.9f, 0.1f), Gate = 0.75f, VibratoRate = 7f, VibratoDepth = 0.4f, Volume = 0.3f }, 0f);
        return Finish(b, 0.85f, 1f);
    }

    private static SoundBuffer Bounce(int sr)
    {
        var b = new SoundBuffer(0.4f, sr);
        // Square and sine share the same pitch sweep, envelope and wobble, so they read as one
        // spring; the resonant low-pass adds the twang and the sine keeps the bottom.
        b.Add(new Tone { Wave = Waveform.Square, Duty = 0.35f, Frequency = 160f, EndFrequency = 420f, SlideTime = 0.12f, Envelope = new(0.002f, 0.3f, 0f, 0.05f), Gate = 0.3f, VibratoRate = 14f, VibratoDepth = 1.2f, Filter = FilterMode.LowPass, Cutoff = 1400f, Resonance = 2f, Volume = 0.7f }, 0f);
        b.Add(new Tone { Wave = Waveform.Sine, Frequency = 160f, EndFrequency = 420f, SlideTime = 0.12f, Envelope = new(0.002f, 0.3f, 0f, 0.05f), Gate = 0.3f, VibratoRate = 14f, VibratoDepth = 1.2f, Volume = 0.6f }, 0f);
        return Finish(b, 0.85f, 1.1f);
    }

    private static SoundBuffer Squash(int sr)
    {
        // A wet cartoon splat: a soft thump, a squelch sweeping down and a little bloop.
        var b = new SoundBuffer(0.45f, sr);
        b.Add(new Tone { Wave = Waveform.Sine, Frequency = 210f, EndFrequency = 55f, SlideTime = 0.12f, Envelope = Adsr.Pluck(0.2f), Gate = 0.2f, Volume = 1f }, 0f);
        b.Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.LowPass, Cutoff = 2400f, EndCutoff = 260f, Resonance = 1.2f, Envelope = Adsr.Pluck(0.22f, 0.03f), Gate = 0.22f, Volume = 0.9f, Seed = 171 }, 0f);
        // The narrow band (resonance 3) sweeping from 1600 to 500 Hz is the squelch. It starts 30
        // ms late so that the thump is heard first.
        b.Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 1600f, EndCutoff = 500f, Resonance = 3f, Envelope = new(0.01f, 0.12f, 0f, 0.03f), Gate = 0.13f, Volume = 0.6f, Seed = 172 }, 0.03f);
        // The only rising layer, from 380 to 700 Hz, placed at 0.16 s when most of the thump has
        // died away.
        b.Add(new Tone { Wave = Waveform.Sine, Frequency = 380f, EndFrequency = 700f, SlideTime = 0.06f, Envelope = Adsr.Pluck(0.08f), Gate = 0.08f, Volume = 0.4f }, 0.16f);
        return Finish(b, 0.9f, 1.3f);
    }

    private static SoundBuffer Slice(int sr)
    {
        // A blade: a fast swish up, a metallic ring and a soft chop.
        var b = new SoundBuffer(0.45f, sr);
        b.Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 900f, EndCutoff = 6000f, Resonance = 1.5f, Envelope = new(0.04f, 0.05f, 0f, 0.02f), Gate = 0.09f, Volume = 0.9f, Seed = 181 }, 0f);
        // The partials stand at about 1 : 1.58 : 2.23. Without whole-number ratios they do not
        // fuse into a note and sound like metal.
        foreach (var (f, v) in new[] { (2350f, 0.35f), (3710f, 0.22f), (5230f, 0.12f) })
            b.Add(new Tone { Wave = Waveform.Sine, Frequency = f, Envelope = Adsr.Pluck(0.28f), Gate = 0.28f, Volume = v }, 0.07f);
        // The chop comes at 0.08 s, before the swish's gate closes at 0.09 s, so the cut seems to
        // end the swing.
        b.Add(new Tone { Wave = Waveform.Sine, Frequency = 160f, EndFrequency = 70f, SlideTime = 0.06f, Envelope = Adsr.Pluck(0.1f), Gate = 0.1f, Volume = 0.8f }, 0.08f);
        b.Add(Noise(FilterMode.LowPass, 1800f, 0.06f, 0.6f, seed: 182), 0.08f);
        return Finish(b, 0.9f, 1.2f);
    }

    private static SoundBuffer Gulp(int sr)
    {
        // Two throaty bloops falling in pitch: swallowed whole.
        var b = new SoundBuffer(0.45f, sr);
        b.Add(new Tone { Wave = Waveform.Sine, Frequency = 520f, EndFrequency = 190f, SlideTime = 0.1f, Envelope = Adsr.Pluck(0.12f), Gate = 0.12f, Volume = 0.9f }, 0f);
        b.Add(new Tone { Wave = Waveform.Triangle, Frequency = 260f, EndFrequency = 95f, SlideTime = 0.1f, Envelope = Adsr.Pluck(0.12f), Gate = 0.12f, Filter = FilterMode.LowPass, Cutoff = 900f, Volume = 0.5f }, 0f);
        // The second bloop starts 0.04 s after the first one's gate closes and runs lower, 380 to
        // 120 against 520 to 190 Hz; the gap is what makes it two swallows.
        b.Add(new Tone { Wave = Waveform.Sine, Frequency = 380f, EndFrequency = 120f, SlideTime = 0.12f, Envelope = Adsr.Pluck(0.18f), Gate = 0.18f, Volume = 1f }, 0.16f);
        b.Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.LowPass, Cutoff = 700f, Envelope = Adsr.Pluck(0.12f), Gate = 0.12f, Volume = 0.35f, Seed = 191 }, 0.16f);
        return Finish(b, 0.88f, 1.2f);
    }

    private static SoundBuffer GemLand(int sr)
    {
        var b = new SoundBuffer(0.25f, sr);
        // The second bell follows after 0.03 s at about 1.5 times the frequency, a fifth higher,
        // close enough to be heard as one bright landing.
        Bell(b, 0f, 2093f, 0.2f, 0.6f);
        Bell(b, 0.03f, 3136f, 0.15f, 0.35f);
        b.Add(Noise(FilterMode.HighPass, 8000f, 0.03f, 0.15f, seed: 201), 0f);
        return Finish(b, 0.85f, 1f);
    }

    private static SoundBuffer CoinCount(int sr)
    {
        var b = new SoundBuffer(0.08f, sr);
        // Square and bell are an octave apart and decay within 0.05 s, so a step is over before
        // the 0.08 s buffer ends.
        b.Add(new Tone { Wave = Waveform.Square, Frequency = 1568f, Envelope = Adsr.Pluck(0.035f), Gate = 0.035f, Filter = FilterMode.LowPass, Cutoff = 5000f, Volume = 0.5f }, 0f);
        Bell(b, 0f, 3136f, 0.05f, 0.3f);
        return Finish(b, 0.85f, 1f);
    }

    private static SoundBuffer WinJingle(int sr)
    {
        // Rising triplet fanfare into a held major chord with sparkles.
        var b = new SoundBuffer(2.4f, sr);
        var lead = new Instrument { Wave = Waveform.Square, Duty = 0.25f, Envelope = new(0.004f, 0.1f, 0.7f, 0.12f), VibratoRate = 5.5f, VibratoDepth = 0.18f, VibratoDelay = 0.2f, Filter = FilterMode.LowPass, Cutoff = 5500f, Volume = 0.4f, Hold = 0.9f };
        // The with expression copies the lead, so the lead itself keeps its own wave and vibrato;
        // body only adds an octave below.
        var body = lead with { Wave = Waveform.Triangle, Volume = 0.5f, VibratoDepth = 0f };
        var bass = new Instrument { Wave = Waveform.Triangle, Envelope = new(0.004f, 0.2f, 0.6f, 0.2f), Volume = 0.7f, Hold = 0.9f };
        var s = new Score(150f, seed: 151);
        // Six notes of a third of a beat fill beats 0 to 2, which is where the held chord enters.
        // At tempo 150 that is 0.8 s.
        float third = 1f / 3f;
        s.Notes(0f, third, "C5 E5 G5 C6 E6 G6", lead);
        s.Notes(0f, third, "C4 E4 G4 C5 E5 G5", body);
        // The copy gets a release of 0.6 s instead of 0.12 s, so the final chord rings out rather
        // than stopping like the triplets.
        s.Notes(2f, 3f, "C6+E6+G6", lead with { Envelope = new(0.004f, 0.15f, 0.75f, 0.6f) });
        s.Notes(2f, 3f, "C5+G5", body with { Envelope = new(0.004f, 0.15f, 0.75f, 0.6f) });
        s.Note(2f, 3f, "C3", bass);
        s.Note(0f, 2f, "G2", bass, 0.7f);
        // One character per hit, six in all, to match the six triplet notes; the pattern has to
        // change along with them.
        s.Drums(0f, third, "oooooo", Drum.Snare, 0.45f);
        s.Drum(2f, Drum.Kick, 1f);
        s.Drum(2f, Drum.HatOpen, 1.2f);
        s.Drum(2f, Drum.Clap, 0.8f);
        s.RenderInto(b);
        float[] sparkle = { 3136f, 4186f, 3520f, 5274f, 3951f, 4699f };
        // Placed in seconds rather than beats: from 0.85 s, just after the chord at 0.8 s, to 1.45
        // s for the last.
        for (int k = 0; k < sparkle.Length; k++) Bell(b, 0.85f + 0.12f * k, sparkle[k], 0.25f, 0.18f);
        b.FadeOut(0.1f);
        return Finish(b, 0.9f, 1.3f);
    }

    private static SoundBuffer LoseJingle(int sr)
    {
        // A comic "wah wah wah waaah": each note opens its filter, the last one wobbles down.
        var b = new SoundBuffer(2.3f, sr);
        // The filter opens from 500 to 2000 Hz on each note, which is the "wah"; SlideFrom starts
        // a note slightly off pitch and SlideTime brings it in within 0.06 s.
        var horn = new Instrument { Wave = Waveform.Saw, Detune = 10f, Envelope = new(0.03f, 0.1f, 0.8f, 0.08f), Filter = FilterMode.LowPass, Cutoff = 500f, EndCutoff = 2000f, Resonance = 1.6f, Volume = 0.55f, Hold = 0.85f, SlideFrom = 0.6f, SlideTime = 0.06f };
        var s = new Score(120f, seed: 161);
        // Three notes of 0.75 beat end at 2.25, where the long one starts. The bass lines below
        // use the same positions, so horn and bass have to be moved together.
        s.Notes(0f, 0.75f, "G4 F#4 F4", horn);
        s.Note(2.25f, 1.8f, "E4", horn with { VibratoRate = 6f, VibratoDepth = 0.45f, VibratoDelay = 0.15f, Cutoff = 600f, EndCutoff = 2400f, Envelope = new(0.03f, 0.2f, 0.8f, 0.3f), SlideFrom = -0.5f });
        s.Notes(0f, 0.75f, "C3 B2 Bb2", new Instrument { Wave = Waveform.Triangle, Envelope = new(0.01f, 0.2f, 0.6f, 0.1f), Volume = 0.4f });
        s.Note(2.25f, 1.8f, "A2", new Instrument { Wave = Waveform.Triangle, Envelope = new(0.01f, 0.2f, 0.6f, 0.3f), Volume = 0.4f });
        s.RenderInto(b);
        b.FadeOut(0.15f);
        return Finish(b, 0.88f, 1.2f);
    }

    // ---- helpers -------------------------------------------------------------------------------------------

    /// <summary>A short filtered noise burst.</summary>
    internal static Tone Noise(FilterMode mode, float cutoff, float decay, float volume, int seed, float q = 0.707f, float attack = Adsr.MinAttack) =>
        new() { Wave = Waveform.Noise, Filter = mode, Cutoff = cutoff, Resonance = q, Envelope = new(attack, decay, 0f, 0.01f), Gate = attack + decay, Volume = volume, Seed = seed };

    /// <summary>A glassy bell at <paramref name="at"/> seconds: a sine with a faster-fading octave and an inharmonic shimmer.</summary>
    internal static void Bell(SoundBuffer b, float at, float frequency, float decay, float volume)
    {
        // The three partials have decays of 1, 1/2 and 1/4 and volumes of 1, 0.35 and 0.15
        // relative to the arguments. GemLand's first bell, 2093 Hz with decay 0.2 and volume 0.6,
        // gives 2093, 4186 and about 6300 Hz at volumes 0.6, 0.21 and 0.09.
        b.Add(new Tone { Wave = Waveform.Sine, Frequency = frequency, Envelope = Adsr.Pluck(decay), Gate = decay, Volume = volume }, at);
        b.Add(new Tone { Wave = Waveform.Sine, Frequency = frequency * 2f, Envelope = Adsr.Pluck(decay * 0.5f), Gate = decay * 0.5f, Volume = volume * 0.35f }, at);
        // 3.01 rather than 3 puts this partial slightly off the harmonic, which gives the shimmer.
        b.Add(new Tone { Wave = Waveform.Sine, Frequency = frequency * 3.01f, Envelope = Adsr.Pluck(decay * 0.25f), Gate = decay * 0.25f, Volume = volume * 0.15f }, at);
    }

    /// <summary>Levels a finished effect: denser through the limiter, never past full scale, silent at both ends.</summary>
    internal static SoundBuffer Finish(SoundBuffer b, float peak, float drive)
    {
        // Runs before the fades so that the level is set on the full signal and the edges are
        // still brought down to silence afterwards. Callers here use peaks of 0.8 to 0.92 and a
        // drive of 1 to 1.6, higher for the heavy impacts.
        b.Master(peak, drive);
        b.FadeIn(0.001f);
        b.FadeOut(0.004f);
        // Hands back the same buffer it was given, changed in place, so callers can return the
        // call directly.
        return b;
    }
}
