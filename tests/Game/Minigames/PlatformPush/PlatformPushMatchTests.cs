/*
 * Runs Platform Push matches on the shipped maps through MatchSim and checks how map data is
 * loaded and refused. Some tests hand the player to a pilot with PlayWith; others step the match
 * themselves, with RunIntro first, then StartGame, which makes the first tile warn, then Seconds
 * to let time pass. The state of the floor is read from the tiles in list_BlocksAll: a warning
 * tile has isFlicker set, and a dropped one has isFlicker and isFell. The last tests need no
 * match: they break a map's JSON before loading it, or compare the shipped maps rank by rank.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Game;
using PocketParty.Tests.Game.Match;
using Xunit;

namespace PocketParty.Tests.Game.Minigames.PlatformPush;

public class PlatformPushMatchTests
{
    /// <summary>
    /// Takes the ids from MapLibrary for each rank, so a newly shipped map is tested without
    /// touching this class.
    /// </summary>
    public static IEnumerable<object[]> AllMaps()
    {
        for (int r = 0; r < Constants.MAX_RANK_EACH_MINIGAME; r++)
            foreach (var id in MapLibrary.MapIds(Minigame.PlatformPush, r)) yield return new object[] { id };
    }

    /// <summary>
    /// IsType demands exactly this type, so a match that built no manager, or another one, fails
    /// here rather than at a later cast.
    /// </summary>
    private static PlatformPush_Manager Manager(MatchSim sim) => Assert.IsType<PlatformPush_Manager>(sim.Manager);

    /// <summary>
    /// Joins the error lines into one string, so that comparing it with "" prints the errors
    /// themselves when a test fails.
    /// </summary>
    private static string Errors(MatchSim sim) =>
        string.Join("\n", sim.Fixture.Test.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));

    [Theory]
    [MemberData(nameof(AllMaps))]
    public void A_careful_player_survives_every_map(string id)
    {
        using var sim = new MatchSim(id, seed: 3);
        Assert.NotNull(sim.Manager);
        // No free second chance: a death is a loss.
        sim.Host.autoRevive = false;
        sim.PlayWith(new PlatformPush_Pilot());
        var map = Manager(sim).platformPush_Map!;
        Assert.True(sim.Host.popupWin == true && sim.playerDeaths == 0, $"{id}: the careful player fell (deaths {sim.playerDeaths})");
        // Surviving proves little on a floor that hardly changes, so at least eight tiles must
        // have dropped as well.
        Assert.True(map.list_BlocksAll.Count(b => b.isFell) >= 8, $"{id}: only {map.list_BlocksAll.Count(b => b.isFell)} tiles dropped");
        Assert.Equal("", Errors(sim));
    }

    [Fact]
    public void A_careless_player_sometimes_falls()
    {
        int lost = 0, won = 0;
        foreach (var row in AllMaps())
        {
            using var sim = new MatchSim((string)row[0], seed: 5);
            sim.Host.autoRevive = false;
            sim.PlayWith(new WanderPilot());
            // Anything but a win counts as a loss, including a match that ended undecided.
            if (sim.Host.popupWin == true) won++; else lost++;
        }
        // The two bounds work together: losses show that the falling floor is a danger, and a win
        // shows that a map is not hopeless for a player who ignores it.
        Assert.True(lost >= 2, $"the wandering player lost {lost} of 15");
        Assert.True(won >= 1, $"the wandering player won {won} of 15");
    }

    [Fact]
    public void The_match_sets_up_as_the_floor_wants_and_the_first_tile_warns_at_the_start()
    {
        using var sim = new MatchSim("PlatformPush_1_0", seed: 4);
        var mm = Manager(sim);
        sim.RunIntro();
        var map = mm.platformPush_Map!;
        Assert.Equal(31.5f, sim.Player.speedBack, 3);
        Assert.Equal(180f, sim.Player.tran_Rotate!.LocalEulerAngles.Y, 1);
        Assert.Equal(10, mm.listChars.Count);
        foreach (var bot in sim.Bots)
        {
            Assert.Equal(30f, bot.speedBack);
            Assert.Equal(mm.speedChar, bot.speed);
            // The first target lies on a standing edge neighbour of the bot's start tile, and the bot faces it.
            int own = map.FindIDBlockByPosition(mm.GetNodeStart(bot.idChar));
            Assert.Contains(bot.idBlockTarget, map.FindIDBlocksNeighborNoFall(own));
            var t = map.list_BlocksAll[bot.idBlockTarget].Transform.Position;
            // The target may be any point of the tile, not just its centre, so half a tile width
            // is allowed on either side.
            Assert.InRange(bot.pos_TargetMove.X, t.X - map.widthBlock / 2f, t.X + map.widthBlock / 2f);
            Assert.InRange(bot.pos_TargetMove.Z, t.Z - map.widthBlock / 2f, t.Z + map.widthBlock / 2f);
            // Height is left out so that only the heading is compared; a dot product above 0.99
            // means the bot faces its target to within about 8 degrees.
            var look = Vector3.Normalize(new Vector3(bot.pos_TargetMove.X - bot.Transform.Position.X, 0f, bot.pos_TargetMove.Z - bot.Transform.Position.Z));
            Assert.True(Vector3.Dot(look, bot.tran_Rotate!.Forward) > 0.99f);
        }
        Assert.DoesNotContain(map.list_BlocksAll, b => b.isFlicker);
        mm.StartGame();
        // No time has passed since StartGame, so the first warning must begin within that call.
        Assert.Equal(1, map.list_BlocksAll.Count(b => b.isFlicker));
        Assert.True(sim.Player.modelChar!.sprite_ArrowForward!.Visible);
        // Just past one warning time the first tile has dropped and the next is warning. A dropped
        // tile keeps isFlicker, which is why one has fallen but two flicker.
        sim.Seconds(map.durationFlickerBlock + 0.1f);
        Assert.Equal(1, map.list_BlocksAll.Count(b => b.isFell));
        Assert.Equal(2, map.list_BlocksAll.Count(b => b.isFlicker));
    }

    [Fact]
    public void A_tile_warning_when_the_clock_runs_out_keeps_its_colour_and_never_drops()
    {
        using var sim = new MatchSim("PlatformPush_0_0", seed: 2);
        var mm = Manager(sim);
        var map = mm.platformPush_Map!;
        sim.RunIntro();
        mm.StartGame();
        // Runs past two warning times, so a later tile is partway through its own warning. Single
        // also checks that only one tile is warning at that moment.
        sim.Seconds(map.durationFlickerBlock * 2f + 0.5f);
        var warning = map.list_BlocksAll.Single(b => b.isFlicker && !b.isFell);
        int fell = map.list_BlocksAll.Count(b => b.isFell);
        // Ends the match clock by hand. The wait that follows lasts three warning times, long
        // enough for the tile to drop if the cycle were still running.
        sim.Host.timeCur = 0;
        sim.Seconds(map.durationFlickerBlock * 3f);
        Assert.False(warning.isFell);
        Assert.Equal(map.colorFallBlock, warning.ColorBlock);
        Assert.Equal(fell, map.list_BlocksAll.Count(b => b.isFell));
        // The dropped tiles still carry isFlicker, and the tile caught mid-warning adds one; a
        // higher count would mean a new tile had been chosen.
        Assert.Equal(fell + 1, map.list_BlocksAll.Count(b => b.isFlicker));
        // The cycle must have ended, not just paused, so nothing can resume it later.
        Assert.Null(map.coroutine_FallBlock);
    }

    [Fact]
    public void Bots_and_the_revived_read_the_floor()
    {
        using var sim = new MatchSim("PlatformPush_0_0", seed: 6);
        var mm = Manager(sim);
        var map = mm.platformPush_Map!;
        // StartGame is left out on purpose: no tile warns during the intro, so the flags set below
        // are the only changes to the floor.
        sim.RunIntro();
        var bot = sim.Bots.First();
        var tiles = map.list_BlocksAll;

        // The revived come back over the first tile that neither warns nor has dropped.
        tiles[0].isFlicker = true;
        tiles[1].isFlicker = tiles[1].isFell = true;
        Assert.True(mm.TryGetRespawnPoint(bot, out var back));
        Assert.Equal(tiles[2].Transform.Position, back);
        var p = bot.RespawnFor(Minigame.PlatformPush, out float protection, out _);
        Assert.Equal(1.25f, protection);
        // Checks the drop-in height of 10 and, below, a sideways offset from the tile's centre of
        // -20 to 19 on each axis.
        Assert.Equal(10f, p.Y);
        Assert.InRange(p.X - back.X, -20f, 19f);
        Assert.InRange(p.Z - back.Z, -20f, 19f);

        // Over a dropped tile a bot has lost its ground.
        int under = map.FindIDBlockByPosition(bot.Transform.Position);
        // Asserted before the tile is dropped, so that the two failures below can only come from
        // the flags.
        Assert.True(mm.IsGroundStanding(bot));
        tiles[under].isFlicker = tiles[under].isFell = true;
        Assert.False(mm.IsGroundStanding(bot));
        Assert.False(bot.IsGrounded());
        // Put back because the last step needs the bot's own tile standing to fall back on.
        tiles[under].isFlicker = tiles[under].isFell = false;

        // A bot whose target tile starts to warn aims at another standing neighbour at once.
        int target = bot.idBlockTarget;
        tiles[target].isFlicker = true;
        mm.RetargetBot(bot);
        Assert.NotEqual(target, bot.idBlockTarget);
        Assert.True(map.IsBlockStanding(bot.idBlockTarget));

        // With no standing neighbour it keeps heading for its target, then re-aims at its own tile once there.
        foreach (int n in map.FindIDBlocksNeighborNoFall(under)) tiles[n].isFlicker = true;
        // Fifteen units away counts as still travelling, so the target must stay; one unit away,
        // further down, counts as arrived and lets the bot choose again.
        var far = bot.Transform.Position + new Vector3(15f, 0f, 0f);
        bot.pos_TargetMove = far;
        mm.TargetBlockNext(bot);
        Assert.Equal(far, bot.pos_TargetMove);
        bot.pos_TargetMove = bot.Transform.Position + new Vector3(1f, 0f, 0f);
        mm.TargetBlockNext(bot);
        Assert.Equal(under, bot.idBlockTarget);
    }

    /// <summary>
    /// Each row holds a label, an edit to a map's JSON and a piece of the expected error. Positions
    /// are arrays in the order X, Y, Z, so [3]![0] is the X of entry 3. The duplicate tile needs
    /// DeepClone, because a JsonNode that already has a parent cannot be placed a second time.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> BrokenMaps => new()
    {
        { "tile off the grid", m => m["tiles"]![3]![0] = m["tiles"]![3]![0]!.GetValue<float>() + 7f, "tile 3 at" },
        { "tile above the floor", m => m["tiles"]![2]![1] = 4f, "is off the grid" },
        { "duplicate tile", m => m["tiles"]![5] = m["tiles"]![4]!.DeepClone(), "tiles 4 and 5 are on the same cell" },
        { "start node over water", m => m["nodes_Start"]![6]![0] = 2000f, "start node 6 is off the floor" },
        { "start node on a tile's rim", m => m["nodes_Start"]![0]![0] = m["nodes_Start"]![0]![0]!.GetValue<float>() + 19f, "start node 0 is off the floor" },
        { "too few start nodes", m => m["nodes_Start"]!.AsArray().RemoveAt(9), "it has 9 start nodes; 10 are needed" },
        { "no warning time", m => m["durationFlickerBlock"] = 0f, "warning time 0 s" },
        { "a drop that never ends", m => m["durationFallBlock"] = -1f, "drop time -1 s" },
        { "a tile too small", m => m["widthBlock"] = 10, "tile width 10" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void A_broken_map_is_refused_with_one_error_naming_it_and_its_rule(string what, Action<JsonObject> breakIt, string rule)
    {
        const string id = "PlatformPush_0_0";
        // Parsed anew for each row, so one row's edit cannot reach the next.
        var json = JsonNode.Parse(MapLibrary.ReadEmbedded(id)!)!.AsObject();
        breakIt(json);
        using var test = new TestWorld();
        Assert.Null(MapLibrary.Create(test.World, id, json.ToJsonString(), out var error));
        // Exactly one error may be logged; a second line for the same broken map fails the test.
        var line = Assert.Single(test.Lines, l => l.Level == LogLevel.Error).Text;
        Assert.StartsWith($"Lỗi LoadMap: map '{id}': ", line);
        Assert.Contains(rule, line);
        Assert.Contains(rule, error);
        // A refused map must leave no objects behind in the scene.
        Assert.Empty(test.World.ActiveScene.Roots);
        // The label only names the case in the test output; the discard marks it as used.
        _ = what;
    }

    [Fact]
    public void The_shipped_floors_are_whole_and_shrink_and_hurry_with_the_rank()
    {
        Assert.True(ContentLoader.TryLoad(null, out var content, out var error), error);
        var def = content.arrayDatasMinigame[(int)Minigame.PlatformPush];
        // Both start at the largest value, so the first rank passes the comparisons below.
        double lastTiles = double.MaxValue;
        float lastFlicker = float.MaxValue;
        for (int r = 0; r < 5; r++)
        {
            // Compared as ordered lists, so the content must name the same maps in the same order
            // as MapLibrary, for both platform lists.
            Assert.Equal(MapLibrary.MapIds(Minigame.PlatformPush, r), def.rankMinigames[r].prefab_Maps);
            Assert.Equal(MapLibrary.MapIds(Minigame.PlatformPush, r), def.rankMinigames[r].prefab_Maps_IOS);
            var maps = def.rankMinigames[r].prefab_Maps.Select(id =>
            {
                Assert.True(MapLibrary.TryLoad<PlatformPushMapData>(id, MapLibrary.ReadEmbedded(id), out var d, out var e), e);
                return d;
            }).ToList();
            foreach (var d in maps)
            {
                // Dividing by the tile width and rounding gives whole cells: with a width of 40, X
                // = 80 becomes 2. Rounding also removes small float errors, which would break the
                // exact lookups in the set below.
                var cells = d.tiles.Select(t => new Vector2(MathF.Round(t.X / d.widthBlock), MathF.Round(t.Z / d.widthBlock))).ToList();
                var seen = new HashSet<Vector2> { cells[0] };
                var todo = new Queue<Vector2>(seen);
                while (todo.Count > 0)
                {
                    var c = todo.Dequeue();
                    foreach (var k in cells)
                        if (!seen.Contains(k) && PlatformPush_Map.IsEdgeNeighbour(c, k)) { seen.Add(k); todo.Enqueue(k); }
                }
                // The set holds distinct cells while the list holds one per tile, so two tiles on
                // one cell fail this as well as a gap in the floor.
                Assert.True(seen.Count == cells.Count, $"{d.id}: the floor is not in one piece");
            }
            double tiles = maps.Average(d => d.tiles.Length);
            float flicker = maps.Max(d => d.durationFlickerBlock);
            // The average tile count must drop at each rank, while the longest warning time may
            // stay the same but not grow.
            Assert.True(tiles < lastTiles, $"rank {r}: {tiles:F1} tiles on average, not fewer than the rank before");
            Assert.True(flicker <= lastFlicker, $"rank {r}: tiles warn longer than the rank before");
            lastTiles = tiles;
            lastFlicker = flicker;
        }
    }
}
