namespace PocketParty.Engine.Animation;

/// <summary>Where a layer is: the state it plays (or fades into) and how far.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float speed)
    {
        State = state;
        NormalizedTime = normalizedTime;
        Speed = speed;
    }

    internal AnimatorState? State { get; }

    /// <summary>State name; empty when the layer has no state.</summary>
    public string Name => State?.Name ?? "";

    public int NameHash => State?.NameHash ?? 0;

    /// <summary>Time over clip length; the whole part counts finished loops (or passes the end of a one-shot).</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one cycle at speed 1.</summary>
    public float Length => State?.Length ?? 0f;

    public bool IsLooping => State?.Loop ?? false;

    /// <summary>Effective playback rate of the state this frame.</summary>
    public float Speed { get; }

    public bool IsName(string name) => State != null && State.Name == name;
    public bool IsTag(string tag) => State != null && State.Tag == tag;

    public override string ToString() => $"{Name} @ {NormalizedTime:F2}";
}
