/*
 * Tests the boss fight on the cutting board, where each attack is either a slam on one tile or a
 * sweep along a lane. Sim starts a match from a shipped map with a few values edited, which lets a
 * test force the kind of attack or the target; Parts then gives the manager and the boss. Tests
 * run the intro, usually call StartGame, and step until the boss reaches a given phase before
 * checking it. The rest cover refused maps, full matches with and without a pilot, and the shipped
 * content.
 */
using System.Numerics;
using System.Text.Json;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Game;
using PocketParty.Tests.Game.Match;
using Xunit;

namespace PocketParty.Tests.Game.Minigames.OnTheCuttingBoard;

public class CuttingBoardTests
{
    private const string Id = "OnTheCuttingBoard_0_0";

    public static IEnumerable<object[]> AllMaps()
    {
        for (int r = 0; r < Constants.MAX_RANK_EACH_MINIGAME; r++)
            foreach (var id in MapLibrary.MapIds(Minigame.OnTheCuttingBoard, r)) yield return new object[] { id };
    }

    private static OnTheCuttingBoardMapData Shipped(string id = Id)
    {
        Assert.True(MapLibrary.TryLoad<OnTheCuttingBoardMapData>(id, MapLibrary.ReadEmbedded(id), out var d, out var error), error);
        return d;
    }

    /// <summary>
    /// Works on a newly loaded copy each time, so an edit made for one test cannot reach another.
    /// </summary>
    private static string Json(Action<OnTheCuttingBoardMapData> edit)
    {
        var d = Shipped();
        edit(d);
        return JsonSerializer.Serialize(d, ContentJson.Options);
    }

    private static MatchSim Sim(Action<OnTheCuttingBoardMapData> edit, int seed = 1) => new(Id, seed, json: Json(edit));

    private static (OnTheCuttingBoard_Manager mm, Game9_BossController boss) Parts(MatchSim sim)
    {
        var mm = Assert.IsType<OnTheCuttingBoard_Manager>(sim.Manager);
        return (mm, mm.bossController!);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(50, false)]
    [InlineData(51, true)]
    [InlineData(99, true)]
    public void Draws_up_to_fifty_slam_and_the_rest_sweep(int draw, bool sweep)
    {
        using var sim = new MatchSim(Id);
        var (_, boss) = Parts(sim);
        Assert.Equal(sweep, boss.IsScanDraw(draw));
        // Draws 0 to 50 slam, and both ends count, so 51 of the 100 draws are slams and not 50.
        Assert.Equal(51, Enumerable.Range(0, 100).Count(r => !boss.IsScanDraw(r)));
    }

    [Fact]
    public void On_equal_distance_the_later_tile_wins_and_a_right_tile_after_a_left_one()
    {
        // The first two tiles lie 12 units either side of the player at x = 0, and the third is
        // about 26.8 away, so only the first two compete. The right-hand tile wins the tie because
        // it is looked at after the left-hand one.
        using var sim = Sim(d =>
        {
            d.tiles = new[]
            {
                new OnTheCuttingBoardTileData { x = 12, z = 0, isLeft = true },
                new OnTheCuttingBoardTileData { x = -12, z = 0, isLeft = false },
                new OnTheCuttingBoardTileData { x = 12, z = 24, isLeft = true },
            };
            d.ChanceTargetPlayer = 100f;
        });
        var (mm, boss) = Parts(sim);
        sim.RunIntro();
        sim.Player.Transform.Position = new Vector3(0f, 1.6f, 0f);
        boss.CalculateTarget();
        Assert.Same(mm.mapManager!.areasAttackRight[0], boss.targetArea);
        // The boss aims at the tile's own object and not at the character that led it there.
        Assert.Same(boss.targetArea!.interactObj, boss.target);
    }

    [Fact]
    public void A_slam_aimed_at_a_bot_strikes_the_tile_nearest_to_it_even_when_it_lies_dead()
    {
        // A chance of -1 lies below any draw from 0 upwards, so the player is not picked and a bot
        // is.
        using var sim = Sim(d => d.ChanceTargetPlayer = -1f);
        var (mm, boss) = Parts(sim);
        sim.RunIntro();
        var far = mm.mapManager!.areasAttackLeft.OrderByDescending(t => t.Transform.Position.Z).First();
        // All the bots are moved next to the same tile, so the answer is the same whichever bot is
        // drawn. Being dead must not take them out of the choice.
        foreach (var bot in sim.Bots)
        {
            bot.isAlive = false;
            bot.Transform.Position = far.Transform.Position + new Vector3(1f, 1.6f, 1f);
        }
        // Repeated because the bot is drawn at random; a single pass could succeed by luck.
        for (int i = 0; i < 10; i++)
        {
            boss.CalculateTarget();
            Assert.Same(far, boss.targetArea);
        }
    }

