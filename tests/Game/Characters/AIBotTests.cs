/*
 * Exercises the bot's state machine in several minigames: its idle, run and punch cycle, how it
 * reacts to a hit, its skill-dependent rolls, how it moves, and what a step allocates. A CharMap
 * supplies the world and match. Tests either let map.Steps advance the bot or set drive to false
 * and call Main, ReloadAnimation or the targeting method themselves, so one call can be judged
 * alone. Many write state_New, the state asked for, and state_Apply, the state entered, to start
 * from a known transition. Timings are counted in steps of 0.02 s.
 */
using System.Numerics;
using PocketParty.Game;
using Xunit;

namespace PocketParty.Tests.Game.Characters;

public class AIBotTests
{
    /// <summary>
    /// Drive has to be set before Start, and the single step afterwards lets the map settle before
    /// a test overwrites the bot's fields. The bot stands at X = 3 with id 1, which is why tests
    /// use index 1 of the balloon and bomb arrays and put blocks at X = 3.
    /// </summary>
    private static (CharMap map, AIBot bot) Setup(Minigame minigame, int seed = 7, bool drive = true)
    {
        var map = new CharMap(minigame, seed);
        var bot = map.AddBot(new Vector3(3, 1, 0), 1);
        map.Match.drive = drive;
        map.Start();
        map.Steps(1);
        return (map, bot);
    }

    [Fact]
    public void The_stop_and_go_cycle_idles_runs_then_punches_for_the_drawn_times()
    {
        var (map, bot) = Setup(Minigame.PlatformPush);
        using var _ = map;
        // Equal ends make the random draw a fixed number: 0.5 s is 25 steps of idling and 1 s is
        // 50 steps of running. The assertions allow one step more for the step on which the change
        // is noticed.
        map.Match.timeAI_Idle = new Vector2(0.5f, 0.5f);
        map.Match.timeAI_Run = new Vector2(1f, 1f);
        bot.pos_TargetMove = new Vector3(3, 1, 200);
        bot.state_New = Char_State.Idle;
        // None differs from the requested Idle, so entering Idle shows up as a change and becomes
        // the first entry in the list.
        bot.state_Apply = Char_State.None;
        var entered = new List<(Char_State state, int step)>();
        for (int i = 0; i < 200 && entered.Count < 4; i++)
        {
            var before = bot.state_Apply;
            map.Steps(1);
            if (bot.state_Apply != before) entered.Add((bot.state_Apply, i));
            // No animation plays here to end the punch, so the test raises the event itself ten
            // steps after Attack was entered. The entry for Attack was added on the line before,
            // so the last element is the right one.
            if (bot.state_Apply == Char_State.Attack && entered[^1].step + 10 == i) bot.AniEvent_EndAttack();
        }
        Assert.Equal(new[] { Char_State.Idle, Char_State.Run, Char_State.Attack, Char_State.Idle }, entered.Select(e => e.state));
        Assert.InRange(entered[1].step - entered[0].step, 25, 26);
        Assert.InRange(entered[2].step - entered[1].step, 50, 51);
    }

