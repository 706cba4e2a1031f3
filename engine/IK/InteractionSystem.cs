using PocketParty.Engine.Core;

namespace PocketParty.Engine.IK;

/// <summary>
/// Makes a body's effectors reach for <see cref="InteractionObject"/>s: the end blends from its animated pose onto
/// the object's target at <see cref="Speed"/> (reaches per second, speeding up into the touch), fires the
/// object's events as it passes them, holds at a pausing event until <see cref="ResumeAll"/>, and then blends
/// back to the animated pose at <see cref="ResetToDefaultsSpeed"/>. Advanced by the body's
/// <see cref="LimbIKSolver"/> right before it solves; allocates nothing per frame.
/// </summary>
public sealed class InteractionSystem : Component
{
    private const int Kinds = 4;

    private struct Slot
    {
        public InteractionObject? obj;
        public Transform? target;
        public float progress;
        public float weight;
        public int nextEvent;
        public bool paused;
        public bool releasing;
    }

    private readonly Slot[] _slots = new Slot[Kinds];
    private LimbIKSolver? _solver;

    /// <summary>Reaches per second (1: a reach takes one second).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Weight per second given back on the way back to the animated pose.</summary>
    public float ResetToDefaultsSpeed { get; set; } = 1f;

    /// <summary>The body's solver; found on this object when not set.</summary>
    public LimbIKSolver? Solver
    {
        get => _solver;
        set
        {
            if (_solver != null && _solver.Interactions == this) _solver.Interactions = null;
            _solver = value;
            if (value != null) value.Interactions = this;
        }
    }

    protected internal override void Awake()
    {
        if (_solver == null) Solver = GetComponent<LimbIKSolver>();
    }

    /// <summary>
    /// Starts <paramref name="kind"/>'s reach for <paramref name="obj"/>. With <paramref name="interrupt"/> a running
    /// interaction of that effector is dropped; without it the call is refused while one runs.
    /// </summary>
    /// <returns>Whether the interaction started.</returns>
    public bool StartInteraction(IKEffectorKind kind, InteractionObject obj, bool interrupt)
    {
        if (obj == null || !obj.IsAlive || _solver?.GetEffector(kind) == null) return false;
        ref var s = ref _slots[(int)kind];
        if (s.obj != null && !interrupt) return false;
        s.obj = obj;
        s.target = obj.GetTarget(kind);
        s.progress = 0f;
        s.nextEvent = 0;
        s.paused = false;
        s.releasing = false;
        // Picks up from wherever an interrupted reach had got to.
        return true;
    }

    /// <summary>Lets every held interaction go: the ends blend back to their animated poses.</summary>
    public void ResumeAll()
    {
        for (int i = 0; i < Kinds; i++)
        {
            ref var s = ref _slots[i];
            if (!s.paused) continue;
            s.paused = false;
            s.releasing = true;
        }
    }

    /// <summary>Whether <paramref name="kind"/> reaches, holds or returns.</summary>
    public bool IsInInteraction(IKEffectorKind kind) => _slots[(int)kind].obj != null;

    /// <summary>Whether <paramref name="kind"/> holds at a pausing event.</summary>
    public bool IsPaused(IKEffectorKind kind) => _slots[(int)kind].paused;

    /// <summary>The current blend of <paramref name="kind"/> toward its interaction target, 0 … 1.</summary>
    public float GetWeight(IKEffectorKind kind) => _slots[(int)kind].weight;

    /// <summary>Moves every interaction on by <paramref name="dt"/> seconds and hands the poses to the effectors.</summary>
    public void Advance(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        for (int i = 0; i < Kinds; i++)
        {
            var effector = _solver?.GetEffector((IKEffectorKind)i);
            ref var s = ref _slots[i];
            if (s.obj == null || effector == null)
            {
                if (effector != null) effector.interacting = false;
                continue;
            }
            if (!s.obj.IsAlive || s.target == null || s.target.GameObject.IsDestroyed)
            {
                Drop(ref s, effector);
                continue;
            }
            if (s.releasing)
            {
                s.weight -= dt * Positive(ResetToDefaultsSpeed);
                if (s.weight <= 0f) { Drop(ref s, effector); continue; }
            }
            else if (!s.paused)
            {
                s.progress = MathF.Min(1f, s.progress + dt * Positive(Speed));
                // Speeds up into the touch, like a strike.
                s.weight = MathF.Max(s.weight, s.progress * s.progress);
                FireEvents(ref s);
                if (s.obj == null) { effector.interacting = false; continue; }
                if (!s.paused && s.progress >= 1f && s.nextEvent >= s.obj.Events.Count) s.releasing = true;
            }
            var target = s.target;
            if (target == null) { effector.interacting = false; continue; }
            effector.interacting = true;
            effector.interactionWeight = s.weight;
            effector.interactionPosition = target.Position;
            effector.interactionRotation = target.Rotation;
        }
    }

    private void FireEvents(ref Slot s)
    {
        var events = s.obj!.Events;
        while (s.nextEvent < events.Count)
        {
            var e = events[s.nextEvent];
            if (e == null) { s.nextEvent++; continue; }
            if (s.progress < e.Time) break;
            s.nextEvent++;
            if (e.Pause)
            {
                s.paused = true;
                s.weight = MathF.Max(s.weight, MathF.Min(1f, e.Time * e.Time));
            }
            e.Fire();
            if (s.paused || s.obj == null) break;
        }
    }

    private static void Drop(ref Slot s, IKEffector effector)
    {
        s = default;
        effector.interacting = false;
    }

    private static float Positive(float v) => float.IsFinite(v) && v > 0f ? v : 1f;
}
