using PocketParty.Engine.Core;

namespace PocketParty.Engine.Animation;

/// <summary>Writes a pose for a moment of a clip. The pose arrives reset to rest.</summary>
public delegate void PoseSampler(in PoseSampleContext context, Pose pose);

/// <summary>
/// A motion computed on demand: a length, whether it loops, and a function from time to a pose. Clips hold
/// no playback state, so one clip serves any number of animators.
/// </summary>
public abstract class PoseClip
{
    protected PoseClip(string name, float length, bool loop)
    {
        Name = name;
        Length = float.IsFinite(length) && length > 1e-4f ? length : 1f;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one cycle at speed 1.</summary>
    public float Length { get; }

    /// <summary>Whether states using this clip loop unless they say otherwise.</summary>
    public bool Loop { get; }

    /// <summary>Writes the pose at <paramref name="context"/> into <paramref name="pose"/> (already reset).</summary>
    public abstract void Sample(in PoseSampleContext context, Pose pose);

    /// <summary>A clip whose pose is computed by <paramref name="sampler"/>.</summary>
    public static PoseClip Create(string name, float length, bool loop, PoseSampler sampler) =>
        new DelegatePoseClip(name, length, loop, sampler);

    /// <summary>A clip that holds one pose.</summary>
    public static PoseClip Static(string name, PoseSampler sampler) => new DelegatePoseClip(name, 1f, true, sampler);

    /// <summary>
    /// Blends <paramref name="a"/> toward <paramref name="b"/> by a float parameter mapped from
    /// <paramref name="min"/> … <paramref name="max"/> to 0 … 1. Length and looping come from <paramref name="a"/>.
    /// </summary>
    public static PoseClip Blend(string name, PoseClip a, PoseClip b, string parameter, float min = 0f, float max = 1f) =>
        new BlendPoseClip(name, a, b, AnimatorHash.StringToHash(parameter), min, max);

    public override string ToString() => Name;

    private sealed class DelegatePoseClip : PoseClip
    {
        private readonly PoseSampler _sampler;

        public DelegatePoseClip(string name, float length, bool loop, PoseSampler sampler) : base(name, length, loop) =>
            _sampler = sampler ?? throw new ArgumentNullException(nameof(sampler));

        public override void Sample(in PoseSampleContext context, Pose pose) => _sampler(context, pose);
    }

    private sealed class BlendPoseClip : PoseClip
    {
        private readonly PoseClip _a, _b;
        private readonly int _parameter;
        private readonly float _min, _max;
        private Pose? _scratch;

        public BlendPoseClip(string name, PoseClip a, PoseClip b, int parameter, float min, float max) : base(name, a.Length, a.Loop)
        {
            _a = a;
            _b = b;
            _parameter = parameter;
            _min = min;
            _max = max;
        }

        public override void Sample(in PoseSampleContext context, Pose pose)
        {
            float range = _max - _min;
            float t = MathF.Abs(range) < 1e-6f ? 0f : MathUtil.Clamp01((context.GetFloat(_parameter, _min) - _min) / range);
            if (t <= 0f) { _a.Sample(context, pose); return; }
            if (t >= 1f) { _b.Sample(context, pose); return; }
            // Animators evaluate one at a time on the main thread, so one scratch pose per clip is enough.
            if (_scratch == null || _scratch.BoneCount != pose.BoneCount) _scratch = new Pose(pose.BoneCount);
            _a.Sample(context, pose);
            _scratch.Reset();
            _b.Sample(context, _scratch);
            Pose.Blend(pose, _scratch, t, pose);
        }
    }
}
