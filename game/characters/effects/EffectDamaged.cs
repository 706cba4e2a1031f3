using PocketParty.Engine.Core;
using PocketParty.Engine.Particles;

namespace PocketParty.Game;

/// <summary>The pooled hit effect; its template deactivates itself when the particles end so the pool can reuse it.</summary>
public sealed class EffectDamaged : Component
{
    public ParticleSystem? effectBlood;

    protected override void OnEnable() => effectBlood?.Restart();
}
