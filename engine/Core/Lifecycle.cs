/*
 * Turns changes in object activity, component enabling and tree shape into component callbacks.
 * These changes lead to Wake or GoDormant, which flip a component's live flag. A component woken
 * for the first time waits in the start queue, and RunStarts then puts it on the per-frame lists
 * that its type overrides. Destruction requests gather until FlushDestroyed. BeginBuild and
 * EndBuild must be paired, because refreshes between them do nothing. State is split between the
 * lists here and the flags and slots kept on each Component, so both must change together.
 */
using System.Reflection;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Core;

/// <summary>
/// Keeps components' lifecycle state: awakens and enables them as their objects go live, keeps the
/// update, physics-step and late-update lists, runs Start once before the first update, and carries out
/// end-of-frame destruction. Every callback is guarded so a failing component never stops the loop.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private readonly CallList _update = new(ComponentHooks.Update);
    private readonly CallList _fixed = new(ComponentHooks.FixedUpdate);
    private readonly CallList _late = new(ComponentHooks.LateUpdate);
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<GameObject> _builtWhileDeferred = new();
    private static readonly Dictionary<Type, ComponentHooks> HookCache = new();
    private int _buildDepth;

    public Lifecycle(World world) => _world = world;

    /// <summary>
    /// Counts slots, including those emptied since the last compaction, so it can briefly exceed
    /// the number of listed components.
    /// </summary>
    public int UpdateCount => _update.Count;

    // ---- building ---------------------------------------------------------------------------

    /// <summary>While building, lifecycle calls wait so Awake sees the whole tree.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        // Builds nest, and only the outermost end does the refresh; an inner one just lowers the
        // depth, for example from 2 to 1.
        if (--_buildDepth > 0) return;
        _buildDepth = 0;
        // Objects may be re-parented during the build; refresh each once from its root down.
        for (int i = 0; i < _builtWhileDeferred.Count; i++)
        {
            // A child listed before a parent that is not yet live stays dormant here, then wakes
            // when the parent's own refresh walks down to it.
            var go = _builtWhileDeferred[i];
            if (!go.IsDestroyed) RefreshObject(go);
        }
        _builtWhileDeferred.Clear();
    }

    public void OnCreated(GameObject go)
    {
        if (_buildDepth > 0) { _builtWhileDeferred.Add(go); return; }
        RefreshObject(go);
    }

    public void OnComponentAdded(Component c)
    {
        // Set even during a build, because Register reads the hooks when the component is woken
        // later.
        c.hooks = HooksOf(c.GetType());
        if (_buildDepth > 0) return;
        if (c.GameObject.activeInHierarchy) Wake(c);
    }

    // ---- activation -------------------------------------------------------------------------

    public void RefreshObject(GameObject go)
    {
        if (_buildDepth > 0) return;
        bool parentActive = go.Transform.Parent == null || go.Transform.Parent.GameObject.activeInHierarchy;
        Apply(go, parentActive);
    }

    /// <summary>
    /// Recomputes activity for a subtree. For example, when a parent goes inactive, a child with
    /// ActiveSelf still true gets active = false and its live components go dormant. Repeating the
    /// call on an active object is harmless, since Wake skips what is already awake and live.
    /// </summary>
    private void Apply(GameObject go, bool parentActive)
    {
        if (go.IsDestroyed) return;
        bool was = go.activeInHierarchy;
        // Switched off and already dormant: nothing below it is live either, whatever the parent does. Skipping
        // such subtrees (unworn skin parts, unused death models) keeps a model's blink from walking them.
        if (!go.ActiveSelf && !was) return;
        bool active = go.ActiveSelf && parentActive;
        go.activeInHierarchy = active;
        if (active)
        {
            // Iterate by index: Awake may add components.
            for (int i = 0; i < go.components.Count; i++) Wake(go.components[i]);
        }
        else if (was)
        {
            for (int i = 0; i < go.components.Count; i++)
            {
                var c = go.components[i];
                GoDormant(c);
                // Coroutines stop when the object goes inactive; disabling only the component,
                // through RefreshComponent, leaves them running.
                _world.Coroutines.StopAll(c);
            }
        }
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) Apply(children[i].GameObject, active);
    }

    public void RefreshComponent(Component c)
    {
        if (_buildDepth > 0 || c.destroyed) return;
        if (c.GameObject.activeInHierarchy && c.Enabled) Wake(c);
        else GoDormant(c);
    }

    private void Wake(Component c)
    {
        if (c.destroyed || !c.GameObject.activeInHierarchy) return;
        if (!c.awoken)
        {
            // Set before the call so that a refresh triggered from inside Awake cannot run it
            // again. Awake does not depend on Enabled, so a disabled component on an active object
            // still gets it.
            c.awoken = true;
            Guard(c, static x => x.Awake(), "Awake");
            // Awake may have destroyed the component or switched its object off, in which case
            // OnEnable must not follow.
            if (c.destroyed || !c.GameObject.activeInHierarchy) return;
        }
        if (c.Enabled && !c.live)
        {
            c.live = true;
            // A component that has already started rejoins the lists at once. Otherwise it waits
            // for RunStarts, so no update can precede Start; startQueued keeps an off-and-on
            // toggle from queuing it twice.
            if (c.started) Register(c);
            else if (!c.startQueued) { c.startQueued = true; _startQueue.Add(c); }
            Guard(c, static x => x.OnEnable(), "OnEnable");
        }
    }

    private void GoDormant(Component c)
    {
        if (!c.live) return;
        c.live = false;
        // Only the call lists are cleared. An entry left in the start queue is dropped by
        // RunStarts, which checks live.
        Unregister(c);
        Guard(c, static x => x.OnDisable(), "OnDisable");
    }

    private void Register(Component c)
    {
        if ((c.hooks & ComponentHooks.Update) != 0) _update.Add(c, ref c.updateSlot);
        if ((c.hooks & ComponentHooks.FixedUpdate) != 0) _fixed.Add(c, ref c.fixedSlot);
        if ((c.hooks & ComponentHooks.LateUpdate) != 0) _late.Add(c, ref c.lateSlot);
    }

    private void Unregister(Component c)
    {
        _update.Remove(ref c.updateSlot);
        _fixed.Remove(ref c.fixedSlot);
        _late.Remove(ref c.lateSlot);
    }

    // ---- per-frame calls --------------------------------------------------------------------

    /// <summary>Runs Start for every component that went live since the last call.</summary>
    public void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            // Works on a copy, so components woken by a Start land in the emptied queue and are
            // handled by the next turn of the loop, within the same call.
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                // Cleared before the checks, so a component skipped here for being dormant can
                // queue again when it next wakes.
                c.startQueued = false;
                if (c.destroyed || !c.live || c.started) continue;
                c.started = true;
                Guard(c, static x => x.Start(), "Start");
                // Start may have disabled or destroyed its own component. If it was toggled off
                // and on instead, Wake has already registered it and Add ignores the repeat.
                if (c.live && !c.destroyed) Register(c);
            }
            _startBatch.Clear();
        }
    }

    public void RunUpdate() => Run(_update, static c => c.Update(), "Update");
    public void RunFixedUpdate() => Run(_fixed, static c => c.FixedUpdate(), "FixedUpdate");
    public void RunLateUpdate() => Run(_late, static c => c.LateUpdate(), "LateUpdate");

    private void Run(CallList list, Action<Component> call, string what)
    {
        list.Compact();
        list.Iterating++;
        // Fixed at the start, so components added during the pass, which go at the end, get their
        // first call in the next pass.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list.Items[i];
            if (c == null || !c.live) continue;
            try { call(c); }
            catch (Exception e) { Log.Error($"Lỗi {what} {c.GetType().Name} ({c.GameObject.Name}): {e}"); }
        }
        list.Iterating--;
        list.Compact();
    }

    private static void Guard(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { Log.Error($"Lỗi {what} {c.GetType().Name} ({c.GameObject?.Name}): {e}"); }
    }

    // ---- destruction ------------------------------------------------------------------------

    public void QueueDestroy(GameObject go)
    {
        if (go.IsDestroyed || go.destroyQueued) return;
        go.destroyQueued = true;
        _destroyObjects.Add(go);
    }

    public void QueueDestroy(Component c)
    {
        if (c.destroyed) return;
        // Duplicates may be queued; DestroyComponentNow ignores the second.
        _destroyComponents.Add(c);
    }

    /// <summary>Carries out the destruction requested during the frame.</summary>
    public void FlushDestroyed()
    {
        // Count is read again on each turn, so components queued by an OnDestroy in this loop go
        // in the same flush. Those queued during the object loop below wait for the next flush.
        for (int i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i]);
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
        _destroyObjects.Clear();
    }

    public void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        GoDormant(c);
        _world.Coroutines.StopAll(c);
        c.destroyed = true;
        if (c.awoken) Guard(c, static x => x.OnDestroy(), "OnDestroy");
        c.GameObject.components.Remove(c);
    }

    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Children first, so parents can still be read by their children's OnDestroy.
        var children = go.Transform.children;
        // Runs backwards because each destroyed child removes itself from this list.
        for (int i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].GameObject);
        // A separate pass, so every component here is dormant before the first OnDestroy runs on
        // this object.
        for (int i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            GoDormant(c);
            _world.Coroutines.StopAll(c);
        }
        for (int i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            if (c.destroyed) continue;
            c.destroyed = true;
            if (c.awoken) Guard(c, static x => x.OnDestroy(), "OnDestroy");
        }
        go.IsDestroyed = true;
        go.activeInHierarchy = false;
        // Must precede the detach, which clears Parent and would make a child look like a root.
        if (go.Transform.Parent == null && go.Scene != null) Transform.RemoveFrom(go.Scene.roots, go);
        go.Transform.DetachForDestroy();
        _world.NotifyDestroyed(go);
    }

    private static ComponentHooks HooksOf(Type t)
    {
        // The cache is static and shared by all worlds, hence the lock; reflection runs once per
        // type.
        lock (HookCache)
        {
            if (HookCache.TryGetValue(t, out var h)) return h;
            h = ComponentHooks.None;
            if (Overrides(t, nameof(Component.Update))) h |= ComponentHooks.Update;
            if (Overrides(t, nameof(Component.FixedUpdate))) h |= ComponentHooks.FixedUpdate;
            if (Overrides(t, nameof(Component.LateUpdate))) h |= ComponentHooks.LateUpdate;
            HookCache[t] = h;
            return h;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate base class counts too, since its declaring
        // type is not Component.
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>A list that tolerates removal during iteration (slots are nulled, then compacted).</summary>
    private sealed class CallList
    {
        private readonly ComponentHooks _kind;
        public CallList(ComponentHooks kind) => _kind = kind;
        public Component?[] Items = new Component?[64];
        public int Count;
        public int Iterating;
        private bool _holes;

        public void Add(Component c, ref int slot)
        {
            // A slot is the component's index in Items, and a negative one means it is not listed.
            if (slot >= 0) return;
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            slot = Count;
            Items[Count++] = c;
        }

        public void Remove(ref int slot)
        {
            if (slot < 0) return;
            Items[slot] = null;
            slot = -1;
            _holes = true;
        }

        public void Compact()
        {
            // Moving entries while a pass is running would make it skip or repeat components, so
            // the holes stay until the pass ends.
            if (!_holes || Iterating > 0) return;
            int w = 0;
            for (int r = 0; r < Count; r++)
            {
                var c = Items[r];
                if (c == null) continue;
                Items[w] = c;
                // Slots must follow their entries or Remove would clear the wrong one. With A,
                // null, B, C, B moves from 2 to 1, C from 3 to 2, and Count drops to 3, with call
                // order kept.
                SetSlot(c, w);
                w++;
            }
            for (int i = w; i < Count; i++) Items[i] = null;
            Count = w;
            _holes = false;
        }

        private void SetSlot(Component c, int index)
        {
            switch (_kind)
            {
                case ComponentHooks.Update: c.updateSlot = index; break;
                case ComponentHooks.FixedUpdate: c.fixedSlot = index; break;
                default: c.lateSlot = index; break;
            }
        }
    }
}
