/*
 * Drives a player on a small test map through simulated pointer, keyboard and stick input, and
 * checks running, punching, steering, dying, reviving and vibration. Setup prepares the map and
 * player; each test then sets an input, advances the map by steps or seconds, and reads the
 * player's state. Inputs are held states: a press lasts until the test releases it. Where a punch
 * has to finish, the test calls the animation's end event itself.
 */
using System.Numerics;
using PocketParty.Engine.Input;
using PocketParty.Game;
using Xunit;

namespace PocketParty.Tests.Game.Characters;

public class PlayerTests
{
    /// <summary>
    /// The player must be added before Start, and two steps pass before a test touches the input.
    /// The caller owns the map and has to dispose it.
    /// </summary>
    private static (CharMap map, Player player) Setup(Minigame minigame)
    {
        var map = new CharMap(minigame);
        var player = map.AddPlayer(new Vector3(0, 1, 0));
        map.Start();
        map.Steps(2);
        return (map, player);
    }

    /// <summary>Counts the punches (entries into Attack) over a number of steps.</summary>
    private static int Punches(CharMap map, Player p, int steps)
    {
        int n = 0;
        for (int i = 0; i < steps; i++)
        {
            // Comparing the state on both sides of a single step counts entries, so an attack that
            // spans several steps is one punch.
            var before = p.state_Apply;
            map.Steps(1);
            if (p.state_Apply == Char_State.Attack && before != Char_State.Attack) n++;
            // The punch animation ends by its event.
            if (p.state_Apply == Char_State.Attack) p.AniEvent_EndAttack();
        }
        return n;
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("keys")]
    [InlineData("stick")]
    public void Releasing_after_a_run_punches_once(string device)
    {
        var (map, p) = Setup(Minigame.PlatformPush);
        using var _ = map;
        // Brings the three devices down to one press-or-release call. For the stick, release means
        // returning to the centre.
        Action<bool> hold = device switch
        {
            "pointer" => on => map.Input.SetPointer(new Vector2(270, 700), on),
            "keys" => on => map.Input.SetKey(Key.W, on),
            _ => on => map.Input.SetStick(on ? new Vector2(0, 1) : Vector2.Zero),
        };
        hold(true);
        map.Steps(10);
        Assert.Equal(Char_State.Run, p.state_Apply);
        Assert.True(p.Transform.Position.Z > 0.5f);
        hold(false);
        // The release sets off the punch, and the remaining steps would reveal a second one.
        Assert.Equal(1, Punches(map, p, 20));
        Assert.Equal(Char_State.Idle, p.state_Apply);
    }

    [Fact]
    public void Standing_still_without_a_touch_never_punches()
    {
        var (map, p) = Setup(Minigame.PlatformPush);
        using var _ = map;
        Assert.Equal(0, Punches(map, p, 30));
        Assert.Equal(Char_State.Idle, p.state_Apply);
    }

    [Fact]
    public void Dragging_steers_and_holding_still_keeps_the_last_heading()
    {
        var (map, p) = Setup(Minigame.PlatformPush);
        using var _ = map;
        map.Input.SetPointer(new Vector2(270, 700), true);
        map.Steps(2);
        // Moving 100 pixels to the right while pressed is a drag, and it turns the heading from +Z
        // to +X.
        map.Input.SetPointer(new Vector2(370, 700), true);
        map.Steps(10);
        Assert.True(p.tran_Rotate!.Forward.X > 0.99f);
        float x = p.Transform.Position.X;
        Assert.True(x > 0.3f);
        map.Input.SetPointer(new Vector2(270, 700), false);
        map.Steps(3);
        // Letting go has started a punch. It is ended by hand so that the next touch can make the
        // player run again.
        p.AniEvent_EndAttack();
        map.Steps(1);
        // A new touch at another place, then held still: the jump from the old position must not
        // count as a drag, so the heading stays +X.
        map.Input.SetPointer(new Vector2(100, 100), true);
        map.Steps(10);
        Assert.True(p.tran_Rotate!.Forward.X > 0.99f);
        Assert.True(p.Transform.Position.X > x + 0.3f);
    }

    [Fact]
    public void A_drag_up_the_screen_steers_forward()
    {
        var (map, p) = Setup(Minigame.PlatformPush);
        using var _ = map;
        map.Input.SetPointer(new Vector2(270, 700), true);
        map.Steps(1);
        // Screen Y shrinks towards the top, so going from 700 to 500 is a drag upwards and must
        // turn the player to +Z.
        map.Input.SetPointer(new Vector2(270, 500), true);
        map.Steps(5);
        // The rotation is read from a static member, so it is shared by the whole process and not
        // kept per player.
        Assert.True(TouchRotateSingle.eulerRotation.Z > 0f);
        Assert.True(p.tran_Rotate!.Forward.Z > 0.99f);
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("space")]
    public void In_hit_and_run_each_new_press_punches_once(string device)
    {
        var (map, p) = Setup(Minigame.HitAndRun);
        using var _ = map;
        Action<bool> hold = device == "pointer"
            ? on => map.Input.SetPointer(new Vector2(270, 700), on)
            : on => map.Input.SetKey(Key.Space, on);
        hold(true);
        // Here the press punches, not the release: 25 held steps give one punch, letting go gives
        // none, and pressing again gives one more.
        Assert.Equal(1, Punches(map, p, 25));
        hold(false);
        Assert.Equal(0, Punches(map, p, 5));
        hold(true);
        Assert.Equal(1, Punches(map, p, 5));
        // Y is copied to both sides, so only X and Z are compared, and they must be exactly zero:
        // the punches do not move the player.
        Assert.Equal(Vector3.Zero with { Y = p.Transform.Position.Y }, p.Transform.Position with { Y = p.Transform.Position.Y });
    }

