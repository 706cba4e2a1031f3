/*
 * Tests the snake arena's rules for food, tails, touches, ranking and bots, then the embedded maps
 * and some deliberately broken ones. SlitherTestMaps writes a small arena as data and passes it as
 * JSON to a MatchSim, whose intro and StartGame must have run before the rules are observed. Rule
 * tests often begin with no food and lay out their own pieces, then either call
 * Slither_Map.CheckTouches directly or let simulated time pass. The map tests play whole matches
 * with a Slither_Pilot, or load map data without a match to compare ranks and refusals.
 */
using System.Numerics;
using System.Text.Json;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Game;
using PocketParty.Tests.Game.Match;
using Xunit;

namespace PocketParty.Tests.Game.Minigames.Slither;

/// <summary>Small snake arenas written as data, and a started match on one.</summary>
internal static class SlitherTestMaps
{
    public const string Id = "Slither_0_0";

    /// <summary>A round arena with ten start nodes on a ring and a few pieces lying out.</summary>
    public static SlitherMapData Plain(int foods = 6)
    {
        // The spawn limits of 150 keep the corners of the food square inside the fence: √(150² +
        // 150²) is about 212, below the radius of 240.
        var d = new SlitherMapData
        {
            id = Id,
            shape = Slither_ArenaShape.Circle,
            radiusX = 240f,
            radiusZ = 240f,
            MaxX_SpawnFood = 150f,
            MaxZ_SpawnFood = 150f,
            amountFoodsStart = foods,
        };
        // Node i stands at 90 + 36 × i degrees on a circle of radius 80: node 0 at about (0, 80),
        // node 5 opposite it at about (0, -80). Ten steps of 36 degrees close the circle, so no
        // two nodes coincide.
        d.nodes_Start = Enumerable.Range(0, 10)
            .Select(i => new Vector3(MathF.Cos((90f + i * 36f) * MathUtil.Deg2Rad) * 80f, 1.6f, MathF.Sin((90f + i * 36f) * MathUtil.Deg2Rad) * 80f))
            .ToArray();
        return d;
    }

    public static string Json(SlitherMapData d) => JsonSerializer.Serialize(d, ContentJson.Options);

    /// <summary>
    /// Changes a fresh Plain arena before serialising it, so one case's damage cannot reach another
    /// case.
    /// </summary>
    public static string Json(Action<SlitherMapData> change, int foods = 6)
    {
        var d = Plain(foods);
        change(d);
        return Json(d);
    }

    /// <summary>A match on <paramref name="d"/> that has been started (intro over, Start pressed, one frame played).</summary>
    public static MatchSim Started(SlitherMapData d, int seed = 3, Action<MatchSim>? beforeStart = null)
    {
        // The match receives the arena as JSON text, so changing d after this point has no effect
        // on it.
        var sim = new MatchSim(Id, seed, json: Json(d));
        Assert.NotNull(sim.Manager);
        sim.RunIntro();
        // The callback runs while the characters exist but play has not begun, so its set-up
        // already holds in the first played frame.
        beforeStart?.Invoke(sim);
        sim.Manager!.StartGame();
        sim.Frame();
        return sim;
    }
}

public class SlitherRulesTests
{
    private static Slither_Manager M(MatchSim s) => (Slither_Manager)s.Manager!;

    /// <summary>Puts a character's feet at a point (its body follows at once).</summary>
    private static void Place(Character c, float x, float z) => c.Transform.Position = new Vector3(x, CharacterFactory.PivotHeight, z);

    /// <summary>A free piece lying at a point, taken from the pool.</summary>
    private static Slither_Food FreePieceAt(Slither_Map map, float x, float z)
    {
        // GetFoodNotUsed can return an inactive piece and keeps returning that same one until it
        // is activated, so the SetActive call below is what makes a second call yield a different
        // piece.
        var f = map.GetFoodNotUsed()!;
        f.Transform.Position = new Vector3(x, 0f, z);
        f.GameObject.SetActive(true);
        return f;
    }

