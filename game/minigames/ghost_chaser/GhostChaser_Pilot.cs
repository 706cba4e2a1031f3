using System.Numerics;
using PocketParty.Engine.Navigation;

namespace PocketParty.Game;

/// <summary>
/// Plays the monster chase like a careful player: keeps the finger down (letting go would stop it for a punch) and
/// ten times a second picks, among the directions it can run without hitting a wall or a prop, the one that leads
/// to open floor farthest from every boss, without cutting past one.
/// </summary>
public sealed class GhostChaser_Pilot : IMatchPilot
{
    /// <summary>Directions looked at, and how far along each.</summary>
    public const int Directions = 24;
    private static readonly float[] Reach = { 12f, 26f, 42f, 60f };

    private float _think;
    private Vector3 _dir = Vector3.UnitZ;

    public void Step(Minigame_Manager mm, Player me, PilotTouch touch, Vector2 screen, float dt)
    {
        _think -= dt;
        if (_think <= 0f)
        {
            _think = 0.1f;
            if (mm is _GhostChaser_Manager gc) _dir = Choose(gc, me);
        }
        PilotSteer.Toward(touch, screen, _dir);
    }

    private Vector3 Choose(_GhostChaser_Manager gc, Player me)
    {
        var mesh = NavigationSystem.Of(me.World).Mesh;
        var p = me.Transform.Position;
        // Pressed against a wall or a prop (inside its margin), the first few units are not held against a run.
        float skip = Walkable(mesh, p) ? 0f : 9f;
        float bestScore = float.MinValue;
        var best = _dir;
        bool any = false;
        for (int i = 0; i < Directions; i++)
        {
            float a = i * MathF.Tau / Directions;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            float got = 0f;
            for (int r = 0; r < Reach.Length; r++)
            {
                if (!Clear(mesh, p, dir, r == 0 ? 0f : Reach[r - 1], Reach[r], skip)) break;
                got = Reach[r];
            }
            if (got <= 0f) continue;
            var end = p + dir * got;
            float open = Openness(mesh, end);
            float score = Safety(gc, p, end) - 90f * (1f - open / OpenReach) * (1f - open / OpenReach) + 0.2f * got + 8f * Vector3.Dot(dir, _dir);
            if (score > bestScore)
            {
                bestScore = score;
                best = dir;
                any = true;
            }
        }
        // Boxed in: turn about to try the other way.
        return any ? best : -_dir;
    }

    /// <summary>
    /// How safe the end of a run is: far from every boss (a near one weighs far more than a distant one), a big
    /// price for a run that cuts past a boss, and a pull toward the middle, where there is room to turn.
    /// </summary>
    private static float Safety(_GhostChaser_Manager gc, Vector3 from, Vector3 to)
    {
        float score = 0f;
        for (int b = 0; b < gc.boss.Length; b++)
        {
            var boss = gc.boss[b];
            if (boss == null || boss.state is GhostChaser_BossManager.State.Intro) continue;
            var at = boss.Transform.Position;
            float end = Flat(to - at);
            float pass = SegmentDistance(from, to, at);
            float keep = boss.rangeAttack + 22f;
            if (pass < keep) score -= (keep - pass) * 14f;
            score -= 4000f / MathF.Max(end - 15f, 6f);
        }
        return score - 0.55f * Flat(to);
    }

    private const float OpenReach = 54f;

    /// <summary>Room around a point: the mean distance to the first blocked cell in eight directions, up to <see cref="OpenReach"/>.</summary>
    private static float Openness(NavMesh mesh, Vector3 p)
    {
        float sum = 0f;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            float d = 0f;
            while (d < OpenReach && Walkable(mesh, p + dir * (d + 6f))) d += 6f;
            sum += d;
        }
        return sum / 8f;
    }

    /// <summary>Whether the floor is open along <paramref name="dir"/> from <paramref name="from"/> to <paramref name="to"/> units (samples nearer than <paramref name="skip"/> not counted).</summary>
    private static bool Clear(NavMesh mesh, Vector3 p, Vector3 dir, float from, float to, float skip)
    {
        for (float d = from + 3f; d <= to + 0.01f; d += 3f)
            if (d >= skip && !Walkable(mesh, p + dir * d)) return false;
        return true;
    }

    private static bool Walkable(NavMesh mesh, Vector3 p) => mesh.TryGetCell(p, out int x, out int z) && mesh.IsWalkable(x, z);

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private static float SegmentDistance(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-6f ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f) : 0f;
        return (ap - ab * t).Length();
    }
}
