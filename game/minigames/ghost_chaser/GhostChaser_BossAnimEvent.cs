using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;

namespace PocketParty.Game;

/// <summary>
/// The event relay on the root of every boss skin model: the animation clips call its methods at their authored
/// moments and each one runs the action the boss filled in. It also names the model's animation triggers and hands
/// the boss the two hand volumes and the carry point of the bird skins.
/// </summary>
public sealed class GhostChaser_BossAnimEvent : Component
{
    public GhostChaser_BossManager.BossSkin bossSkin;
    /// <summary>The smashing hand (a Smash kill volume), also the carry point of the non-bird skins.</summary>
    public Collider? colHandAttack;
    /// <summary>The grabbing hand (a TakenAndEated kill volume).</summary>
    public Collider? colHandTaken;
    /// <summary>Carry point of the bird skins.</summary>
    public Transform? joint;
    /// <summary>Local position and Euler angles of a carried character.</summary>
    public Vector3 posTaken, rotTaken;
    /// <summary>Animation trigger names of this model.</summary>
    public string idle = "IsIdle", chase = "IsRun", hit = "IsSmash", taken = "IsGrab";
    /// <summary>Name of this model's attack-speed float.</summary>
    public string spdAttack = "SpdAttack";
    public SoundObject? soundScream;

    public Action? OnHit_AnimEvent, OnEndHit_AnimEvent, OnEndAnimHit_AnimEvent, OnEndScream_AnimEvent,
        OnTaken_AnimEvent, OnEndTaken_AnimEvent, OnEaten_AnimEvent, OnEndEaten_AnimEvent;

    public void OnHit() => OnHit_AnimEvent?.Invoke();
    public void OnEndHit() => OnEndHit_AnimEvent?.Invoke();
    public void OnEndAnimHit() => OnEndAnimHit_AnimEvent?.Invoke();
    public void OnEndScream() => OnEndScream_AnimEvent?.Invoke();
    public void OnTaken() => OnTaken_AnimEvent?.Invoke();
    public void OnEndTaken() => OnEndTaken_AnimEvent?.Invoke();
    public void OnEaten() => OnEaten_AnimEvent?.Invoke();
    public void OnEndEaten() => OnEndEaten_AnimEvent?.Invoke();

    /// <summary>The scream: clip 0 of the scream sound at its own pitch.</summary>
    public void OnScream() => soundScream?.PlaySound(0, -1f);

    /// <summary>The hand hits the ground: clip 1 of the scream sound, when it has one.</summary>
    public void OnSlam()
    {
        if (soundScream != null && soundScream.listDataSound.Length > 1) soundScream.PlaySound(1, -1f);
    }
}
