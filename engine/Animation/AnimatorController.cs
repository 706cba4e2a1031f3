using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Animation;

/// <summary>
/// The definition an <see cref="Animator"/> plays: named parameters (bool, float, int, trigger), the bones it
/// drives, and layers of states and transitions. Parameters are reached by name or by the id
/// <see cref="AnimatorHash.StringToHash"/> gives for the name. One controller can serve many animators; change
/// it only before they use it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorLayer> _layers = new();
    private readonly List<string> _bones = new();
    internal readonly Dictionary<string, int> parameterByName = new();
    internal readonly Dictionary<int, int> parameterById = new();
    private int _preparedVersion = -1;

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>Names of the bone objects the animator looks up under its own object.</summary>
    public IReadOnlyList<string> BoneNames => _bones;

    /// <summary>Counts changes so animators notice a controller edited after they bound it.</summary>
    public int Version { get; private set; }

    /// <summary>The first layer, created on first use as "Base Layer".</summary>
    public AnimatorLayer BaseLayer => _layers.Count > 0 ? _layers[0] : AddLayer("Base Layer");

    // ---- parameters -------------------------------------------------------------------------

    /// <summary>Adds a parameter; a second one with the same name (or id) is refused with an error line.</summary>
    public AnimatorParameter AddParameter(string name, AnimatorParameterKind kind, float defaultValue = 0f)
    {
        int id = AnimatorHash.StringToHash(name);
        if (parameterByName.TryGetValue(name, out int existing)) return _parameters[existing];
        if (parameterById.TryGetValue(id, out int clash))
        {
            Log.Error($"Lỗi AnimatorController {Name}: parameter '{name}' has the same id as '{_parameters[clash].Name}'; kept the first.");
            return _parameters[clash];
        }
        if (kind != AnimatorParameterKind.Float) defaultValue = kind == AnimatorParameterKind.Int ? MathF.Truncate(defaultValue) : defaultValue != 0f ? 1f : 0f;
        var p = new AnimatorParameter(name, kind, float.IsFinite(defaultValue) ? defaultValue : 0f);
        parameterByName[name] = _parameters.Count;
        parameterById[id] = _parameters.Count;
        _parameters.Add(p);
        Version++;
        return p;
    }

    public AnimatorParameter AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterKind.Bool, defaultValue ? 1f : 0f);
    public AnimatorParameter AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterKind.Float, defaultValue);
    public AnimatorParameter AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterKind.Int, defaultValue);
    public AnimatorParameter AddTrigger(string name) => AddParameter(name, AnimatorParameterKind.Trigger);

    /// <summary>Index of a parameter by name, or -1.</summary>
    public int IndexOfParameter(string name) => name != null && parameterByName.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Index of a parameter by id, or -1.</summary>
    public int IndexOfParameter(int id) => parameterById.TryGetValue(id, out int i) ? i : -1;

    // ---- bones and layers -------------------------------------------------------------------

    /// <summary>Adds a bone by object name and returns its index in every <see cref="Pose"/> (existing names keep theirs).</summary>
    public int AddBone(string name)
    {
        int i = _bones.IndexOf(name);
        if (i >= 0) return i;
        _bones.Add(name);
        Version++;
        return _bones.Count - 1;
    }

    public void AddBones(IEnumerable<string> names)
    {
        foreach (var n in names) AddBone(n);
    }

    /// <summary>Index of a bone in every <see cref="Pose"/>, or -1.</summary>
    public int IndexOfBone(string name) => _bones.IndexOf(name);

    public AnimatorLayer AddLayer(string name, float weight = 1f)
    {
        var l = new AnimatorLayer(name, weight);
        _layers.Add(l);
        Version++;
        return l;
    }

    public int IndexOfLayer(string name)
    {
        for (int i = 0; i < _layers.Count; i++)
            if (_layers[i].Name == name) return i;
        return -1;
    }

    /// <summary>Marks the definition changed (call after editing states or transitions in place).</summary>
    public void MarkChanged() => Version++;

    // ---- preparation ------------------------------------------------------------------------

    /// <summary>
    /// Resolves names to indices once per version. Broken references (unknown destination or parameter) are
    /// logged once and the transition or speed parameter is left out.
    /// </summary>
    internal void Prepare()
    {
        if (_preparedVersion == Version) return;
        _preparedVersion = Version;
        for (int li = 0; li < _layers.Count; li++)
        {
            var layer = _layers[li];
            layer.stateByName.Clear();
            layer.stateByHash.Clear();
            var states = layer.StateList;
            for (int si = 0; si < states.Count; si++)
            {
                layer.stateByName[states[si].Name] = si;
                layer.stateByHash.TryAdd(states[si].NameHash, si);
            }
            layer.defaultIndex = 0;
            if (layer.DefaultState != null)
            {
                if (layer.stateByName.TryGetValue(layer.DefaultState, out int d)) layer.defaultIndex = d;
                else Log.Warning($"AnimatorController {Name}: default state '{layer.DefaultState}' of layer '{layer.Name}' does not exist.");
            }
            if (layer.Mask != null)
            {
                layer.mask = new bool[_bones.Count];
                for (int i = 0; i < layer.Mask.Count; i++)
                {
                    int b = _bones.IndexOf(layer.Mask[i]);
                    if (b >= 0) layer.mask[b] = true;
                }
            }
            else layer.mask = null;

            for (int i = 0; i < layer.AnyStateList.Count; i++) Resolve(layer, layer.AnyStateList[i], "Any State");
            for (int si = 0; si < states.Count; si++)
            {
                var s = states[si];
                for (int i = 0; i < s.TransitionList.Count; i++) Resolve(layer, s.TransitionList[i], s.Name);
                s.speedParameterIndex = -1;
                if (s.SpeedParameter != null)
                {
                    s.speedParameterIndex = IndexOfParameter(s.SpeedParameter);
                    if (s.speedParameterIndex < 0) Log.Warning($"AnimatorController {Name}: speed parameter '{s.SpeedParameter}' of state '{s.Name}' does not exist.");
                }
                var list = new List<AnimationEvent>(s.Events);
                foreach (var e in list)
                {
                    float n = e.TimeIsNormalized ? e.Time : e.Time / s.Length;
                    e.normalizedTime = float.IsFinite(n) ? Math.Clamp(n, 0f, 1f) : 0f;
                }
                list.Sort(static (a, b) => a.normalizedTime.CompareTo(b.normalizedTime));
                s.sortedEvents = list.ToArray();
            }
        }
    }

    private void Resolve(AnimatorLayer layer, AnimatorTransition t, string from)
    {
        t.destinationIndex = layer.stateByName.TryGetValue(t.Destination, out int d) ? d : -1;
        if (t.destinationIndex < 0)
            Log.Warning($"AnimatorController {Name}: transition {from} -> '{t.Destination}' on layer '{layer.Name}' leads nowhere; ignored.");
        for (int i = 0; i < t.ConditionList.Count; i++)
        {
            var c = t.ConditionList[i];
            c.parameterIndex = IndexOfParameter(c.Parameter);
            if (c.parameterIndex < 0)
                Log.Warning($"AnimatorController {Name}: transition {from} -> '{t.Destination}' tests unknown parameter '{c.Parameter}'; it never fires.");
        }
        if (!t.HasExitTime && t.ConditionList.Count == 0)
        {
            // Without either it would fire every frame and lock the layer; treat as "at the end".
            Log.Warning($"AnimatorController {Name}: transition {from} -> '{t.Destination}' has no condition and no exit time; using exit time 1.");
            t.HasExitTime = true;
            t.ExitTime = 1f;
        }
    }

    public override string ToString() => Name;
}
