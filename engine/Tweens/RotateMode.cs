namespace PocketParty.Engine.Tweens;

/// <summary>How an Euler-angle rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation (never more than 180°).</summary>
    Fast,

    /// <summary>
    /// Interpolates the Euler angles themselves, from the current ones to the given ones, so an end of
    /// (360, 0, 0) from (0, 0, 0) is one whole turn.
    /// </summary>
    FastBeyond360,

    /// <summary>Turns by the given angles about the object's own axes (any amount, e.g. 720° is two turns).</summary>
    Additive,
}