    [Fact]
    public void Touching_free_food_takes_it_into_the_tail_in_the_owners_colour_and_it_glides_for_a_second_then_sits_on_its_slot()
    {
        using var sim = SlitherTestMaps.Started(SlitherTestMaps.Plain(foods: 0));
        var mm = M(sim);
        var map = mm.slither_Map!;
        var bot = sim.Bots.First();
        var f = FreePieceAt(map, 200f, 0f);
        Place(bot, 200f, 0f);
        map.CheckTouches(mm.listChars);

        Assert.Same(bot, f.myChar);
        Assert.Equal(new[] { f }, bot.listFoods);
        Assert.DoesNotContain(f, map.listFood_NotUsed);
        Assert.Equal(ModelChar.PaletteColor(bot.modelChar!.idColor), f.mesh.Color);
        // The suffix is the piece's index in the tail, 0 for the first one. It disappears again
        // when the piece is freed.
        Assert.Equal($"Food ({f.id})_0", f.GameObject.Name);
        Assert.False(f.isMoveFollowChar);
        // 1.1 seconds just outlasts the one-second glide, after which the piece is placed on its
        // slot.
        sim.Seconds(1.1f);
        Assert.True(f.isMoveFollowChar);
        // Sitting on its slot: the third trail point behind the head.
        Assert.Equal(bot.listPosTail[Math.Min(3, bot.listPosTail.Count - 1)], f.Transform.Position);
    }

    /// <summary>
    /// CheckTouches responds to entering a piece, not to standing in it, so the order of Place and
    /// CheckTouches calls decides the outcome here. No frame runs after the start, so characters
    /// and pieces stay exactly where they are put.
    /// </summary>
    [Fact]
    public void Another_tail_kills_an_unprotected_toucher_a_protected_one_passes_and_still_eats_and_ones_own_tail_is_harmless()
    {
        using var sim = SlitherTestMaps.Started(SlitherTestMaps.Plain(foods: 0));
        var mm = M(sim);
        var map = mm.slither_Map!;
        var bots = sim.Bots.ToList();
        var owner = bots[0];
        var tail = FreePieceAt(map, 100f, 100f);
        tail.ConnectToChar(owner);

        // The owner itself: nothing.
        Place(owner, 100f, 100f);
        map.CheckTouches(mm.listChars);
        Assert.True(owner.isAlive);

        // A protected bot walks through unharmed, and eats a free piece lying inside the tail.
        Place(owner, -100f, -100f);
        map.CheckTouches(mm.listChars);
        var blinking = bots[1];
        blinking.timeUndying = 0.5f;
        // The snack lies one unit from the tail piece, so a single check meets both: the tail must
        // be ignored and the snack must still be eaten.
        var snack = FreePieceAt(map, 101f, 100f);
        Place(blinking, 100f, 101f);
        map.CheckTouches(mm.listChars);
        Assert.True(blinking.isAlive);
        Assert.Same(blinking, snack.myChar);

        // Protection at exactly 0 still protects; below 0 it does not.
        var other = bots[2];
        other.timeUndying = 0f;
        Place(other, 99f, 100f);
        map.CheckTouches(mm.listChars);
        Assert.True(other.isAlive);
        var plain = bots[3];
        // Any negative value means unprotected. The bot at exactly 0 above survived the same kind
        // of contact, so the comparison has to include zero.
        plain.timeUndying = -1f;
        Place(plain, 100f, 99f);
        map.CheckTouches(mm.listChars);
        Assert.False(plain.isAlive);
        Assert.Equal(ColliderKillChar.Smash, plain.colliderKillChar);

        // Staying inside does not touch again: the blinking bot is safe once its blink ends, until it enters a piece anew.
        blinking.timeUndying = -1f;
        map.CheckTouches(mm.listChars);
        Assert.True(blinking.isAlive);
        Place(blinking, -100f, -100f);
        // This check, made while the bot is away, is what ends the old contact. Without it the
        // return to (100, 101) would look like one unbroken touch, and the bot would not die.
        map.CheckTouches(mm.listChars);
        Place(blinking, 100f, 101f);
        map.CheckTouches(mm.listChars);
        Assert.False(blinking.isAlive);
    }

