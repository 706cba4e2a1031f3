namespace PocketParty.Engine.Tweens;

/// <summary>What a tween drives; chosen at creation, so the frame loop needs no closures.</summary>
internal enum TweenKind
{
    /// <summary>Drives nothing: intervals, delayed calls, and tweens whose input was unusable.</summary>
    Empty,
    Float,
    Int,
    Vector2,
    Vector3,
    Quaternion,
    Color,
    Move,
    LocalMove,
    MoveAxis,
    LocalMoveAxis,
    Scale,
    Rotate,
    LocalRotate,
    RotateQuaternion,
    LocalRotateQuaternion,
    LookAt,
    PunchPosition,
    PunchScale,
    ShakePosition,
    ShakeRotation,
    Path,
    LocalPath,
    Sequence,
}
