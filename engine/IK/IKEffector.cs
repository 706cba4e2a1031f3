using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.IK;

/// <summary>Which end of a body an effector moves; interaction targets are matched to effectors by it.</summary>
public enum IKEffectorKind
{
    LeftHand,
    RightHand,
    LeftFoot,
    RightFoot,
}

/// <summary>
/// The end of a limb as the solver drives it: a target node and how strongly the end follows its position and
/// its rotation (0 keeps the animated pose, 1 reaches the target). An interaction in progress overrides both.
/// </summary>
public sealed class IKEffector
{
    public IKEffector(IKEffectorKind kind) => Kind = kind;

    public IKEffectorKind Kind { get; }

    /// <summary>The node the end reaches for; null leaves the limb as animated.</summary>
    public Transform? Target { get; set; }

    /// <summary>0 … 1: how far the end moves from its animated position to the target's.</summary>
    public float PositionWeight { get; set; }

    /// <summary>0 … 1: how far the end turns from its animated rotation to the target's.</summary>
    public float RotationWeight { get; set; }

    // Set by the interaction system each frame while it drives this effector.
    internal bool interacting;
    internal Vector3 interactionPosition;
    internal Quaternion interactionRotation = Quaternion.Identity;
    internal float interactionWeight;
}