    [Fact]
    public void A_dying_character_drops_its_whole_tail_where_it_lies_as_free_food_in_the_base_colour()
    {
        using var sim = SlitherTestMaps.Started(SlitherTestMaps.Plain(foods: 0));
        var mm = M(sim);
        var map = mm.slither_Map!;
        var bot = sim.Bots.First();
        var pieces = Enumerable.Range(0, 5).Select(i => FreePieceAt(map, 30f + i * 5f, -50f)).ToList();
        foreach (var p in pieces) p.ConnectToChar(bot);
        // Lets all five glides finish, so the pieces sit on their slots when their positions are
        // recorded for comparison after the death.
        sim.Seconds(1.2f);
        Assert.All(pieces, p => Assert.True(p.isMoveFollowChar));
        var where = pieces.Select(p => p.Transform.Position).ToList();

        bot.OnTriggerEnter_Die(ColliderKillChar.Smash);

        Assert.Empty(bot.listFoods);
        // Death empties the list of pieces but leaves the recorded trail points in place.
        Assert.NotEmpty(bot.listPosTail);
        for (int i = 0; i < 5; i++)
        {
            var p = pieces[i];
            Assert.Null(p.myChar);
            Assert.False(p.isMoveFollowChar);
            Assert.Contains(p, map.listFood_NotUsed);
            // Exact equality holds because dropping a piece does not move it, and no frame runs
            // between the recording and this check.
            Assert.Equal(where[i], p.Transform.Position);
            Assert.Equal(map.colorFoodBase, p.mesh.Color);
            Assert.Equal($"Food ({p.id})", p.GameObject.Name);
            Assert.True(p.GameObject.ActiveSelf);
        }
        // Taken again at once by whoever comes by, and its glide starts afresh (no stale glide from the dead owner).
        var eater = sim.Bots.Skip(1).First();
        pieces[0].ConnectToChar(eater);
        Assert.False(pieces[0].isMoveFollowChar);
    }

    [Fact]
    public void A_piece_dropped_during_its_glide_glides_the_whole_second_for_its_next_owner()
    {
        using var sim = SlitherTestMaps.Started(SlitherTestMaps.Plain(foods: 0));
        var map = M(sim).slither_Map!;
        var bots = sim.Bots.ToList();
        var f = FreePieceAt(map, 60f, 60f);
        f.ConnectToChar(bots[0]);
        sim.Seconds(0.6f);
        bots[0].OnTriggerEnter_Die(ColliderKillChar.Smash);
        f.ConnectToChar(bots[1]);
        // The piece has now glided 0.6 seconds for each owner. A timer carried over would stand at
        // 1.2 and be finished; a restarted one stands at 0.6, so the piece must still be gliding.
        // The next half second brings it to 1.1, past the end.
        sim.Seconds(0.6f);
        Assert.False(f.isMoveFollowChar);
        sim.Seconds(0.5f);
        Assert.True(f.isMoveFollowChar);
    }

    [Fact]
    public void Trails_are_capped_by_tail_length_and_boosting_packs_the_pieces_onto_every_trail_point()
    {
        using var sim = SlitherTestMaps.Started(SlitherTestMaps.Plain(foods: 0));
        var mm = M(sim);
        var map = mm.slither_Map!;
        var p = sim.Player;
        // No pieces: at most 3 × (0 + 5) points, however far it runs.
        sim.Seconds(3f);
        // The cap is 3 × (pieces + 5), and three seconds of running are enough to reach it, so the
        // count is checked for equality and not just as an upper limit.
        Assert.Equal(15, p.listPosTail.Count);
        var bot = sim.Bots.First();
        Assert.Equal(15, bot.listPosTail.Count);

        // The player records a point per √10 units, a bot about every 2 (0.39 of the threshold).
        for (int i = 1; i < p.listPosTail.Count; i++)
            Assert.True(Vector3.DistanceSquared(p.listPosTail[i - 1], p.listPosTail[i]) >= map.distanceSmoothMove - 1e-3f);
        // distanceSmoothMove is a squared distance, which is why it is compared with
        // DistanceSquared. A threshold of 10 gives the player steps of about 3.16 units, and 0.39
        // × 10 = 3.9 gives a bot about 1.97. The 1e-3 absorbs float rounding.
        for (int i = 1; i < bot.listPosTail.Count; i++)
            Assert.True(Vector3.DistanceSquared(bot.listPosTail[i - 1], bot.listPosTail[i]) >= map.distanceSmoothMove * 0.39f - 1e-3f);

        // Five pieces: the trail grows to 3 × 10 points and no further.
        var pieces = Enumerable.Range(0, 5).Select(i => FreePieceAt(map, -200f, -200f + i)).ToList();
        foreach (var f in pieces) f.ConnectToChar(p);
        sim.Seconds(4f);
        Assert.Equal(30, p.listPosTail.Count);
        // Piece 0 sits on point 3 and piece 4 on point 15, well within the 30 recorded points, so
        // no fallback to the last point is involved.
        for (int f = 0; f < 5; f++) Assert.Equal(p.listPosTail[3 * (f + 1)], pieces[f].Transform.Position);

        // Boosting: piece f sits on trail point f + 1 (the tail looks shorter).
        p.isBooster = true;
        sim.Frame();
        // Piece 4 moves up from point 15 to point 5, while the trail itself is not shortened.
        for (int f = 0; f < 5; f++) Assert.Equal(p.listPosTail[f + 1], pieces[f].Transform.Position);
        // Each piece looks at the trail point one nearer the head.
        var look = p.listPosTail[1] - pieces[1].Transform.Position;
        // Piece 1 sits on point 2 and faces point 1. A dot product above 0.99 leaves room for
        // about 8 degrees of difference.
        Assert.True(Vector3.Dot(Vector3.Normalize(look), pieces[1].Transform.Forward) > 0.99f);
    }

