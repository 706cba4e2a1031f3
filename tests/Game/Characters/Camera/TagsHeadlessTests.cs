/*
 * Plays each map twice from the same seed, once with the tags following and once with them
 * standing still, and demands equal results. Play folds positions, crowns and a random draw into
 * one vector per frame, and the test compares the two traces entry by entry, then the win flags.
 * The placed flag shows that followHeadless took effect, so equal traces cannot come from two runs
 * with the same setting.
 */
using System.Numerics;
using PocketParty.Game;
using PocketParty.Tests.Game.Match;
using Xunit;

namespace PocketParty.Tests.Game.Characters.Camera;

/// <summary>Headless, tags stand still; the match (and the leader's crown) must play the same as when they follow.</summary>
public sealed class TagsHeadlessTests
{
    [Theory]
    [InlineData("WackyRun_2_0")]
    [InlineData("PlatformPush_1_0")]
    [InlineData("GhostChaser_0_0")]
    public void A_match_plays_the_same_whether_or_not_tags_follow_headless(string mapId)
    {
        var (followed, followedWin, moved) = Play(mapId, follow: true);
        var (still, stillWin, movedStill) = Play(mapId, follow: false);

        Assert.True(moved, "following tags were placed");
        Assert.False(movedStill, "standing tags were never placed");
        Assert.Equal(followedWin, stillWin);
        Assert.Equal(followed.Count, still.Count);
        for (int i = 0; i < followed.Count; i++) Assert.True(followed[i] == still[i], $"frame {i}: {followed[i]} vs {still[i]}");
    }

    private static (List<Vector3> trace, bool? win, bool placed) Play(string mapId, bool follow)
    {
        using var sim = new MatchSim(mapId, seed: 3);
        Assert.True(sim.Manager != null, sim.Error);
        sim.Frame(); // the match seats everyone and hands out the tags
        var tags = sim.World.FindAll<LocationIndicator>(includeInactive: true);
        Assert.NotEmpty(tags);
        foreach (var t in tags) t.followHeadless = follow;

        var trace = new List<Vector3>();
        sim.PlayWith(new WanderPilot(), max: 12f, each: () =>
        {
            var sum = Vector3.Zero;
            int crowns = 0;
            foreach (var c in sim.Manager!.listChars)
            {
                if (c == null) continue;
                sum += c.Transform.Position * (1 + trace.Count % 7);
                // Each crowned character sets the bit of its id, so crowns on ids 0 and 2 give 1 +
                // 4 = 5 and add 5000 to Y. A crown on the wrong head therefore breaks the
                // comparison even when the positions agree.
                if (c.indicator?.obj_Crown1?.ActiveSelf == true) crowns += 1 << c.idChar;
            }
            sum.Y += crowns * 1000f;
            // A draw from the shared random source shows both runs used it alike.
            trace.Add(sum + new Vector3(sim.World.Random.Range(0, 1000), 0f, 0f));
        });
        return (trace, sim.Host.popupWin, tags.Exists(t => t.lastUpdateTime > 0f));
    }
}
