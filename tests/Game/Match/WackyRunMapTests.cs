/*
 * Checks the lane-race maps in three ways: seeded matches on the embedded maps, comparisons of
 * their data from rank to rank, and altered map text that the loader must refuse. AllMaps supplies
 * the ids for the played matches, and BrokenMaps pairs a changed copy of the small map from
 * TestMaps with a fragment of the expected error. Matches run inside a MatchSim, while the refusal
 * tests call MapLibrary.Create on a bare TestWorld so that they can also look at the log and the
 * scene roots. The last test ties the map lists in the loaded content to the ids the library
 * gives.
 */
using System.Text.Json;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Game;
using Xunit;

namespace PocketParty.Tests.Game.Match;

public class WackyRunMapTests
{
    public static IEnumerable<object[]> AllMaps()
    {
        for (int r = 0; r < Constants.MAX_RANK_EACH_MINIGAME; r++)
            foreach (var id in MapLibrary.MapIds(Minigame.WackyRun, r)) yield return new object[] { id };
    }

    [Theory]
    [MemberData(nameof(AllMaps))]
    public void Every_map_builds_and_a_bot_only_match_has_finishers_within_the_clock(string id)
    {
        using var sim = new MatchSim(id, seed: 11);
        Assert.NotNull(sim.Match);
        var mm = sim.Match!;
        Assert.Equal(10, mm.nodes_Start.Count);
        Assert.NotEmpty(mm.listHazards);
        Assert.NotEmpty(mm.listChangeCameras);
        Assert.True(mm.listCheckpoint.Count >= 2);
        Assert.False(sim.Fixture.Test.Lines.Any(l => l.Level == LogLevel.Error), string.Join("\n", sim.Fixture.Test.Lines.Where(l => l.Level == LogLevel.Error)));
        // No steering function is passed, so the match depends on its bots: the checks below want
        // at least one AIBot among the finish times and no win popup for the player.
        sim.Play(null);
        Assert.True(mm.isGameplay_End);
        var bots = sim.finishedAt.Keys.OfType<AIBot>().ToList();
        Assert.NotEmpty(bots);
        Assert.False(sim.Host.popupWin);
    }

    [Theory]
    [MemberData(nameof(AllMaps))]
    public void A_careful_player_wins_every_map_with_time_to_spare(string id)
    {
        using var sim = new MatchSim(id, seed: 2);
        sim.Play(MatchSim.Careful);
        Assert.True(sim.Host.popupWin, $"{id}: the careful player did not win (z {sim.Player.Transform.Position.Z:F0}, deaths {sim.playerDeaths})");
        // Winning is not enough: the finish time must stay strictly under 26 seconds. The popup
        // check comes first because this lookup would throw for a player who has no finish time.
        Assert.True(sim.finishedAt[sim.Player] < 26f, $"{id}: finished at {sim.finishedAt[sim.Player]:F1} s");
    }

    [Fact]
    public void Bots_sometimes_beat_a_player_who_just_holds_the_touch()
    {
        int beaten = 0, won = 0;
        foreach (var row in AllMaps())
        {
            using var sim = new MatchSim((string)row[0], seed: 6);
            sim.Play(_ => true);
            // The count is tested before the first entry is read, since a match may end with
            // nobody in the list. One map can raise both counters: a bot that crosses first adds
            // to beaten, and a win popup for the player in the same match still adds to won.
            bool botFirst = sim.Match!.listCharsWon.Count > 0 && sim.Match.listCharsWon[0] is AIBot;
            if (botFirst || sim.Host.popupWin != true) beaten++;
            if (sim.Host.popupWin == true) won++;
        }
        // Both ends of the range are allowed. Zero would mean the bots are no threat to a player
        // who only holds the touch, and more than 12 would mean they beat that player too often.
        Assert.InRange(beaten, 1, 12);
        Assert.True(won > 0);
    }

    [Fact]
    public void Hazards_grow_in_number_and_speed_with_the_rank()
    {
        // One slot per rank. The divisions by 3 below turn sums over a rank's maps into means, so
        // they rely on each rank having three maps.
        double[] count = new double[5], pace = new double[5];
        for (int r = 0; r < 5; r++)
        {
            foreach (var id in MapLibrary.MapIds(Minigame.WackyRun, r))
            {
                Assert.True(MapLibrary.TryLoad<WackyRunMapData>(id, MapLibrary.ReadEmbedded(id), out var d, out var error), error);
                // Besides asking for variety, this guarantees that the hazard list is not empty,
                // which Average below needs because it throws on an empty sequence.
                Assert.True(d.hazards.Select(h => h.kind).Distinct().Count() >= 2, id + " has a single kind of hazard");
                count[r] += d.hazards.Length / 3.0;
                // Puts both sorts of hazard on one scale where larger is faster: a SpinBar at
                // speed 180 or -180 scores 180 / 90 = 2, and another kind with a period of 1.5
                // scores 3 / 1.5 = 2. Without Math.Abs, bars turning in opposite directions would
                // cancel out.
                pace[r] += d.hazards.Average(h => h.kind == WackyRun_HazardKind.SpinBar ? Math.Abs(h.speed) / 90.0 : 3.0 / h.period) / 3.0;
            }
        }
        for (int r = 1; r < 5; r++)
        {
            // Growth must be strict from each rank to the next, so two ranks with equal means
            // fail.
            Assert.True(count[r] > count[r - 1], $"rank {r} has {count[r]:F1} hazards a map, rank {r - 1} {count[r - 1]:F1}");
            Assert.True(pace[r] > pace[r - 1], $"rank {r} is not faster than rank {r - 1}");
        }
    }