    [Fact]
    public void The_free_food_cap_pauses_spawning_until_a_piece_is_taken_and_spawning_stops_after_the_end()
    {
        // 51 free pieces are where spawning pauses. The short period below makes a pause easy to
        // tell from a slow timer: two seconds would otherwise bring about four new pieces.
        var d = SlitherTestMaps.Plain(foods: 51);
        d.periodSpawn = 0.5f;
        // Everyone eats as they go: keep them out of play for this count.
        using var sim = SlitherTestMaps.Started(d, beforeStart: s => { foreach (var c in s.Manager!.listChars) c.GameObject.SetActive(false); });
        var mm = M(sim);
        var map = mm.slither_Map!;
        int all = map.listFoodsAll.Count;
        Assert.Equal(51, map.listFood_NotUsed.Count);
        sim.Seconds(2f);
        Assert.Equal(all, map.listFoodsAll.Count);

        // Connecting a piece takes it off the free list, leaving 50, so spawning resumes. One new
        // piece restores 51 and pauses it again, so both counts can be checked exactly.
        map.listFood_NotUsed[0].ConnectToChar(sim.Bots.First());
        sim.Seconds(0.6f);
        Assert.True(all + 1 == map.listFoodsAll.Count, $"{all} then {map.listFoodsAll.Count}, free {map.listFood_NotUsed.Count}");
        Assert.Equal(51, map.listFood_NotUsed.Count);
        var spawned = map.listFoodsAll[^1];
        // The id is the zero-based index in listFoodsAll, while the name counts from one: if 51
        // pieces existed, the new one has id 51 and is called Food (52).
        Assert.Equal(all, spawned.id);
        Assert.Equal($"Food ({all + 1})", spawned.GameObject.Name);
        Assert.True(MathF.Abs(spawned.Transform.Position.X) <= map.MaxX_SpawnFood && MathF.Abs(spawned.Transform.Position.Z) <= map.MaxZ_SpawnFood);
        Assert.Equal(0f, spawned.Transform.Position.Y);

        mm.EndGame();
        // Taking ten entries off the free list lifts the cap, so only the end of the match can be
        // holding spawning back now.
        map.listFood_NotUsed.RemoveRange(0, 10);
        int ended = map.listFoodsAll.Count;
        sim.Seconds(2f);
        // One late piece is tolerated, but spawning that carried on at half-second intervals would
        // add about four in this time and fail.
        Assert.InRange(map.listFoodsAll.Count, ended, ended + 1);
    }

