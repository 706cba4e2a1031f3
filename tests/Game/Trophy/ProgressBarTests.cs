/*
 * Tests the level bar and the star bar against values written straight into the save. Bar sets the
 * win count and level before the widget is built, then runs one frame, so nodes and positions can
 * be read at once. Look turns a node into one letter, which lets a whole bar be compared as a
 * string. Each test disposes the fixture it gets.
 */
using PocketParty.Engine.UI;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class ProgressBarTests
{
    private static (GameFixture g, LevelProgressBar bar) Bar(int amountWinAll, int level)
    {
        var g = new GameFixture(boot: false);
        g.Data.LoadData();
        g.Save.amountWinAll = amountWinAll;
        g.Save.level = level;
        var canvas = UiBuild.Canvas(g.World, "c");
        var bar = ProgressWidgets.LevelBar(canvas.Transform, "bar", 900f);
        g.Frames(1);
        return (g, bar);
    }

    /// <summary>
    /// The order of checks matters: a hidden node is a dash whatever its colour, and a gift is
    /// judged by its icon, with number and disc off. Anything else gives a question mark, which no
    /// expected string holds, so a half-drawn node fails the comparison.
    /// </summary>
    private static string Look(LevelProgress_Node n) =>
        !n.GameObject.ActiveSelf ? "-" :
        n.isGift ? (n.gift!.ActiveSelf && !n.txtLevel!.GameObject.ActiveSelf && !n.node!.GameObject.ActiveSelf ? "G" : "?") :
        n.node!.Color == n.colorBlank ? "b" : n.node.Color == n.colorDone ? "d" : n.node.Color == n.colorFail ? "f" : "?";

    /// <summary>
    /// The rows fit 5 + cups, capped at 8: 3 cups reach 8 nodes and 9 cups stay there.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 6)]
    [InlineData(3, 8)]
    [InlineData(9, 8)]
    public void The_bar_shows_one_numbered_node_per_win_and_a_gift_at_the_end(int cups, int length)
    {
        var (g, bar) = Bar(cups, 0);
        using (g)
        {
            Assert.Equal(length, bar.barLength);
            for (int i = 0; i < bar.nodes.Length; i++)
            {
                var n = bar.nodes[i];
                Assert.Equal(i < length, n.GameObject.ActiveSelf);
                if (i >= length) continue;
                Assert.Equal(i == length - 1, n.isGift);
                if (i < length - 1) Assert.Equal((i + 1).ToString(), n.txtLevel!.Text);
            }
        }
    }

    [Fact]
    public void Connectors_are_drawn_behind_every_node_and_follow_their_node()
    {
        var (g, bar) = Bar(0, 0);                 // 5 of 8 nodes, shifted to the middle
        using (g)
        {
            foreach (var n in bar.nodes)
            {
                var slot = n.lineSlot!;
                // The line layer comes before every node under the bar, so it is drawn first.
                Assert.True(slot.Transform.Parent!.GetSiblingIndex() < n.Transform.GetSiblingIndex());
                Assert.Same(slot.Transform, n.line!.Transform.Parent);
                // The slot hangs under the line layer, not under its node, so hiding or moving the
                // node does not carry it along. Both have to be matched separately.
                Assert.Equal(n.GameObject.ActiveSelf, slot.GameObject.ActiveSelf);
                if (n.GameObject.ActiveSelf)
                {
                    Assert.Equal(n.GameObject.GetComponent<RectTransform>()!.AnchoredPosition.X, slot.AnchoredPosition.X, 3);
                    Assert.Equal(bar.step, n.line!.RectTransform.SizeDelta.X, 3);   // back to the previous centre
                }
            }
            // A short bar spreads out so the connectors between its discs show.
            Assert.True(bar.step > ProgressWidgets.NodeSize * 1.3f, $"step {bar.step}");
            var x = bar.nodes.Take(bar.barLength).Select(n => n.GameObject.GetComponent<RectTransform>()!.AnchoredPosition.X).ToArray();
            for (int i = 1; i < x.Length; i++) Assert.Equal(bar.step, x[i] - x[i - 1], 3);
        }
    }

    /// <summary>
    /// The state colours the node at the level: -1 leaves it blank, 0 marks it failed, 1 done. With
    /// level 2 and state 0, nodes 0 and 1 are done, node 2 is failed, node 3 is blank and node 4 is
    /// the gift.
    /// </summary>
    [Theory]
    [InlineData(0, -1, "bbbbG---", 0)]
    [InlineData(2, -1, "ddbbG---", 2)]
    [InlineData(2, 0, "ddfbG---", 2)]
    [InlineData(2, 1, "dddbG---", 2)]
    [InlineData(3, 1, "ddddG---", 3)]
    [InlineData(7, -1, "ddddG---", 4)]                 // a level past the bar marks the last node
    public void Refresh_passes_the_nodes_before_the_level_and_marks_the_current_one(int level, int state, string looks, int marked)
    {
        var (g, bar) = Bar(0, level);
        using (g)
        {
            bar.RefreshLevelProgressBar(state);
            // The gift node keeps its icon; its colour state is read from its disc.
            Assert.Equal(looks, string.Concat(bar.nodes.Select(Look)));
            for (int i = 0; i < bar.barLength; i++) Assert.Equal(i == marked, bar.nodes[i].arrowUp!.ActiveSelf);

            // The level is changed first so that a second redraw would show: level 0 with state 0
            // would give fbbbG---, which differs from each row above.
            g.Save.level = 0;
            bar.RefreshLevelProgressBar(0);                  // the second call of a bar changes nothing
            Assert.Equal(looks, string.Concat(bar.nodes.Select(Look)));
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(4, 5)]
    public void The_star_bar_lights_one_star_more_than_the_quick_play_rank(int rank, int lit)
    {
        using var g = new GameFixture(boot: false);
        g.Data.LoadData();
        g.Save.list_Minigames[(int)Minigame.Slither].rankQuickGame = rank;
        var bar = ProgressWidgets.StarBar(UiBuild.Canvas(g.World, "c").Transform, "stars", 80f, 10f);
        bar.Refresh(Minigame.Slither, 0);
        Assert.Equal(Minigame.Slither, bar.minigameCur);
        Assert.Equal(lit, bar.listStarOn.Count(s => s.GameObject.ActiveSelf));
        // The count alone would accept gaps; with this check the lit stars must be the first ones
        // in the list.
        Assert.True(bar.listStarOn.Take(lit).All(s => s.GameObject.ActiveSelf));
    }
}
