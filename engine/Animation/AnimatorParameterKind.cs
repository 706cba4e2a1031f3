namespace PocketParty.Engine.Animation;

/// <summary>What a controller parameter holds.</summary>
public enum AnimatorParameterKind
{
    Bool,
    Float,
    Int,

    /// <summary>A bool that the transition it fires resets.</summary>
    Trigger,
}
