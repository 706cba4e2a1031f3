/*
 * Checks that NavAgent plans over a baked floor, walks its path frame by frame and copes with
 * changes and bad input. Each test bakes a map with the fixtures, adds agents and obstacles, sets
 * a destination and steps the world. Walls built inside Map are part of the bake, while a
 * NavObstacle is added afterwards and can be switched on and off at run time. RunUntil stops as
 * soon as the goal condition holds, so a false result means that the agent ran out of time.
 */
using System.Numerics;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Navigation;
using static PocketParty.Tests.Engine.Navigation.NavFixtures;

namespace PocketParty.Tests.Engine.Navigation;

public class NavAgentTests
{
    [Fact]
    public void Agent_walks_round_an_obstacle_to_the_goal()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        Map(w, 20, 20);
        // Covers x -0.5 to 0.5 and z -4 to 4, right across the straight line to the goal.
        Obstacle(w, new Vector3(0, 1, 0), new Vector3(1, 2, 8));
        var agent = Agent(w, new Vector3(-4, 0, 0));
        var goal = new Vector3(4, 0, 0.5f);
        Assert.True(agent.SetDestination(goal));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);

        bool arrived = RunUntil(tw, 10f, () => Flat(agent.Transform.Position, goal) < 0.05f, () =>
        {
            var p = agent.Transform.Position;
            // The agent's centre must stay its radius away from the long sides, less 0.05 for
            // tolerance.
            Assert.False(MathF.Abs(p.X) < 0.5f + agent.Radius - 0.05f && MathF.Abs(p.Z) < 4f, $"agent walked into the obstacle at {p}");
            Assert.Equal(0f, p.Y, 3);
        });
        Assert.True(arrived, $"agent stuck at {agent.Transform.Position}");
        Assert.True(agent.RemainingDistance < 0.05f);
    }

    // Floor 20 x 20 split by a wall at x = 0 with a near gap (z -1..1) and a far gap (z 7..9).
    private static (NavAgent Agent, NavObstacle Gate, Vector3 Goal) TwoGapMap(TestWorld tw, bool gateClosed)
    {
        var w = tw.World;
        Map(w, 20, 20, root =>
        {
            Wall(w, -0.25f, -10, 0.25f, -1, root);
            Wall(w, -0.25f, 1, 0.25f, 7, root);
            Wall(w, -0.25f, 9, 0.25f, 10, root);
        });
        // The gate fills the near gap exactly: 0.5 thick and z -1 to 1. It exists even when open,
        // just inactive, so a test can switch it later.
        var gate = Obstacle(w, new Vector3(0, 1, 0), new Vector3(0.5f, 2, 2), gateClosed);
        var agent = Agent(w, new Vector3(-5, 0, 0));
        return (agent, gate, new Vector3(5, 0, 0));
    }

    [Fact]
    public void Agent_replans_when_an_obstacle_closes_its_path()
    {
        using var tw = new TestWorld();
        var (agent, gate, goal) = TwoGapMap(tw, gateClosed: false);
        Assert.True(agent.SetDestination(goal));
        // The straight line to the goal runs through the near gap, which ends at z 1.
        Assert.All(agent.Corners, c => Assert.True(c.Z < 1f));
        tw.Run(0.3f);

        gate.GameObject.SetActive(true);
        // One frame has to be enough for the agent to notice the gate and plan again.
        tw.Frame();
        // A corner beyond z 6 means the route uses the far gap, which starts at z 7.
        Assert.Contains(agent.Corners, c => c.Z > 6f);
        float maxZ = 0;
        Assert.True(RunUntil(tw, 15f, () => Flat(agent.Transform.Position, goal) < 0.05f,
            () => maxZ = MathF.Max(maxZ, agent.Transform.Position.Z)), $"agent stuck at {agent.Transform.Position}");
        Assert.True(maxZ > 7f, "the agent went through the far gap");
    }

    [Fact]
    public void Agent_takes_the_shorter_route_once_an_obstacle_opens()
    {
        using var tw = new TestWorld();
        var (agent, gate, goal) = TwoGapMap(tw, gateClosed: true);
        Assert.True(agent.SetDestination(goal));
        Assert.Contains(agent.Corners, c => c.Z > 6f);
        tw.Run(0.5f);

        gate.GameObject.SetActive(false);
        float maxZ = 0;
        float t = 0;
        Assert.True(RunUntil(tw, 15f, () => Flat(agent.Transform.Position, goal) < 0.05f, () =>
        {
            maxZ = MathF.Max(maxZ, agent.Transform.Position.Z);
            // RunUntil counts 60 frames to a second, so this adds up the simulated time of the
            // walk.
            t += 1f / 60f;
        }), $"agent stuck at {agent.Transform.Position}");
        // Staying below z 4 shows that the agent turned back well before the far gap at z 7.
        Assert.True(maxZ < 4f, $"the agent kept to the long way (reached z {maxZ})");
        Assert.True(t < 4f);
    }

    [Fact]
    public void Walled_off_destination_ends_at_the_nearest_reachable_point()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        // A closed pen around (5, 5), inner half-size 1.5.
        Map(w, 20, 20, root =>
        {
            Wall(w, 3.25f, 3.25f, 6.75f, 3.5f, root);
            Wall(w, 3.25f, 6.5f, 6.75f, 6.75f, root);
            Wall(w, 3.25f, 3.5f, 3.5f, 6.5f, root);
            Wall(w, 6.5f, 3.5f, 6.75f, 6.5f, root);
        });
        var agent = Agent(w, new Vector3(-5, 0, 5));
        var goal = new Vector3(5, 0, 5);
        // A destination that cannot be reached is still accepted; PathStatus is what tells the
        // caller that the path stops short.
        Assert.True(agent.SetDestination(goal));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        var end = agent.Destination;
        // Just outside the pen's west wall, level with the goal.
        Assert.InRange(end.X, 2.25f, 2.8f);
        Assert.InRange(end.Z, 4.5f, 5.5f);
        Assert.True(RunUntil(tw, 10f, () => Flat(agent.Transform.Position, end) < 0.05f), $"agent stuck at {agent.Transform.Position}");
        // Half a second more shows that the agent rests there and does not wander off.
        tw.Run(0.5f);
        Assert.True(Flat(agent.Transform.Position, end) < 0.05f);
    }

    [Fact]
    public void Destination_outside_the_area_warns_once_and_goes_to_the_nearest_point()
    {
        using var tw = new TestWorld();
        Map(tw.World, 10, 10);
        var agent = Agent(tw.World, new Vector3(-3, 0, 0), "bot");
        var goal = new Vector3(20, 0, 0.3f);
        // Game code sends the destination every physics step.
        for (int i = 0; i < 240; i++)
        {
            Assert.True(agent.SetDestination(goal));
            tw.Frame();
        }
        Assert.Single(tw.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("outside"));
        var p = agent.Transform.Position;
        // The floor ends at x 5, so the agent stops 0.5 to 1 inside the edge.
        Assert.InRange(p.X, 4f, 4.5f);
        Assert.InRange(p.Z, 0f, 0.5f);
    }

    [Fact]
    public void Disabled_agent_or_stopped_time_leaves_the_transform_alone()
    {
        using var tw = new TestWorld();
        Map(tw.World, 20, 20);
        var agent = Agent(tw.World, new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        tw.Run(0.5f);
        Assert.True(agent.Velocity.Length() > 1f);

        agent.Enabled = false;
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var held = agent.Transform.Position + new Vector3(0, 3, 0); // the rigid body owns it now, lifted off the floor
        agent.Transform.Position = held;
        tw.Run(0.5f);
        Assert.Equal(held, agent.Transform.Position);

        agent.Enabled = true;
        // The destination is set again after enabling. Walking then also brings the agent down
        // from y 3 to the floor.
        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        tw.Run(0.2f);
        Assert.True(agent.Transform.Position.X > held.X);
        Assert.Equal(0f, agent.Transform.Position.Y, 3);

        // At time scale zero the frames still run and the path is still there, but the agent must
        // not move.
        tw.World.Time.TimeScale = 0f;
        var frozen = agent.Transform.Position;
        tw.Run(0.5f);
        Assert.Equal(frozen, agent.Transform.Position);
    }

    [Fact]
    public void Two_agents_with_one_goal_do_not_overlap()
    {
        using var tw = new TestWorld();
        Map(tw.World, 20, 20);
        var a = Agent(tw.World, new Vector3(-5, 0, -1), "a");
        var b = Agent(tw.World, new Vector3(-5, 0, 1), "b");
        var goal = new Vector3(4, 0, 0);
        a.SetDestination(goal);
        b.SetDestination(goal);
        float closest = float.MaxValue;
        for (int i = 0; i < 6 * 60; i++)
        {
            tw.Frame();
            closest = MathF.Min(closest, Flat(a.Transform.Position, b.Transform.Position));
        }
        // Checked over all 360 frames, not just at the end, because the agents could pass through
        // each other on the way.
        Assert.True(closest >= a.Radius + b.Radius - 1e-3f, $"agents came within {closest}");
        float nearest = MathF.Min(Flat(a.Transform.Position, goal), Flat(b.Transform.Position, goal));
        Assert.True(nearest < 0.1f, "one of them reached the goal");
        // Both cannot stand on the goal without overlapping, so the second one has to settle
        // beside it.
        Assert.True(MathF.Max(Flat(a.Transform.Position, goal), Flat(b.Transform.Position, goal)) < 1.2f, "the other waits next to it");
    }

    [Fact]
    public void Stopping_distance_stop_resume_and_reset()
    {
        using var tw = new TestWorld();
        Map(tw.World, 30, 10);
        var boss = Agent(tw.World, new Vector3(-12, 0, 0), "boss");
        boss.Speed = 6f;
        boss.StoppingDistance = 5f;
        var target = new Vector3(12, 0, 0);
        boss.SetDestination(target);
        Assert.Equal(24f, boss.RemainingDistance, 2);
        tw.Run(8f);
        // The target is at x 12 and the stopping distance is 5, so the boss halts at x 7. It keeps
        // its path while it waits.
        Assert.Equal(7f, boss.Transform.Position.X, 0.15f);
        Assert.True(boss.HasPath);
        Assert.True(boss.Velocity.Length() < 0.01f);

        // Stopped: holds position though the path stays; a new destination resumes it.
        boss.StoppingDistance = 0f;
        // With the stopping distance now 0 the boss would walk the last 5 units, so IsStopped
        // alone holds it at x 7.
        boss.IsStopped = true;
        tw.Run(1f);
        Assert.Equal(7f, boss.Transform.Position.X, 0.15f);
        Assert.True(boss.SetDestination(target));
        Assert.False(boss.IsStopped);
        tw.Run(3f);
        Assert.Equal(12f, boss.Transform.Position.X, 0.05f);

        boss.ResetPath();
        Assert.False(boss.HasPath);
        Assert.Equal(0f, boss.RemainingDistance);
        boss.SetDestination(new Vector3(-12, 0, 0));
        // Resetting before a frame has run must drop the new destination, so the boss stays at x
        // 12.
        boss.ResetPath();
        tw.Run(1f);
        Assert.Equal(12f, boss.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void Bad_agent_input_warns_once_and_nothing_throws()
    {
        using var tw = new TestWorld();
        var agent = Agent(tw.World, Vector3.Zero);
        // No mesh baked yet: no path, no crash.
        Assert.False(agent.SetDestination(Vector3.One));
        tw.Frame();

        Map(tw.World, 10, 10);
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
        Assert.False(agent.SetDestination(new Vector3(0, 0, float.PositiveInfinity)));
        // Two bad destinations, one NaN and one infinite, share a single warning.
        Assert.Single(tw.Lines, l => l.Text.Contains("not a number"));
        Assert.False(agent.Warp(new Vector3(float.NaN, 1, 1)));

        Assert.True(agent.SetDestination(new Vector3(3, 0, 0)));
        // The agent's own position is broken while it has a path; the frames that follow must not
        // log an error.
        agent.Transform.Position = new Vector3(float.NaN, 0, 0);
        tw.Run(0.5f);
        Assert.DoesNotContain(tw.Lines, l => l.Level == LogLevel.Error);
        // Warp drops the point from y 5 onto the floor and gives the agent a usable position
        // again.
        Assert.True(agent.Warp(new Vector3(1, 5, 1)));
        Assert.Equal(new Vector3(1, 0, 1), agent.Transform.Position);
        // No new destination is given after the warp, so the one set before the bad position must
        // still be in force.
        tw.Run(2f);
        Assert.True(Flat(agent.Transform.Position, new Vector3(3, 0, 0)) < 0.05f);
    }
}