    [Fact]
    public void The_tile_kills_for_a_fifth_of_a_second_at_impact_and_not_while_the_hand_stays_down()
    {
        // With tile_Hit at 99 the draws 0 to 99 all slam, so the first attack is certain to have a
        // target tile.
        using var sim = Sim(d => { d.tile_Hit = 99; d.ChanceTargetPlayer = 100f; });
        var (mm, boss) = Parts(sim);
        sim.RunIntro();
        mm.StartGame();
        sim.RunWhile(() => boss.targetArea == null, 2f);
        var tile = boss.targetArea!;
        var bot = sim.Bots.First();
        sim.RunWhile(() => !boss.isTouchGround, 5f);
        Assert.True(tile.colliderTriggerKill!.ActiveSelf);
        Assert.True(tile.DangerAlert!.ActiveSelf);
        // Just past the fifth of a second for which the kill trigger is live, yet soon enough for
        // the hand still to be down.
        sim.Seconds(0.24f);
        Assert.False(tile.colliderTriggerKill.ActiveSelf);
        // The hand still holds the tile, but walking onto it is safe now.
        Assert.True(tile.DangerAlert.ActiveSelf);
        bot.Transform.Position = tile.Transform.Position + new Vector3(0f, 1.6f, 0f);
        sim.Seconds(0.04f);
        Assert.True(bot.isAlive);
    }

    [Fact]
    public void A_character_on_the_tile_at_impact_is_smashed()
    {
        using var sim = Sim(d => { d.tile_Hit = 99; d.ChanceTargetPlayer = 100f; });
        var (mm, boss) = Parts(sim);
        sim.RunIntro();
        var tile = mm.mapManager!.areasAttackRight[0].Transform.Position;
        // The player is put on the tile before StartGame, so that tile is already the nearest one
        // when the boss picks its target.
        sim.Player.Transform.Position = tile + new Vector3(0f, 1.6f, 0f);
        mm.StartGame();
        sim.RunWhile(() => sim.Player.isAlive, 4f);
        Assert.Same(mm.mapManager.areasAttackRight[0], boss.targetArea);
        Assert.False(sim.Player.isAlive);
        Assert.Equal(ColliderKillChar.Smash, sim.Player.colliderKillChar);
    }

    [Fact]
    public void The_sweep_kills_only_from_waypoint_three_and_its_volume_follows_the_hand()
    {
        // With tile_Hit at -1 even a draw of 0 is above the limit, so each attack is a sweep.
        using var sim = Sim(d => d.tile_Hit = -1);
        var (mm, boss) = Parts(sim);
        sim.RunIntro();
        mm.StartGame();
        sim.RunWhile(() => boss.attackArea == null, 2f);
        var hit = boss.attackArea!.zone!.hitBox!;
        bool sawLive = false;
        // Runs for at most 120 frames and stops once the volume has been live and gone off again,
        // which is the end of the first sweep.
        for (int i = 0; i < 120 && !(sawLive && !hit.Enabled); i++)
        {
            sim.Frame();
            // Before waypoint 3 the hand is still getting into place, so the volume must be off. A
            // second sweep, should one begin, is held to the same check.
            if (boss.pathPoint < 3 || boss.countScan > 1) { Assert.False(hit.Enabled, $"live at waypoint {boss.pathPoint}"); continue; }
            if (!hit.Enabled) continue;
            sawLive = true;
            // The volume follows 2 units behind the hand in x, compared to the nearest whole unit,
            // while its z stays on the lane to three decimals.
            Assert.Equal(boss.leftHand!.Transform.Position.X - 2f, hit.Transform.Position.X, 0);
            Assert.Equal(boss.attackArea.zone.Transform.Position.Z, hit.Transform.Position.Z, 3);
        }
        // Without this the test would also pass if the volume had never gone live.
        Assert.True(sawLive);
        // Once the sweep is over the volume is back at its zone's origin, ready for the next one.
        Assert.Equal(Vector3.Zero, hit.Transform.LocalPosition);
    }

