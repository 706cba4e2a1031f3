using System.Numerics;
using PocketParty.Engine.Animation;
using PocketParty.Engine.Core;

namespace PocketParty.Tests.Engine.Animation;

/// <summary>A one-bone object and helpers for building small controllers in tests.</summary>
internal static class AnimatorFixture
{
    public const string Bone = "Bone";

    /// <summary>A clip that turns the bone about Y by <paramref name="yaw"/> degrees.</summary>
    public static PoseClip Yaw(string name, float yaw, float length = 1f, bool loop = true) =>
        PoseClip.Create(name, length, loop, (in PoseSampleContext _, Pose p) => p.SetRotation(0, 0f, yaw, 0f));

    public static AnimatorController Controller(params (string Name, float Length, bool Loop)[] states)
    {
        var c = new AnimatorController("Test");
        c.AddBone(Bone);
        var layer = c.BaseLayer;
        float yaw = 0f;
        foreach (var (name, length, loop) in states) layer.AddState(name, Yaw(name, yaw += 10f, length, loop));
        return c;
    }

    /// <summary>An object with the bone child and an animator playing <paramref name="controller"/>.</summary>
    public static Animator Make(AnimatorController controller, out GameObject go)
    {
        go = new GameObject("Model");
        new GameObject(Bone, go.Transform);
        return go.AddComponent(new Animator(controller));
    }

    public static string State(this Animator a, int layer = 0) => a.GetCurrentStateInfo(layer).Name;

    /// <summary>Evaluates in steps of <paramref name="step"/> for <paramref name="seconds"/>.</summary>
    public static void Run(this Animator a, float seconds, float step = 1f / 60f)
    {
        int n = (int)MathF.Round(seconds / step);
        for (int i = 0; i < n; i++) a.Evaluate(step);
    }

    public static float BoneYaw(this Animator a) => MathUtil.Wrap180(MathUtil.ToEuler(a.GetBone(Bone)!.LocalRotation).Y);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}

/// <summary>Counts the animation events it receives, in order.</summary>
internal sealed class EventRecorder : Component
{
    public readonly List<string> Calls = new();
    public Action<string>? OnCall;

    private void Record(string what)
    {
        Calls.Add(what);
        OnCall?.Invoke(what);
    }

    private void Hit() => Record("Hit");
    private void Begin() => Record("Begin");
    private void End() => Record("End");
    public void Say(string text) => Record("Say:" + text);
    private void Count(int n) => Record("Count:" + n);
    private void Scale(float k) => Record("Scale:" + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
    private void AniEvent_ApplyDamage() => Record("ApplyDamage");
    private void AniEvent_EndAttack() => Record("EndAttack");
}