    [Fact]
    public void Cycle_times_come_from_the_controller_ranges()
    {
        var (map, bot) = Setup(Minigame.PlatformPush);
        using var _ = map;
        var idles = new List<float>();
        var runs = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            bot.state_New = Char_State.Idle;
            // Idle is requested while Run counts as applied, so ReloadAnimation sees a transition
            // on each pass and draws a new idle time. Without the mismatch the old time could be
            // read again.
            bot.state_Apply = Char_State.Run;
            bot.ReloadAnimation();
            idles.Add(bot.timeIdle);
            bot.state_New = Char_State.Run;
            bot.ReloadAnimation();
            runs.Add(bot.timeRun);
        }
        Assert.All(idles, t => Assert.InRange(t, 0.2f, 1.5f));
        Assert.All(runs, t => Assert.InRange(t, 2f, 6f));
        // The range checks alone would pass for a constant; more than 30 different values in 40
        // draws shows that the time really is random.
        Assert.True(idles.Distinct().Count() > 30);
    }

    [Fact]
    public void A_hit_interrupts_the_cycle_and_leaves_a_short_idle_after_the_reaction()
    {
        var (map, bot) = Setup(Minigame.PlatformPush);
        using var _ = map;
        var other = map.AddPlayer(new Vector3(-3, 1, 0));
        map.Steps(1);
        bot.OnTriggerEnter_Damaged(other);
        map.Steps(1);
        Assert.Equal(Char_State.Damaged, bot.state_Apply);
        // With the step above, 0.80 s have passed and the reaction must still hold. The next 0.04
        // s must end it, so its length is pinned between 0.80 and 0.84 s.
        map.Seconds(0.78f);
        Assert.True(bot.isDamaged);
        map.Seconds(0.04f);
        Assert.False(bot.isDamaged);
        Assert.InRange(bot.timeIdle, 0.05f, 0.65f);
    }

    [Fact]
    public void A_lane_race_bot_never_leaves_its_lane()
    {
        var (map, bot) = Setup(Minigame.WackyRun);
        using var _ = map;
        bot.pos_TargetMove = new Vector3(3, 1, 100);
        bot.state_New = Char_State.Run;
        bot.state_Apply = Char_State.Run;
        bot.timeRun = 10f;
        // The bot is pushed 1.5 units off its lane at X = 3. It must be back on X = 3 after ten
        // steps while its Z advances by the full 10 × 0.02 × speed, so the correction costs no
        // forward distance.
        bot.Transform.Position = new Vector3(4.5f, 1, 0);
        float z = bot.Transform.Position.Z;
        map.Steps(10);
        Assert.Equal(3f, bot.Transform.Position.X, 3);
        Assert.InRange(bot.Transform.Position.Z - z, 10 * 0.02f * bot.speed - 0.01f, 10 * 0.02f * bot.speed + 0.01f);
    }

    [Fact]
    public void A_bot_in_the_air_drifts_toward_its_target_and_sinks()
    {
        var (map, bot) = Setup(Minigame.PlatformPush, drive: false);
        using var _ = map;
        // A kinematic body is not pulled down by gravity, so the change in position measured below
        // comes from the bot's own movement code.
        bot.myRigidbody!.IsKinematic = true;
        bot.Transform.Position = new Vector3(0, 20, 0);
        bot.pos_TargetMove = new Vector3(10, 0, 0);
        bot.state_New = Char_State.Run;
        bot.state_Apply = Char_State.Run;
        bot.ReloadAnimation();
        var p = bot.Transform.Position;
        float stepMove = 0.02f * bot.speed;
        Assert.Equal(stepMove, p.X, 4);
        // The sink is a fixed fifth of the horizontal step, not a share of the way down to the
        // target: a step of 0.1 across would lower the bot by 0.02.
        Assert.Equal(20f - 0.2f * stepMove, p.Y, 4);
        Assert.True(bot.tran_Rotate!.Forward.X > 0.99f);
    }

    [Theory]
    [InlineData(80, 0.10f, 0.29f, 0.07f)]
    [InlineData(26, 0.64f, 0.83f, 0.23f)]
    public void Hit_and_run_reaction_and_blunders_follow_the_skill(int skill, float minDelay, float maxDelay, float blunderRate)
    {
        // The two rows differ by 54 skill points, and both delay bounds shift by 0.54 s, so each
        // point is worth 0.01 s. A standing value of 1 leaves the delays unscaled.
        var (map, bot) = Setup(Minigame.HitAndRun, drive: false);
        using var _ = map;
        bot.pointIntelligence = skill;
        map.Match.timeBallStandingValue = 1f;
        // Standing idle since the start: entering Idle draws its own pause.
        bot.ReloadAnimation();
        var delays = new List<float>();
        for (int i = 0; i < 400; i++)
        {
            map.Match.balloon[1] = true;
            bot.timeIdle = 0f;
            bot.Main();
            delays.Add(bot.timeIdle);
            map.Match.balloon[1] = false;
            // Lowering the balloon and clearing the waiting flag puts the bot back to where it
            // was, so the next pass draws a new delay rather than keeping this one.
            bot.isState_WaitingAttack = false;
            bot.Main();
        }
        // Matching both ends to three decimals needs the 400 draws to hit the smallest and the
        // largest delay, so this checks the exact bounds and not just that the values lie inside
        // them.
        Assert.Equal(minDelay, delays.Min(), 3);
        Assert.Equal(maxDelay, delays.Max(), 3);

        int blunders = 0;
        const int trials = 3000;
        for (int i = 0; i < trials; i++)
        {
            bot.state_New = Char_State.Idle;
            map.Match.bomb[1] = true;
            bot.Main();
            // Only the first Main after the bomb appears is counted. The second call merely checks
            // that the bot stays in Attack or Idle, and the call after the bomb is gone readies
            // the next trial.
            if (bot.state_New == Char_State.Attack) blunders++;
            bot.Main();
            Assert.True(bot.state_New == Char_State.Attack || bot.state_New == Char_State.Idle);
            map.Match.bomb[1] = false;
            bot.Main();
        }
        Assert.InRange(blunders / (float)trials, blunderRate - 0.02f, blunderRate + 0.02f);
    }

    [Fact]
    public void Hit_and_run_punches_the_balloon_once_after_the_reaction_time()
    {
        var (map, bot) = Setup(Minigame.HitAndRun);
        using var _ = map;
        bot.pointIntelligence = 80;
        map.Match.timeBallStandingValue = 2f;
        map.Match.balloon[1] = true;
        int punches = 0;
        int firstPunch = -1;
        for (int i = 0; i < 100; i++)
        {
            var before = bot.state_Apply;
            map.Steps(1);
            if (bot.state_Apply == Char_State.Attack && before != Char_State.Attack) { punches++; if (firstPunch < 0) firstPunch = i; }
            // Ending each punch at once leaves the bot free to strike again while the balloon
            // stays up for all 100 steps, so a repeated punch would be counted.
            if (bot.state_Apply == Char_State.Attack) bot.AniEvent_EndAttack();
        }
        Assert.Equal(1, punches);
        // The standing value of 2 doubles the skill-80 delays to 0.20 and 0.58 s; two steps of
        // slack on each side give 0.16 to 0.62 s.
        Assert.InRange(firstPunch * 0.02f, 0.10f * 2f - 0.04f, 0.29f * 2f + 0.04f);
        Assert.Equal(new Vector3(3, 1, 0).X, bot.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(80, 0.81f)]
    [InlineData(26, 0.27f)]
    public void On_a_dangerous_block_a_bot_always_runs_and_runs_smart_by_its_skill(int skill, float smartRate)
    {
        var (map, bot) = Setup(Minigame.SkewerScurry, drive: false);
        using var _ = map;
        bot.pointIntelligence = skill;
        // The block lies directly below the bot at X = 3. The expected smart rates are (skill + 1)
        // / 100, so skill 80 gives 0.81 and skill 26 gives 0.27.
        map.Match.rows.Add(new List<ISkewerScurry_BotBlock> { new TestBlock { isDanger = true, Position = new Vector3(3, 0, 0) } });
        int smart = 0;
        const int trials = 3000;
        for (int i = 0; i < trials; i++)
        {
            bot.state_New = Char_State.Idle;
            bot.state_Apply = Char_State.Idle;
            // A punch is triggered when this timer runs out, so a large value keeps Attack from
            // replacing the Run being asserted.
            bot.timeAttack = 100f;
            bot.Main();
            Assert.Equal(Char_State.Run, bot.state_New);
            if (bot.isRunSmart) smart++;
        }
        Assert.InRange(smart / (float)trials, smartRate - 0.025f, smartRate + 0.025f);
    }

    [Fact]
    public void On_a_safe_block_a_bot_that_fails_its_roll_waits_two_seconds()
    {
        var (map, bot) = Setup(Minigame.SkewerScurry, drive: false);
        using var _ = map;
        bot.pointIntelligence = 0;
        map.Match.rows.Add(new List<ISkewerScurry_BotBlock> { new TestBlock { isDanger = false, Position = new Vector3(3, 0, 0) } });
        int steps = 0;
        bot.state_New = Char_State.Idle;
        bot.state_Apply = Char_State.Idle;
        while (bot.state_New == Char_State.Idle && steps < 300)
        {
            bot.Main();
            steps++;
            // With a skill of 0, a roll above 0 is a failed one, so this confirms that the test is
            // on the waiting path. Two seconds at 0.02 s a step give the 100 steps expected below.
            Assert.True(bot.rand > 0);
        }
        Assert.InRange(steps, 100, 101);
        Assert.True(bot.isRunSmart);
        Assert.Equal(2f, bot.idleTime);
        Assert.InRange(bot.timeAttack, 1f, 4f);
        Assert.False(bot.isOneTime);
    }

    [Fact]
    public void An_inactive_gauntlet_sends_the_bot_running_and_a_smart_bot_aims_inside_the_nearest_safe_block()
    {
        var (map, bot) = Setup(Minigame.SkewerScurry, drive: false);
        using var _ = map;
        map.Match.active = false;
        var near = new TestBlock { Position = new Vector3(10, 0, 0) };
        var far = new TestBlock { Position = new Vector3(60, 0, 0) };
        map.Match.rows.Add(new List<ISkewerScurry_BotBlock> { new TestBlock { isDanger = true, Position = new Vector3(3, 0, 0) }, near, far });
        // The far block is listed first, so a bot that took the first entry instead of the nearest
        // would aim near X = 60 and miss the 8 to 12 range.
        map.Match.clear.AddRange(new[] { far, near });
        bot.state_New = Char_State.Idle;
        bot.state_Apply = Char_State.Idle;
        bot.Main();
        Assert.Equal(Char_State.Run, bot.state_New);
        bot.isRunSmart = true;
        bot.timeAttack = 1f;
        for (int i = 0; i < 50; i++)
        {
            bot.SkewerScurryTargetNextBlock();
            var t = bot.pos_TargetMove;
            Assert.InRange(t.X, 8f, 12f);
            Assert.InRange(t.Z, -1f, 1f);
        }
        Assert.NotEqual(Char_State.Attack, bot.state_New);
        // An expired timer turns the same call into a punch and draws a new wait of 1 to 4 s. The
        // fifty calls above, with time left, must not do so.
        bot.timeAttack = 0f;
        bot.SkewerScurryTargetNextBlock();
        Assert.Equal(Char_State.Attack, bot.state_New);
        Assert.InRange(bot.timeAttack, 1f, 4f);
    }
}

