using PocketParty.Engine.Logging;

namespace PocketParty.Engine.UI;

/// <summary>
/// A list of listeners a widget calls (a click, a value change). A listener that throws is logged and the
/// others still run; listeners may add or remove listeners while being called.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var s = _snapshot;
        for (int i = 0; i < s.Length; i++)
        {
            try { s[i](); }
            catch (Exception e) { Log.Error($"Lỗi UiEvent: {e}"); }
        }
    }
}

/// <summary>A list of listeners that receive one value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var s = _snapshot;
        for (int i = 0; i < s.Length; i++)
        {
            try { s[i](value); }
            catch (Exception e) { Log.Error($"Lỗi UiEvent: {e}"); }
        }
    }
}