    [Fact]
    public void The_pool_reuses_an_inactive_free_piece_first_then_hands_out_spare_copies_made_with_the_map()
    {
        using var sim = SlitherTestMaps.Started(SlitherTestMaps.Plain(foods: 3));
        var map = M(sim).slither_Map!;
        var parked = map.listFood_NotUsed[1];
        parked.GameObject.SetActive(false);
        // The parked piece is already in the free list, so it is returned without being added a
        // second time. It is switched on again below so that the next call has to turn to the
        // spares.
        Assert.Same(parked, map.GetFoodNotUsed());
        parked.GameObject.SetActive(true);

        // Counts the pieces in the whole scene, inactive ones included. The same count after the
        // call shows that the pool drew on an existing spare and created no object.
        int objects = sim.World.ActiveScene.Roots.Sum(r => r.GetComponentsInChildren<Slither_Food>(includeInactive: true).Length);
        var made = map.GetFoodNotUsed()!;
        Assert.DoesNotContain(made, map.listFoodsAll.Take(3));
        Assert.Same(made, map.listFoodsAll[^1]);
        Assert.Same(made, map.listFood_NotUsed[^1]);
        Assert.Equal(map.colorFoodBase, made.mesh.Color);
        // A spare, not a new object; the templates are used in turn.
        Assert.Equal(objects, sim.World.ActiveScene.Roots.Sum(r => r.GetComponentsInChildren<Slither_Food>(includeInactive: true).Length));
        // Handed out inactive, it would be handed out again until the spawn step puts it out.
        Assert.Same(made, map.GetFoodNotUsed());
        // Activating the piece takes it out of consideration, so the next call must fetch another
        // spare, which comes from a different template.
        made.GameObject.SetActive(true);
        var next = map.GetFoodNotUsed()!;
        Assert.True(made.shape != next.shape, $"{made.shape} then {next.shape}");
    }

    [Fact]
    public void Ranking_puts_the_longest_living_tails_first_in_list_order_among_equals_and_the_rest_at_50()
    {
        using var sim = SlitherTestMaps.Started(SlitherTestMaps.Plain(foods: 0));
        var mm = M(sim);
        var map = mm.slither_Map!;
        foreach (var b in sim.Bots) b.GameObject.SetActive(false);
        var c = mm.listChars;
        // Lays n pieces in a row far from the start ring and connects them directly, so tail
        // lengths are exact and do not depend on who touches what.
        void Give(Character ch, int n) { for (int i = 0; i < n; i++) FreePieceAt(map, -220f + i, 0f).ConnectToChar(ch); }
        Give(c[0], 2);
        Give(c[1], 5);
        Give(c[2], 5);
        Give(c[4], 1);
        Give(c[5], 7);
        // Setting the flag directly skips the death handling that would drop the tail, so the
        // longest tail now belongs to a dead character and must still not be ranked.
        c[5].isAlive = false;
        sim.Frame();
        // The tails are 2, 5, 5, 0, 1 and 7 long, the last one dead. The two fives take places 0
        // and 1 in list order, the two takes 2 and the one takes 3. The empty tail and the dead
        // character both get 50.
        Assert.Equal(2, c[0].top);
        Assert.Equal(0, c[1].top);
        Assert.Equal(1, c[2].top);
        Assert.Equal(50, c[3].top);
        Assert.Equal(3, c[4].top);
        Assert.Equal(50, c[5].top);
    }

    [Fact]
    public void Bots_aim_at_the_nearest_free_piece_and_pick_again_when_someone_takes_it()
    {
        using var sim = SlitherTestMaps.Started(SlitherTestMaps.Plain(foods: 0));
        var map = M(sim).slither_Map!;
        var bot = sim.Bots.First();
        var pos = bot.Transform.Position;
        var near = FreePieceAt(map, pos.X + 40f, pos.Z);
        var far = FreePieceAt(map, pos.X - 60f, pos.Z);
        // Asks for a target explicitly, because the match started with no food lying out. The
        // choice is between pieces 40 and 60 units away.
        bot.TargetFoodNext();
        Assert.Same(near, bot.foodTarget);
        near.ConnectToChar(sim.Bots.Skip(1).First());
        // The target now has an owner, which the bot notices during its frame. The piece 60 units
        // away is the only free one left.
        sim.Frame();
        Assert.Same(far, bot.foodTarget);
        Assert.Equal(far.Transform.Position.X, bot.pos_TargetMove.X, 3);
    }

    [Fact]
    public void The_match_is_set_up_as_the_arena_needs()
    {
        using var sim = SlitherTestMaps.Started(SlitherTestMaps.Plain());
        var mm = M(sim);
        Assert.Equal(10, mm.listChars.Count);
        Assert.Equal(30f, sim.Player.speedBack);
        // Bots run 5% faster than the manager's base character speed; the comparison is to three
        // decimals.
        Assert.All(sim.Bots, b => Assert.Equal(mm.speedChar * 1.05f, b.speed, 3));
        Assert.All(sim.Bots, b => Assert.Equal(30f, b.speedBack));
        Assert.All(sim.Bots, b => Assert.NotNull(b.foodTarget));
        Assert.Equal(Char_State.Run, sim.Player.state_Apply);
        Assert.All(mm.slither_Map!.listFoodsAll, f => Assert.Equal(mm.slither_Map.colorFoodBase, f.mesh.Color));
    }

