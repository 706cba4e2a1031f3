using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;

namespace PocketParty.Game;

/// <summary>A numbered checkpoint: records itself on every living character that passes.</summary>
public sealed class Collider_Checkpoint : Component
{
    public int idCheckpoint;

    protected override void OnTriggerEnter(Collider other)
    {
        var c = CharacterBody.Of(other);
        if (c != null && c.isAlive) c.OnTriggerEnter_Checkpoint(idCheckpoint);
    }
}
