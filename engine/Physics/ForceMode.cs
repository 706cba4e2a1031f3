namespace PocketParty.Engine.Physics;

/// <summary>How a push given to a <see cref="Rigidbody"/> is read.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, spread over the next physics step (mass matters).</summary>
    Force,

    /// <summary>A continuous acceleration, spread over the next physics step (mass ignored).</summary>
    Acceleration,

    /// <summary>An instant impulse, applied at once (mass matters).</summary>
    Impulse,

    /// <summary>An instant change of velocity, applied at once (mass ignored).</summary>
    VelocityChange,
}
