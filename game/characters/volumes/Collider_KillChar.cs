using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Physics;

namespace PocketParty.Game;

/// <summary>
/// A hazard. Kills the character whose body enters, or, for a hazard set off by punching it, the owner of the
/// punch. Water and bombs ignore revive protection; blades and the rest spare a blinking character; a grab takes
/// one unprotected victim and then switches itself off.
/// </summary>
public sealed class Collider_KillChar : Component
{
    public ColliderKillChar colliderKillChar;
    /// <summary>Reacts to punch volumes instead of bodies.</summary>
    public bool isGetComponent_Collider_AttackChar;
    /// <summary>Runs after a kill.</summary>
    public Action? action;
    /// <summary>Its own volume (the collider on this object when not set).</summary>
    public Collider? collider;
    public Character? charCollided;

    protected override void Awake()
    {
        collider ??= GetComponent<Collider>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (colliderKillChar == ColliderKillChar.TakenAndEated)
        {
            var grabbed = CharacterBody.Of(other);
            // A body already dead is no victim: the grab waits for a living one.
            if (grabbed == null || !grabbed.isAlive || grabbed.timeUndying > 0f) return;
            charCollided = grabbed;
            grabbed.OnTriggerEnter_Die(ColliderKillChar.TakenAndEated);
            if (collider != null) collider.Enabled = false;
            return;
        }

        Character? victim;
        if (isGetComponent_Collider_AttackChar)
        {
            victim = CharacterBody.PunchOf(other)?.charAttacker;
            if (victim == null || victim.timeUndying > 0f) return;
        }
        else
        {
            victim = CharacterBody.Of(other);
            if (victim == null) return;
            bool ignoresProtection = colliderKillChar is ColliderKillChar.Water or ColliderKillChar.Bomb;
            if (!ignoresProtection && !(victim.timeUndying < 0f)) return;
        }

        victim.OnTriggerEnter_Die(colliderKillChar);
        if (action == null) return;
        try { action(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi Collider_KillChar action: " + e.Message); }
    }

    /// <summary>Animation event: the hazard turns deadly.</summary>
    public void AniEvent_EnableCollider()
    {
        if (collider != null) collider.Enabled = true;
    }

    /// <summary>Animation event: the hazard is harmless again.</summary>
    public void AniEvent_DisableCollider()
    {
        if (collider != null) collider.Enabled = false;
    }
}
