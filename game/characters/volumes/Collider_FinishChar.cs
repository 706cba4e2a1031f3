/*
 * Tells a character it has finished when its body enters this volume.
 */
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;

namespace PocketParty.Game;

/// <summary>The finish line.</summary>
public sealed class Collider_FinishChar : Component
{
    /// <summary>
    /// Trigger colliders resolve to null, so a punch volume crossing first finishes nobody.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) => CharacterBody.Of(other)?.OnTriggerEnter_Finish();
}
