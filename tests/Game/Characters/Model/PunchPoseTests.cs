/*
 * Plays the same seeded match twice, once with every pose made and once with poses made on demand,
 * and demands identical logs of the punch volumes. Play fills one list from two sources: a probe
 * component that writes when a volume is enabled, and a loop after each frame that writes where
 * the active volumes stand.
 */
using PocketParty.Engine.Core;
using PocketParty.Game;
using PocketParty.Tests.Game.Match;
using Xunit;

namespace PocketParty.Tests.Game.Characters.Model;

/// <summary>Headless, match characters pose their bones only for the punch volume; it must stand where it always did.</summary>
public class PunchPoseTests
{
    /// <summary>Notes where a punch volume stands the moment it comes out (when the physics takes its place).</summary>
    private sealed class PunchProbe : Component
    {
        public List<string> log = null!;
        public Func<int> frame = null!;
        public int id;

        protected internal override void OnEnable() => log.Add($"{frame()} #{id} out at {Transform.Position} {Transform.Rotation}");
    }

    private static List<string> Play(bool onDemand, out int lagging)
    {
        using var sim = new MatchSim("PlatformPush_0_0", seed: 3);
        var log = new List<string>();
        var probed = new HashSet<Character>();
        int frame = 0;
        lagging = 0;
        sim.RunIntro();
        sim.Manager!.StartGame();
        for (frame = 0; frame < 500 && sim.Host.popupWin == null; frame++)
        {
            var chars = sim.Manager.listChars;
            for (int i = 0; i < chars.Count; i++)
            {
                var m = chars[i]?.modelChar;
                // Add returns false for a character already seen, so each gets one probe, even one
                // that joins the list after the first frame.
                if (m?.collider_AttackChar == null || !probed.Add(chars[i])) continue;
                if (!onDemand) m.animator!.PoseOnDemand = false;
                // The lambda captures the loop's own variable, so the probe logs the frame in
                // which the volume comes out, not the one in which it was attached.
                m.collider_AttackChar.GameObject.AddComponent(new PunchProbe { log = log, frame = () => frame, id = i });
            }
            sim.Frame();
            for (int i = 0; i < chars.Count; i++)
            {
                var m = chars[i]?.modelChar;
                if (m?.animator?.PoseLags == true) lagging++;
                var punch = m?.collider_AttackChar;
                if (punch != null && punch.GameObject.ActiveSelf) log.Add($"{frame} #{i} at {punch.Transform.Position} {punch.Transform.Rotation}");
            }
        }
        return log;
    }

    [Fact]
    public void Punch_volumes_come_out_and_follow_the_chest_exactly_as_with_every_pose_made()
    {
        var eager = Play(onDemand: false, out int eagerLagging);
        var lazy = Play(onDemand: true, out int lazyLagging);
        Assert.Equal(0, eagerLagging);
        // Without a lagging pose the second run would have skipped nothing, and equal logs would
        // prove nothing.
        Assert.True(lazyLagging > 0);
        // Two logs without punches would also be equal, hence the minimum of three.
        Assert.True(eager.Count(l => l.Contains("out at")) >= 3, string.Join("\n", eager));
        Assert.Equal(eager, lazy);
    }
}
