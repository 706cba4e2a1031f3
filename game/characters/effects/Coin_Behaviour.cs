using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Game;

/// <summary>A coin that falls at a constant speed in the screen plane, and freezes on cue.</summary>
public sealed class Coin_Behaviour : Component
{
    public Rigidbody? rb;
    public float spdFall = 5f;

    protected override void Awake() => rb ??= GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (rb == null || rb.IsKinematic) return;
        rb.Velocity = new Vector3(rb.Velocity.X, -spdFall, 0f);
    }

    /// <summary>Freezes the coin 2 s later (bound to an event).</summary>
    public void Start_Kine() => Timer.Schedule(this, 2f, () => { if (rb != null) rb.IsKinematic = true; });
}
