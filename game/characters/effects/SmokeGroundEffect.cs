using PocketParty.Engine.Core;
using PocketParty.Engine.Particles;

namespace PocketParty.Game;

/// <summary>Ground smoke handed out by the shared object pool.</summary>
public sealed class SmokeGroundEffect : Component, IObjectPooler
{
    public ParticleSystem? particleSmoke;

    /// <summary>Called by the pool when it hands the object out.</summary>
    public void OnSpawnPool() => particleSmoke?.Play();
}
