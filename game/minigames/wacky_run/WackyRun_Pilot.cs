using System.Numerics;
using PocketParty.Engine.Physics;

namespace PocketParty.Game;

/// <summary>
/// Races down its lane like a careful player: holds to run, stops short of a hazard ahead in its lane and goes
/// on when the way is clear (or after a long wait).
/// </summary>
public sealed class WackyRun_Pilot : IMatchPilot
{
    /// <summary>Seconds of running the hazard look-ahead covers.</summary>
    public const float LookAhead = 0.45f;
    /// <summary>Longest wait before it goes anyway.</summary>
    public const float MaxWait = 2.5f;

    private float _waited;
    private float _look;
    private bool _danger;

    public void Step(Minigame_Manager mm, Player me, PilotTouch touch, Vector2 screen, float dt)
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
        touch.Press(PilotSteer.Anchor(touch, screen));
    }

    /// <summary>A kill volume in the lane within the look-ahead, at body height or under the path (water).</summary>
    public static bool DangerAhead(Character me)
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

    /// <summary>Whether the collider or one of its parents kills on touch.</summary>
    public static bool IsKill(Collider? c)
    {
        for (var t = c?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Collider_KillChar>() != null) return true;
        return false;
    }
}
