/*
 * Checks the gems that fly from a reward to the gold icon, and the gold booking that hangs on
 * their arrival. The first tests use Bench, a bare world with one icon, and look at gem counts,
 * pooling, the clock and the curve. The last two boot the real game to the home scene and go
 * through CreditGold, which must add the gold exactly once, even if the effect is destroyed on the
 * way. The arrival callback is the link between the two halves: it has to run once however many
 * gems fly, and also when none can fly.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class EffectGemTests
{
    /// <summary>
    /// The rows stand on both sides of each limit: 50 still gives 2 gems and 51 gives 3, so a wrong
    /// comparison at any of these edges fails. The last row shows that amounts above 1000 get 9.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(50, 2)]
    [InlineData(51, 3)]
    [InlineData(100, 3)]
    [InlineData(101, 4)]
    [InlineData(200, 4)]
    [InlineData(201, 5)]
    [InlineData(300, 5)]
    [InlineData(301, 6)]
    [InlineData(400, 6)]
    [InlineData(401, 7)]
    [InlineData(500, 7)]
    [InlineData(501, 8)]
    [InlineData(1000, 8)]
    [InlineData(1001, 9)]
    public void Gem_count_by_amount(int amount, int gems) => Assert.Equal(gems, EffectGem.GemCount(amount));

    private sealed class Bench : IDisposable
    {
        public readonly TestWorld Test = new(3);
        public readonly EffectGem Effect;
        public readonly RectTransform Icon;
        public World World => Test.World;

        public Bench()
        {
            // The screen size is set before the canvases are built, so the start points and the
            // icon's rectangle share the same 540 by 960 space.
            World.Input.ScreenSize = new Vector2(540f, 960f);
            Effect = EffectGem.Build(World);
            var hud = UiBuild.Canvas(World, "hud", 20);
            Icon = UiBuild.Element(hud.Transform, "icon", new Vector2(100f, 100f));
            Icon.Place(new Vector2(1f, 0f), new Vector2(100f, 100f), new Vector2(-40f, 40f));
            Test.Frame();
        }

        /// <summary>
        /// A landed gem is switched off but stays in the pool, so active gems are the ones in the
        /// air.
        /// </summary>
        public int Flying => Effect.poolArrayGem.Count(g => g.GameObject.ActiveSelf);
        public void Dispose() => Test.Dispose();
    }

    [Fact]
    public void Nothing_to_credit_runs_the_arrival_at_once()
    {
        using var b = new Bench();
        int arrived = 0;
        b.Effect.ShowEffect(0, new Vector2(270f, 600f), b.Icon.GameObject, () => arrived++);
        Assert.Equal(1, arrived);
        // Running on for two seconds would reveal gems that were only scheduled; with an amount of
        // 0 the pool must stay empty.
        b.Test.Run(2f);
        Assert.Empty(b.Effect.poolArrayGem);
    }

    [Fact]
    public void Only_the_first_gem_carries_the_arrival_and_it_lands_on_the_icon()
    {
        using var b = new Bench();
        int arrived = 0;
        int flyingAtArrival = -1;
        var from = new Vector2(270f, 700f);
        // The number in flight is taken inside the callback, because by the time the test goes on
        // the others may have landed.
        b.Effect.ShowEffect(250, from, b.Icon.GameObject, () => { arrived++; flyingAtArrival = b.Flying; });
        Assert.Equal(5, b.Effect.amountObj);
        b.Test.Run(0.32f);
        // An amount of 250 gives 5 gems. They are all in the pool from the start, though only one
        // or two have been switched on by now.
        Assert.Equal(5, b.Effect.poolArrayGem.Count);
        Assert.InRange(b.Flying, 1, 2);                  // launched one after another
        b.Test.Run(3f);
        Assert.Equal(1, arrived);
        Assert.True(flyingAtArrival >= 3, $"{flyingAtArrival} gems still flying at the first arrival");
        Assert.Equal(0, b.Flying);
        // Landed gems keep their last position, so they can still be compared with the middle of
        // the icon after the flights are over.
        var r = b.Icon.ScreenRect;
        Assert.All(b.Effect.poolArrayGem, g => Assert.True(Vector2.Distance(g.ScreenPosition, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)) < 1f));
    }

    [Fact]
    public void Quick_rewards_reuse_landed_gems_and_add_gems_for_those_still_flying()
    {
        using var b = new Bench();
        b.Effect.ShowEffect(80, new Vector2(100f, 800f), b.Icon.GameObject, null);   // 3 gems
        b.Test.Run(0.5f);
        b.Effect.ShowEffect(30, new Vector2(100f, 800f), b.Icon.GameObject, null);   // 2 more while those fly
        b.Test.Run(3f);
        Assert.Equal(5, b.Effect.poolArrayGem.Count);
        b.Effect.ShowEffect(1000, new Vector2(100f, 800f), b.Icon.GameObject, null); // 8: reuses 5, makes 3
        b.Effect.ShowEffect(10, new Vector2(100f, 800f), b.Icon.GameObject, null);   // same frame: must not share
        b.Test.Run(3f);
        // The pool grows from 5 to 8 for the large reward, and the last one adds 2 more. A gem
        // must therefore count as taken as soon as it is assigned; going by whether it is already
        // visible would hand the same ones out twice in that frame.
        Assert.Equal(10, b.Effect.poolArrayGem.Count);
    }

    [Fact]
    public void Flights_stop_while_the_game_clock_is_stopped()
    {
        using var b = new Bench();
        int arrived = 0;
        b.Effect.ShowEffect(100, new Vector2(270f, 700f), b.Icon.GameObject, () => arrived++);
        b.World.Time.TimeScale = 0f;
        // Frames keep running for five seconds, longer than a whole flight, so only the stopped
        // game clock can be holding the gems back.
        b.Test.Run(5f);
        Assert.Equal(0, arrived);
        b.World.Time.TimeScale = 1f;
        b.Test.Run(2f);
        Assert.Equal(1, arrived);
    }

    [Fact]
    public void Missing_icon_books_at_once()
    {
        // With no icon there is no target to fly to, but the callback carries the player's gold,
        // so it runs at once and the problem is only logged.
        using var b = new Bench();
        int arrived = 0;
        b.Effect.ShowEffect(100, new Vector2(270f, 700f), null, () => arrived++);
        Assert.Equal(1, arrived);
        Assert.True(b.Test.Logged(PocketParty.Engine.Logging.LogLevel.Error, "Lỗi ShowEffect"));
    }

    [Fact]
    public void Curve_starts_and_ends_on_its_points()
    {
        var path = new Vector2[EffectGem.PathPoints];
        var p0 = new Vector2(-1f, -3f);
        var p2 = new Vector2(2f, 4f);
        // With a step of 0.025, point i lies at t = i * 0.025: point 20 is the middle and point 40
        // the end. The middle works out as (-0.25 + 2.5 + 0.5, -0.75 + 0 + 1) = (2.75, 0.25).
        EffectGem.bezier_level2(p0, new Vector2(5f, 0f), p2, 0.025f, path, path.Length);
        Assert.Equal(p0, path[0]);
        Assert.Equal(p2, path[40]);
        // t = 0.5 of the quadratic curve: p0/4 + p1/2 + p2/4
        Assert.Equal(new Vector2(0.25f * -1f + 2.5f + 0.5f, 0.25f * -3f + 1f), path[20]);
    }

    [Fact]
    public void Gold_credit_books_once_at_the_first_arrival_and_blocks_touches_until_the_count_ends()
    {
        using var g = Screens.Boot(Screens.AfterFirstRun());
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Home, 1f));
        g.Frames(2);
        var sm = Screens.Manager;
        Assert.NotNull(sm.effectGem);
        int gold = g.Save.gold;
        int done = 0;
        sm.effectGem!.CreditGold(300, new Vector2(270f, 700f), "Win_EndGame", () => done++);
        Assert.True(sm.obj_BlockInput!.ActiveSelf);
        g.Test.Run(0.3f);
        Assert.Equal(gold, g.Save.gold);                        // nothing before the first gem lands
        Assert.True(Screens.RunUntil(g, () => g.Save.gold != gold, 2f));
        Assert.Equal(gold + 300, g.Save.gold);
        // The gold is booked by now but the shown number is still counting up, so touches stay
        // blocked until the done callback has run.
        Assert.True(sm.obj_BlockInput.ActiveSelf);
        Assert.True(Screens.RunUntil(g, () => done == 1, 5f));
        Assert.Equal(gold + 300, g.Save.gold);                  // booked once although five gems landed
        Assert.Equal((gold + 300).ToString(System.Globalization.CultureInfo.InvariantCulture), sm.txt_UIMoney!.Text);
        Assert.False(sm.obj_BlockInput.ActiveSelf);
    }

    [Fact]
    public void A_scene_that_ends_mid_flight_still_books_the_gold()
    {
        using var g = Screens.Boot(Screens.AfterFirstRun());
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Home, 1f));
        g.Frames(2);
        int gold = g.Save.gold;
        Screens.Manager.effectGem!.CreditGold(120, new Vector2(270f, 700f), "OpenGift_WinAll", null);
        // The gold test above shows that nothing has landed even after 0.3 seconds, so at 0.2 the
        // 120 is still unbooked when the effect is destroyed.
        g.Test.Run(0.2f);
        // The callback of the first gem can no longer come from a flight, so destroying the effect
        // has to book the open amount itself.
        g.World.Destroy(Screens.Manager.effectGem.GameObject);
        g.Test.Run(2f);
        Assert.Equal(gold + 120, g.Save.gold);
    }
}