    [Fact]
    public void Start_pressed_twice_runs_one_attack_loop()
    {
        using var sim = new MatchSim(Id);
        var (mm, boss) = Parts(sim);
        sim.RunIntro();
        Assert.True(sim.Host.intro == 1);
        mm.StartGame();
        mm.StartGame();
        sim.Seconds(0.5f);
        Assert.Equal(1, sim.Host.start);
        // Half a second is enough for the first attack to be counted; a second loop would have
        // added its own.
        Assert.Equal(1, boss.countHit + boss.countScan);
    }

    [Fact]
    public void The_match_ending_mid_slam_leaves_the_hand_and_warning_and_opens_the_popup_once()
    {
        using var sim = Sim(d => { d.tile_Hit = 99; d.ChanceTargetPlayer = 0f; });
        var (mm, boss) = Parts(sim);
        sim.RunIntro();
        mm.StartGame();
        // Stops when the hand is fully raised and the blow has not yet fallen, so ending the match
        // here has to cancel the impact.
        sim.RunWhile(() => !boss.isDoneHandUp, 4f);
        var tile = boss.targetArea!;
        mm.EndGame();
        mm.EndGame();
        sim.Seconds(2f);
        // The warning stays lit after the end, but the kill trigger must not come on, and no
        // further attack is counted in the 2 s that follow.
        Assert.True(tile.DangerAlert!.ActiveSelf);
        Assert.False(tile.colliderTriggerKill!.ActiveSelf);
        Assert.Equal(1, boss.countHit + boss.countScan);
        // EndGame was called twice, so this and the confetti count show that the second call did
        // nothing.
        Assert.Equal(1, sim.Host.popupRequests);
        Assert.True(sim.Host.popupWin);
        Assert.Equal(1, sim.Host.confetti);
    }

    [Fact]
    public void The_match_ending_mid_sweep_gives_the_hand_back_and_clears_the_lane()
    {
        using var sim = Sim(d => d.tile_Hit = -1);
        var (mm, boss) = Parts(sim);
        sim.RunIntro();
        mm.StartGame();
        sim.RunWhile(() => boss.pathPoint < 3, 5f);
        var zone = boss.attackArea!.zone!;
        Assert.True(zone.hitBox!.Enabled);
        mm.EndGame();
        // Checked without stepping a frame: the volume must go off inside EndGame itself, or the
        // hand could still kill after the match is decided.
        Assert.False(zone.hitBox.Enabled);
        sim.Seconds(2f);
        Assert.False(zone.noti!.ActiveSelf);
        var arm = boss.fullBodyIK!.GetLimb(PocketParty.Engine.IK.IKEffectorKind.LeftHand)!;
        // A weight of 0 and no target hand the arm back to its animation; otherwise it would go on
        // reaching for the sweep path.
        Assert.Equal(0f, arm.Effector.PositionWeight);
        Assert.Null(arm.Effector.Target);
    }

