/*
 * Checks how a character takes hits, dies, revives, finishes and answers trigger volumes. Each
 * test builds its own CharMap, then either calls a handler such as OnTriggerEnter_Die directly or
 * moves the character into a volume and steps physics until the handler is reached. Handlers ask
 * for a state through state_New, and ReloadAnimation carries it out. Tests that call map.Start
 * leave that to Main, while the others call ReloadAnimation themselves or check only the request.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Game;
using Xunit;

namespace PocketParty.Tests.Game.Characters;

public class CharacterTests
{
    [Theory]
    [InlineData("valid", Minigame.PlatformPush, true)]
    [InlineData("already damaged", Minigame.PlatformPush, false)]
    [InlineData("own punch", Minigame.PlatformPush, false)]
    [InlineData("dead", Minigame.PlatformPush, false)]
    [InlineData("no attacker", Minigame.PlatformPush, false)]
    [InlineData("hit and run", Minigame.HitAndRun, false)]
    public void A_hit_stuns_only_a_living_unstunned_character_hit_by_someone_else(string kind, Minigame minigame, bool stunned)
    {
        using var map = new CharMap(minigame);
        var victim = map.AddBot(new Vector3(0, 1, 0), 1);
        var other = map.AddBot(new Vector3(5, 1, 0), 2);
        map.Steps(1);
        Character? attacker = other;
        if (kind == "already damaged") victim.isDamaged = true;
        if (kind == "own punch") attacker = victim;
        if (kind == "dead") victim.isAlive = false;
        if (kind == "no attacker") attacker = null;
        // Set last, so that a Damaged state after the call can only come from the call itself,
        // even in the case whose isDamaged flag was raised by hand.
        victim.state_New = Char_State.Idle;
        victim.OnTriggerEnter_Damaged(attacker);
        Assert.Equal(stunned, victim.state_New == Char_State.Damaged);
        // In the "already damaged", "dead" and "hit and run" cases the attacker is other, so this
        // also shows that a refused hit does not record who threw it.
        Assert.Equal(stunned, victim.charAttacker == other);
    }

    [Fact]
    public void A_punch_volume_lives_a_tenth_of_a_second_and_hits_a_neighbour_once_but_never_its_owner()
    {
        using var map = new CharMap(Minigame.PlatformPush);
        var a = map.AddBot(new Vector3(0, 1, 0), 1);
        // With an unscaled model the punch sphere spans 0.6 to 1.8 ahead, and the near side of b's
        // capsule is at 1.6 - 0.5 = 1.1, so the two overlap as soon as the sphere is switched on.
        var b = map.AddBot(new Vector3(0, 1, 1.6f), 2);
        map.Steps(2);
        a.AniEvent_ApplyDamage();
        var punch = a.modelChar!.collider_AttackChar!.GameObject;
        Assert.True(punch.ActiveSelf);
        map.Steps(2);
        Assert.Equal(Char_State.Damaged, b.state_New);
        Assert.Equal(a, b.charAttacker);
        Assert.NotEqual(Char_State.Damaged, a.state_New);
        // Together with the two steps above this makes 0.16 seconds since the punch, past the
        // tenth of a second for which the volume stays on.
        map.Seconds(0.12f);
        Assert.False(punch.ActiveSelf);
    }

    [Fact]
    public void Punches_in_the_lane_race_never_switch_the_punch_volume_on()
    {
        using var map = new CharMap(Minigame.WackyRun);
        var a = map.AddBot(new Vector3(0, 1, 0), 1);
        map.Steps(1);
        // The same call switches the volume on in PlatformPush, as the test above shows, so only
        // the minigame can be what holds it back here.
        a.AniEvent_ApplyDamage();
        Assert.False(a.modelChar!.collider_AttackChar!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_hit_pushes_away_from_the_attacker_for_a_tenth_of_a_second_and_a_boosted_attacker_pushes_bots_harder()
    {
        using var map = new CharMap(Minigame.PlatformPush);
        var victim = map.AddBot(new Vector3(0, 1, 0), 1);
        var attacker = map.AddPlayer(new Vector3(-3, 1, 0));
        attacker.isBooster = true;
        map.Steps(1);
        victim.OnTriggerEnter_Damaged(attacker);
        // Start was not called, so no Main will carry out the state the hit asked for, and the
        // test does it by hand.
        victim.ReloadAnimation();
        Assert.True(victim.isDamaged && victim.isVelocityDamaged);
        Assert.Equal(1, map.Match.effectsDamaged);
        var v = victim.myRigidbody!.Velocity;
        // The push is the speedBack of 8 given by CharMap.Add times 1.5 for the boosted attacker,
        // so 12. It is positive because the attacker stands at x = -3 and the victim is driven
        // away from it.
        Assert.InRange(v.X, 8f * 1.5f - 0.01f, 8f * 1.5f + 0.01f);
        map.Seconds(0.12f);
        Assert.False(victim.isVelocityDamaged);
        Assert.True(victim.isDamaged);
        // The push ends before the stun does: at 0.12 seconds only isVelocityDamaged has dropped,
        // and by 0.92 seconds isDamaged has dropped too and Idle is requested, without any Main
        // call from the match.
        map.Seconds(0.8f);
        Assert.False(victim.isDamaged);
        Assert.Equal(Char_State.Idle, victim.state_New);
    }

    [Fact]
    public void The_finish_counts_a_character_once_and_never_a_dead_one()
    {
        using var map = new CharMap(Minigame.WackyRun);
        var a = map.AddBot(new Vector3(0, 1, 0), 1);
        var b = map.AddBot(new Vector3(3, 1, 0), 2);
        map.Steps(1);
        a.OnTriggerEnter_Finish();
        a.OnTriggerEnter_Finish();
        b.OnTriggerEnter_Die(ColliderKillChar.Smash);
        b.OnTriggerEnter_Finish();
        Assert.True(a.isFinish);
        Assert.False(b.isFinish);
        // One exact list covers both rules: a second entry for a would mean a double count, and an
        // entry for b a finish after death.
        Assert.Equal(new Character[] { a }, map.Match.listCharsWon);
        Assert.True(map.Match.hasCharFinishLine);
    }

    [Fact]
    public void Running_through_the_finish_volume_counts_once()
    {
        using var map = new CharMap(Minigame.WackyRun);
        var a = map.AddBot(new Vector3(0, 1, 0), 1);
        map.Volume(new Vector3(0, 1, 4), new Vector3(10, 4, 1), new Collider_FinishChar());
        map.Steps(1);
        // The two steps at each end let physics see the bot both inside and outside the volume, so
        // it enters three times while the list must still hold one entry.
        for (int i = 0; i < 3; i++)
        {
            a.Transform.Position = new Vector3(0, 1, 4);
            map.Steps(2);
            a.Transform.Position = new Vector3(0, 1, 0);
            map.Steps(2);
        }
        Assert.Single(map.Match.listCharsWon);
    }

    /// <summary>
    /// The test keeps three points apart, so each expected coordinate tells where it comes from:
    /// the start (7, 1, -3), the checkpoint (2, 1, 30) and the place of death (40, 1, 50). WackyRun
    /// mixes two of them, taking x = 7 from the start and z = 30 from the checkpoint. HitAndRun
    /// stays where it died, and SidestepSlope does too but at height 16. A protection of -1 means
    /// the character returns without any.
    /// </summary>
    public static TheoryData<Minigame, float, float[]> RebornCases => new()
    {
        // minigame, protection, expected (x, y, z) or NaN where the value is random within ±20 of the anchor
        { Minigame.WackyRun, 1.5f, new[] { 7f, 10f, 30f } },
        { Minigame.SnakeBlock, 1.25f, new[] { float.NaN, 10f, float.NaN } },
        { Minigame.HitAndRun, -1f, new[] { 40f, 1f, 50f } },
        { Minigame.SidestepSlope, 1.25f, new[] { 40f, 16f, 50f } },
        { Minigame.SkewerScurry, 1.25f, new[] { 7f, 5f, -3f } },
        { Minigame.OnTheCuttingBoard, 1.25f, new[] { 7f, 5f, -3f } },
        { Minigame.GhostChaser, 1.25f, new[] { 7f, 5f, -3f } },
        { Minigame.Slither, 1.25f, new[] { 7f, 10f, -3f } },
        { Minigame.None, 1.25f, new[] { 0f, 0f, 0f } },
    };

    [Theory]
    [MemberData(nameof(RebornCases))]
    public void Revive_places_and_protects_by_minigame(Minigame minigame, float protection, float[] expected)
    {
        using var map = new CharMap(minigame);
        var bot = map.AddBot(new Vector3(7, 1, -3), 1);
        // A bot with a revive left comes back by itself, so the count is cleared and the explicit
        // Reborn call is the only way back.
        bot.amountRevive = 0;
        var cp = map.Volume(new Vector3(2, 1, 30), new Vector3(1, 1, 1), new Collider_Checkpoint { idCheckpoint = 0 });
        map.Match.listCheckpoint.Add(cp);
        map.Steps(1);
        bot.Transform.Position = new Vector3(40, 1, 50);
        bot.idCheckpoint = 0;
        bot.OnTriggerEnter_Die(ColliderKillChar.Smash);
        bot.state_New = Char_State.Death;
        bot.ReloadAnimation();
        bot.Reborn();
        Assert.Equal(protection, bot.timeUndying);
        var p = bot.Transform.Position;
        float[] got = { p.X, p.Y, p.Z };
        for (int i = 0; i < 3; i++)
        {
            if (float.IsNaN(expected[i]))
            {
                float anchor = i == 0 ? 2f : 30f;
                // The random offset is a whole number from -20 to 19, the upper end being one
                // short of 20. That puts x between -18 and 21 around the checkpoint's 2, and z
                // between 10 and 49 around its 30.
                Assert.InRange(got[i], anchor - 20f, anchor + 19f);
                Assert.Equal(MathF.Round(got[i]), got[i]);
            }
            else Assert.Equal(expected[i], got[i], 3);
        }
        // From here on the checks cover what Reborn has to undo after a death: the alive flag, the
        // kind of kill, the collider, the kinematic body and the visible death model.
        Assert.True(bot.isAlive);
        Assert.Equal(ColliderKillChar.None, bot.colliderKillChar);
        Assert.True(bot.myCollider!.Enabled);
        Assert.False(bot.myRigidbody!.IsKinematic);
        Assert.False(bot.modelChar!.obj_Death!.ActiveSelf);
    }

    [Theory]
    [InlineData(Minigame.PlatformPush, 1.25f, 6)]
    [InlineData(Minigame.WackyRun, 1.5f, 7)]
    [InlineData(Minigame.HitAndRun, -1f, 0)]
    public void The_revive_blink_runs_whole_cycles(Minigame minigame, float protection, int cycles)
    {
        using var map = new CharMap(minigame);
        var bot = map.AddBot(new Vector3(0, 1, 0), 1);
        map.Steps(1);
        bot.Reborn();
        var model = bot.modelChar!.obj_Animation!;
        int hides = 0;
        bool wasOn = true;
        // 150 steps are 3 seconds, well beyond the longest case of 7 cycles at 0.24 each, or 1.68
        // seconds, so the blink has ended before anything is counted up.
        for (int i = 0; i < 150; i++)
        {
            map.Steps(1);
            // Counts only the change from shown to hidden, which happens once a cycle however many
            // steps the model stays hidden.
            if (wasOn && !model.ActiveSelf) hides++;
            wasOn = model.ActiveSelf;
        }
        Assert.Equal(cycles, hides);
        Assert.True(model.ActiveSelf);
        Assert.True(bot.obj_Shadow!.ActiveSelf);
        // A cycle costs 0.24 and starts while any protection is left. From 1.25, five cycles leave
        // 0.05, so a sixth runs and ends at -0.19; from 1.5, six leave 0.06 and a seventh ends at
        // -0.18. At -1 no cycle starts and the value stays as it was.
        Assert.Equal(protection - 0.24f * cycles, bot.timeUndying, 3);
    }

    [Theory]
    [InlineData(ColliderKillChar.HorizontalSlice, false)]
    [InlineData(ColliderKillChar.VerticalSlice, false)]
    [InlineData(ColliderKillChar.Smash, false)]
    [InlineData(ColliderKillChar.Water, true)]
    [InlineData(ColliderKillChar.Bomb, true)]
    public void A_blinking_character_survives_blades_but_not_water_or_bombs(ColliderKillChar kind, bool dies)
    {
        using var map = new CharMap(Minigame.PlatformPush);
        var bot = map.AddBot(new Vector3(0, 1, 0), 1);
        map.Volume(new Vector3(0, 1, 10), new Vector3(4, 4, 4), new Collider_KillChar { colliderKillChar = kind });
        map.Steps(1);
        bot.Reborn();
        // Reborn can move a character, so the bot is put back outside the volume and stepped
        // there, which makes the next move a fresh entry. The four steps take 0.08 seconds, far
        // less than the protection lasts.
        bot.Transform.Position = new Vector3(0, 1, 0);
        map.Steps(2);
        bot.Transform.Position = new Vector3(0, 1, 10);
        map.Steps(2);
        Assert.Equal(!dies, bot.isAlive);
    }

    [Fact]
    public void An_unprotected_character_dies_to_a_blade_and_its_next_step_shows_the_body_death()
    {
        using var map = new CharMap(Minigame.PlatformPush);
        var bot = map.AddBot(new Vector3(0, 1, 0), 1);
        bot.amountRevive = 0;
        map.Volume(new Vector3(0, 1, 10), new Vector3(4, 4, 4), new Collider_KillChar { colliderKillChar = ColliderKillChar.HorizontalSlice });
        map.Start();
        map.Steps(1);
        bot.Transform.Position = new Vector3(0, 1, 10);
        // Physics reports the entry and a following Main shows the death, so a few steps are
        // needed. Because Start was called, the test does not call ReloadAnimation.
        map.Steps(3);
        Assert.False(bot.isAlive);
        Assert.Equal(Char_State.Death, bot.state_Apply);
        Assert.True(bot.isAnimationDyning);
        Assert.False(bot.myCollider!.Enabled);
        Assert.True(bot.myRigidbody!.IsKinematic);
        Assert.True(bot.effectBlood!.ActiveSelf);
        Assert.False(bot.modelChar!.obj_Animation!.ActiveSelf);
        Assert.True(bot.modelChar.obj_Death!.ActiveSelf);
        // By now the dying animation is over, and with no revives left the bot must stay dead
        // rather than return.
        map.Seconds(2.6f);
        Assert.False(bot.isAnimationDyning);
        Assert.False(bot.isAlive);
    }

    [Fact]
    public void A_bot_with_a_revive_left_comes_back_after_three_and_a_half_seconds_and_spends_it()
    {
        using var map = new CharMap(Minigame.SkewerScurry);
        var bot = map.AddBot(new Vector3(4, 1, 4), 1);
        bot.amountRevive = 1;
        map.Start();
        map.Steps(1);
        bot.OnTriggerEnter_Die(ColliderKillChar.Smash);
        // The two waits bracket the delay: still dead after 3.4 seconds, alive after 3.6.
        map.Seconds(3.4f);
        Assert.False(bot.isAlive);
        map.Seconds(0.2f);
        Assert.True(bot.isAlive);
        Assert.Equal(0, bot.amountRevive);
    }

    [Fact]
    public void Water_drowns_the_model_whole()
    {
        using var map = new CharMap(Minigame.PlatformPush);
        var bot = map.AddBot(new Vector3(0, 1, 0), 1);
        map.Start();
        map.Steps(1);
        bot.OnTriggerEnter_Die(ColliderKillChar.Water);
        map.Steps(1);
        Assert.Equal(Char_State.Death, bot.state_Apply);
        Assert.True(bot.modelChar!.obj_Animation!.ActiveSelf);
        Assert.False(bot.modelChar.obj_Death!.ActiveSelf);
        Assert.False(bot.obj_Shadow!.ActiveSelf);
        // Unlike a death by blade, which disables the collider and swaps in the death model,
        // drowning leaves the collider on and keeps showing the living model.
        Assert.True(bot.myCollider!.Enabled);
    }

    [Fact]
    public void A_grab_takes_only_the_first_unprotected_character_and_switches_itself_off()
    {
        using var map = new CharMap(Minigame.GhostChaser);
        var blinking = map.AddBot(new Vector3(0, 1, 0), 1);
        var first = map.AddBot(new Vector3(0, 1, 3), 2);
        var second = map.AddBot(new Vector3(0, 1, -3), 3);
        var grab = map.Volume(new Vector3(20, 1, 0), new Vector3(10, 4, 10), new Collider_KillChar { colliderKillChar = ColliderKillChar.TakenAndEated });
        map.Steps(1);
        // Protection is set directly rather than through Reborn, so the bot keeps its place. At x
        // = 18 it is inside the grab, which spans 15 to 25, and the grab must stay armed after
        // ignoring it.
        blinking.timeUndying = 1f;
        blinking.Transform.Position = new Vector3(18, 1, 0);
        map.Steps(2);
        Assert.True(blinking.isAlive);
        // Both bots enter within the same step, and still only one may be taken: the grab keeps it
        // in charCollided and turns its own collider off.
        first.Transform.Position = new Vector3(20, 1, 2);
        second.Transform.Position = new Vector3(20, 1, -2);
        map.Steps(2);
        Assert.False(first.isAlive);
        Assert.True(second.isAlive);
        Assert.Equal(first, grab.charCollided);
        Assert.False(grab.collider!.Enabled);
        // The second bot has not moved, so switching the collider back on is enough for the grab
        // to take it.
        grab.AniEvent_EnableCollider();
        map.Steps(2);
        Assert.False(second.isAlive);
    }

    [Fact]
    public void A_punch_set_hazard_kills_the_puncher_not_its_neighbour()
    {
        using var map = new CharMap(Minigame.PlatformPush);
        var puncher = map.AddBot(new Vector3(0, 1, 0), 1);
        // The hazard box covers x from -0.5 to 0.5 and the neighbour's capsule begins at 1.2 - 0.5
        // = 0.7, so it never touches the box. It is also 1.39 from the centre of the punch, beyond
        // the 0.6 + 0.5 at which they would meet.
        var neighbour = map.AddBot(new Vector3(1.2f, 1, 1.9f), 2);
        map.Volume(new Vector3(0, 1, 1.6f), new Vector3(1, 1, 0.5f), new Collider_KillChar { colliderKillChar = ColliderKillChar.Bomb, isGetComponent_Collider_AttackChar = true });
        map.Steps(2);
        Assert.True(neighbour.isAlive);
        // The puncher's own body ends at z = 0.5, short of the box, which starts at 1.35. Only its
        // punch sphere gets there, and the hazard then kills the owner of that punch.
        puncher.AniEvent_ApplyDamage();
        map.Steps(2);
        Assert.False(puncher.isAlive);
        Assert.True(neighbour.isAlive);
    }

    [Fact]
    public void Camera_zones_answer_only_the_living_player()
    {
        using var map = new CharMap(Minigame.WackyRun);
        var cam = new GameObject(map.World, "camFollower").AddComponent<camFollower>();
        // A far pose keeps the view state while its glide runs.
        cam.localPositionInGame_0 = new Vector3(0, 50, 0);
        var player = map.AddPlayer(new Vector3(0, 1, 0));
        var bot = map.AddBot(new Vector3(5, 1, 0), 1);
        map.Volume(new Vector3(0, 1, 10), new Vector3(30, 4, 1), new Collider_ChangeCamera { idStateCamera = 3 });
        map.Steps(1);
        bot.Transform.Position = new Vector3(5, 1, 10);
        map.Steps(2);
        Assert.Equal(0, cam.state);
        player.isAlive = false;
        player.Transform.Position = new Vector3(0, 1, 10);
        map.Steps(2);
        Assert.Equal(0, cam.state);
        // The player has to leave the zone before it is made alive, because the zone answers an
        // entry and not someone already standing in it.
        player.Transform.Position = new Vector3(0, 1, 0);
        map.Steps(2);
        player.isAlive = true;
        player.Transform.Position = new Vector3(0, 1, 10);
        map.Steps(2);
        Assert.Equal(3, cam.state);
    }

    [Fact]
    public void Checkpoints_record_the_living_and_send_a_block_race_bot_to_the_next_one()
    {
        using var map = new CharMap(Minigame.SnakeBlock);
        var bot = map.AddBot(new Vector3(0, 1, 0), 1);
        for (int i = 0; i < 3; i++)
            map.Match.listCheckpoint.Add(map.Volume(new Vector3(0, 1, 10 + 20 * i), new Vector3(30, 4, 1), new Collider_Checkpoint { idCheckpoint = i }));
        map.Steps(1);
        // The checkpoints lie at z = 10, 30 and 50. Jumping straight to 30 skips number 0, so the
        // bot records 1 and is sent on to the one at 50.
        bot.Transform.Position = new Vector3(0, 1, 30);
        map.Steps(2);
        Assert.Equal(1, bot.idCheckpoint);
        Assert.Equal(new Vector3(0, 1, 50), bot.pos_TargetMove);
        // Number 2 is the last, so there is no next one to aim for and the target must stay as it
        // was.
        bot.OnTriggerEnter_Checkpoint(2);
        Assert.Equal(new Vector3(0, 1, 50), bot.pos_TargetMove);
        // The dead bot is put into checkpoint 0. If the dead were recorded, idCheckpoint would
        // fall from 2 to 0.
        bot.isAlive = false;
        bot.Transform.Position = new Vector3(0, 1, 10);
        map.Steps(2);
        Assert.Equal(2, bot.idCheckpoint);
    }

    [Fact]
    public void Grounded_needs_solid_ground_within_two_units_below()
    {
        using var map = new CharMap(Minigame.PlatformPush);
        var bot = map.AddBot(new Vector3(0, 1, 0), 1);
        map.Volume(new Vector3(50, 20, 0), new Vector3(10, 1, 10), new Collider_Checkpoint());
        map.Steps(1);
        Assert.True(bot.IsGrounded());
        // A kinematic body does not fall, so the bot hangs at y = 5, its feet 4 units over the
        // floor, while the check runs.
        bot.myRigidbody!.IsKinematic = true;
        bot.Transform.Position = new Vector3(0, 5, 0);
        map.Steps(1);
        Assert.False(bot.IsGrounded());
        // The trigger box tops out at 20.5 and the bot's feet are at 20.2, so something is well
        // within reach, but a trigger does not count as solid ground.
        bot.Transform.Position = new Vector3(50, 21.2f, 0);
        map.Steps(1);
        Assert.False(bot.IsGrounded());
    }

    [Theory]
    [InlineData(Minigame.WackyRun, true)]
    [InlineData(Minigame.PlatformPush, false)]
    public void Death_pieces_fly_up_and_only_along_the_track_in_the_lane_race(Minigame minigame, bool laneOnly)
    {
        using var map = new CharMap(minigame);
        // The death pieces take the minigame from this static hook, so the test first makes sure
        // that it answers for the match just built.
        Assert.Equal(minigame, ModelChar.CurrentMinigame?.Invoke());
        var bot = map.AddBot(new Vector3(0, 1, 0), 1);
        bot.amountRevive = 0;
        map.Start();
        map.Steps(1);
        bot.OnTriggerEnter_Die(ColliderKillChar.Smash);
        map.Steps(2);
        var death = bot.modelChar!.listModelDeath.FirstOrDefault(d => d != null && d.killChar == ColliderKillChar.Smash);
        Assert.NotNull(death);
        Assert.NotEmpty(death!.rigid);
        bool anySideways = false;
        foreach (var rb in death.rigid)
        {
            if (rb == null) continue;
            if (laneOnly) Assert.InRange(rb.Velocity.X, -0.5f, 0.5f);
            // In the lane race each piece must stay near zero sideways speed. Elsewhere one
            // sideways piece is enough, since a random kick need not be strong on this axis for
            // all of them.
            anySideways |= MathF.Abs(rb.Velocity.X) > 0.5f;
            Assert.True(rb.Velocity.Y > 0f || MathF.Abs(rb.Velocity.Z) > 0.5f);
        }
        Assert.Equal(!laneOnly, anySideways);
    }

    [Fact]
    public void An_unknown_state_is_logged_and_ignored()
    {
        using var map = new CharMap(Minigame.PlatformPush);
        var bot = map.AddBot(new Vector3(0, 1, 0), 1);
        map.Steps(1);
        bot.state_New = Char_State.None;
        // The applied state is made to differ from the requested one, so ReloadAnimation has a
        // change to carry out and reaches the unknown state.
        bot.state_Apply = Char_State.Idle;
        bot.ReloadAnimation();
        Assert.True(map.Fixture.Test.Logged(LogLevel.Error, "Lỗi ReloadAnimation() Player: None"));
    }

    [Fact]
    public void A_late_end_of_a_punch_does_not_undo_a_final_state()
    {
        using var map = new CharMap(Minigame.PlatformPush);
        var bot = map.AddBot(new Vector3(0, 1, 0), 1);
        map.Steps(1);
        bot.state_New = Char_State.Win;
        // The end of a punch may arrive after the match has already been decided. It returns to
        // Idle only from Attack, so Win has to survive it.
        bot.AniEvent_EndAttack();
        Assert.Equal(Char_State.Win, bot.state_New);
        bot.state_New = Char_State.Attack;
        bot.AniEvent_EndAttack();
        Assert.Equal(Char_State.Idle, bot.state_New);
    }
}
