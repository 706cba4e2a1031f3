using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;

namespace PocketParty.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bone objects below its own object. Game code sets
/// parameters (by name or by id), plays states by name, and receives the clips' events as method calls on
/// the components of this object.
/// <para>
/// Each frame, per layer: the playback advances, events passed since the last frame are called (every one
/// once per pass, each cycle of a loop, however large the step), then the any-state transitions and the
/// state's own transitions are tried in order and the first that holds fires, consuming the triggers it
/// tested. The resulting pose is written to the bones.
/// </para>
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private int _boundVersion = -1;
    private float[] _values = Array.Empty<float>();
    private AnimatorLayerRuntime[] _layers = Array.Empty<AnimatorLayerRuntime>();
    private Transform?[] _bones = Array.Empty<Transform?>();
    private Vector3[] _bindPositions = Array.Empty<Vector3>();
    private Quaternion[] _bindRotations = Array.Empty<Quaternion>();
    private Vector3[] _bindScales = Array.Empty<Vector3>();
    private Pose _pose = new(0);
    private bool _bonesBound;
    private bool _dirty = true;
    private HashSet<string>? _warnedNames;
    private HashSet<int>? _warnedIds;
    private AnimationSystem? _system;
    internal int systemSlot = -1;

    // Pose on demand: the bones (and the layer's output) may lag the last evaluation, whose sampling inputs and
    // parameters are kept so the lagging pose can be made exactly when something needs it.
    private bool _poseOnDemand;
    private bool _outputLags;
    private bool _bonesLag;
    private bool _deferredApply;
    private float[] _deferredValues = Array.Empty<float>();
    private float[]? _sampleValues;

    // Bumped whenever a parameter value changes, so a layer can tell its transitions' conditions are as last tried.
    private int _paramsVersion;

    /// <summary>Most loop cycles whose events one update may call; older ones of a huge step are skipped.</summary>
    public const int MaxEventCyclesPerUpdate = 16;

    public Animator() { }

    public Animator(AnimatorController controller) => _controller = controller;

    /// <summary>The definition played. Setting it restarts every layer at its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            if (_bonesBound) RestoreBindPose();
            _controller = value;
            _boundVersion = -1;
            _bonesBound = false;
            _bonesLag = false;
        }
    }

    /// <summary>Multiplier of every state's speed; negative or not finite counts as 0.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Whether the pose is written to the bones (off: states and events still run).</summary>
    public bool ApplyPose { get; set; } = true;

    /// <summary>The pose written last frame, by bone index of the controller.</summary>
    public Pose CurrentPose
    {
        get
        {
            RealizePose();
            return _pose;
        }
    }

    /// <summary>
    /// Lets a one-layer animator leave its pose unsampled and its bones unwritten while no window draws and
    /// <see cref="PoseNeeded"/> says nothing reads them. States, parameters, events and transitions still run
    /// every frame; the pose of the last evaluation is made exactly on <see cref="RealizePose"/>, when a fade
    /// is interrupted, when <see cref="CurrentPose"/> or <see cref="GetBone"/> is read, and when this is turned off.
    /// Whoever turns it on must know every reader of the bones.
    /// </summary>
    public bool PoseOnDemand
    {
        get => _poseOnDemand;
        set
        {
            if (_poseOnDemand == value) return;
            if (!value) RealizePose();
            _poseOnDemand = value;
        }
    }

    /// <summary>
    /// Asked at each evaluation under <see cref="PoseOnDemand"/> with no window: whether something reads the
    /// bones before the next one (true: pose this frame). Null: nothing does.
    /// </summary>
    public Func<bool>? PoseNeeded { get; set; }

    /// <summary>Whether the bones lag the last evaluation (see <see cref="PoseOnDemand"/>).</summary>
    public bool PoseLags => _bonesLag;

    public int LayerCount => _layers.Length;

    /// <summary>Same as <see cref="AnimatorHash.StringToHash"/>.</summary>
    public static int StringToHash(string name) => AnimatorHash.StringToHash(name);

    // ---- lifecycle --------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        _system = AnimationSystem.Of(World);
        _system.Register(this);
    }

    protected internal override void OnDisable()
    {
        // A disabled animator's bones keep the last evaluated pose; make it if it was left out.
        if (!GameObject.IsDestroyed) RealizePose();
        _system?.Unregister(this);
    }

    /// <summary>Called by the animation system once per frame.</summary>
    internal void Tick()
    {
        float dt = UpdateMode == AnimatorUpdateMode.UnscaledTime
            ? MathF.Min(World.Time.UnscaledDeltaTime, World.Time.MaximumDeltaTime)
            : World.Time.FrameDelta;
        Evaluate(dt);
    }

    // ---- evaluation -------------------------------------------------------------------------

    /// <summary>
    /// Advances by <paramref name="deltaTime"/> seconds, runs events and transitions and writes the pose. The
    /// frame loop calls it; tests and tools may call it directly. A zero step changes nothing unless a state
    /// was played since.
    /// </summary>
    public void Evaluate(float deltaTime)
    {
        if (!EnsureBound()) return;
        float speed = float.IsFinite(Speed) && Speed > 0f ? Speed : 0f;
        float dt = float.IsFinite(deltaTime) && deltaTime > 0f ? deltaTime * speed : 0f;
        if (dt <= 0f && !_dirty) return;
        _dirty = false;
        bool deferred = false;
        for (int li = 0; li < _layers.Length; li++)
        {
            var layer = _layers[li];
            if (layer.Current.State < 0) continue;
            if (dt > 0f)
            {
                Advance(layer, ref layer.Current, dt, fireEvents: true);
                if (!IsActiveAndEnabled || GameObject.IsDestroyed) return;
                if (layer.Fading)
                {
                    if (!layer.PreviousFrozen)
                    {
                        Advance(layer, ref layer.Previous, dt, fireEvents: true);
                        if (!IsActiveAndEnabled || GameObject.IsDestroyed) return;
                    }
                    layer.FadeTime += dt;
                    if (layer.FadeTime >= layer.FadeDuration) layer.Fading = false;
                }
                TryTransitions(layer);
            }
            if (CanDefer()) { Defer(layer); deferred = true; }
            else
            {
                Sample(layer, LayerSampleInputs.Of(layer));
                _outputLags = false;
            }
        }
        if (deferred) return;
        Compose();
        if (ApplyPose) WriteBones();
        _bonesLag = false;
    }

    // Decided after the layer's events and transitions: an event may have just brought out a reader.
    private bool CanDefer() =>
        _poseOnDemand && _layers.Length == 1 && !GraphicsDevice.IsReady && !(PoseNeeded?.Invoke() ?? false);

    private void Defer(AnimatorLayerRuntime layer)
    {
        layer.Deferred = LayerSampleInputs.Of(layer);
        if (_deferredValues.Length != _values.Length) _deferredValues = new float[_values.Length];
        Array.Copy(_values, _deferredValues, _values.Length);
        _deferredApply = ApplyPose;
        _outputLags = true;
        _bonesLag = true;
    }

    /// <summary>
    /// Writes now the pose of the last evaluation if <see cref="PoseOnDemand"/> left it out: call it before
    /// something starts reading the bones in the middle of a frame (an event handler that brings out a volume
    /// hanging on a bone, say).
    /// </summary>
    public void RealizePose()
    {
        if (!_bonesLag) return;
        _bonesLag = false;
        if (_layers.Length == 0) return;
        CatchUpOutput(_layers[0]);
        Compose();
        if (_deferredApply) WriteBones();
    }

    private void CatchUpOutput(AnimatorLayerRuntime layer)
    {
        if (!_outputLags) return;
        _outputLags = false;
        _sampleValues = _deferredValues;
        try { Sample(layer, layer.Deferred); }
        finally { _sampleValues = null; }
    }

    /// <summary>A float for a clip being sampled: the parameters of the evaluation whose pose is being made.</summary>
    internal float SampleFloat(int id, float fallback)
    {
        var deferred = _sampleValues;
        if (deferred == null)
        {
            if (!EnsureBound()) return fallback;
            int i = _controller!.IndexOfParameter(id);
            return i < 0 ? fallback : _values[i];
        }
        // Making a left-out pose: no rebinding in the middle of it, and only the values it was evaluated with.
        int k = _controller?.IndexOfParameter(id) ?? -1;
        return (uint)k < (uint)deferred.Length ? deferred[k] : fallback;
    }

    /// <summary>Switches a layer's state; an interrupted fade freezes the layer's output, which must be made first.</summary>
    private void Enter(AnimatorLayerRuntime layer, int state, float normalizedTime, float duration)
    {
        if (layer.Fading) CatchUpOutput(layer);
        layer.Enter(state, normalizedTime, duration);
    }

    private void Advance(AnimatorLayerRuntime layer, ref StatePlayback p, float dt, bool fireEvents)
    {
        var state = layer.Layer.StateList[p.State];
        float speed = StateSpeed(state);
        p.LastSpeed = speed;
        double from = p.Normalized;
        double to = from + dt * speed / state.Length;
        bool fresh = p.Fresh;
        p.PreviousNormalized = from;
        p.Normalized = to;
        p.Fresh = false;
        if (fireEvents && state.sortedEvents.Length > 0 && (to > from || fresh)) FireEvents(layer, state, from, to, fresh);
    }

    private float StateSpeed(AnimatorState s)
    {
        float speed = float.IsFinite(s.Speed) && s.Speed > 0f ? s.Speed : 0f;
        if (s.speedParameterIndex >= 0)
        {
            float m = _values[s.speedParameterIndex];
            float lo = s.SpeedParameterMin, hi = MathF.Max(s.SpeedParameterMin, s.SpeedParameterMax);
            speed *= float.IsFinite(m) ? Math.Clamp(m, lo, hi) : lo;
        }
        return MathF.Max(0f, speed);
    }

    /// <summary>Calls the events in (from, to] ([from, to] on the first step of a state), cycle by cycle.</summary>
    private void FireEvents(AnimatorLayerRuntime layer, AnimatorState state, double from, double to, bool inclusiveStart)
    {
        var events = state.sortedEvents;
        int version = layer.Version;
        long firstCycle, lastCycle;
        if (state.Loop)
        {
            firstCycle = (long)Math.Floor(from);
            lastCycle = (long)Math.Floor(to);
            if (lastCycle - firstCycle >= MaxEventCyclesPerUpdate) firstCycle = lastCycle - MaxEventCyclesPerUpdate + 1;
        }
        else
        {
            firstCycle = lastCycle = 0;
        }
        for (long k = firstCycle; k <= lastCycle; k++)
        {
            for (int i = 0; i < events.Length; i++)
            {
                double t = k + events[i].normalizedTime;
                bool after = inclusiveStart ? t >= from : t > from;
                if (!after || t > to) continue;
                (_system ??= AnimationSystem.Of(World)).Events.Dispatch(GameObject, events[i]);
                // A handler may have switched the state, disabled us or destroyed the object.
                if (layer.Version != version || !IsActiveAndEnabled || GameObject.IsDestroyed) return;
            }
        }
    }

    private void TryTransitions(AnimatorLayerRuntime layer)
    {
        // A transition without exit time depends only on the parameters and the state; when neither changed
        // since a try that fired nothing, it fails again, and only the timed ones need a look.
        bool onlyTimed = layer.TriedParams == _paramsVersion && layer.TriedVersion == layer.Version;
        var def = layer.Layer;
        var any = def.AnyStateList;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.destinationIndex < 0 || (onlyTimed && !t.HasExitTime)) continue;
            if (t.destinationIndex == layer.Current.State && !t.CanTransitionToSelf) continue;
            if (Fire(layer, t, ref layer.Current)) return;
        }
        var state = def.StateList[layer.Current.State];
        var own = state.TransitionList;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.destinationIndex < 0 || (onlyTimed && !t.HasExitTime)) continue;
            if (Fire(layer, t, ref layer.Current)) return;
        }
        layer.TriedParams = _paramsVersion;
        layer.TriedVersion = layer.Version;
    }

    private bool Fire(AnimatorLayerRuntime layer, AnimatorTransition t, ref StatePlayback source)
    {
        if (t.HasExitTime && !ExitReached(layer.Layer.StateList[source.State], t.ExitTime, source)) return false;
        var conds = t.ConditionList;
        for (int i = 0; i < conds.Count; i++)
        {
            var c = conds[i];
            if (c.parameterIndex < 0 || !c.Holds(_values[c.parameterIndex])) return false;
        }
        // Consume the triggers this transition used so it cannot fire twice on one set.
        var ps = _controller!.Parameters;
        for (int i = 0; i < conds.Count; i++)
        {
            int p = conds[i].parameterIndex;
            if (ps[p].Kind != AnimatorParameterKind.Trigger) continue;
            if (_values[p] != 0f) _paramsVersion++;
            _values[p] = 0f;
        }
        Enter(layer, t.destinationIndex, t.Offset, t.Duration);
        return true;
    }

    private static bool ExitReached(AnimatorState state, float exitTime, in StatePlayback p)
    {
        if (!float.IsFinite(exitTime)) exitTime = 1f;
        if (state.Loop && exitTime < 1f)
        {
            // Once per cycle, at the moment the cycle's exit point is passed.
            double before = p.PreviousNormalized - exitTime, now = p.Normalized - exitTime;
            return now >= 0 && Math.Floor(now) > Math.Floor(before);
        }
        return p.Normalized >= exitTime;
    }

    private void Sample(AnimatorLayerRuntime layer, in LayerSampleInputs s)
    {
        var state = layer.StateAt(s.Current.State)!;
        SampleState(state, s.Current, layer.Output);
        if (!s.Fading) return;
        var fromPose = layer.Frozen;
        if (!s.PreviousFrozen)
        {
            var prev = layer.StateAt(s.Previous.State);
            if (prev == null) return;
            SampleState(prev, s.Previous, layer.Scratch);
            fromPose = layer.Scratch;
        }
        float x = s.FadeDuration > 0f ? MathUtil.Clamp01(s.FadeTime / s.FadeDuration) : 1f;
        float w = x * x * (3f - 2f * x);
        Pose.Blend(fromPose, layer.Output, w, layer.Output);
    }

    private void SampleState(AnimatorState state, in StatePlayback p, Pose into)
    {
        into.Reset();
        if (state.Clip == null) return;
        float normalized = (float)p.Normalized;
        float phase = state.Loop ? (float)(p.Normalized - Math.Floor(p.Normalized)) : MathUtil.Clamp01(normalized);
        var ctx = new PoseSampleContext(this, normalized * state.Length, normalized, phase);
        try { state.Clip.Sample(ctx, into); }
        catch (Exception e)
        {
            Log.Error($"Lỗi PoseClip {state.Clip.Name} ({GameObject.Name}): {e.Message}");
            into.Reset();
        }
    }

    private void Compose()
    {
        if (_layers.Length == 0) return;
        _pose.CopyFrom(_layers[0].Output);
        for (int li = 1; li < _layers.Length; li++)
        {
            var layer = _layers[li];
            if (layer.Current.State < 0) continue;
            float w = float.IsFinite(layer.Weight) ? MathUtil.Clamp01(layer.Weight) : 0f;
            if (w <= 0f) continue;
            Pose.Blend(_pose, layer.Output, w, _pose, layer.Layer.mask);
        }
    }

    private void WriteBones()
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            var t = _bones[i];
            if (t == null) continue;
            var rot = _pose.Rotations[i];
            var off = _pose.Offsets[i];
            var scl = _pose.Scales[i];
            // Reject a broken pose value rather than poisoning the transform tree.
            if (!float.IsFinite(rot.X + rot.Y + rot.Z + rot.W)) rot = Quaternion.Identity;
            if (!MathUtil.IsFinite(off)) off = Vector3.Zero;
            if (!MathUtil.IsFinite(scl)) scl = Vector3.One;
            var r = _bindRotations[i] * rot;
            var pos = _bindPositions[i] + off;
            var s = _bindScales[i] * scl;
            if (t.LocalRotation != r) t.LocalRotation = r;
            if (t.LocalPosition != pos) t.LocalPosition = pos;
            if (t.LocalScale != s) t.LocalScale = s;
        }
    }

    // ---- binding ----------------------------------------------------------------------------

    private bool EnsureBound()
    {
        var c = _controller;
        if (c == null) return false;
        if (_boundVersion != c.Version)
        {
            c.Prepare();
            if (_bonesBound) RestoreBindPose();
            _bonesBound = false;
            _boundVersion = c.Version;
            int bones = c.BoneNames.Count;
            _values = new float[c.Parameters.Count];
            for (int i = 0; i < _values.Length; i++) _values[i] = c.Parameters[i].DefaultValue;
            _layers = new AnimatorLayerRuntime[c.Layers.Count];
            for (int i = 0; i < _layers.Length; i++) _layers[i] = new AnimatorLayerRuntime(c.Layers[i], bones);
            _pose = new Pose(bones);
            _dirty = true;
            _outputLags = _bonesLag = false;
        }
        if (!_bonesBound) BindBones();
        return true;
    }

    /// <summary>Finds the bone objects again (after building or replacing the rig) and takes their current placement as rest.</summary>
    public void Rebind()
    {
        // The bones go back to rest, which is what they show until the next evaluation either way.
        _bonesLag = false;
        if (_bonesBound) RestoreBindPose();
        _bonesBound = false;
        _dirty = true;
        if (_controller != null) EnsureBound();
    }

    private void BindBones()
    {
        var names = _controller!.BoneNames;
        _bones = new Transform?[names.Count];
        _bindPositions = new Vector3[names.Count];
        _bindRotations = new Quaternion[names.Count];
        _bindScales = new Vector3[names.Count];
        List<string>? missing = null;
        for (int i = 0; i < names.Count; i++)
        {
            var t = Transform.FindDeep(names[i]);
            _bones[i] = t;
            if (t == null)
            {
                (missing ??= new List<string>()).Add(names[i]);
                _bindRotations[i] = Quaternion.Identity;
                _bindScales[i] = Vector3.One;
                continue;
            }
            _bindPositions[i] = t.LocalPosition;
            _bindRotations[i] = t.LocalRotation;
            _bindScales[i] = t.LocalScale;
        }
        if (missing != null)
            Log.Warning($"Animator on '{GameObject.Name}': bones not found: {string.Join(", ", missing)}.");
        _bonesBound = true;
    }

    private void RestoreBindPose()
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            var t = _bones[i];
            if (t == null || t.GameObject.IsDestroyed) continue;
            t.LocalPosition = _bindPositions[i];
            t.LocalRotation = _bindRotations[i];
            t.LocalScale = _bindScales[i];
        }
    }

    /// <summary>The bound object of a controller bone, or null.</summary>
    public Transform? GetBone(string name)
    {
        if (!EnsureBound()) return null;
        RealizePose();
        int i = _controller!.IndexOfBone(name);
        return i >= 0 ? _bones[i] : null;
    }

    // ---- parameters -------------------------------------------------------------------------

    public bool HasParameter(string name) => EnsureBound() && _controller!.IndexOfParameter(name) >= 0;
    public bool HasParameter(int id) => EnsureBound() && _controller!.IndexOfParameter(id) >= 0;

    public void SetBool(string name, bool value) => Set(Index(name), value ? 1f : 0f);
    public void SetBool(int id, bool value) => Set(Index(id), value ? 1f : 0f);
    public void SetFloat(string name, float value) => Set(Index(name), value);
    public void SetFloat(int id, float value) => Set(Index(id), value);
    public void SetInteger(string name, int value) => Set(Index(name), value);
    public void SetInteger(int id, int value) => Set(Index(id), value);

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => Set(Index(name), 1f);

    public void SetTrigger(int id) => Set(Index(id), 1f);
    public void ResetTrigger(string name) => Set(Index(name), 0f);
    public void ResetTrigger(int id) => Set(Index(id), 0f);

    public bool GetBool(string name) => Get(Index(name)) != 0f;
    public bool GetBool(int id) => Get(Index(id)) != 0f;
    public float GetFloat(string name) => Get(Index(name));
    public float GetFloat(int id) => Get(Index(id));
    public int GetInteger(string name) => (int)Get(Index(name));
    public int GetInteger(int id) => (int)Get(Index(id));

    /// <summary>Whether a trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name) => Get(Index(name)) != 0f;

    private int Index(string name)
    {
        if (!EnsureBound()) return -1;
        int i = _controller!.IndexOfParameter(name);
        if (i < 0 && (_warnedNames ??= new HashSet<string>()).Add(name ?? ""))
            Log.Warning($"Animator on '{GameObject?.Name}': parameter '{name}' does not exist.");
        return i;
    }

    private int Index(int id)
    {
        if (!EnsureBound()) return -1;
        int i = _controller!.IndexOfParameter(id);
        if (i < 0 && (_warnedIds ??= new HashSet<int>()).Add(id))
            Log.Warning($"Animator on '{GameObject?.Name}': parameter id {id} does not exist.");
        return i;
    }

    /// <summary>Stores a value in the parameter's own kind: bools and triggers as 0/1, ints truncated.</summary>
    private void Set(int index, float value)
    {
        if (index < 0) return;
        if (!float.IsFinite(value))
        {
            Log.Warning($"Animator on '{GameObject?.Name}': ignored a non-finite value for '{_controller!.Parameters[index].Name}'.");
            return;
        }
        value = _controller!.Parameters[index].Kind switch
        {
            AnimatorParameterKind.Float => value,
            AnimatorParameterKind.Int => MathF.Truncate(value),
            _ => value != 0f ? 1f : 0f,
        };
        if (_values[index] != value) _paramsVersion++;
        _values[index] = value;
    }

    private float Get(int index) => index >= 0 ? _values[index] : 0f;

    // ---- states and layers ------------------------------------------------------------------

    /// <summary>
    /// Jumps to the state named <paramref name="stateName"/> on <paramref name="layer"/> (-1: the first layer
    /// that has it) at <paramref name="normalizedTime"/>, without a fade. An unknown name is logged once and ignored.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Switch(stateName, 0, layer, normalizedTime, 0f);

    /// <summary>Plays by state-name id (see <see cref="StringToHash"/>).</summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f) => Switch(null, stateNameHash, layer, normalizedTime, 0f);

    /// <summary>Fades into the named state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f) =>
        Switch(stateName, 0, layer, normalizedTime, duration);

    public void CrossFade(int stateNameHash, float duration, int layer = -1, float normalizedTime = 0f) =>
        Switch(null, stateNameHash, layer, normalizedTime, duration);

    private void Switch(string? name, int hash, int layer, float normalizedTime, float duration)
    {
        if (!EnsureBound()) return;
        for (int li = 0; li < _layers.Length; li++)
        {
            if (layer >= 0 && li != layer) continue;
            var def = _layers[li].Layer;
            int s;
            bool found = name != null ? def.stateByName.TryGetValue(name, out s) : def.stateByHash.TryGetValue(hash, out s);
            if (!found) continue;
            Enter(_layers[li], s, normalizedTime, duration);
            _dirty = true;
            return;
        }
        string label = name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if ((_warnedNames ??= new HashSet<string>()).Add("state:" + label))
            Log.Warning($"Animator on '{GameObject?.Name}': state '{label}' not found{(layer >= 0 ? $" on layer {layer}" : "")}.");
    }

    /// <summary>The state a layer plays, or fades into.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (!EnsureBound() || (uint)layer >= (uint)_layers.Length) return default;
        var l = _layers[layer];
        return new AnimatorStateInfo(l.CurrentState, (float)l.Current.Normalized, l.Current.LastSpeed);
    }

    /// <summary>The state a layer is fading out of, while it fades.</summary>
    public AnimatorStateInfo GetPreviousStateInfo(int layer)
    {
        if (!EnsureBound() || (uint)layer >= (uint)_layers.Length || !_layers[layer].Fading) return default;
        var l = _layers[layer];
        return new AnimatorStateInfo(l.PreviousFrozen ? null : l.PreviousState, (float)l.Previous.Normalized, l.Previous.LastSpeed);
    }

    public bool IsInTransition(int layer) => EnsureBound() && (uint)layer < (uint)_layers.Length && _layers[layer].Fading;

    public int GetLayerIndex(string name) => _controller?.IndexOfLayer(name) ?? -1;

    public float GetLayerWeight(int layer) => EnsureBound() && (uint)layer < (uint)_layers.Length ? _layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (!EnsureBound() || (uint)layer >= (uint)_layers.Length || !float.IsFinite(weight)) return;
        _layers[layer].Weight = MathUtil.Clamp01(weight);
        _dirty = true;
    }
}