    [Fact]
    public void A_dead_player_at_the_end_gets_no_confetti_and_a_loss()
    {
        using var sim = new MatchSim(Id);
        var (mm, _) = Parts(sim);
        sim.RunIntro();
        mm.StartGame();
        // The death comes before EndGame, which reads it when deciding the result; no frame is
        // needed between the two calls and the checks.
        sim.Player.OnTriggerEnter_Die(ColliderKillChar.Smash);
        mm.EndGame();
        Assert.False(sim.Host.popupWin);
        Assert.Equal(0, sim.Host.confetti);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, -1f)]
    public void A_fresh_press_lands_before_it_drags_so_the_stick_steers_the_player_that_way(float x, float z)
    {
        using var sim = new MatchSim(Id);
        var (mm, _) = Parts(sim);
        sim.RunIntro();
        mm.StartGame();
        var touch = new PilotTouch();
        var dir = new Vector3(x, 0f, z);
        var start = sim.Player.Transform.Position;
        for (int i = 0; i < 8; i++)
        {
            // The order matters: the steering changes the touch, Apply passes it to the input, and
            // the frame then reads it. Eight frames cover both the press and the drag that
            // follows.
            PilotSteer.Toward(touch, MatchSim.Screen, dir);
            touch.Apply(sim.World.Input);
            sim.Frame();
        }
        var moved = sim.Player.Transform.Position - start;
        // Height is dropped so that settling on the floor does not count as movement.
        moved.Y = 0f;
        // A dot product above 0.9 allows about 26 degrees off the wanted direction. A player who
        // did not move at all gives NaN, which also fails.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), dir) > 0.9f, $"moved {moved} for {dir}");
    }

    /// <summary>
    /// Each row breaks one rule of a valid map and names the message expected for it. Lane 0, for
    /// example, is cut to 3 waypoints, one short of the 4 that the sweep needs.
    /// </summary>
    public static IEnumerable<object[]> BrokenMaps() => new[]
    {
        new object[] { Json(d => d.lanes[0].points = d.lanes[0].points.Take(3).ToArray()), "lane 0 ('lane_0') has 3 waypoints; the sweep needs 4" },
        new object[] { Json(d => d.tiles[2].x = d.boardSize.X), "tile 2 lies outside the board" },
        new object[] { Json(d => d.bossSkinDatas[1].rightHand = null), "boss skin Faceless has no hands" },
        new object[] { Json(d => d.lanes = Array.Empty<OnTheCuttingBoardLaneData>()), "it has no sweep lanes" },
        new object[] { Json(d => d.tiles = Array.Empty<OnTheCuttingBoardTileData>()), "it has no tiles" },
        new object[] { Json(d => d.nodes_Start = d.nodes_Start.Take(4).ToArray()), "it has 4 start nodes; 10 are needed" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void A_broken_map_is_refused_with_one_error_naming_it_and_its_rule(string json, string rule)
    {
        using var test = new TestWorld();
        Assert.Null(MapLibrary.Create(test.World, Id, json, out var error));
        var line = Assert.Single(test.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains($"Lỗi LoadMap: map '{Id}': {rule}", line.Text);
        Assert.Contains(rule, error);
        // A refused map must not leave any object in the fresh world's scene.
        Assert.Empty(test.World.ActiveScene.Roots);
    }

    [Theory]
    [MemberData(nameof(AllMaps))]
    public void A_careful_player_survives_every_map(string id)
    {
        using var sim = new MatchSim(id, seed: 3);
        Assert.False(sim.Fixture.Test.Lines.Any(l => l.Level == LogLevel.Error), string.Join("\n", sim.Fixture.Test.Lines.Where(l => l.Level == LogLevel.Error)));
        var (_, boss) = Parts(sim);
        sim.PlayWith(new OnTheCuttingBoard_Pilot());
        Assert.True(sim.Host.popupWin, $"{id}: the careful player died {sim.playerDeaths} times");
        Assert.Equal(0, sim.playerDeaths);
        // At least four attacks must have taken place, so that surviving says something about the
        // pilot and not about an idle boss.
        Assert.True(boss.countHit + boss.countScan >= 4, $"{id}: only {boss.countHit + boss.countScan} attacks");
    }

    [Fact]
    public void A_careless_player_sometimes_loses()
    {
        int lost = 0;
        for (int r = 0; r < 5; r++)
        {
            // Uses the first map of each rank with a fixed seed, so the outcome rests on the map
            // and not on a new draw each run.
            using var sim = new MatchSim(MapLibrary.MapId(Minigame.OnTheCuttingBoard, r, 0), seed: 4);
            // Stands where it started and never looks at a warning.
            sim.Play(null);
            if (sim.playerDeaths > 0) lost++;
        }
        Assert.InRange(lost, 1, 5);
    }

    [Fact]
    public void Higher_ranks_attack_faster_and_the_shipped_content_lists_every_map()
    {
        double[] pace = new double[5];
        for (int r = 0; r < 5; r++)
            foreach (var id in MapLibrary.MapIds(Minigame.OnTheCuttingBoard, r))
            {
                var d = Shipped(id);
                // Adds up three measures so that more is faster: smash speed counts directly,
                // while the wait and spdScan are inverted because smaller values mean a quicker
                // boss. With 1.5, 2 and 4 the sum is 1 + 0.5 + 0.5 = 2, and a third of it goes to
                // the rank's average.
                pace[r] += (d.spdSmash / 1.5 + 1.0 / d.TIME_WAIT + 2.0 / d.spdScan) / 3.0;
            }
        for (int r = 1; r < 5; r++) Assert.True(pace[r] > pace[r - 1], $"rank {r} is not faster than rank {r - 1}");

        Assert.True(ContentLoader.TryLoad(null, out var content, out var error), error);
        var def = content.arrayDatasMinigame[(int)Minigame.OnTheCuttingBoard];
        for (int r = 0; r < 5; r++)
        {
            // Both platform lists must match the library in content and order, so a map added to
            // one place only is caught here.
            Assert.Equal(MapLibrary.MapIds(Minigame.OnTheCuttingBoard, r), def.rankMinigames[r].prefab_Maps);
            Assert.Equal(MapLibrary.MapIds(Minigame.OnTheCuttingBoard, r), def.rankMinigames[r].prefab_Maps_IOS);
        }
    }
}
