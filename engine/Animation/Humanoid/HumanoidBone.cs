namespace PocketParty.Engine.Animation.Humanoid;

/// <summary>
/// Bones of the chibi humanoid, in the order of the humanoid controller's bone list (and so of its poses).
/// <see cref="Body"/> is the pivot at the feet that carries bounce, squash and whole-body lean.
/// </summary>
public enum HumanoidBone
{
    Body,
    Hips,
    Spine,
    Spine2,
    Head,
    L_Shoulder,
    L_Arm,
    L_ForeArm,
    L_Hand,
    R_Shoulder,
    R_Arm,
    R_ForeArm,
    R_Hand,
    L_UpLeg,
    L_Leg,
    L_Foot,
    R_UpLeg,
    R_Leg,
    R_Foot,
}
