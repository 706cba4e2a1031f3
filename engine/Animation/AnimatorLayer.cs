namespace PocketParty.Engine.Animation;

/// <summary>
/// A layer of a controller: its states, the transitions that may fire from any state, the state it starts
/// in, and the bones it drives. Higher layers override lower ones on their bones by their weight.
/// </summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    internal readonly Dictionary<string, int> stateByName = new();
    internal readonly Dictionary<int, int> stateByHash = new();
    internal bool[]? mask;
    internal int defaultIndex;

    internal AnimatorLayer(string name, float weight)
    {
        Name = name;
        DefaultWeight = weight;
    }

    public string Name { get; }

    /// <summary>Starting weight (the base layer always counts as 1).</summary>
    public float DefaultWeight { get; set; }

    /// <summary>Names of the bones this layer drives; null drives all.</summary>
    public IReadOnlyList<string>? Mask { get; set; }

    /// <summary>Name of the state the layer starts in; the first state added when not set.</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;
    internal List<AnimatorState> StateList => _states;
    internal List<AnimatorTransition> AnyStateList => _anyState;

    /// <summary>Adds a state playing <paramref name="clip"/>.</summary>
    public AnimatorState AddState(string name, PoseClip? clip)
    {
        if (FindState(name) != null) throw new ArgumentException($"State '{name}' already exists on layer '{Name}'.", nameof(name));
        var s = new AnimatorState(name, clip);
        _states.Add(s);
        return s;
    }

    /// <summary>Adds a state whose pose is computed by <paramref name="sampler"/>.</summary>
    public AnimatorState AddState(string name, float length, bool loop, PoseSampler sampler) =>
        AddState(name, PoseClip.Create(name, length, loop, sampler));

    /// <summary>Adds a transition checked in every state of this layer (before the state's own ones).</summary>
    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        _anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == name) return _states[i];
        return null;
    }

    public override string ToString() => Name;
}
