using System.Numerics;

namespace PocketParty.Game;

/// <summary>
/// Climbs the slope like a careful player: keeps the finger down and, a few times a second, looks at the rocks
/// coming down, tries a fan of headings from hard left to hard right over the next second or so and drags
/// toward the one that climbs farthest without meeting a rock (or, when none is clear, the one that meets
/// one last). A careless pilot just holds and runs straight up.
/// </summary>
public sealed class SidestepSlope_Pilot : IMatchPilot
{
    /// <summary>Seconds ahead the pilot looks.</summary>
    public const float Horizon = 1.1f;
    /// <summary>Time step of the look-ahead.</summary>
    public const float LookStep = 0.05f;
    /// <summary>Extra room kept between a rock and the body.</summary>
    public const float Margin = 2.5f;

    private static readonly float[] Headings = BuildHeadings();
    private readonly bool _careful;
    private float _heading;
    private float _look;

    /// <param name="careful">False: hold and run straight up, never dodging.</param>
    public SidestepSlope_Pilot(bool careful = true) => _careful = careful;

    private static float[] BuildHeadings()
    {
        var list = new float[17];
        for (int i = 0; i < list.Length; i++) list[i] = -90f + i * (180f / (list.Length - 1));
        return list;
    }

    public void Step(Minigame_Manager mm, Player me, PilotTouch touch, Vector2 screen, float dt)
    {
        if (!_careful || mm is not SidestepSlope_Manager slope)
        {
            PilotSteer.Toward(touch, screen, Vector3.UnitZ);
            return;
        }
        _look -= dt;
        if (_look <= 0f)
        {
            _look = 0.04f;
            _heading = Choose(slope, me);
        }
        float rad = _heading * MathF.PI / 180f;
        PilotSteer.Toward(touch, screen, new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)));
    }

    /// <summary>The heading (degrees from straight up, right positive) that climbs farthest clear of the rocks.</summary>
    public float Choose(SidestepSlope_Manager mm, Character me)
    {
        var p = me.Transform.Position;
        float speed = me.speed * (me.isBooster ? 1.5f : 1f);
        float half = mm.ground.width / 2f - CharacterFactory.BodyRadius - 1f;
        float bestScore = float.MinValue, best = 0f;
        for (int h = 0; h < Headings.Length; h++)
        {
            float deg = Headings[h];
            float rad = deg * MathF.PI / 180f;
            var dir = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
            float hit = FirstHit(mm, p, dir, speed, half, out float climbed);
            // Clear paths rank by the climb; blocked ones by how late they meet a rock.
            float score = hit >= Horizon ? 1000f + climbed : hit * 100f + climbed * 0.1f;
            // Keep to the current heading a little, and to the middle of the slope.
            score -= MathF.Abs(deg - _heading) * 0.02f + MathF.Abs(p.X + dir.X * speed * Horizon) * 0.01f;
            if (score > bestScore) { bestScore = score; best = deg; }
        }
        return best;
    }

    /// <summary>Seconds until a rock meets the body running along <paramref name="dir"/> (the horizon when none does).</summary>
    private static float FirstHit(SidestepSlope_Manager mm, Vector3 from, Vector3 dir, float speed, float half, out float climbed)
    {
        climbed = 0f;
        var g = mm.ground;
        var pos = from;
        for (float t = LookStep; t <= Horizon + 1e-4f; t += LookStep)
        {
            pos += dir * (speed * LookStep);
            // Running into a wall gets nowhere: count it as blocked.
            if (MathF.Abs(pos.X) > half) return t;
            climbed = pos.Z - from.Z;
            if (RockNear(mm, pos, t, g)) return t;
        }
        return Horizon;
    }

    private static bool RockNear(SidestepSlope_Manager mm, Vector3 body, float t, SidestepSlopeGround g)
    {
        float feet = g.HeightAt(body.Z);
        float head = feet + CharacterFactory.BodyHeight + 1f;
        float wallHalf = g.width / 2f;
        float gravity = mm.gravity;
        var throwers = mm.listSidestepSlope_Maps;
        for (int k = 0; k < throwers.Count; k++)
        {
            var th = throwers[k];
            if (th == null) continue;
            var rocks = th.listRocks;
            for (int i = 0; i < rocks.Count; i++)
            {
                var r = rocks[i];
                if (r == null || !r.GameObject.ActiveSelf || r.rigid == null) continue;
                float rad = r.radius * r.Transform.LocalScale.X;
                var p0 = r.Transform.Position;
                var v = r.rigid.Velocity;
                float z = p0.Z + th.velocityZMin * t;
                float reach = rad * 1.06f + CharacterFactory.BodyRadius + Margin;
                if (MathF.Abs(z - body.Z) > reach) continue;
                float x = Bounce(p0.X + v.X * t, wallHalf - rad);
                if (MathF.Abs(x - body.X) > reach) continue;
                // Flying rocks fall; rolling ones keep to the floor.
                float y = MathF.Max(p0.Y + v.Y * t + 0.5f * gravity * t * t, g.HeightAt(z) + rad);
                if (y - rad > head) continue;
                float dx = x - body.X, dz = z - body.Z;
                if (dx * dx + dz * dz < reach * reach) return true;
            }
        }
        return false;
    }

    /// <summary>A position folded back between two walls at ±<paramref name="limit"/>.</summary>
    private static float Bounce(float x, float limit)
    {
        if (limit <= 0f) return 0f;
        float span = 4f * limit;
        float u = (x + limit) % span;
        if (u < 0f) u += span;
        return u <= 2f * limit ? u - limit : 3f * limit - u;
    }
}