    [Fact]
    public void A_long_tailed_match_step_and_its_food_drawing_allocate_nothing()
    {
        using var sim = SlitherTestMaps.Started(SlitherTestMaps.Plain(foods: 0));
        var mm = M(sim);
        var map = mm.slither_Map!;
        // Gives each of the ten characters 30 pieces, connected directly so that no one has to
        // collect them.
        foreach (var c in mm.listChars)
            for (int i = 0; i < 30; i++) FreePieceAt(map, 0f, -230f + i * 0.1f).ConnectToChar(c);
        var batch = mm.GetComponentInChildren<Slither_FoodBatch>(includeInactive: true)!;
        // The glides must be over and the lists and buffers grown to their working size before
        // measuring, or one-time allocations would be counted as part of the steady step. The
        // Refresh below does the same for the food meshes.
        sim.Seconds(1.5f);
        batch.Refresh();
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int k = 0; k < 50; k++)
            {
                for (int i = 0; i < mm.listChars.Count; i++) mm.UpdateTail(mm.listChars[i], i);
                map.CheckTouches(mm.listChars);
                batch.Refresh();
            }
        }));
        // All 300 tail pieces in one mesh per food shape.
        Assert.InRange(batch.MeshCount, 1, map.listFoodTemplates.Count * 3);
    }
}

public class SlitherMapTests
{
    /// <summary>
    /// Yields a case for each map id of each rank as the library lists them, so an added map is
    /// piloted without editing this test.
    /// </summary>
    public static IEnumerable<object[]> AllMaps()
    {
        for (int r = 0; r < Constants.MAX_RANK_EACH_MINIGAME; r++)
            foreach (var id in MapLibrary.MapIds(Minigame.Slither, r)) yield return new object[] { id };
    }

    /// <summary>A match whose player steers by drag (the harness carries the stick).</summary>
    private static MatchSim Piloted(string id) => new(id, seed: 5);

    [Theory]
    [MemberData(nameof(AllMaps))]
    public void A_careful_pilot_survives_every_map(string id)
    {
        using var sim = Piloted(id);
        Assert.NotNull(sim.Manager);
        Assert.False(sim.Fixture.Test.Lines.Any(l => l.Level == LogLevel.Error), string.Join("\n", sim.Fixture.Test.Lines.Where(l => l.Level == LogLevel.Error)));
        var mm = (Slither_Manager)sim.Manager!;
        int longest = 0;
        sim.PlayWith(new Slither_Pilot());
        // Tails are measured once play is over, across bots and player alike, so one that was lost
        // earlier in the match does not count.
        foreach (var c in mm.listChars) longest = Math.Max(longest, c.listFoods.Count);
        // popupWin is nullable and stays null until a result is shown, so a match that never ended
        // fails here just like a lost one.
        Assert.True(sim.Host.popupWin, $"{id}: the careful pilot died {sim.playerDeaths} times");
        Assert.Equal(0, sim.playerDeaths);
        Assert.True(sim.Player.listFoods.Count >= 3, $"{id}: the careful pilot ate only {sim.Player.listFoods.Count}");
        Assert.True(longest >= 5, $"{id}: no tail grew long");
    }

    [Fact]
    public void A_careless_pilot_sometimes_dies_on_the_hardest_maps()
    {
        int died = 0;
        foreach (var id in MapLibrary.MapIds(Minigame.Slither, 4))
        {
            using var sim = Piloted(id);
            // With revival off, the first death stands and the match is not carried on for the
            // pilot.
            sim.Host.autoRevive = false;
            sim.PlayWith(new Slither_Pilot(careless: true));
            if (sim.playerDeaths > 0) died++;
        }
        // At least one of the rank's three maps must kill the careless pilot. Dying on all three
        // is accepted too.
        Assert.InRange(died, 1, 3);
    }

