namespace PocketParty.Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to <see cref="Destination"/> when every condition holds and,
/// with <see cref="HasExitTime"/>, once the source state reached <see cref="ExitTime"/>. The fluent methods
/// return the transition so a definition reads as one line.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();
    internal int destinationIndex = -1;

    internal AnimatorTransition(string destination) => Destination = destination;

    /// <summary>Name of the state to enter.</summary>
    public string Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    internal List<AnimatorCondition> ConditionList => _conditions;

    /// <summary>Waits for the source state's normalized time to reach <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }

    /// <summary>
    /// Normalized time of the source state. Below 1 on a looping state it is met once per cycle; otherwise it
    /// is met from that time on.
    /// </summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float Duration { get; set; } = 0.1f;

    /// <summary>Normalized time the destination starts at.</summary>
    public float Offset { get; set; }

    /// <summary>For any-state transitions: may fire while already in the destination.</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Requires a bool to be true or a trigger to be set.</summary>
    public AnimatorTransition When(string parameter) => Add(parameter, AnimatorConditionMode.If, 0f);

    /// <summary>Requires a bool to be false.</summary>
    public AnimatorTransition WhenNot(string parameter) => Add(parameter, AnimatorConditionMode.IfNot, 0f);

    public AnimatorTransition WhenGreater(string parameter, float threshold) => Add(parameter, AnimatorConditionMode.Greater, threshold);
    public AnimatorTransition WhenLess(string parameter, float threshold) => Add(parameter, AnimatorConditionMode.Less, threshold);
    public AnimatorTransition WhenEqual(string parameter, float value) => Add(parameter, AnimatorConditionMode.Equals, value);
    public AnimatorTransition WhenNotEqual(string parameter, float value) => Add(parameter, AnimatorConditionMode.NotEqual, value);

    /// <summary>Waits for the source state's normalized time <paramref name="exitTime"/>.</summary>
    public AnimatorTransition AfterExitTime(float exitTime = 1f)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = seconds;
        return this;
    }

    public AnimatorTransition WithOffset(float normalizedTime)
    {
        Offset = normalizedTime;
        return this;
    }

    public AnimatorTransition AllowSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        return this;
    }

    private AnimatorTransition Add(string parameter, AnimatorConditionMode mode, float threshold)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public override string ToString() => $"-> {Destination}";
}
