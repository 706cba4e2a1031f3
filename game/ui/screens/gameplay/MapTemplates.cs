using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>
/// The map templates of the world, by the map ids of the minigame definitions. A minigame registers its
/// maps here (or a resolver that builds them from their id); the gameplay screen copies the one chosen.
/// </summary>
public sealed class MapTemplates : IWorldSystem
{
    private readonly Dictionary<string, Template> _byId = new(StringComparer.Ordinal);
    private readonly List<Func<string, Template?>> _resolvers = new();

    /// <summary>The registry of <paramref name="world"/>.</summary>
    public static MapTemplates Of(World world) => world.GetOrAddSystem(static _ => new MapTemplates());

    public void Register(string id, Template template) => _byId[id] = template;

    /// <summary>Adds a builder asked for ids that were not registered one by one (first answer wins).</summary>
    public void AddResolver(Func<string, Template?> resolver) => _resolvers.Add(resolver);

    /// <summary>The template of a map id, or null when nobody knows it.</summary>
    public Template? Find(string id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        if (_byId.TryGetValue(id, out var t)) return t;
        for (int i = 0; i < _resolvers.Count; i++)
        {
            var r = _resolvers[i](id);
            if (r != null) return _byId[id] = r;
        }
        return null;
    }
}
