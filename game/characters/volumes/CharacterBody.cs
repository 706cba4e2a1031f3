using PocketParty.Engine.Physics;

namespace PocketParty.Game;

/// <summary>Finds the character whose body a collider is.</summary>
public static class CharacterBody
{
    /// <summary>
    /// The character on the collider's object or on the body it belongs to. Triggers are never a body: a punch
    /// volume hangs on its owner's body but must not count as the owner touching something.
    /// </summary>
    public static Character? Of(Collider? other)
    {
        if (other == null || !other.IsAlive || other.IsTrigger) return null;
        return other.GetComponent<Character>() ?? other.AttachedRigidbody?.GetComponent<Character>();
    }

    /// <summary>The punch volume a collider is, or null.</summary>
    public static Collider_AttackChar? PunchOf(Collider? other) =>
        other == null || !other.IsAlive ? null : other.GetComponent<Collider_AttackChar>();
}
