using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Rendering;

/// <summary>
/// Anything with live particles to draw as camera-facing quads. Particle systems implement it; the renderer
/// draws every active one after the opaque geometry.
/// </summary>
public interface IParticleSource
{
    /// <summary>The object the source lives on (drawn only while active in the hierarchy).</summary>
    GameObject GameObject { get; }

    /// <summary>Live particles this frame.</summary>
    int ParticleCount { get; }

    /// <summary>World position, colour, size (world units) and rotation (degrees) of particle <paramref name="index"/>.</summary>
    void GetParticle(int index, out Vector3 position, out Color color, out float size, out float rotation);
}
