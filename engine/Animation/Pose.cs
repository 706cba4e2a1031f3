using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Animation;

/// <summary>
/// Local changes for every bone of a controller, relative to each bone's rest placement: a rotation applied
/// in the bone's own frame, an offset added to its rest position and a scale multiplied onto its rest scale.
/// A reset pose is the rest pose.
/// </summary>
public sealed class Pose
{
    public Pose(int boneCount)
    {
        BoneCount = Math.Max(0, boneCount);
        Rotations = new Quaternion[BoneCount];
        Offsets = new Vector3[BoneCount];
        Scales = new Vector3[BoneCount];
        Reset();
    }

    public int BoneCount { get; }
    public Quaternion[] Rotations { get; }
    public Vector3[] Offsets { get; }
    public Vector3[] Scales { get; }

    /// <summary>Back to the rest pose.</summary>
    public void Reset()
    {
        for (int i = 0; i < BoneCount; i++)
        {
            Rotations[i] = Quaternion.Identity;
            Offsets[i] = Vector3.Zero;
            Scales[i] = Vector3.One;
        }
    }

    /// <summary>Sets a bone's rotation from Euler degrees (x pitch, y yaw, z roll).</summary>
    public void SetRotation(int bone, float x, float y, float z)
    {
        if ((uint)bone < (uint)BoneCount) Rotations[bone] = MathUtil.Euler(x, y, z);
    }

    /// <summary>Turns a bone further by Euler degrees about its own axes.</summary>
    public void Rotate(int bone, float x, float y, float z)
    {
        if ((uint)bone < (uint)BoneCount) Rotations[bone] = Quaternion.Normalize(Rotations[bone] * MathUtil.Euler(x, y, z));
    }

    public void SetOffset(int bone, Vector3 offset)
    {
        if ((uint)bone < (uint)BoneCount) Offsets[bone] = offset;
    }

    public void AddOffset(int bone, Vector3 offset)
    {
        if ((uint)bone < (uint)BoneCount) Offsets[bone] += offset;
    }

    public void SetScale(int bone, Vector3 scale)
    {
        if ((uint)bone < (uint)BoneCount) Scales[bone] = scale;
    }

    /// <summary>Squash (below 1) or stretch (above 1) along Y keeping the volume.</summary>
    public void Squash(int bone, float stretchY)
    {
        if ((uint)bone >= (uint)BoneCount) return;
        stretchY = Math.Clamp(stretchY, 0.2f, 5f);
        float side = 1f / MathF.Sqrt(stretchY);
        Scales[bone] *= new Vector3(side, stretchY, side);
    }

    public void CopyFrom(Pose other)
    {
        int n = Math.Min(BoneCount, other.BoneCount);
        Array.Copy(other.Rotations, Rotations, n);
        Array.Copy(other.Offsets, Offsets, n);
        Array.Copy(other.Scales, Scales, n);
    }

    /// <summary>
    /// Writes <paramref name="from"/> blended toward <paramref name="to"/> by <paramref name="t"/> into
    /// <paramref name="into"/> (which may be either input). With a mask, unmasked bones keep <paramref name="from"/>.
    /// </summary>
    public static void Blend(Pose from, Pose to, float t, Pose into, bool[]? mask = null)
    {
        t = MathUtil.Clamp01(float.IsFinite(t) ? t : 0f);
        int n = Math.Min(into.BoneCount, Math.Min(from.BoneCount, to.BoneCount));
        for (int i = 0; i < n; i++)
        {
            float w = mask == null || (i < mask.Length && mask[i]) ? t : 0f;
            if (w <= 0f)
            {
                into.Rotations[i] = from.Rotations[i];
                into.Offsets[i] = from.Offsets[i];
                into.Scales[i] = from.Scales[i];
                continue;
            }
            into.Rotations[i] = Nlerp(from.Rotations[i], to.Rotations[i], w);
            into.Offsets[i] = Vector3.Lerp(from.Offsets[i], to.Offsets[i], w);
            into.Scales[i] = Vector3.Lerp(from.Scales[i], to.Scales[i], w);
        }
    }

    /// <summary>Normalized lerp along the shorter arc: cheap and smooth enough for pose blending.</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f) b = Quaternion.Negate(b);
        var q = new Quaternion(
            a.X + (b.X - a.X) * t,
            a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t,
            a.W + (b.W - a.W) * t);
        float len = q.Length();
        return len > 1e-8f ? Quaternion.Multiply(q, 1f / len) : Quaternion.Identity;
    }
}
