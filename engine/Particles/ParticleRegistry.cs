using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;

namespace PocketParty.Engine.Particles;

/// <summary>
/// The particle systems of a world that are live (enabled on an active object), so a renderer can draw them
/// without searching the scene. Systems join and leave by themselves.
/// </summary>
public sealed class ParticleRegistry : IWorldSystem
{
    private readonly List<IParticleSource> _sources = new();

    /// <summary>Live particle sources in the order they went live. Do not change it while drawing.</summary>
    public IReadOnlyList<IParticleSource> Sources => _sources;

    /// <summary>The world's registry, created on first use.</summary>
    public static ParticleRegistry Of(World world) => world.GetOrAddSystem(static _ => new ParticleRegistry());

    internal void Add(IParticleSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void Remove(IParticleSource s) => _sources.Remove(s);
}
