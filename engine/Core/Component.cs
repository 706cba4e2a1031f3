using System.Collections;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Sequences;

namespace PocketParty.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The world calls the lifecycle methods:
/// <see cref="Awake"/> once when the object is first active, <see cref="OnEnable"/> / <see cref="OnDisable"/>
/// as it goes live and dormant, <see cref="Start"/> before the first update, then <see cref="Update"/> every frame,
/// <see cref="FixedUpdate"/> every physics step, <see cref="LateUpdate"/> after all updates, and
/// <see cref="OnDestroy"/> when destroyed (at the end of the frame).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    // Lifecycle bookkeeping, owned by the world.
    internal bool awoken;
    internal bool live;
    internal bool started;
    internal bool startQueued;
    internal bool destroyed;
    internal int updateSlot = -1;
    internal int fixedSlot = -1;
    internal int lateSlot = -1;
    internal List<Coroutine>? coroutines;
    internal ComponentHooks hooks;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The world the component lives in.</summary>
    public World World => GameObject.World;

    /// <summary>Whether the component wants its callbacks. A disabled component keeps its sequences.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject != null) GameObject.World.Lifecycle.RefreshComponent(this);
        }
    }

    /// <summary>True while enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => live;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !destroyed && GameObject != null && !GameObject.IsDestroyed;

    /// <summary>Name of the owning object.</summary>
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }

    /// <summary>Tag of the owning object.</summary>
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    public bool CompareTag(string t) => GameObject.Tag == t;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>The application was paused (sent to the background) or resumed.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>The application is about to quit.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>A body entered a trigger this object owns, or this object's body entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A body left a trigger this object owns, or this object's body left a trigger.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Two solid colliders started touching.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Two solid colliders stopped touching.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Starts a timed sequence owned by this component. It runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameObject.World.Coroutines.Start(this, routine);

    /// <summary>Stops one sequence started by this component.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) GameObject.World.Coroutines.Stop(routine);
    }

    /// <summary>Stops every sequence this component started.</summary>
    public void StopAllCoroutines() => GameObject.World.Coroutines.StopAll(this);

    /// <summary>Schedules destruction of an object at the end of the frame.</summary>
    public static void Destroy(GameObject? obj) => obj?.World.Destroy(obj);

    /// <summary>Schedules destruction of a component at the end of the frame.</summary>
    public static void Destroy(Component? c) => c?.GameObject.World.Destroy(c);

    public override string ToString() => $"{GetType().Name} on {GameObject?.Name}";
}

/// <summary>Which lifecycle callbacks a component type actually overrides (saves calling empty methods).</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}
