using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Game;

/// <summary>A character's punch volume: live for <see cref="lifeTime"/> seconds per punch, stuns whoever it touches.</summary>
public sealed class Collider_AttackChar : Component
{
    public float lifeTime = 0.1f;
    /// <summary>The owner, set at match start.</summary>
    public Character? charAttacker;

    protected override void OnEnable()
    {
        Timer.Schedule(this, lifeTime > 0f ? lifeTime : 0.1f, () => GameObject.SetActive(false));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The owner's own body is skipped by the character itself (same idChar).
        CharacterBody.Of(other)?.OnTriggerEnter_Damaged(charAttacker);
    }
}
