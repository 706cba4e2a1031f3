using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Tweens;

namespace PocketParty.Game;

/// <summary>
/// One rolling rock: a physical ball (<see cref="rigid"/>) the thrower pushes and steers. Its kill reach is a
/// little larger than the ball, so a character it reaches is squashed before the two bodies push each other;
/// the thrower tests that reach every physics step (a test against ten bodies costs far less than a trigger
/// volume riding on every rock). Like a blade, it spares a character under revive protection.
/// </summary>
public sealed class SidestepSlope_Rock : Component
{
    /// <summary>Seconds the rock takes to shrink away at the bottom of the slope.</summary>
    public const float timeShrink = 0.15f;
    /// <summary>Scale it shrinks to.</summary>
    public const float scaleShrunk = 0.01f;

    /// <summary>The kill reach as a share of the ball's radius.</summary>
    public const float reachKill = 1.06f;
    /// <summary>How it kills.</summary>
    public const ColliderKillChar colliderKillChar = ColliderKillChar.Smash;

    public Rigidbody? rigid;
    /// <summary>Radius of the ball at full size.</summary>
    public float radius = 7f;

    private Tween _shrink;

    /// <summary>Places the rock at full size and activates it at rest, ready for a push; a shrink still running is dropped.</summary>
    public void ResetForThrow(Vector3 position)
    {
        if (_shrink.IsActive) _shrink.Kill();
        _shrink = default;
        Transform.Position = position;
        Transform.LocalScale = Vector3.One;
        GameObject.SetActive(true);
        if (rigid != null)
        {
            // A reused rock starts from rest: its last roll must not add to the new throw.
            rigid.Velocity = Vector3.Zero;
            rigid.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Squashes <paramref name="c"/> when the rock reaches its body and it is alive and unprotected.</summary>
    public bool TryCrush(Character c)
    {
        if (!c.isAlive || !(c.timeUndying < 0f) || c.isFinish) return false;
        var centre = Transform.Position;
        float reach = radius * Transform.LocalScale.X * reachKill + CharacterFactory.BodyRadius;
        var p = c.Transform.Position;
        // The body is an upright capsule: the closest point of its axis to the rock's centre.
        float bottom = p.Y - CharacterFactory.PivotHeight + CharacterFactory.BodyRadius;
        float top = p.Y - CharacterFactory.PivotHeight + CharacterFactory.BodyHeight - CharacterFactory.BodyRadius;
        var axis = new Vector3(p.X, Math.Clamp(centre.Y, bottom, top), p.Z);
        if (Vector3.DistanceSquared(axis, centre) >= reach * reach) return false;
        c.OnTriggerEnter_Die(colliderKillChar);
        return true;
    }

    /// <summary>Whether its shrink-away is running.</summary>
    public bool isShrinking => _shrink.IsActive;

    /// <summary>
    /// Starts the shrink-away. A shrink already running is left alone: the tween moves the scale only on the
    /// frame's update, so the scale still reads full size on the physics steps of the frame it began.
    /// </summary>
    public void Shrink()
    {
        if (_shrink.IsActive) return;
        _shrink = Transform.DoScale(scaleShrunk, timeShrink);
    }
}