    [Fact]
    public void The_maps_of_a_rank_are_distinct()
    {
        for (int r = 0; r < 5; r++)
        {
            var texts = MapLibrary.MapIds(Minigame.WackyRun, r).Select(id => MapLibrary.ReadEmbedded(id)!).ToList();
            Assert.All(texts, Assert.NotNull);
            // A layout is the ordered list of hazard kinds alone. Maps that differ only in
            // positions, speeds or periods count as the same layout, while the same kinds in
            // another order count as different.
            var layouts = texts.Select(t => string.Join(",", JsonSerializer.Deserialize<WackyRunMapData>(t, ContentJson.Options)!.hazards.Select(h => h.kind))).ToList();
            Assert.Equal(3, layouts.Distinct().Count());
        }
    }

    /// <summary>
    /// Each row holds a label, the map text and a fragment of the expected error. Most rows change
    /// one thing in a valid map; the misspelt member and the unknown hazard are edited after
    /// serializing, because the typed data cannot express them. The expected numbers follow from
    /// TestMaps.Plain: its nodes 3 and 4 stand in lanes 2 and 3, so copying node 4 over node 3 puts
    /// both in lane 3.
    /// </summary>
    public static IEnumerable<object[]> BrokenMaps() => new[]
    {
        new object[] { "nine start nodes", TestMaps.Json(d => d.nodes_Start = d.nodes_Start.Take(9).ToArray()), "9 start nodes; 10 are needed" },
        new object[] { "no start nodes", TestMaps.Json(d => d.nodes_Start = Array.Empty<System.Numerics.Vector3>()), "0 start nodes" },
        new object[] { "not JSON", "{ \"id\": \"WackyRun_0_0\", \"nodes_Start\": [", "broken data" },
        new object[] { "unknown member", TestMaps.Json(TestMaps.Plain()).Replace("\"title\"", "\"titel\""), "broken data" },
        new object[] { "unknown hazard", TestMaps.Json(d => d.hazards = new[] { new WackyRunHazardData { z = 100 } }).Replace("\"SpinBar\"", "\"Laser\""), "broken data" },
        new object[] { "wrong id", TestMaps.Json(d => d.id = "WackyRun_4_4"), "its id is 'WackyRun_4_4'" },
        new object[] { "checkpoints out of order", TestMaps.Json(d => d.checkpoints = new[] { 200f, 100f, d.endZ }), "checkpoint 1 is not after checkpoint 0" },
        new object[] { "no run-out", TestMaps.Json(d => d.endZ = d.finishZ + 10f), "run-out" },
        new object[] { "hazard past the finish", TestMaps.Json(d => d.hazards = new[] { new WackyRunHazardData { z = d.finishZ + 20 } }), "hazard 0 (SpinBar) lies outside" },
        new object[] { "trapdoor under a checkpoint", TestMaps.Json(d => d.hazards = new[] { new WackyRunHazardData { kind = WackyRun_HazardKind.Trapdoor, z = 100, depth = 16 } }), "opens under checkpoint 0" },
        new object[] { "two nodes in one lane", TestMaps.Json(d => d.nodes_Start[3] = d.nodes_Start[4]), "start nodes 3 and 4 share lane 3" },
        new object[] { "node between lanes", TestMaps.Json(d => d.nodes_Start[2] = d.nodes_Start[2] + new System.Numerics.Vector3(4.5f, 0, 0)), "start node 2 is not on a lane" },
        new object[] { "node off the start line", TestMaps.Json(d => d.nodes_Start[7] = d.nodes_Start[7] + new System.Numerics.Vector3(0, 0, 30)), "start node 7 is not on the start line" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void A_broken_map_fails_at_load_with_one_error_naming_it_and_builds_nothing(string what, string json, string reason)
    {
        using var test = new TestWorld();
        var mm = MapLibrary.Create(test.World, TestMaps.Id, json, out var error);
        Assert.Null(mm);
        var errors = test.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        // Exactly one error line may be logged. The reason must appear both there and in the
        // returned error, and the empty root list shows that no half-built map stays in the scene.
        var line = Assert.Single(errors);
        Assert.Contains("map 'WackyRun_0_0'", line.Text);
        Assert.Contains(reason, line.Text);
        Assert.Contains(reason, error);
        Assert.Empty(test.World.ActiveScene.Roots);
        _ = what;
    }

    [Fact]
    public void An_unknown_map_id_fails_the_same_way()
    {
        using var test = new TestWorld();
        Assert.Null(MapLibrary.Create(test.World, "WackyRun_7_7", out var error));
        // The single-line check runs before the second Create call, so whatever that call logs in
        // the same world cannot disturb it.
        Assert.Contains("map 'WackyRun_7_7': no such map", Assert.Single(test.Lines, l => l.Level == LogLevel.Error).Text);
        Assert.Null(MapLibrary.Create(test.World, "Quorvel_0_0", out _));
    }

    [Fact]
    public void The_lane_race_is_playable_from_the_shipped_content()
    {
        Assert.True(ContentLoader.TryLoad(null, out var content, out var error), error);
        var wacky = content.arrayDatasMinigame[(int)Minigame.WackyRun];
        for (int r = 0; r < 5; r++)
        {
            // The sequences are compared in order, so adding, removing or moving a map id means
            // changing the content's two lists along with the library's.
            Assert.Equal(MapLibrary.MapIds(Minigame.WackyRun, r), wacky.rankMinigames[r].prefab_Maps);
            Assert.Equal(MapLibrary.MapIds(Minigame.WackyRun, r), wacky.rankMinigames[r].prefab_Maps_IOS);
        }
    }
}
