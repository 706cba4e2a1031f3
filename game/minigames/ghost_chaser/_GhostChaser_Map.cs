using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Tweens;

namespace PocketParty.Game;

/// <summary>
/// The arena of the monster chase: the gate (a swinging pair of leaves, or a single sliding gate on the reskinned
/// maps), the barrier across it and the bots' roaming zone.
/// </summary>
public sealed class _GhostChaser_Map : Component
{
    /// <summary>A box marker: its position and its local scale in x and z bound the bots' random destinations.</summary>
    public Transform? zoneNavMesh;
    public Transform? door_L, door_R;
    /// <summary>The sliding gate of the reskinned maps.</summary>
    public Transform? door;
    public bool isDoor_reskin;
    /// <summary>The barrier across the gate: hidden while the bosses walk out, shown once they are out.</summary>
    public GameObject? borderUp;
    public float PosOpen, PosClose;
    public float timeOpenClose = 0.7f;
    public float AngleOpen = 60f;
    public float timeOpen = 0.5f;
    public float timeClose = 1.5f;
    public Ease openType = Ease.Linear;

    /// <summary>Opens the gate; <paramref name="OnComplete"/> (optional) runs when the motion ends.</summary>
    public void OpenDoor(Action? OnComplete)
    {
        if (isDoor_reskin)
        {
            if (door == null) return;
            door.DoLocalMoveY(PosOpen, timeOpenClose).OnComplete(() => OnComplete?.Invoke());
            return;
        }
        door_L?.DoRotate(new Vector3(0f, AngleOpen, 0f), timeOpen).SetEase(openType);
        if (door_R != null) door_R.DoRotate(new Vector3(0f, -AngleOpen, 0f), timeOpen).SetEase(openType).OnComplete(() => OnComplete?.Invoke());
        else OnComplete?.Invoke();
    }

    /// <summary>Closes the gate; <paramref name="OnComplete"/> (optional) runs when the motion ends.</summary>
    public void CloseDoor(Action? OnComplete)
    {
        if (isDoor_reskin)
        {
            if (door == null) return;
            door.DoLocalMoveY(PosClose, timeOpenClose).OnComplete(() => OnComplete?.Invoke());
            return;
        }
        door_L?.DoRotate(new Vector3(0f, 180f, 0f), timeClose).SetEase(openType);
        if (door_R != null) door_R.DoRotate(new Vector3(0f, -180f, 0f), timeClose).SetEase(openType).OnComplete(() => OnComplete?.Invoke());
        else OnComplete?.Invoke();
    }

    /// <summary>Centre of the roaming zone.</summary>
    public Vector3 ZoneCenter => zoneNavMesh?.Position ?? Vector3.Zero;

    /// <summary>Size of the roaming zone (its marker's local scale).</summary>
    public Vector3 ZoneSize => zoneNavMesh?.LocalScale ?? Vector3.Zero;
}
