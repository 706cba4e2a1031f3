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
            _look = 0.06f;
            _heading = Choose(slope, me);
        }
        float rad = _heading * MathF.PI / 180f;
        PilotSteer.Toward(touch, screen, new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)));
    }

    /// <summary>A rock as the pilot saw it at the start of its look.</summary>
    private struct Seen
    {
        public float x, y, z, vx, vy, vz, radius;
    }

    private Seen[] _seen = new Seen[64];
    private int _seenCount;

    /// <summary>The heading (degrees from straight up, right positive) that climbs farthest clear of the rocks.</summary>
    public float Choose(SidestepSlope_Manager mm, Character me)
    {
        var p = me.Transform.Position;
        float speed = me.speed * (me.isBooster ? 1.5f : 1f);
        float half = mm.ground.width / 2f - CharacterFactory.BodyRadius - 1f;
        Look(mm, p, speed);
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

    /// <summary>Notes the rocks that can reach the body within the look-ahead.</summary>
    private void Look(SidestepSlope_Manager mm, Vector3 body, float speed)
    {
        _seenCount = 0;
        float near = body.Z - 40f, far = body.Z + speed * Horizon + 40f;
        var throwers = mm.listSidestepSlope_Maps;
        for (int k = 0; k < throwers.Count; k++)
        {
            var th = throwers[k];
            if (th == null) continue;
            var rocks = th.listRocks;
            float vz = th.velocityZMin;
            for (int i = 0; i < rocks.Count; i++)
            {
                var r = rocks[i];
                if (r == null || r.rigid == null || !r.GameObject.ActiveSelf) continue;
                var p0 = r.Transform.Position;
                // Rocks roll down: one that ends the look above the far end, or starts it below the body, never meets it.
                if (p0.Z + vz * Horizon > far || p0.Z < near) continue;
                var v = r.rigid.Velocity;
                if (_seenCount == _seen.Length) Array.Resize(ref _seen, _seen.Length * 2);
                _seen[_seenCount++] = new Seen
                {
                    x = p0.X, y = p0.Y, z = p0.Z, vx = v.X, vy = v.Y, vz = vz, radius = r.radius * r.Transform.LocalScale.X,
                };
            }
        }
    }

    /// <summary>Seconds until a rock meets the body running along <paramref name="dir"/> (the horizon when none does).</summary>
    private float FirstHit(SidestepSlope_Manager mm, Vector3 from, Vector3 dir, float speed, float half, out float climbed)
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
            if (RockNear(pos, t, g, mm.gravity)) return t;
        }
        return Horizon;
    }

    private bool RockNear(Vector3 body, float t, SidestepSlopeGround g, float gravity)
    {
        float head = g.HeightAt(body.Z) + CharacterFactory.BodyHeight + 1f;
        float wallHalf = g.width / 2f;
        var seen = _seen;
        for (int i = 0; i < _seenCount; i++)
        {
            ref var r = ref seen[i];
            float z = r.z + r.vz * t;
            float reach = r.radius * 1.06f + CharacterFactory.BodyRadius + Margin;
            float dz = z - body.Z;
            if (dz > reach || dz < -reach) continue;
            float x = Bounce(r.x + r.vx * t, wallHalf - r.radius);
            float dx = x - body.X;
            if (dx > reach || dx < -reach) continue;
            // Flying rocks fall; rolling ones keep to the floor.
            float y = MathF.Max(r.y + r.vy * t + 0.5f * gravity * t * t, g.HeightAt(z) + r.radius);
            if (y - r.radius > head) continue;
            if (dx * dx + dz * dz < reach * reach) return true;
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
