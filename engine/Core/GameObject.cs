using System.Numerics;

namespace PocketParty.Engine.Core;

/// <summary>
/// A node of the scene tree: a name, a tag, an active flag, a <see cref="Transform"/> and a list of components.
/// New objects join the world's active scene as roots.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    private bool _activeSelf = true;
    internal bool activeInHierarchy;
    internal bool dontDestroyOnLoad;

    /// <summary>Creates an object in the current world's active scene.</summary>
    public GameObject(string name = "GameObject") : this(World.Current, name) { }

    /// <summary>Creates an object in the given world's active scene.</summary>
    public GameObject(World world, string name = "GameObject")
    {
        World = world ?? throw new InvalidOperationException("No world is running.");
        Name = name;
        Transform = new Transform(this);
        Scene = world.ActiveScene;
        Scene.roots.Add(this);
        world.Lifecycle.OnCreated(this);
    }

    /// <summary>Creates an object with a parent and a local position.</summary>
    public GameObject(string name, Transform? parent, Vector3 localPosition = default) : this(World.Current, name)
    {
        if (parent != null) Transform.SetParent(parent, false);
        Transform.LocalPosition = localPosition;
    }

    public World World { get; }
    public string Name { get; set; }

    /// <summary>Tag compared by name; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Free integer for filtering (render layers, physics groups).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene that owns this object (the persistent scene for survivors).</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }
    internal bool destroyQueued;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Activates or deactivates the object. Deactivating stops the sequences of its components.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        World.Lifecycle.RefreshObject(this);
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a pre-configured component instance; its Awake runs after its fields are set.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException("Component already attached.");
        component.GameObject = this;
        components.Add(component);
        World.Lifecycle.OnComponentAdded(component);
        return component;
    }

    public IReadOnlyList<Component> Components => components;

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in Transform.children)
        {
            var found = c.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        foreach (var c in Transform.children) c.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.children) c.GameObject.MoveToScene(scene);
    }

    public override string ToString() => Name;
}
