using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.IK;

/// <summary>
/// A two-bone limb of a <see cref="LimbIKSolver"/>: its three joints, its effector and an optional bend goal (the
/// node the middle joint points toward, by <see cref="BendWeight"/>; otherwise it bends as animated).
/// </summary>
public sealed class IKLimb
{
    public IKLimb(IKEffectorKind kind, Transform root, Transform middle, Transform end)
    {
        Root = root ?? throw new ArgumentNullException(nameof(root));
        Middle = middle ?? throw new ArgumentNullException(nameof(middle));
        End = end ?? throw new ArgumentNullException(nameof(end));
        Effector = new IKEffector(kind);
    }

    public Transform Root { get; }
    public Transform Middle { get; }
    public Transform End { get; }
    public IKEffector Effector { get; }

    /// <summary>The node the middle joint bends toward; null bends as animated.</summary>
    public Transform? BendGoal { get; set; }

    /// <summary>0 … 1: how far the bend turns from the animated side toward <see cref="BendGoal"/>.</summary>
    public float BendWeight { get; set; }

    // The animated local rotations, and what the solver wrote over them last: a frame in which the animation did
    // not write the bones (paused time) must not stack a second solve on the first.
    private Quaternion _animRoot, _animMiddle, _animEnd;
    private Quaternion _wroteRoot, _wroteMiddle, _wroteEnd;
    private bool _wrote;

    /// <summary>Solves this limb on top of its animated pose.</summary>
    public void Solve()
    {
        TakeAnimatedPose();
        var e = Effector;
        float wp, wr;
        Vector3 targetPos;
        Quaternion targetRot;
        if (e.interacting)
        {
            wp = wr = Weight(e.interactionWeight);
            targetPos = e.interactionPosition;
            targetRot = e.interactionRotation;
        }
        else
        {
            var t = e.Target;
            if (t == null || t.GameObject.IsDestroyed) { wp = wr = 0f; targetPos = default; targetRot = Quaternion.Identity; }
            else
            {
                wp = Weight(e.PositionWeight);
                wr = Weight(e.RotationWeight);
                targetPos = t.Position;
                targetRot = t.Rotation;
            }
        }
        float wb = BendGoal != null && !BendGoal.GameObject.IsDestroyed ? Weight(BendWeight) : 0f;
        if (wp <= 0f && wr <= 0f && wb <= 0f) { _wrote = false; return; }

        var a = Root.Position;
        var b = Middle.Position;
        var c = End.Position;
        float upper = Vector3.Distance(a, b), lower = Vector3.Distance(b, c);
        var goal = Vector3.Lerp(c, targetPos, wp);
        var dir = goal - a;
        var bendAnimated = b - a;
        var bend = bendAnimated;
        if (wb > 0f)
        {
            var toGoal = BendGoal!.Position - a;
            float dl = dir.LengthSquared();
            if (dl > 1e-12f)
            {
                var d = dir / MathF.Sqrt(dl);
                var na = Across(bendAnimated, d);
                var ng = Across(toGoal, d);
                bend = Vector3.Lerp(na, ng, wb);
            }
            else bend = Vector3.Lerp(bendAnimated, toGoal, wb);
        }
        TwoBoneIK.SolvePositions(a, upper, lower, goal, bend, out var mid, out var end);

        Root.Rotation = TwoBoneIK.FromTo(b - a, mid - a) * Root.Rotation;
        var m = Middle.Position;
        Middle.Rotation = TwoBoneIK.FromTo(End.Position - m, end - m) * Middle.Rotation;
        if (wr > 0f) End.Rotation = Quaternion.Slerp(End.Rotation, targetRot, wr);

        _wroteRoot = Root.LocalRotation;
        _wroteMiddle = Middle.LocalRotation;
        _wroteEnd = End.LocalRotation;
        _wrote = true;
    }

    private void TakeAnimatedPose()
    {
        if (_wrote && Root.LocalRotation == _wroteRoot && Middle.LocalRotation == _wroteMiddle && End.LocalRotation == _wroteEnd)
        {
            // Nothing animated the bones since the last solve: start again from the pose the animation left.
            Root.LocalRotation = _animRoot;
            Middle.LocalRotation = _animMiddle;
            End.LocalRotation = _animEnd;
            return;
        }
        _animRoot = Root.LocalRotation;
        _animMiddle = Middle.LocalRotation;
        _animEnd = End.LocalRotation;
    }

    private static Vector3 Across(Vector3 v, Vector3 unitAxis)
    {
        var p = v - unitAxis * Vector3.Dot(v, unitAxis);
        float l = p.Length();
        return l > 1e-6f ? p / l : Vector3.Zero;
    }

    private static float Weight(float w) => float.IsFinite(w) ? Math.Clamp(w, 0f, 1f) : 0f;
}
