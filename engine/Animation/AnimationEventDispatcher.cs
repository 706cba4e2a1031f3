using System.Collections;
using System.Reflection;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Animation;

/// <summary>
/// Calls animation events on the components of an object. Each component type is searched once per event
/// name (public and non-public instance methods, own and inherited, taking nothing or one string, int or
/// float); the methods become typed delegates, so a call in steady state is two dictionary look-ups and a
/// delegate call, with no allocation. A name no component answers is logged once.
/// </summary>
internal sealed class AnimationEventDispatcher
{
    private readonly Dictionary<Type, Dictionary<string, Handlers?>> _byType = new();
    private readonly HashSet<string> _warned = new();

    /// <summary>Calls <paramref name="e"/> on every component of <paramref name="go"/> that answers it.</summary>
    public void Dispatch(GameObject go, AnimationEvent e)
    {
        var comps = go.components;
        bool handled = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            var h = Find(c.GetType(), e.FunctionName);
            if (h == null) continue;
            handled = true;
            try { h.Invoke(c, e); }
            catch (Exception ex) { Log.Error($"Lỗi AnimationEvent {e.FunctionName} {c.GetType().Name} ({go.Name}): {ex}"); }
            if (go.IsDestroyed) return;
        }
        if (!handled && _warned.Add(e.FunctionName))
            Log.Warning($"Animation event '{e.FunctionName}' on '{go.Name}' has no receiver.");
    }

    private Handlers? Find(Type type, string name)
    {
        if (!_byType.TryGetValue(type, out var byName))
        {
            byName = new Dictionary<string, Handlers?>();
            _byType[type] = byName;
        }
        if (!byName.TryGetValue(name, out var h))
        {
            h = Build(type, name);
            byName[name] = h;
        }
        return h;
    }

    private static Handlers? Build(Type type, string name)
    {
        Handlers? result = null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Most derived first; engine methods of Component itself never count as handlers.
        for (var t = type; t != null && t != typeof(Component) && typeof(Component).IsAssignableFrom(t); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.IsAbstract) continue;
                var ps = m.GetParameters();
                AnimationEventParameter kind;
                if (ps.Length == 0) kind = AnimationEventParameter.None;
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(string)) kind = AnimationEventParameter.String;
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(int)) kind = AnimationEventParameter.Int;
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(float)) kind = AnimationEventParameter.Float;
                else continue;
                result ??= new Handlers();
                if (result.Has(kind)) continue; // an override further down already answers it
                result.Set(kind, MakeCall(m, kind));
            }
        }
        return result;
    }

    private static readonly MethodInfo MakeTypedInfo = typeof(AnimationEventDispatcher).GetMethod(nameof(MakeTyped), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static Action<Component, AnimationEvent> MakeCall(MethodInfo m, AnimationEventParameter kind)
    {
        if (m.ReturnType == typeof(void))
            return (Action<Component, AnimationEvent>)MakeTypedInfo.MakeGenericMethod(m.DeclaringType!).Invoke(null, new object[] { m, kind })!;
        // Rare: a handler that returns something. A returned sequence is started on that component.
        return (c, e) =>
        {
            object?[] args = kind switch
            {
                AnimationEventParameter.String => new object?[] { e.StringParameter },
                AnimationEventParameter.Int => new object?[] { e.IntParameter },
                AnimationEventParameter.Float => new object?[] { e.FloatParameter },
                _ => Array.Empty<object?>(),
            };
            if (m.Invoke(c, args) is IEnumerator routine && c.IsActiveAndEnabled) c.StartCoroutine(routine);
        };
    }

    private static Action<Component, AnimationEvent> MakeTyped<T>(MethodInfo m, AnimationEventParameter kind) where T : Component
    {
        switch (kind)
        {
            case AnimationEventParameter.String:
                var s = m.CreateDelegate<Action<T, string>>();
                return (c, e) => s((T)c, e.StringParameter);
            case AnimationEventParameter.Int:
                var i = m.CreateDelegate<Action<T, int>>();
                return (c, e) => i((T)c, e.IntParameter);
            case AnimationEventParameter.Float:
                var f = m.CreateDelegate<Action<T, float>>();
                return (c, e) => f((T)c, e.FloatParameter);
            default:
                var n = m.CreateDelegate<Action<T>>();
                return (c, _) => n((T)c);
        }
    }

    /// <summary>The overloads of one name on one type, one per accepted signature.</summary>
    private sealed class Handlers
    {
        private Action<Component, AnimationEvent>? _none, _string, _int, _float;

        public bool Has(AnimationEventParameter kind) => Get(kind) != null;

        public void Set(AnimationEventParameter kind, Action<Component, AnimationEvent> call)
        {
            switch (kind)
            {
                case AnimationEventParameter.String: _string = call; break;
                case AnimationEventParameter.Int: _int = call; break;
                case AnimationEventParameter.Float: _float = call; break;
                default: _none = call; break;
            }
        }

        private Action<Component, AnimationEvent>? Get(AnimationEventParameter kind) => kind switch
        {
            AnimationEventParameter.String => _string,
            AnimationEventParameter.Int => _int,
            AnimationEventParameter.Float => _float,
            _ => _none,
        };

        /// <summary>The overload matching the event's parameter, else the plain one, else any.</summary>
        public void Invoke(Component c, AnimationEvent e)
        {
            var call = Get(e.ParameterKind) ?? _none ?? _string ?? _int ?? _float;
            call?.Invoke(c, e);
        }
    }
}