/// <summary>
/// Covers the hand-over between the bot and its navigation agent: running enables the agent and
/// gives it the bot's speed, and idling disables it again.
/// </summary>
public class AIBotNavigationTests
{
    [Fact]
    public void A_grounded_bot_walks_the_baked_mesh_at_its_speed_and_gives_the_body_back_when_it_stops()
    {
        using var map = new CharMap(Minigame.OnTheCuttingBoard);
        var bot = map.AddBot(new Vector3(0, 1, 0), 1);
        // The agent's speed of 1 differs from the bot's 4 on purpose, so reading 4 later proves
        // that the bot wrote its own speed into the agent.
        var agent = bot.GameObject.AddComponent(new PocketParty.Engine.Navigation.NavAgent { Speed = 1f });
        agent.Enabled = false;
        bot.agent = agent;
        bot.speed = 4f;
        var floor = map.World.Find("floor")!;
        PocketParty.Engine.Navigation.NavigationSystem.Of(map.World).Bake(floor);
        map.Match.drive = false;
        map.Start();
        map.Steps(1);
        bot.pos_TargetMove = new Vector3(0, 0, 40);
        bot.state_New = Char_State.Run;
        // The bot is not driven by the map here, so each pass asks it to steer and then steps the
        // world so that the agent can move the body.
        for (int i = 0; i < 50; i++) { bot.ReloadAnimation(); map.Steps(1); }
        Assert.True(agent.Enabled);
        Assert.Equal(4f, agent.Speed);
        Assert.True(bot.Transform.Position.Z > 1.5f);
        bot.state_New = Char_State.Idle;
        bot.ReloadAnimation();
        Assert.False(agent.Enabled);
    }
}

