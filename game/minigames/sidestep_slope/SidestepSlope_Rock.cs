using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Tweens;

namespace PocketParty.Game;

/// <summary>
/// One rolling rock: a physical ball (<see cref="rigid"/>) the thrower pushes and steers, with a kill volume a
/// little larger than the ball, so a character it reaches is squashed before the two bodies push each other.
/// </summary>
public sealed class SidestepSlope_Rock : Component
{
    /// <summary>Seconds the rock takes to shrink away at the bottom of the slope.</summary>
    public const float timeShrink = 0.15f;
    /// <summary>Scale it shrinks to.</summary>
    public const float scaleShrunk = 0.01f;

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
