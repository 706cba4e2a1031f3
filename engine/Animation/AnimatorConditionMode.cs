namespace PocketParty.Engine.Animation;

/// <summary>How a transition condition compares its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>Bool is true, or trigger is set.</summary>
    If,

    /// <summary>Bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}
