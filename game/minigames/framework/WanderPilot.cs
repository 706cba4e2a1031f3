using System.Numerics;

namespace PocketParty.Game;

/// <summary>
/// The plain autopilot: runs in stop-and-go bursts, as the bots do, toward points near the other characters.
/// Minigames with hazards of their own give their definition a better pilot.
/// </summary>
public sealed class WanderPilot : IMatchPilot
{
    private float _burst;
    private bool _running = true;
    private Vector3 _target;
    private float _retarget;

    public void Step(Minigame_Manager mm, Player me, PilotTouch touch, Vector2 screen, float dt)
    {
        var rnd = me.World.Random;
        _burst -= dt;
        if (_burst <= 0f)
        {
            _running = !_running;
            var range = _running ? mm.timeAI_Run : mm.timeAI_Idle;
            _burst = rnd.Range(range.X, range.Y);
        }
        _retarget -= dt;
        if (_retarget <= 0f)
        {
            _retarget = rnd.Range(1.5f, 3f);
            _target = TargetNear(mm, me);
        }
        if (!_running) { touch.Release(); return; }
        PilotSteer.To(touch, screen, me.Transform.Position, _target);
    }

    private static Vector3 TargetNear(Minigame_Manager mm, Player me)
    {
        var sum = Vector3.Zero;
        int n = 0;
        for (int i = 1; i < mm.listChars.Count; i++)
        {
            var c = mm.listChars[i];
            if (c == null || !c.isAlive) continue;
            sum += c.Transform.Position;
            n++;
        }
        var rnd = me.World.Random;
        var centre = n > 0 ? sum / n : me.Transform.Position + new Vector3(0f, 0f, 20f);
        return centre + new Vector3(rnd.Range(-15f, 15f), 0f, rnd.Range(-15f, 15f));
    }
}
