namespace PocketParty.Engine.Animation;

/// <summary>
/// A state of a layer: the clip it plays, how fast, whether it loops, the events along its clip and the
/// transitions that leave it.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimationEvent> _events = new();
    private readonly List<AnimatorTransition> _transitions = new();
    internal int speedParameterIndex = -1;
    internal AnimationEvent[] sortedEvents = Array.Empty<AnimationEvent>();

    internal AnimatorState(string name, PoseClip? clip)
    {
        Name = name;
        NameHash = AnimatorHash.StringToHash(name);
        Clip = clip;
        Loop = clip?.Loop ?? false;
    }

    public string Name { get; }
    public int NameHash { get; }

    /// <summary>The motion; null holds the rest pose.</summary>
    public PoseClip? Clip { get; set; }

    /// <summary>Seconds of one cycle at speed 1.</summary>
    public float Length => Clip?.Length ?? 1f;

    public bool Loop { get; set; }

    /// <summary>Playback rate; negative values count as 0.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Name of a float parameter multiplied onto <see cref="Speed"/>, or null.</summary>
    public string? SpeedParameter { get; set; }

    /// <summary>Bounds of the speed parameter's effect (keeps a run cycle moving at low speeds).</summary>
    public float SpeedParameterMin { get; set; }

    public float SpeedParameterMax { get; set; } = 100f;

    /// <summary>Free label, compared by <see cref="AnimatorStateInfo.IsTag"/>.</summary>
    public string Tag { get; set; } = "";

    public IReadOnlyList<AnimationEvent> Events => _events;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;
    internal List<AnimatorTransition> TransitionList => _transitions;

    /// <summary>Adds an event at a normalized time (0 … 1 of the clip).</summary>
    public AnimatorState AddEvent(string functionName, float normalizedTime) =>
        AddEvent(new AnimationEvent(functionName, normalizedTime));

    /// <summary>Adds an event at a time in seconds from the clip's start.</summary>
    public AnimatorState AddEventAtSeconds(string functionName, float seconds) =>
        AddEvent(new AnimationEvent(functionName, seconds, timeIsNormalized: false));

    public AnimatorState AddEvent(AnimationEvent e)
    {
        _events.Add(e);
        return this;
    }

    /// <summary>Adds a transition to the state named <paramref name="destination"/>.</summary>
    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        _transitions.Add(t);
        return t;
    }

    public AnimatorState WithSpeed(float speed, string? parameter = null, float parameterMin = 0f, float parameterMax = 100f)
    {
        Speed = speed;
        SpeedParameter = parameter;
        SpeedParameterMin = parameterMin;
        SpeedParameterMax = parameterMax;
        return this;
    }

    public override string ToString() => Name;
}
