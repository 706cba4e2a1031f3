using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>
/// A long-lived manager with one instance reached through <see cref="ins"/>. The first instance wins:
/// a later copy (its scene loaded again) switches its object off and destroys it.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? _instance;

    /// <summary>The instance, or null after logging "Lỗi null  '{type}' ".</summary>
    public static T? ins
    {
        get
        {
            var i = Live(_instance);
            if (i == null) Log.Error(string.Format("Lỗi null  '{0}' ", typeof(T).Name));
            return i;
        }
    }

    /// <summary>The instance without the missing-manager log line; for optional lookups.</summary>
    public static T? Existing => Live(_instance);

    /// <summary>True when this object is the one kept in the slot.</summary>
    public bool IsInstance => ReferenceEquals(Live(_instance), this);

    protected override void Awake()
    {
        if (!RegisterInstance()) return;
        OnAwake();
    }

    /// <summary>Creation work of the kept instance only.</summary>
    protected virtual void OnAwake() { }

    /// <summary>Takes the slot, or removes this copy when another instance already lives.</summary>
    protected bool RegisterInstance()
    {
        var current = Live(_instance);
        if (current != null && !ReferenceEquals(current, this))
        {
            // Switched off at once so no Start or update of the copy ever runs.
            GameObject.SetActive(false);
            Destroy(GameObject);
            return false;
        }
        _instance = (T)this;
        return true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    // A slot left over from another world (tests build a fresh world each time) or a destroyed
    // object counts as empty.
    private static T? Live(T? i) =>
        i != null && i.IsAlive && ReferenceEquals(i.World, World.Current) ? i : null;
}
