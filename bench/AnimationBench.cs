/*
 * Measures the cost of animation and particles at three levels: a whole world tick, one animator's
 * Evaluate and one particle system's Simulate. Run fills a world with characters and effects, then
 * passes each piece of work to Stats.Measure. The later two measurements reuse objects from the
 * first, so they start from the state its frames left behind.
 */
using System.Numerics;
using PocketParty.Engine.Animation;
using PocketParty.Engine.Animation.Humanoid;
using PocketParty.Engine.Core;
using PocketParty.Engine.Particles;

namespace PocketParty.Bench;

/// <summary>A match's worth of animated characters and effects: ten humanoids running, punching and dancing, plus particles.</summary>
public sealed class AnimationBench : IBenchmark
{
    public string Name => "animation";

    private sealed class Receiver : Component
    {
        public int Hits;
        private void AniEvent_ApplyDamage() => Hits++;
        private void AniEvent_EndAttack() => Hits++;
    }

    public void Run(TextWriter output)
    {
        using var world = new World(seed: 3);
        var animators = new List<Animator>();
        for (int i = 0; i < 10; i++)
        {
            var model = new GameObject(world, "Char" + i);
            model.Transform.Position = new Vector3(i, 0f, 0f);
            model.AddComponent<Receiver>();
            var a = HumanoidAnimatorFactory.AddTo(model);
            // Characters 0, 3, 6 and 9 get speed 0 and the other six get 1. Dance indices run from
            // 0 to 8 and wrap, so character 9 gets 0, and it alone has the dance flag set.
            a.SetFloat("F_Speed", i % 3 == 0 ? 0f : 1f);
            a.SetInteger(HumanoidAnimatorFactory.DanceIndex, i % 9);
            if (i == 9) a.SetBool("B_StyleDance", true);
            animators.Add(a);
        }
        var systems = new List<ParticleSystem>
        {
            ParticlePresets.Spawn(world, ParticlePresets.Confetti() , new Vector3(0, 3, 0)),
            ParticlePresets.Spawn(world, ParticlePresets.MoneyShower(), new Vector3(0, 5, 0)),
            ParticlePresets.Spawn(world, ParticlePresets.Wind(), Vector3.Zero),
        };
        for (int i = 0; i < 10; i++) systems.Add(ParticlePresets.Spawn(world, ParticlePresets.Trail(), new Vector3(i, 0.2f, 0f)));
        var confetti = systems[0];
        // Keeps the confetti emitting through the long warmup, so it still adds load when sampling
        // starts.
        confetti.Looping = true;

        int frame = 0;
        void Frame()
        {
            frame++;
            // Attacks go round the characters: frame 40 triggers index 1, frame 80 index 2 and
            // frame 400 index 0, so each attacks once per 400 frames. Hits rotate likewise every
            // 97 frames.
            if (frame % 40 == 0) animators[frame / 40 % 10].SetTrigger("T_Attack");
            if (frame % 97 == 0) animators[frame / 97 % 10].SetTrigger("T_FrontHit");
            world.Tick(1f / 60f);
        }

        var r = Stats.Measure(Frame, warmup: 6000, samples: 3000);
        int particles = 0;
        // Counted once after sampling, so the printed figure is the load at the last frame, not an
        // average.
        foreach (var s in systems) particles += s.ParticleCount;
        output.WriteLine($"frame (10 animators, {systems.Count} particle systems, {particles} particles): {r}");

        // Index 1 has speed 1. Evaluate is called directly here, without world ticks or new
        // triggers.
        var one = animators[1];
        var e = Stats.Measure(() => one.Evaluate(1f / 60f), warmup: 1000, samples: 20000);
        output.WriteLine($"one humanoid Evaluate: {e}");

        var ps = systems[1];
        var p = Stats.Measure(() => ps.Simulate(1f / 60f), warmup: 1000, samples: 20000);
        output.WriteLine($"money shower Simulate ({ps.ParticleCount} particles): {p}");
    }
}
