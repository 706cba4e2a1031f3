namespace PocketParty.Engine.Tweens;

/// <summary>How a looping tween starts its next cycle.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,

    /// <summary>Play forward, then backward, and so on.</summary>
    Yoyo,

    /// <summary>Each cycle starts where the last one ended, adding the same change again.</summary>
    Incremental,
}
