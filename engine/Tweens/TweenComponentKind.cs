namespace PocketParty.Engine.Tweens;

/// <summary>What an authored <see cref="TweenComponent"/> animates.</summary>
public enum TweenComponentKind
{
    /// <summary>World position.</summary>
    Move,

    /// <summary>Position in the parent's space.</summary>
    LocalMove,

    /// <summary>World Euler angles.</summary>
    Rotate,

    /// <summary>Euler angles in the parent's space.</summary>
    LocalRotate,

    /// <summary>Local scale.</summary>
    Scale,

    /// <summary>A number reached through the component's float getter and setter (an alpha, a fill amount).</summary>
    Float,

    /// <summary>A colour reached through the component's colour getter and setter.</summary>
    Color,
}
