using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Input;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.Time;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Game;

/// <summary>
/// The character the person steers: holding the touch runs, dragging steers, releasing after a run punches.
/// In hit-and-run the player stays put and each new touch is one punch. Arrow keys / WASD or a gamepad stick
/// steer and run the same way; Space punches in hit-and-run.
/// </summary>
public sealed class Player : Character
{
    /// <summary>Seconds of the player's hit reaction.</summary>
    public const float timeDamagedPlayer = 0.65f;

    /// <summary>The touch was already down on the previous step (hit-and-run).</summary>
    public bool isMouseDown;
    public Transform? obj_Camera;
    public Camera? cameraPlayer;

    protected override float timeReactionDamaged => timeDamagedPlayer;

    /// <summary>Whether the person holds the touch, a steering key or the stick.</summary>
    public static bool IsTouching(InputState input) =>
        input.PointerHeld || TouchRotateSingle.KeySteer(input) != Vector2.Zero || input.Stick != Vector2.Zero;

    /// <summary>Whether the person presses to punch in hit-and-run: the touch or Space.</summary>
    public static bool IsPressingPunch(InputState input) => input.PointerHeld || input.GetKey(Key.Space);

    public override void Main()
    {
        var mm = Manager;
        if (!IsPlaying(mm)) return;
        var input = World.Input;
        if (mm!.minigame == Minigame.HitAndRun)
        {
            if (state_New is Char_State.Win or Char_State.Lose) { ReloadAnimation(); return; }
            if (isAlive)
            {
                bool touching = IsPressingPunch(input);
                if (touching)
                {
                    if (!isMouseDown) state_New = Char_State.Attack;
                    isMouseDown = true;
                }
                else
                {
                    isMouseDown = false;
                    state_New = Char_State.Idle;
                }
            }
        }
        else
        {
            if (state_New is Char_State.Win or Char_State.Lose) { ReloadAnimation(); return; }
            if (isAlive && state_New != Char_State.Damaged)
            {
                if (mm.minigame == Minigame.Slither) state_New = Char_State.Run;
                else if (IsTouching(input))
                {
                    if (state_Apply is Char_State.Idle or Char_State.Run) state_New = Char_State.Run;
                }
                else if (state_Apply == Char_State.Run) state_New = Char_State.Attack;
            }
        }
        if (!isAlive && state_Apply != Char_State.Death) state_New = Char_State.Death;
        ReloadAnimation();
    }

    public override void ReloadAnimation()
    {
        if (state_New == Char_State.Run) Move();
        ApplyState();
        ApplyKnockBack();
    }

    private void Move()
    {
        var minigame = CurrentMinigame;
        if (minigame == Minigame.HitAndRun) return;
        var rot = tran_Rotate ?? Transform;
        var steer = TouchRotateSingle.eulerRotation;
        var dir = rot.Forward;
        switch (minigame)
        {
            case Minigame.SidestepSlope:
                if (steer != Vector3.Zero) LookAlong(rot, TouchRotateSingle.eulerRotation_Forward);
                dir = rot.Forward;
                break;
            case Minigame.WackyRun:
                break;
            default:
                if (steer != Vector3.Zero) LookAlong(rot, steer);
                dir = minigame == Minigame.SnakeBlock ? rot.TransformDirection(new Vector3(0f, -0.5f, 1f)) : rot.Forward;
                break;
        }
        float s = speed * (isBooster ? 1.5f : 1f) * GameTime.FixedStep;
        var delta = dir * s;
        if (!MathUtil.IsFinite(delta)) return;
        if (minigame == Minigame.SnakeBlock && delta.Y < 0f) delta.Y = -MathF.Min(-delta.Y, DropRoom(-delta.Y));
        // The root moves in its own frame; a character whose root is its turning part moves in world space.
        Transform.Translate(delta, ReferenceEquals(rot, Transform) ? Space.World : Space.Self);
    }

    /// <summary>
    /// How far the body may be pressed down this step: to the ground under it and no further. The downward lean keeps
    /// the player on the blocks; pushing the body into the floor would only sink it until the solver shoves it back.
    /// </summary>
    private float DropRoom(float wanted)
    {
        try
        {
            if (!Physics.Raycast(Transform.Position, new Vector3(0f, -1f, 0f), CharacterFactory.PivotHeight + wanted, out var hit, this, ignoreTriggers: true))
                return wanted;
            return MathF.Max(0f, hit.Distance - CharacterFactory.PivotHeight);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Lỗi ReloadAnimation() Player: " + e.Message);
            return wanted;
        }
    }

    private static void LookAlong(Transform rot, Vector3 direction)
    {
        if (!MathUtil.IsFinite(direction) || direction.LengthSquared() < 1e-10f) return;
        rot.Rotation = MathUtil.LookRotation(Vector3.Normalize(direction));
    }

    protected override void OnEnterState(Char_State state)
    {
        if (state == Char_State.Damaged) Pulse();
        base.OnEnterState(state);
        if (state == Char_State.Death) AfterDeath();
    }

    protected override void OnDeathBeforeLook()
    {
        Pulse();
        if (colliderKillChar == ColliderKillChar.TakenAndEated) SetArrowVisible(false);
    }

    private void SetArrowVisible(bool on)
    {
        var arrow = modelChar?.sprite_ArrowForward;
        if (arrow != null) arrow.Visible = on;
    }

    private void Pulse()
    {
        var mm = Manager;
        if (mm != null && mm.HasPopupEndGame) return;
        Haptics.Pulse();
    }

    private void AfterDeath()
    {
        float delay = CurrentMinigame switch
        {
            Minigame.HitAndRun => 1.2f,
            Minigame.GhostChaser => 3f,
            _ => 1.5f,
        };
        Timer.Schedule(this, delay, _afterDeathDelay ??= AfterDeathDelay);
    }

    private Action? _afterDeathDelay, _reborn;

    private void AfterDeathDelay()
    {
        var mm = Manager;
        if (mm == null || mm.HasPopupEndGame) return;
        modelChar?.LockModelDeath(colliderKillChar);
        if (mm.isPlayerReviveFree) Reborn();
        else mm.ShowPopup_Revive(_reborn ??= Reborn);
    }

    public override void Reborn()
    {
        base.Reborn();
        if (CurrentMinigame != Minigame.GhostChaser) return;
        SetArrowVisible(true);
        var cam = cameraPlayer?.Transform;
        if (cam != null && obj_Camera != null)
        {
            cam.SetParent(obj_Camera, false);
            cam.LocalPosition = Vector3.Zero;
            cam.LocalRotation = Quaternion.Identity;
        }
    }
}
