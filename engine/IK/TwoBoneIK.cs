using System.Numerics;

namespace PocketParty.Engine.IK;

/// <summary>
/// The analytic solve of a two-bone chain (shoulder–elbow–hand, hip–knee–foot): where the middle joint and the
/// end go so that the end reaches a target, bending toward a given side. Targets out of reach are clamped onto
/// the straight chain pointing at them; targets closer than the bones allow are pushed out to the fold limit.
/// </summary>
public static class TwoBoneIK
{
    /// <summary>
    /// Places the chain rooted at <paramref name="root"/> with bone lengths <paramref name="upper"/> and
    /// <paramref name="lower"/>. <paramref name="bendDirection"/> is the side the middle joint should point to
    /// (only its part across the root–target line counts; a useless hint picks any side).
    /// </summary>
    /// <returns>False when the target had to be clamped (out of reach or too close).</returns>
    public static bool SolvePositions(Vector3 root, float upper, float lower, Vector3 target, Vector3 bendDirection,
        out Vector3 middle, out Vector3 end)
    {
        var toTarget = target - root;
        float dist = toTarget.Length();
        var dir = dist > 1e-6f ? toTarget / dist : Perpendicular(bendDirection);
        float reach = upper + lower;
        float fold = MathF.Abs(upper - lower);
        float d = dist;
        bool reached = true;
        if (d > reach) { d = reach; reached = false; }
        else if (d < fold) { d = fold; reached = false; }

        var bend = bendDirection - dir * Vector3.Dot(bendDirection, dir);
        float bl = bend.Length();
        bend = bl > 1e-6f ? bend / bl : Perpendicular(dir);

        float cosA = upper > 1e-6f && d > 1e-6f ? (upper * upper + d * d - lower * lower) / (2f * upper * d) : 1f;
        cosA = Math.Clamp(cosA, -1f, 1f);
        float sinA = MathF.Sqrt(MathF.Max(0f, 1f - cosA * cosA));
        middle = root + upper * (dir * cosA + bend * sinA);
        end = reached ? target : root + dir * d;
        return reached;
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-9f || lt < 1e-9f) return Quaternion.Identity;
        from /= lf;
        to /= lt;
        float dot = Vector3.Dot(from, to);
        if (dot < -0.999999f)
        {
            var axis = Perpendicular(from);
            return new Quaternion(axis, 0f);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    /// <summary>Some unit direction at right angles to <paramref name="v"/>.</summary>
    public static Vector3 Perpendicular(Vector3 v)
    {
        var other = MathF.Abs(v.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
        var p = Vector3.Cross(v, other);
        float l = p.Length();
        return l > 1e-9f ? p / l : Vector3.UnitY;
    }
}
