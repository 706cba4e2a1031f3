using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;

namespace PocketParty.Game;

/// <summary>The hit-and-run balloon: a punch from a living character bursts it.</summary>
public sealed class Collider_Balloon : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var owner = CharacterBody.PunchOf(other)?.charAttacker;
        if (owner != null && owner.isAlive) owner.OnTriggerEnter_Balloon();
    }
}
