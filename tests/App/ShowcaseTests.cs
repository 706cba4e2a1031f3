/*
 * Installs the gallery and physics showcases in a test world, runs them for a few simulated
 * seconds and reads their public state. Open does the shared setup, and each test disposes the
 * world it returns. The expected counts follow from the showcases' own timers, so a change to
 * pose, burst or gate timing needs new numbers here.
 */
using System.Numerics;
using PocketParty.App.Showcases;
using PocketParty.Engine.Animation.Humanoid;
using PocketParty.Engine.Logging;

namespace PocketParty.Tests.App;

public class ShowcaseTests
{
    /// <summary>
    /// The portrait screen size is set before Install, so anything laid out during installation
    /// already sees it. The fixed seed keeps runs comparable.
    /// </summary>
    private static TestWorld Open(string name)
    {
        var tw = new TestWorld(seed: 7);
        tw.World.Input.ScreenSize = new Vector2(540f, 960f);
        Assert.True(Showcase.Install(tw.World, name));
        return tw;
    }

    [Theory]
    [InlineData("gallery")]
    [InlineData("physics")]
    public void Showcase_runs_five_seconds_without_errors_or_new_warnings(string name)
    {
        using var tw = Open(name);
        Assert.DoesNotContain(tw.Lines, l => l.Level == LogLevel.Error);
        // Building may report on the game's content (maps still missing); running must stay quiet.
        int built = tw.Lines.Count;
        tw.Run(5f);
        var later = tw.Lines.Skip(built).Where(l => l.Level != LogLevel.Info).Select(l => $"{l.Level}: {l.Text}").ToList();
        Assert.True(later.Count == 0, string.Join("\n", later));
    }

    [Fact]
    public void The_gallery_is_not_covered_by_the_games_loading_screen()
    {
        using var tw = Open("gallery");
        tw.Run(1f);
        Assert.Empty(tw.World.FindAll<PocketParty.Game.Form_Loading>(includeInactive: true));
        Assert.Empty(tw.World.FindAll<PocketParty.Game.FormBase>());
    }

    [Fact]
    public void Unknown_showcase_is_refused_with_a_warning()
    {
        using var tw = new TestWorld();
        Assert.False(Showcase.Install(tw.World, "bogus"));
        Assert.True(tw.Logged(LogLevel.Warning, "bogus"));
    }

    [Fact]
    public void Gallery_cycles_poses_and_effects_and_the_punch_lands()
    {
        using var tw = Open("gallery");
        var g = tw.World.FindFirst<GalleryShowcase>()!;
        var seen = new HashSet<string>();
        // Sorted, so the comparison at the end tests which effects burst and not the order in
        // which they did.
        var burst = new SortedSet<int>();
        for (int i = 0; i < 60 * 5; i++)
        {
            tw.Frame();
            seen.Add(g.Stage.PoseLabel.Text);
            for (int e = 0; e < g.Stage.Effects.Count; e++)
                if (g.Stage.Effects[e].GameObject.ActiveSelf && g.Stage.Effects[e].ParticleCount > 0) burst.Add(e);
        }
        // 5 s at 1.5 s a pose: Idle, Run, Attack, FrontHit.
        Assert.Equal(new[] { "Idle", "Run", "Attack", "FrontHit" }, GalleryShowcase.Poses.Where(seen.Contains));
        // Poses change at 1.5, 3.0 and 4.5 s, so after 5 s the index has moved three times, from 0
        // to 3.
        Assert.Equal(3, g.PoseIndex);
        Assert.Equal(HumanoidAnimatorFactory.FrontHit, g.Stage.PoseLabel.Text);
        // Either answer counts, since the animator may still be blending into the pose when the
        // label already names it.
        Assert.True(g.Stage.Poser.GetCurrentStateInfo(0).IsName(HumanoidAnimatorFactory.FrontHit)
            || g.Stage.Poser.IsInTransition(0), "the animator follows the label");
        Assert.True(g.Stage.Poser.GetComponent<PoserEvents>()!.Strikes >= 1, "the punch's strike event reached the poser");
        // The next burst would come at 5.25 s, just after the run ends.
        Assert.Equal(2, g.EffectIndex); // bursts at 0.75, 2.25, 3.75 s
        Assert.Equal(new[] { 0, 1, 2 }, burst);
    }

    [Fact]
    public void Physics_pads_report_entries_and_the_agents_walk()
    {
        using var tw = Open("physics");
        var s = tw.World.FindFirst<PhysicsShowcase>()!;
        // ToArray copies the positions now; a lazy query would read them after the run and compare
        // each agent with itself.
        var start = s.Agents.Select(a => a.Transform.Position).ToArray();
        tw.Run(5f);
        Assert.True(s.PadEntries > 0, "no trigger pad saw a body");
        Assert.Contains(s.Pads, p => p.Plate!.Material.Color == TriggerPad.LitColor || p.Entries > 0);
        for (int i = 0; i < s.Agents.Count; i++)
        {
            var walked = s.Agents[i].GetComponent<WalkerBrain>()!.Walked;
            // Distance walked and final position are both checked, because an agent could cover
            // ground and return to its start, or be pushed without walking.
            Assert.True(walked > 2f, $"agent {i} walked only {walked:F2}");
            Assert.NotEqual(start[i], s.Agents[i].Transform.Position);
        }
        Assert.NotEmpty(s.Boxes);
        Assert.NotEmpty(s.Balls);
    }

    [Fact]
    public void Physics_gates_switch_their_obstacles()
    {
        using var tw = Open("physics");
        var s = tw.World.FindFirst<PhysicsShowcase>()!;
        var before = s.Gates.Select(g => g.Enabled).ToArray();
        // The extra 0.1 s carries the run past the first switch but not as far as the second,
        // which would restore the starting states.
        tw.Run(PhysicsShowcase.GateEvery + 0.1f);
        // Compares gate by gate, so gates may start in different states as long as each one flips.
        Assert.Equal(before.Select(b => !b), s.Gates.Select(g => g.Enabled));
    }
}