public class AIBotSteadyStateTests
{
    [Theory]
    [InlineData(Minigame.PlatformPush)]
    [InlineData(Minigame.WackyRun)]
    [InlineData(Minigame.SkewerScurry)]
    [InlineData(Minigame.HitAndRun)]
    public void A_running_bot_step_allocates_nothing(Minigame minigame)
    {
        using var map = new CharMap(minigame);
        var bots = new List<AIBot>();
        for (int i = 1; i <= 5; i++) bots.Add(map.AddBot(new Vector3(i * 3, 1, 0), i));
        map.Match.drive = false;
        map.Match.rows.Add(new List<ISkewerScurry_BotBlock> { new TestBlock { Position = new Vector3(0, 0, 100) } });
        map.Start();
        map.Steps(1);
        foreach (var b in bots)
        {
            b.pos_TargetMove = new Vector3(b.Transform.Position.X, 1, 500);
            b.state_New = Char_State.Run;
            // Timers of 1000 s and a target 500 units ahead keep the bots in plain running for all
            // 220 calls, about 4.4 s, so no state change falls inside the measured part.
            b.timeRun = 1000f;
            b.timeAttack = 1000f;
            b.ReloadAnimation();
        }
        // The warm-up passes let one-time allocations, such as those made on first use, happen
        // before the baseline is read.
        for (int i = 0; i < 20; i++) foreach (var b in bots) b.Main();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
            for (int k = 0; k < bots.Count; k++) bots[k].Main();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
