using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using PocketParty.Game;

namespace PocketParty.App.Autopilot;

/// <summary>
/// Runs a match like a careful bot and turns its choices into the touch: hold to run, drag to steer,
/// let go to wait (a release after a run punches, as for the player). In the lane race it stops short of
/// a hazard ahead in its lane and goes on when the way is clear; elsewhere it runs in bursts toward
/// targets near the other characters.
/// </summary>
internal sealed class MatchBrain
{
    /// <summary>Seconds of running the hazard look-ahead covers.</summary>
    public const float LookAhead = 0.45f;
    /// <summary>Longest wait before it goes anyway.</summary>
    public const float MaxWait = 2.5f;
    /// <summary>Drag length in pixels for a full steer.</summary>
    public const float DragPixels = 140f;

    private float _waited;
    private float _burst;
    private bool _running = true;
    private Vector3 _target;
    private float _retarget;
    private float _look;
    private bool _danger;

    public void Reset()
    {
        _waited = 0f;
        _burst = 0f;
        _running = true;
        _retarget = 0f;
        _look = 0f;
        _danger = false;
    }

    public void Step(Form_Gameplay form, Minigame_Manager mm, TouchPlan touch, Vector2 screen, float dt)
    {
        var me = mm.player;
        if (me == null || !me.isAlive || me.isFinish) { touch.Release(); return; }
        if (mm.minigame == Minigame.WackyRun) { LaneRace(me, touch, screen, dt); return; }
        Wander(mm, me, touch, screen, dt);
    }

    private void LaneRace(Player me, TouchPlan touch, Vector2 screen, float dt)
    {
        // Looks ahead twenty times a second, about as often as a person glances.
        _look -= dt;
        if (_look <= 0f)
        {
            _look = 0.05f;
            _danger = DangerAhead(me);
        }
        bool danger = _danger;
        if (danger && _waited < MaxWait)
        {
            _waited += dt;
            touch.Release();
            return;
        }
        if (!danger) _waited = 0f;
        var at = touch.Held ? touch.PressPosition : screen * new Vector2(0.5f, 0.7f);
        touch.Press(at);
    }

    private void Wander(Minigame_Manager mm, Player me, TouchPlan touch, Vector2 screen, float dt)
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
        var d = _target - me.Transform.Position;
        d.Y = 0f;
        var dir = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitZ;
        var anchor = touch.Held ? touch.PressPosition : screen * new Vector2(0.5f, 0.7f);
        if (!touch.Held) touch.Press(anchor);
        // Screen y grows downward; a drag up the screen steers forward (+z).
        touch.DragTo(anchor + new Vector2(dir.X, -dir.Z) * DragPixels);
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

    /// <summary>A kill volume in the lane within the look-ahead, at body height or under the path (water).</summary>
    internal static bool DangerAhead(Character me)
    {
        var rot = me.tran_Rotate ?? me.Transform;
        var fwd = rot.Forward;
        fwd.Y = 0f;
        if (fwd.LengthSquared() < 1e-6f) return false;
        fwd = Vector3.Normalize(fwd);
        float reach = MathF.Max(4f, me.speed * (me.isBooster ? 1.5f : 1f) * LookAhead);
        var p = me.Transform.Position;
        var side = new Vector3(fwd.Z, 0f, -fwd.X) * (CharacterFactory.BodyRadius * 0.8f);
        for (int h = 0; h < 3; h++)
        {
            var o = p + new Vector3(0f, h * 3f, 0f);
            if (Kill(o, fwd, reach, me) || Kill(o + side, fwd, reach, me) || Kill(o - side, fwd, reach, me)) return true;
        }
        // Under the path: water or a pit's kill volume before any floor.
        for (int k = 1; k <= 2; k++)
        {
            var ahead = p + fwd * (reach * k * 0.5f) + new Vector3(0f, 2f, 0f);
            if (Physics.Raycast(ahead, new Vector3(0f, -1f, 0f), 30f, out var hit, me, ignoreTriggers: false) && IsKill(hit.Collider)) return true;
        }
        return false;
    }

    private static bool Kill(Vector3 origin, Vector3 dir, float reach, Character me) =>
        Physics.Raycast(origin, dir, reach, out var hit, me, ignoreTriggers: false) && IsKill(hit.Collider);

    private static bool IsKill(Collider? c)
    {
        for (var t = c?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Collider_KillChar>() != null) return true;
        return false;
    }
}
