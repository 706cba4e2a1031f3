using PocketParty.Engine.Core;

namespace PocketParty.Engine.IK;

/// <summary>
/// Bends a body's two-bone limbs toward their effectors' targets after the animation has posed them (late in the
/// frame, after animators and tweens), blending by each effector's weights; with all weights at 0 a limb keeps its
/// animated pose. An <see cref="InteractionSystem"/> on the same body advances just before the solve. A solve
/// allocates nothing.
/// </summary>
public sealed class LimbIKSolver : Component
{
    private IKLimb[] _limbs = Array.Empty<IKLimb>();

    /// <summary>The limbs, in solve order.</summary>
    public IReadOnlyList<IKLimb> Limbs => _limbs;

    /// <summary>Runs after each solve, when the limbs stand where they will be drawn.</summary>
    public event Action? Solved;

    /// <summary>The interactions that drive this body's effectors, if any.</summary>
    public InteractionSystem? Interactions { get; set; }

    /// <summary>Adds a limb (one per effector kind; a second of the same kind replaces the first).</summary>
    public IKLimb AddLimb(IKLimb limb)
    {
        ArgumentNullException.ThrowIfNull(limb);
        for (int i = 0; i < _limbs.Length; i++)
        {
            if (_limbs[i].Effector.Kind != limb.Effector.Kind) continue;
            _limbs[i] = limb;
            return limb;
        }
        Array.Resize(ref _limbs, _limbs.Length + 1);
        _limbs[^1] = limb;
        return limb;
    }

    /// <summary>The limb whose effector is <paramref name="kind"/>, or null.</summary>
    public IKLimb? GetLimb(IKEffectorKind kind)
    {
        for (int i = 0; i < _limbs.Length; i++)
            if (_limbs[i].Effector.Kind == kind) return _limbs[i];
        return null;
    }

    /// <summary>The effector of kind <paramref name="kind"/>, or null.</summary>
    public IKEffector? GetEffector(IKEffectorKind kind) => GetLimb(kind)?.Effector;

    protected internal override void LateUpdate()
    {
        Interactions?.Advance(World.Time.FrameDelta);
        Solve();
    }

    /// <summary>Solves every limb now (the frame loop does this each frame).</summary>
    public void Solve()
    {
        var limbs = _limbs;
        for (int i = 0; i < limbs.Length; i++) limbs[i].Solve();
        Solved?.Invoke();
    }
}
