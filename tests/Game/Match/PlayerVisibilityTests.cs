using System.Numerics;
using PocketParty.App.Autopilot;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.Storage;
using PocketParty.Game;

namespace PocketParty.Tests.Game.Match;

/// <summary>
/// The player's body in a lane race of the real track, played by the autopilot from a fresh record at a few frame
/// rates (the window runs slowly under software GL). Whenever the player is alive and its tag shows, its animated
/// body is drawn where the character stands; the one exception is the blink after a revive, which never hides the
/// body for more than a half-cycle (plus the frame that catches it) and leaves it shown.
/// </summary>
public class PlayerVisibilityTests
{
    private static string Describe(Player p)
    {
        var m = p.modelChar;
        return $"isAlive={p.isAlive} state={p.state_Apply}/{p.state_New} colliderKillChar={p.colliderKillChar} " +
               $"timeUndying={p.timeUndying:0.00} obj_Animation={m?.obj_Animation?.ActiveInHierarchy} " +
               $"obj_Death={m?.obj_Death?.ActiveInHierarchy} pos={p.Transform.Position} " +
               $"indicatorTarget={p.tran_IndicatorTarget?.Position} model={m?.Transform.Position} " +
               $"tag={p.indicator?.GameObject.ActiveInHierarchy} checkpoint={p.idCheckpoint}";
    }

    /// <summary>Why the body is not drawn under the tag, or null when it is.</summary>
    private static string? BodyFault(Player p)
    {
        var m = p.modelChar;
        var anim = m?.obj_Animation;
        if (m == null || anim == null) return "no model";
        if (!anim.ActiveInHierarchy) return "the animated model is hidden";
        if (m.obj_Death != null && m.obj_Death.ActiveInHierarchy) return "the death model shows";
        var target = p.tran_IndicatorTarget;
        if (target != null)
        {
            var d = target.Position - p.Transform.Position;
            if (d.X * d.X + d.Z * d.Z > 0.25f) return $"the tag follows {target.Position}, away from the body";
        }
        // Two model heights: the body may swing and stretch, never drift off.
        float reach = 2f * m.Transform.LossyScale.X;
        int drawn = 0;
        foreach (var r in anim.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (!r.IsActiveAndEnabled || !r.Visible || r.MeshOrOnDemand() == null) continue;
            drawn++;
            if (Vector3.Distance(r.Transform.Position, p.Transform.Position) > reach)
                return $"{r.GameObject.Name} is drawn at {r.Transform.Position}";
        }
        return drawn == 0 ? "no body mesh is drawn" : null;
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    [InlineData(1f / 9f)]
    public void The_player_body_shows_under_its_tag_through_a_race_with_a_death_and_a_revive(float dt)
    {
        using var t = new TestWorld(1, new ManualClock(GameFixture.Start));
        Autopilot.Install(t.World);
        var options = new GameOptions
        {
            Store = new KeyValueStore(),
            isIOS = false,
            isRemoveAllAds = true,
            levelCheat = Minigame.WackyRun,
            isPlayMinigameNow = true,
            rankMinigame = 2,
            mapMinigame = 1,
        };
        Assert.True(PocketPartyGame.Install(t.World, options));

        float hiddenFor = 0f;
        int revives = 0, blinkFrames = 0;
        bool wasAlive = true, started = false;
        for (float time = 0f; time < 40f; time += dt)
        {
            t.Frame(dt);
            var form = Form_Gameplay.ins;
            var p = form?.player;
            var mm = form?.minigameManager;
            if (p == null || mm == null) continue;
            started |= mm.isGameplay_Start;
            if (started && (mm.isGameplay_End || form!.HasPopupEndGame)) break;
            if (!wasAlive && p.isAlive) revives++;
            wasAlive = p.isAlive;
            if (!p.isAlive || p.indicator == null || !p.indicator.GameObject.ActiveInHierarchy) { hiddenFor = 0f; continue; }

            var fault = BodyFault(p);
            if (p.timeUndying > 0f)
            {
                // The revive blink: hidden for one half-cycle at a time.
                blinkFrames++;
                hiddenFor = fault == "the animated model is hidden" ? hiddenFor + dt : 0f;
                Assert.True(fault == null || hiddenFor > 0f, $"{time:0.00}s: {fault} during the blink; {Describe(p)}");
                Assert.True(hiddenFor <= Character.timeBlinkHalf + dt + 1e-3f,
                    $"{time:0.00}s: hidden {hiddenFor:0.00}s during the blink; {Describe(p)}");
                continue;
            }
            hiddenFor = 0f;
            Assert.True(fault == null, $"{time:0.00}s: {fault}; {Describe(p)}");
        }
        Assert.True(started, "the race never started");
        // The autopilot runs into the pusher on this track once: the death, revive and blink are covered.
        Assert.True(revives >= 1 && blinkFrames > 0, $"no revive seen (revives {revives}, blink frames {blinkFrames})");
    }
}