    [Fact]
    public void Higher_ranks_bring_more_rivals_and_faster_food()
    {
        double[] rivals = new double[5], period = new double[5];
        for (int r = 0; r < 5; r++)
            foreach (var id in MapLibrary.MapIds(Minigame.Slither, r))
            {
                Assert.True(MapLibrary.TryLoad<SlitherMapData>(id, MapLibrary.ReadEmbedded(id), out var d, out var error), error);
                // Adding a third of each map's value gives the average over the rank's three maps.
                rivals[r] += d.maxCharacter / 3.0;
                period[r] += d.periodSpawn / 3.0;
            }
        for (int r = 1; r < 5; r++)
        {
            // The comparisons are strict, so two neighbouring ranks with equal averages fail as
            // well.
            Assert.True(rivals[r] > rivals[r - 1], $"rank {r} has no more rivals than rank {r - 1}");
            Assert.True(period[r] < period[r - 1], $"rank {r} does not spawn faster than rank {r - 1}");
        }
        // Each rank's maps differ in shape.
        for (int r = 0; r < 5; r++)
        {
            var shapes = MapLibrary.MapIds(Minigame.Slither, r)
                .Select(id => JsonSerializer.Deserialize<SlitherMapData>(MapLibrary.ReadEmbedded(id)!, ContentJson.Options)!.shape).Distinct();
            Assert.Equal(3, shapes.Count());
        }
    }

    /// <summary>
    /// Each row spoils one value of a valid arena and names the rule expected to refuse it. A node
    /// at x = 400 lies beyond the radius of 240, and a spawn reach of 230 by 150 puts the corners
    /// about 275 out. In the last row a misspelt property name counts as broken data; it is not
    /// skipped in favour of a default period.
    /// </summary>
    public static IEnumerable<object[]> BrokenMaps() => new[]
    {
        new object[] { SlitherTestMaps.Json(d => d.maxFoodsInMap = -1), "the food cap -1 is below zero" },
        new object[] { SlitherTestMaps.Json(d => d.nodes_Start[4] = new Vector3(400f, 1.6f, 0f)), "start node 4 is off the arena" },
        new object[] { SlitherTestMaps.Json(d => d.nodes_Start = d.nodes_Start.Take(7).ToArray()), "it has 7 start nodes; 10 are needed" },
        new object[] { SlitherTestMaps.Json(d => d.MaxX_SpawnFood = 230f), "the food spawn square reaches past the fence" },
        new object[] { SlitherTestMaps.Json(d => d.distanceFoodsTail_ByAmountSmoothMove = 2), "the tail step 2 is outside 3–20" },
        new object[] { SlitherTestMaps.Json(d => d.nodes_Start[2] = d.nodes_Start[1]), "start nodes 1 and 2 stand on the same spot" },
        new object[] { SlitherTestMaps.Json(d => d.foodTemplates = Array.Empty<Slither_FoodShape>()), "it has no food templates" },
        new object[] { SlitherTestMaps.Json(d => d.maxCharacter = 11), "11 characters; 2–10 can play" },
        new object[] { SlitherTestMaps.Json(SlitherTestMaps.Plain()).Replace("\"periodSpawn\"", "\"periodSpwan\""), "broken data" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void A_broken_map_is_refused_at_load_with_one_error_naming_it_and_its_rule(string json, string rule)
    {
        using var test = new TestWorld();
        Assert.Null(MapLibrary.Create(test.World, SlitherTestMaps.Id, json, out var error));
        var line = Assert.Single(test.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains($"Lỗi LoadMap: map '{SlitherTestMaps.Id}': {rule}", line.Text);
        Assert.Contains(rule, error);
        // A refused map must leave no object behind in the scene.
        Assert.Empty(test.World.ActiveScene.Roots);
    }

    [Fact]
    public void The_arena_is_playable_from_the_shipped_content()
    {
        Assert.True(ContentLoader.TryLoad(null, out var content, out var error), error);
        var slither = content.arrayDatasMinigame[(int)Minigame.Slither];
        for (int r = 0; r < 5; r++)
        {
            // The sequences are compared in order, so the content must list the same ids as the
            // library in the same order, and the iOS list must match too.
            Assert.Equal(MapLibrary.MapIds(Minigame.Slither, r), slither.rankMinigames[r].prefab_Maps);
            Assert.Equal(MapLibrary.MapIds(Minigame.Slither, r), slither.rankMinigames[r].prefab_Maps_IOS);
        }
    }
}
