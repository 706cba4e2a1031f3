using PocketParty.Engine.Core;

namespace PocketParty.Engine.IK;

/// <summary>
/// A point in the timeline of an interaction (0 when the hand sets off, 1 when it arrives). When the interaction
/// passes it, its listeners run, then its messages in order; with <see cref="Pause"/> the hand holds there until
/// <see cref="InteractionSystem.ResumeAll"/>.
/// </summary>
public sealed class InteractionEvent
{
    /// <summary>Where in the reach it fires, 0 … 1.</summary>
    public float Time { get; set; } = 1f;

    /// <summary>Holds the interaction at this point until it is resumed.</summary>
    public bool Pause { get; set; } = true;

    /// <summary>Runs when the event fires.</summary>
    public event Action? Fired;

    /// <summary>Calls made after the listeners, in order; an empty slot does nothing.</summary>
    public List<Action?> Messages { get; } = new();

    internal void Fire()
    {
        Fired?.Invoke();
        var m = Messages;
        for (int i = 0; i < m.Count; i++) m[i]?.Invoke();
    }
}

/// <summary>
/// Where and how a given effector touches an <see cref="InteractionObject"/>: its node's position and rotation are
/// the pose the end takes there. Placed on a child of the object.
/// </summary>
public sealed class InteractionTarget : Component
{
    public IKEffectorKind Effector { get; set; }
}

/// <summary>
/// Something a limb reaches for. The end goes to the object's <see cref="InteractionTarget"/> for that effector, or to
/// the object's own node when it has none; its <see cref="Events"/> fire along the reach.
/// </summary>
public sealed class InteractionObject : Component
{
    /// <summary>The events along the reach, in time order (the first is usually the touch at 1).</summary>
    public List<InteractionEvent> Events { get; } = new();

    /// <summary>The first event, made (a pausing touch at 1) when there is none.</summary>
    public InteractionEvent FirstEvent
    {
        get
        {
            if (Events.Count == 0) Events.Add(new InteractionEvent());
            return Events[0];
        }
    }

    /// <summary>The node an effector of <paramref name="kind"/> goes to.</summary>
    public Transform GetTarget(IKEffectorKind kind)
    {
        var found = FindTarget(Transform, kind);
        return found ?? Transform;
    }

    private static Transform? FindTarget(Transform t, IKEffectorKind kind)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.IsDestroyed) continue;
            var target = c.GameObject.GetComponent<InteractionTarget>();
            if (target != null && target.Effector == kind) return c;
            var deeper = FindTarget(c, kind);
            if (deeper != null) return deeper;
        }
        return null;
    }
}