    [Fact]
    public void In_the_lane_race_the_player_runs_straight_whatever_the_drag()
    {
        var (map, p) = Setup(Minigame.WackyRun);
        using var _ = map;
        map.Input.SetKey(Key.D, true);
        map.Steps(20);
        // The D key asks for a turn to the right, yet X stays within a centimetre of the lane
        // while Z keeps growing.
        Assert.InRange(p.Transform.Position.X, -0.01f, 0.01f);
        Assert.True(p.Transform.Position.Z > 1.5f);
    }

    [Fact]
    public void The_slither_player_runs_without_a_touch_and_a_booster_runs_faster()
    {
        var (map, p) = Setup(Minigame.Slither);
        using var _ = map;
        float z0 = p.Transform.Position.Z;
        map.Steps(10);
        float plain = p.Transform.Position.Z - z0;
        // Ten steps of 0.02 s at the player's speed: a speed of 4 would give 0.8.
        Assert.Equal(10 * 0.02f * p.speed, plain, 3);
        p.isBooster = true;
        map.Steps(10);
        // Subtracting the first stretch leaves only the boosted ten steps, which must cover 1.5
        // times the distance, or 1.2 at a speed of 4.
        Assert.Equal(1.5f * plain, p.Transform.Position.Z - z0 - plain, 3);
    }

    /// <summary>
    /// The popup and the free revive exclude each other. The state is checked 0.1 s before and 0.1
    /// s after each delay: for 1.5 s, nothing may have happened at 1.4 and the result must be there
    /// at 1.6.
    /// </summary>
    [Theory]
    [InlineData(Minigame.PlatformPush, false, 1.5f, 1, 0)]
    [InlineData(Minigame.HitAndRun, false, 1.2f, 1, 0)]
    [InlineData(Minigame.GhostChaser, false, 3f, 1, 0)]
    [InlineData(Minigame.PlatformPush, true, 1.5f, 0, 1)]
    public void A_dead_player_gets_the_revive_popup_or_a_free_revive_after_its_delay(Minigame minigame, bool free, float delay, int popups, int revived)
    {
        var (map, p) = Setup(minigame);
        using var _ = map;
        map.Match.isPlayerReviveFree = free;
        p.OnTriggerEnter_Die(ColliderKillChar.Smash);
        map.Seconds(delay - 0.1f);
        Assert.Equal(0, map.Match.reviveOpened);
        Assert.False(p.isAlive);
        map.Seconds(0.2f);
        Assert.Equal(popups, map.Match.reviveOpened);
        Assert.Equal(revived == 1, p.isAlive);
        if (popups == 1)
        {
            // Opening the popup revives nobody; the player stays dead until the action handed to
            // it is run.
            map.Match.reviveAction!();
            Assert.True(p.isAlive);
        }
    }

    [Fact]
    public void A_player_killed_after_the_end_popup_opened_gets_no_revive_and_no_pulse()
    {
        var (map, p) = Setup(Minigame.PlatformPush);
        using var _ = map;
        // With free revives on, a revive would follow within the 2 s waited here (the delay is 1.5
        // s), so only the open end popup can hold it back.
        map.Match.isPlayerReviveFree = true;
        map.Match.popupEndGame = true;
        int pulses = SoundManager.Existing!.haptics.PulseCount;
        p.OnTriggerEnter_Die(ColliderKillChar.Smash);
        map.Seconds(2f);
        Assert.False(p.isAlive);
        Assert.Equal(0, map.Match.reviveOpened);
        Assert.Equal(pulses, SoundManager.Existing!.haptics.PulseCount);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Hits_and_deaths_pulse_only_with_vibration_on(bool vibrate, int pulses)
    {
        var (map, p) = Setup(Minigame.PlatformPush);
        using var _ = map;
        map.Fixture.Save.isVibrate = vibrate;
        var bot = map.AddBot(new Vector3(3, 1, 0), 1);
        map.Steps(1);
        // The counter runs on, so the test takes the difference. One hit and one death together
        // must add two pulses, or none with vibration off.
        int before = SoundManager.Existing!.haptics.PulseCount;
        p.OnTriggerEnter_Damaged(bot);
        map.Seconds(1f);
        p.OnTriggerEnter_Die(ColliderKillChar.Smash);
        map.Steps(2);
        Assert.Equal(pulses, SoundManager.Existing!.haptics.PulseCount - before);
    }
}
