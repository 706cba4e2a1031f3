/*
 * Runs particle effects in a TestWorld and checks counts, lifetimes, looping, motion and the
 * ready-made presets. Some tests step one effect directly with Simulate, where the times can be
 * worked out by hand; others run whole world frames, which also covers registration and switching
 * off when done. Random values come from the world's seed, so a run can be repeated.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Particles;

namespace PocketParty.Tests.Engine.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// The position is set before the component is added, because an effect that plays on enable
    /// emits its time-zero burst right there. The object is given no world, so a TestWorld has to
    /// exist before this is called.
    /// </summary>
    private static ParticleSystem Make(ParticleSystem settings, Vector3 position = default)
    {
        var go = new GameObject("FX");
        go.Transform.Position = position;
        return go.AddComponent(settings);
    }

    /// <summary>
    /// A fixed count, a random count with both ends allowed, and a burst of 500 that the buffer
    /// cuts to 50.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 10, 10)]
    [InlineData(5, 8, 5, 8)]
    [InlineData(500, 500, 50, 50)]
    public void A_burst_emits_its_count_within_the_buffer(int min, int max, int lo, int hi)
    {
        using var tw = new TestWorld();
        var ps = Make(new ParticleSystem { MaxParticles = 50, StartLifetime = 5f, Bursts = new[] { new ParticleBurst(0f, min, max) } });
        Assert.True(ps.IsPlaying);
        Assert.InRange(ps.ParticleCount, lo, hi);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime()
    {
        using var tw = new TestWorld();
        var ps = Make(new ParticleSystem { Duration = 0.1f, StartLifetime = new FloatRange(0.4f, 0.5f), Bursts = new[] { new ParticleBurst(0f, 20) } });
        // At 0.35 emission is over, as Duration is 0.1, but the shortest life is 0.4, so all 20
        // remain. The next step reaches 0.55, past the longest life of 0.5.
        ps.Simulate(0.35f);
        Assert.Equal(20, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsEffectAlive);
        ps.Simulate(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsEffectAlive);
    }

    [Fact]
    public void Stop_lets_live_particles_finish_and_clear_removes_them()
    {
        using var tw = new TestWorld();
        var ps = Make(new ParticleSystem { Looping = true, RateOverTime = 60f, StartLifetime = 1f });
        ps.Simulate(0.5f);
        int live = ps.ParticleCount;
        // 60 a second for half a second is about 30, with room for how steps round.
        Assert.InRange(live, 25, 35);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        ps.Simulate(0.4f);
        Assert.InRange(ps.ParticleCount, 1, live);
        // The last particle was born by 0.5 and lives 1 second. This step ends at 1.6, so none can
        // be left.
        ps.Simulate(0.7f);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        ps.Simulate(0.5f);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_pooled_effect_deactivates_when_done_and_replays_when_reused()
    {
        using var tw = new TestWorld();
        var ps = Make(new ParticleSystem { Duration = 0.2f, StartLifetime = 0.3f, DeactivateWhenDone = true, Bursts = new[] { new ParticleBurst(0f, 8) } });
        var registry = ParticleRegistry.Of(tw.World);
        Assert.Contains(ps, registry.Sources);

        // At 0.25 emission has ended but the particles live until 0.3, so the object must still be
        // active. Only after the next run are both over.
        tw.Run(0.25f);
        Assert.True(ps.GameObject.ActiveSelf);
        tw.Run(0.4f);
        Assert.False(ps.GameObject.ActiveSelf);
        Assert.DoesNotContain(ps, registry.Sources);

        // Activating the object is enough to replay it: the burst is there at once, without a
        // frame or a call to Play.
        ps.GameObject.SetActive(true);
        Assert.Equal(8, ps.ParticleCount);
        tw.Run(1f);
        Assert.False(ps.GameObject.ActiveSelf);
    }

    [Fact]
    public void Looping_bursts_repeat_every_cycle_even_in_one_long_step()
    {
        using var tw = new TestWorld();
        var ps = Make(new ParticleSystem { Looping = true, Duration = 0.5f, StartLifetime = 10f, Bursts = new[] { new ParticleBurst(0.1f, 3) } });
        Assert.Equal(0, ps.ParticleCount);
        // Bursts fall at 0.1, 0.6 and 1.1, and the next would be at 1.6. Three bursts of 3 make 9,
        // and the 10-second life keeps them all countable.
        ps.Simulate(1.55f);
        Assert.Equal(9, ps.ParticleCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Each run gets a world of its own, disposed at the end, so the seed is the only thing
        // that differs between runs.
        List<Vector3> RunWith(int seed)
        {
            using var tw = new TestWorld(seed);
            var ps = Make(ParticlePresets.Confetti());
            for (int i = 0; i < 30; i++) ps.Simulate(1f / 60f);
            var list = new List<Vector3>();
            for (int i = 0; i < ps.ParticleCount; i++)
            {
                ps.GetParticle(i, out var p, out _, out _, out _);
                list.Add(p);
            }
            return list;
        }
        var a = RunWith(7);
        Assert.Equal(a, RunWith(7));
        Assert.NotEqual(a, RunWith(8));
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 5f)]
    public void World_particles_stay_behind_and_local_ones_follow_the_emitter(ParticleSimulationSpace space, float expectedShift)
    {
        using var tw = new TestWorld();
        // Without start speed, only the emitter's move can shift the particle along X. GetParticle
        // reports world positions in both spaces, so a local particle shows the full 5 units.
        var ps = Make(new ParticleSystem { SimulationSpace = space, StartSpeed = 0f, StartLifetime = 5f, Bursts = new[] { new ParticleBurst(0f, 1) } });
        ps.GetParticle(0, out var before, out _, out _, out _);
        ps.Transform.Position = new Vector3(5f, 0f, 0f);
        ps.Simulate(0.1f);
        ps.GetParticle(0, out var after, out _, out _, out _);
        Assert.Equal(expectedShift, after.X - before.X, 3);
    }

    [Fact]
    public void Start_colour_set_from_code_tints_the_particles_and_life_curves_apply()
    {
        using var tw = new TestWorld();
        var red = new Color(0.9f, 0.1f, 0.1f);
        var ps = Make(new ParticleSystem
        {
            StartLifetime = 1f,
            StartSize = 0.2f,
            SizeOverLifetime = ParticleCurve.Linear(1f, 0f),
            ColorOverLifetime = ParticleGradient.FadeOut(1f),
            StartColor = red,
            PlayOnEnable = false,
        });
        // PlayOnEnable is off, so this is the only particle and index 0 is certain to be it. At
        // age 0 the curves still leave size and colour at their start values.
        ps.Emit(1);
        ps.GetParticle(0, out _, out var c0, out var s0, out _);
        Assert.Equal(red, c0);
        Assert.Equal(0.2f, s0, 4);
        // Half of the 1-second life: size is 0.2 x 0.5 = 0.1 and alpha is halved, while red is
        // untouched.
        ps.Simulate(0.5f);
        ps.GetParticle(0, out _, out var c1, out var s1, out _);
        Assert.Equal(0.1f, s1, 3);
        Assert.Equal(0.5f, c1.A, 2);
        Assert.Equal(red.R, c1.R, 3);
    }

    [Theory]
    [InlineData("Confetti", 1)]
    [InlineData("WaterSplash", 1)]
    [InlineData("MoneyShower", -1)]
    public void Sprays_go_the_way_they_are_meant_to(string name, int sign)
    {
        using var tw = new TestWorld();
        var ps = Make(Preset(name));
        // The emitter sits at the origin, so the sign of the mean height tells the direction. The
        // time is short so that the first motion still decides it.
        ps.Simulate(0.1f);
        float sum = 0f;
        for (int i = 0; i < ps.ParticleCount; i++)
        {
            ps.GetParticle(i, out var p, out _, out _, out _);
            sum += p.Y;
        }
        Assert.True(ps.ParticleCount > 0);
        Assert.Equal(sign, MathF.Sign(sum / ps.ParticleCount));
    }

    /// <summary>
    /// WaterSplash has no arm of its own and comes from the default. A new preset needs an arm here
    /// as well as an entry in PresetNames.
    /// </summary>
    private static ParticleSystem Preset(string name) => name switch
    {
        "Confetti" => ParticlePresets.Confetti(),
        "BloodSplash" => ParticlePresets.BloodSplash(Color.Red),
        "Smoke" => ParticlePresets.Smoke(),
        "Wind" => ParticlePresets.Wind(),
        "Trail" => ParticlePresets.Trail(),
        "MoneyShower" => ParticlePresets.MoneyShower(),
        "HitSpark" => ParticlePresets.HitSpark(),
        _ => ParticlePresets.WaterSplash(),
    };

    public static TheoryData<string> PresetNames => new() { "Confetti", "BloodSplash", "Smoke", "Wind", "Trail", "MoneyShower", "HitSpark", "WaterSplash" };

    [Theory]
    [MemberData(nameof(PresetNames))]
    public void Presets_emit_finite_particles_and_one_shots_end(string name)
    {
        using var tw = new TestWorld();
        var settings = Preset(name);
        var ps = ParticlePresets.Spawn(tw.World, settings, new Vector3(1f, 2f, 3f));
        int most = 0;
        for (int f = 0; f < 60; f++)
        {
            tw.Frame();
            // The highest count is kept because an effect may start empty or finish within these
            // frames, so no single frame has to show particles.
            most = Math.Max(most, ps.ParticleCount);
            for (int i = 0; i < ps.ParticleCount; i++)
            {
                ps.GetParticle(i, out var p, out var c, out var s, out var r);
                Assert.True(MathUtil.IsFinite(p) && float.IsFinite(s) && s >= 0f && float.IsFinite(r) && float.IsFinite(c.A), name);
            }
        }
        Assert.True(most > 0, name);
        tw.Run(6f);
        // After 6 more seconds a one-shot must have lost its last particle, while a looping effect
        // must still be going.
        Assert.Equal(settings.Looping, ps.IsEffectAlive);
    }
}
