/*
 * Plays the ghost chase maps with scripted pilots and checks the rules that their data must keep.
 * A careful pilot has to win each map without dying while the bosses really hunt, and a wandering
 * pilot has to lose at least once on rank 4. The rule tests edit the parsed JSON of an embedded
 * map and expect one exact error, then load the unedited maps and compare a difficulty figure
 * between ranks.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using PocketParty.Engine.Logging;
using PocketParty.Game;
using PocketParty.Tests.Game.Match;
using Xunit;

namespace PocketParty.Tests.Game.Minigames.GhostChaser;

public class GhostChaserMapTests
{
    public static IEnumerable<object[]> AllMaps()
    {
        for (int r = 0; r < Constants.MAX_RANK_EACH_MINIGAME; r++)
            foreach (var id in MapLibrary.MapIds(Minigame.GhostChaser, r)) yield return new object[] { id };
    }

    [Theory]
    [MemberData(nameof(AllMaps))]
    public void A_careful_player_survives_every_map(string id)
    {
        using var sim = new MatchSim(id, seed: 3);
        var mm = Assert.IsType<_GhostChaser_Manager>(sim.Manager);
        Assert.False(sim.Fixture.Test.Lines.Any(l => l.Level == LogLevel.Error), string.Join("\n", sim.Fixture.Test.Lines.Where(l => l.Level == LogLevel.Error)));
        float closest = float.MaxValue;
        int attacks = 0;
        // Remembers for each boss whether it was attacking on the previous frame, so an attack
        // that lasts many frames counts once. The frames Chase, Hit, Hit, Chase, Taken give two
        // attacks, while going straight from Hit to Taken gives one.
        var was = new bool[mm.boss.Length];
        sim.PlayWith(new GhostChaser_Pilot(), each: () =>
        {
            for (int b = 0; b < mm.boss.Length; b++)
            {
                var boss = mm.boss[b];
                bool attacking = boss.state is GhostChaser_BossManager.State.Hit or GhostChaser_BossManager.State.Taken;
                if (attacking && !was[b]) attacks++;
                was[b] = attacking;
                // Distance is taken only during Chase, so a boss that passes near the player in
                // its intro or on its way to the side does not count as hunting.
                if (boss.state == GhostChaser_BossManager.State.Chase)
                    closest = MathF.Min(closest, Vector3.Distance(boss.Transform.Position, sim.Player.Transform.Position));
            }
        });
        Assert.True(mm.isGameplay_End, $"{id}: the match did not end");
        // The death count is checked too, because a player who was caught and revived could still
        // end with a win.
        Assert.True(sim.Host.popupWin == true && sim.playerDeaths == 0,
            $"{id}: the careful player died {sim.playerDeaths} time(s), at {sim.Player.Transform.Position}");
        // The bosses did hunt: they came for the player and struck at someone.
        Assert.True(attacks > 0, $"{id}: no boss attacked");
        Assert.True(closest < 120f, $"{id}: no boss came near the player ({closest:F0})");
    }
}

public class GhostChaserCarelessTests
{
    [Fact]
    public void A_careless_player_is_sometimes_caught_and_loses_more_on_harder_ranks()
    {
        // Indexed by rank, though only ranks 0 and 4 are played; the slots between them stay zero
        // and are not compared.
        var lossesByRank = new int[Constants.MAX_RANK_EACH_MINIGAME];
        foreach (int rank in new[] { 0, 4 })
            foreach (var id in MapLibrary.MapIds(Minigame.GhostChaser, rank))
            {
                using var sim = new MatchSim(id, seed: 5);
                // Declining the revive: a catch is a lost match.
                sim.Host.autoRevive = false;
                sim.PlayWith(new WanderPilot());
                if (sim.Host.popupWin != true) lossesByRank[rank]++;
            }
        Assert.True(lossesByRank[4] >= 1, "the careless player never lost on the hardest rank");
        // A tie is enough here, so one loss on each rank passes. The check before it rules out the
        // case where both are zero.
        Assert.True(lossesByRank[4] >= lossesByRank[0], $"rank 0 lost {lossesByRank[0]}, rank 4 lost {lossesByRank[4]}");
    }
}

public class GhostChaserMapRuleTests
{
    private static JsonObject Map(string id)
    {
        var json = MapLibrary.ReadEmbedded(id)!;
        return JsonNode.Parse(json)!.AsObject();
    }

    /// <summary>
    /// Each row holds a map id, an edit and the full rule text. The id has to suit the edit: the
    /// rows about boss 1 start from maps with two bosses, where cutting nodeStartBoss to one entry
    /// leaves only the second boss without a node.
    /// </summary>
    public static IEnumerable<object[]> BadMaps()
    {
        yield return new object[] { "GhostChaser_0_0", (Action<JsonObject>)(m => m["bosses"] = new JsonArray()), "it has no boss" };
        yield return new object[] { "GhostChaser_0_0", (Action<JsonObject>)(m => m["bosses"]![0]!["bossSkin"] = "Ghost"), "boss 0 wears skin 'Ghost', which has no model" };
        yield return new object[] { "GhostChaser_2_0", (Action<JsonObject>)(m => m["nodeStartBoss"] = new JsonArray(new JsonArray(0, 0, 80))), "boss 1 has no nodeStartBoss" };
        yield return new object[] { "GhostChaser_2_0", (Action<JsonObject>)(m => m["nodeGoto2Side"] = new JsonArray()), "boss 0 has no nodeGoto2Side" };
        yield return new object[] { "GhostChaser_1_0", (Action<JsonObject>)(m => m["nodes_Start"]![4] = new JsonArray(0, 1.5, 400)), "start node 4 lies outside the arena" };
        yield return new object[] { "GhostChaser_1_0", (Action<JsonObject>)(m => m["nodeStartOneBoss"] = new JsonArray(500, 0, 0)), "the boss's nodeStartOneBoss lies outside the arena" };
        yield return new object[] { "GhostChaser_3_1", (Action<JsonObject>)(m => m["bosses"]![1]!["speed"] = 80), "boss 1 is not slower than the characters" };
        yield return new object[] { "GhostChaser_0_1", (Action<JsonObject>)(m => m["bosses"]![0]!["position"] = new JsonArray(0, 0, 0)), "boss 0 does not wait in the gate room" };
        // DeepClone is required because a JsonNode can have only one parent; assigning the
        // attached node itself would throw.
        yield return new object[] { "GhostChaser_0_2", (Action<JsonObject>)(m => m["obstacles"]![0]!["position"] = m["nodes_Start"]![2]!.DeepClone()), "obstacle 0 stands on start node 2" };
        yield return new object[] { "GhostChaser_3_2", (Action<JsonObject>)(m => m["obstacles"]![1]!["position"] = m["nodeGoto2Side"]![1]!.DeepClone()), "obstacle 1 stands on nodeGoto2Side 1" };
    }

    [Theory]
    [MemberData(nameof(BadMaps))]
    public void A_map_that_breaks_a_rule_is_refused_with_one_error_naming_it(string id, Action<JsonObject> breakIt, string rule)
    {
        var map = Map(id);
        breakIt(map);
        using var sim = new MatchSim(id, json: map.ToJsonString());
        Assert.Null(sim.Manager);
        Assert.Equal($"map '{id}': {rule}", sim.Error);
        var errors = sim.Fixture.Test.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        // The whole list of error lines is compared, so a second error fails the test. The logged
        // text carries a prefix that sim.Error does not have.
        Assert.Equal(new[] { $"Lỗi LoadMap: map '{id}': {rule}" }, errors);
    }

    [Fact]
    public void Every_shipped_map_passes_and_the_ranks_get_harder()
    {
        // Boss speed raises the figure and obstacles lower it. Two bosses at speed 30 with 5
        // obstacles give 60 / 1.5 = 40, and with 10 obstacles 60 / 2 = 30.
        float Pressure(GhostChaserMapData d) => d.bosses.Sum(b => b.speed) / (1f + 0.1f * d.obstacles.Length);
        var byRank = new float[Constants.MAX_RANK_EACH_MINIGAME];
        for (int r = 0; r < byRank.Length; r++)
            foreach (var id in MapLibrary.MapIds(Minigame.GhostChaser, r))
            {
                Assert.True(MapLibrary.TryLoad<GhostChaserMapData>(id, MapLibrary.ReadEmbedded(id), out var d, out var error), error);
                // The figures are summed, not averaged, so the comparison is fair only while the
                // ranks have the same number of maps.
                byRank[r] += Pressure(d);
            }
        for (int r = 1; r < byRank.Length; r++) Assert.True(byRank[r] > byRank[r - 1], $"rank {r} is not harder than rank {r - 1}");
    }
}
