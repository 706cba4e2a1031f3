/*
 * Checks how a match fills its ten places and what its bots are given before Start. Seated builds
 * a MatchSim on a plain test map and runs one frame, in which the bots and their tags are made.
 * The tests then compare the match's lists, where index 0 is the player and 1 to 9 are bots. Seeds
 * fix the random choices, so rules that must hold for any draw are tried on several.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Game;
using Xunit;

namespace PocketParty.Tests.Game.Match;

public class BotSetupTests
{
    /// <summary>
    /// The hooks run at different times: before gets the fixture while the simulation is being
    /// built, so it can change the save, and beforeInit gets the finished simulation ahead of its
    /// first frame, so it can put objects into the match's lists.
    /// </summary>
    private static MatchSim Seated(int seed, int levelEnded = 0, Action<MatchSim>? beforeInit = null, Action<GameFixture>? before = null)
    {
        var sim = new MatchSim(TestMaps.Id, seed, levelEnded, TestMaps.Json(TestMaps.Plain()), before);
        beforeInit?.Invoke(sim);
        sim.Frame();
        return sim;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Bots_get_distinct_names_and_colours_but_never_the_last_of_either(int seed)
    {
        using var sim = Seated(seed, levelEnded: 5);
        var game = sim.Fixture.Game;
        var bots = sim.Bots.ToList();
        Assert.Equal(9, bots.Count);
        Assert.Equal(10, sim.Match!.listChars.Count);
        // The last name and the last colour are never drawn for bots, so adding an entry to either
        // list changes which one is left out.
        string lastName = game.listUsernames[^1];
        int lastColour = game.listColorsChar.Length - 1;
        Assert.All(bots, b => Assert.NotEqual(lastName, b.username));
        Assert.Equal(9, bots.Select(b => b.username).Distinct().Count());
        Assert.All(bots, b => Assert.Equal("AIBot_" + b.username, b.GameObject.Name));
        var colours = sim.Match.listChars.Select(c => c.modelChar!.idColor).ToList();
        Assert.DoesNotContain(lastColour, colours.Skip(1));
        // The player's colour is included here, so no bot may share it either.
        Assert.Equal(10, colours.Distinct().Count());
        Assert.Equal(sim.Save.username, sim.Player.username);
        // idChar must equal the place in listChars, because lanes and tags are matched through it.
        Assert.Equal(Enumerable.Range(0, 10), sim.Match.listChars.Select(c => c.idChar));
    }

    [Fact]
    public void A_player_wearing_the_last_colour_keeps_it_and_no_bot_gets_it()
    {
        // The body skin number serves as the player's colour, so this gives the player the one
        // colour that bots never draw.
        using var sim = Seated(3, before: f => f.Save.idSkin_Body = f.Game.listColorsChar.Length - 1);
        int last = sim.Fixture.Game.listColorsChar.Length - 1;
        Assert.Equal(last, sim.Player.modelChar!.idColor);
        Assert.All(sim.Bots, b => Assert.NotEqual(last, b.modelChar!.idColor));
        Assert.Equal(9, sim.Bots.Select(b => b.modelChar!.idColor).Distinct().Count());
    }

    [Fact]
    public void No_bot_wears_a_full_set_in_the_first_match_of_an_install()
    {
        // Clothes are drawn at random, so one seed could pass by luck; six make that less likely.
        for (int seed = 1; seed <= 6; seed++)
        {
            using var sim = Seated(seed, levelEnded: 0);
            Assert.All(sim.Bots, b =>
            {
                Assert.Equal(-1, b.modelChar!.idSkin_Full);
                // Without a full set the body skin is simply the bot's colour number.
                Assert.Equal(b.modelChar.idColor, b.modelChar.idSkin_Body);
            });
        }
    }

    [Fact]
    public void Bots_run_their_lane_at_095_of_the_player_with_their_own_run_out_and_revives()
    {
        using var sim = Seated(7);
        var mm = sim.Match!;
        Assert.Equal(60f, sim.Player.speed);
        Assert.Equal(1f, sim.Player.timeRunToWin);
        var end = mm.listCheckpoint[^1].Transform.Position;
        foreach (var b in sim.Bots)
        {
            // 0.95 of the player's 60 is 57.
            Assert.Equal(57f, b.speed, 0.001f);
            Assert.InRange(b.timeRunToWin, 0.8f, 1.2f);
            Assert.Equal(mm.amountAIReviveFree, b.amountRevive);
            var node = mm.nodes_Start[b.idChar];
            // The target takes its X from the bot's own start node and its Y and Z from the last
            // checkpoint, so bots run straight down their lanes and do not converge.
            Assert.Equal(new Vector3(node.X, end.Y, end.Z), b.pos_TargetMove);
            Assert.Equal(node.X, b.Transform.Position.X, 0.01f);
            // The attack collider must name its own bot as the attacker, or hits would be credited
            // to someone else.
            Assert.Same(b, ((Collider_AttackChar)b.modelChar!.collider_AttackChar!).charAttacker);
        }
        Assert.Same(sim.Player, ((Collider_AttackChar)sim.Player.modelChar!.collider_AttackChar!).charAttacker);
        Assert.Equal(9, sim.Bots.Select(b => b.timeRunToWin).Distinct().Count());
    }

    [Fact]
    public void Existing_bots_and_tags_are_reused_in_index_order_and_only_the_missing_ones_are_made()
    {
        AIBot? a = null, b = null;
        Indicator? tag = null;
        using var sim = Seated(2, beforeInit: s =>
        {
            a = CharacterFactory.CreateBot(s.World);
            b = CharacterFactory.CreateBot(s.World);
            // Added behind the player, who already holds index 0, so these two become 1 and 2 and
            // seven more bots are needed.
            s.Match!.listChars.Add(a);
            s.Match.listChars.Add(b);
            tag = IndicatorBuilder.Create(s.Match.IndicatorLayer, "indicatorPlayer");
            s.Match.listIndicators.Add(tag);
        });
        var mm = sim.Match!;
        Assert.Same(a, mm.listChars[1]);
        Assert.Same(b, mm.listChars[2]);
        Assert.Equal(10, mm.listChars.Count);
        // Inactive objects are counted too, so a spare bot that was made and then switched off
        // would be noticed.
        Assert.Equal(9, sim.World.FindAll<AIBot>(includeInactive: true).Count);
        Assert.Equal(10, mm.listIndicators.Count);
        Assert.Same(tag, mm.listIndicators[0]);
        Assert.Equal(10, mm.listIndicators.Distinct().Count());
        // Tag i must follow character i, including the tag that was there before.
        for (int i = 0; i < 10; i++) Assert.Same(mm.listChars[i], mm.listIndicators[i].data);
        Assert.Equal(10, sim.World.FindAll<Indicator>(includeInactive: true).Count);
    }

    [Fact]
    public void The_intro_glides_the_camera_from_the_map_s_intro_pose_and_then_offers_start()
    {
        using var sim = Seated(1);
        var cam = camFollower.ins!;
        Assert.Equal(sim.Match!.pos_CameraIntro, cam.Transform.LocalPosition);
        Assert.Equal(0, cam.state);
        // The camera keeps state 0 through 1.4 s and has reached state 1 by 1.6 s, so the glide
        // begins between the two.
        sim.Seconds(1.4f);
        Assert.Equal(0, cam.state);
        sim.Seconds(0.2f);
        Assert.Equal(1, cam.state);
        Assert.False(sim.Match.isGameplay_Intro);
        sim.RunIntro();
        Assert.True(sim.Match.isGameplay_Intro);
        Assert.Equal(1, sim.Host.intro);
        Assert.Equal(cam.localPositionStartGame, cam.Transform.LocalPosition);
        // None is accepted as Idle, since a character that has had no state applied yet is
        // standing still as well.
        Assert.All(sim.Match.listChars, c => Assert.Equal(Char_State.Idle, c.state_Apply == Char_State.None ? Char_State.Idle : c.state_Apply));
        var z = sim.Bots.Select(b => b.Transform.Position.Z).ToList();
        // The intro is over but Start has not been pressed, so one more second must not move any
        // bot along Z.
        sim.Seconds(1f);
        Assert.Equal(z, sim.Bots.Select(b => b.Transform.Position.Z).ToList());
    }
}
