using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;

namespace PocketParty.Game;

/// <summary>Switches the camera view when the living player passes; bots and a dead player change nothing.</summary>
public sealed class Collider_ChangeCamera : Component
{
    public int idStateCamera;

    protected override void OnTriggerEnter(Collider other)
    {
        if (CharacterBody.Of(other) is Player p && p.isAlive) p.OnTriggerEnter_ChangeCamera(idStateCamera);
    }
}
