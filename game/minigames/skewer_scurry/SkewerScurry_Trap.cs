using System.Collections;
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Sequences;
using PocketParty.Engine.Time;
using PocketParty.Engine.Tweens;

namespace PocketParty.Game;

/// <summary>
/// One skewer beside the grid, aimed along a row (Left, Right) or a column (Top, Down). It winds up (tips forward,
/// lunges in, pulls back; then its path blinks), strikes (spins in place, then drives spinning along the line to the
/// first obstacle or the far edge with its kill volume on) and returns (spins back and slides home four times
/// slower, still deadly, while its path already shows safe). The sliding part moves along one world axis.
/// </summary>
public sealed class SkewerScurry_Trap : Component
{
    public bool isMoveX;
    public SkewerScurry_TrapPos trapPos;
    public int row = -1;
    public int col = -1;
    /// <summary>The part that slides along the axis.</summary>
    public Transform? trapObjectParent;
    /// <summary>The skewer: tilts and spins about its own x axis.</summary>
    public Transform? trapObject;
    public Collider? colKill;
    /// <summary>The blocks of the path, in path order.</summary>
    public readonly List<SkewerScurry_Block> BlocksDanger = new();
    /// <summary>The last block of the path; none when the first block of the line is an obstacle.</summary>
    public SkewerScurry_Block? blockTarget;
    /// <summary>The obstacle that ends the path; none when the path runs to the edge.</summary>
    public SkewerScurry_Block? obtacleBlock;
    public float OriginalPosXZ;
    /// <summary>+1 or −1: the direction along the axis that points into the grid.</summary>
    public int directionMove;
    public float distanceMoveReady = 6f;
    public float distanceBackReady = 10f;
    public float TIME_DELAY = 0.5f;
    public float TIME_DELAY_BEFORE_ACTIVE = 0.5f;
    /// <summary>Degrees per physics step the skewer turns while it returns.</summary>
    public float SPD_ROTATE_BACK = -7f;
    /// <summary>How many times longer the return takes than the drive.</summary>
    public float DIVINE_SPD_BACK = 4f;
    public bool isReady;
    public bool isDoneActive;
    public bool isDoneDeactive;
    public bool isRotate;
    /// <summary>From the strike's start until the trap is home again.</summary>
    public bool isStrike;
    /// <summary>Degrees per physics step of the current turn.</summary>
    public float spdRotate;
    public Transform? T_objectRotate;
    /// <summary>The map the trap reads (the current controller's when not set).</summary>
    public SkewerScurry_map? map;

    /// <summary>Seconds of the wind-up's three moves.</summary>
    public const float timeTilt = 0.5f;
    /// <summary>Seconds of one full spin while striking.</summary>
    public const float timeSpin = 0.5f;

    private float _pitch;
    private bool _pathDone;
    private Tween _spin, _move, _tilt;
    private Coroutine? _rotate;
    private Action? _onReady, _onReadyBack, _startDrive, _onDriveEnd, _onHome;
    private Func<float>? _getPitch;
    private Action<float>? _setPitch;
    private Action<float>? _setSpin;
    private float _spinBase;

    private SkewerScurry_map? Map => map ?? SkewerScurry_Manager.ins?.mapManager;

    /// <summary>The skewer's tilt about its own x axis (0 standing up, 90 aimed along the line).</summary>
    public float Pitch => _pitch;

    /// <summary>Whether the kill volume is on.</summary>
    public bool IsDeadly => colKill != null && colKill.Enabled;

    /// <summary>Where the sliding part is along the axis.</summary>
    public float PosXZ
    {
        get
        {
            var p = (trapObjectParent ?? Transform).Position;
            return isMoveX ? p.X : p.Z;
        }
    }

    protected override void Start() => ComputePath();

    /// <summary>Walks the trap's line from the edge next to it: blocks up to the first obstacle.</summary>
    public void ComputePath()
    {
        _pathDone = true;
        BlocksDanger.Clear();
        blockTarget = null;
        obtacleBlock = null;
        var rows = Map?.Rows;
        if (rows != null && rows.Count > 0)
        {
            int nRows = rows.Count, nCols = rows[0].Blocks.Count;
            int count = trapPos is SkewerScurry_TrapPos.Top or SkewerScurry_TrapPos.Down ? nRows : nCols;
            directionMove = trapPos is SkewerScurry_TrapPos.Top or SkewerScurry_TrapPos.Right ? -1 : 1;
            for (int i = 0; i < count; i++)
            {
                var b = trapPos switch
                {
                    SkewerScurry_TrapPos.Top => At(rows, i, col),
                    SkewerScurry_TrapPos.Down => At(rows, nRows - 1 - i, col),
                    SkewerScurry_TrapPos.Left => At(rows, row, i),
                    _ => At(rows, row, nCols - 1 - i),
                };
                if (b == null) break;
                if (b.isObtacle)
                {
                    obtacleBlock = b;
                    break;
                }
                BlocksDanger.Add(b);
                blockTarget = b;
            }
        }
        else directionMove = trapPos is SkewerScurry_TrapPos.Top or SkewerScurry_TrapPos.Right ? -1 : 1;
        OriginalPosXZ = PosXZ;
    }

    private static SkewerScurry_Block? At(List<RowBlocks> rows, int r, int c) =>
        r >= 0 && r < rows.Count && rows[r] != null && c >= 0 && c < rows[r].Blocks.Count ? rows[r].Blocks[c] : null;

    private float Coord(SkewerScurry_Block b) => isMoveX ? b.Position.X : b.Position.Z;

    /// <summary>Where the drive ends: the last block of the path, or one block short of the obstacle.</summary>
    public float DriveEnd()
    {
        if (blockTarget != null) return Coord(blockTarget);
        var m = Map;
        float step = m == null ? 0f : isMoveX ? m.widthBlock : m.heightBlock;
        if (obtacleBlock != null) return Coord(obtacleBlock) - step * directionMove;
        return OriginalPosXZ;
    }

    /// <summary>Seconds of the drive: measured from home to the end block (the obstacle when the path is empty).</summary>
    public float DriveTime()
    {
        var m = Map;
        float spd = m != null && m.spdMove_Trap > 0f ? m.spdMove_Trap : 100f;
        var end = blockTarget ?? obtacleBlock;
        return end == null ? 0f : MathF.Abs(Coord(end) - OriginalPosXZ) / spd;
    }

    // ---- wind-up --------------------------------------------------------------------------------

    /// <summary>Tips the skewer forward, lunges in, pulls back behind home; then the path blinks.</summary>
    public void Ready()
    {
        if (!_pathDone) ComputePath();
        isReady = false;
        ActiveDangerBlock();
        _tilt.Kill();
        _move.Kill();
        _pitch = MathUtil.Wrap180(_pitch);
        _tilt = Tweens.To(_getPitch ??= () => _pitch, _setPitch ??= SetPitch, 90f, timeTilt).SetEase(Ease.Linear).SetTarget(this);
        _onReady ??= OnLunged;
        _move = MoveAxis(OriginalPosXZ + distanceMoveReady * directionMove, timeTilt).OnComplete(_onReady);
    }

    private void OnLunged()
    {
        _onReadyBack ??= PullBack;
        _move = Tweens.DelayedCall(TIME_DELAY, _onReadyBack).SetTarget(this);
    }

    private void PullBack()
    {
        _move = MoveAxis(OriginalPosXZ - distanceBackReady * directionMove, timeTilt).OnComplete(_onReady2 ??= OnWoundUp);
    }

    private Action? _onReady2;

    private void OnWoundUp()
    {
        var m = Map;
        if (m != null && m.TimeLeft > 0) ActiveWarning();
        isReady = true;
    }

    // ---- strike ---------------------------------------------------------------------------------

    /// <summary>Spins in place, then drives along the line with the kill volume on.</summary>
    public void Active()
    {
        if (!_pathDone) ComputePath();
        isDoneActive = false;
        isStrike = true;
        _spin.Kill();
        _spinBase = _pitch;
        _spin = Tweens.Value(0f, 360f, timeSpin, _setSpin ??= v => SetPitch(_spinBase + v))
            .SetEase(Ease.Linear).SetLoops(-1).SetTarget(this);
        _move.Kill();
        _move = Tweens.DelayedCall(TIME_DELAY_BEFORE_ACTIVE, _startDrive ??= StartDrive).SetTarget(this);
    }

    private void StartDrive()
    {
        if (colKill != null) colKill.Enabled = true;
        _move = MoveAxis(DriveEnd(), DriveTime()).OnComplete(_onDriveEnd ??= OnDriveEnd);
    }

    private void OnDriveEnd()
    {
        isDoneActive = true;
        _spin.Kill();
        var m = Map;
        if (m != null && !m.isShake)
        {
            m.ShakeCamera();
            m.isShake = true;
        }
    }

    // ---- return ---------------------------------------------------------------------------------

    /// <summary>Spins back and slides home, still deadly; the path shows safe at once.</summary>
    public void Deactive()
    {
        isDoneDeactive = false;
        float d = DriveTime();
        Rotate(trapObject, SPD_ROTATE_BACK, -directionMove, d * DIVINE_SPD_BACK);
        // Without a path the slide along x takes three drive times, along z four.
        float back = blockTarget != null || !isMoveX ? d * DIVINE_SPD_BACK : d * 3f;
        _move.Kill();
        _move = MoveAxis(OriginalPosXZ, back).OnComplete(_onHome ??= OnHome);
        if (blockTarget != null)
            for (int i = 0; i < BlocksDanger.Count; i++) BlocksDanger[i].Clear();
    }

    private void OnHome()
    {
        isDoneDeactive = true;
        isStrike = false;
        if (colKill != null) colKill.Enabled = false;
    }

    // ---- blocks ---------------------------------------------------------------------------------

    /// <summary>Marks every block of the path dangerous.</summary>
    public void ActiveDangerBlock()
    {
        for (int i = 0; i < BlocksDanger.Count; i++) BlocksDanger[i].isDanger = true;
    }

    /// <summary>Starts the warning on every block of the path.</summary>
    public void ActiveWarning()
    {
        for (int i = 0; i < BlocksDanger.Count; i++) BlocksDanger[i].Warning();
    }

    /// <summary>Moves every block of the path to the danger list.</summary>
    public void SignClearBlockForAI()
    {
        for (int i = 0; i < BlocksDanger.Count; i++) BlocksDanger[i].SignBlocksDanger();
    }

    // ---- turning --------------------------------------------------------------------------------

    /// <summary>Turns <paramref name="t"/> by <paramref name="spdRot"/> degrees per physics step for <paramref name="timeDo"/> seconds.</summary>
    public void Rotate(Transform? t, float spdRot, int dir, float timeDo)
    {
        _ = dir;
        T_objectRotate = t;
        spdRotate = spdRot;
        isRotate = true;
        if (_rotate != null) StopCoroutine(_rotate);
        _rotate = StartCoroutine(I_Rotate(timeDo));
    }

    private IEnumerator I_Rotate(float timeDo)
    {
        yield return new WaitForSeconds(timeDo);
        isRotate = false;
        _rotate = null;
    }

    protected override void FixedUpdate()
    {
        if (isRotate && T_objectRotate != null)
        {
            if (ReferenceEquals(T_objectRotate, trapObject)) SetPitch(_pitch + spdRotate);
            else T_objectRotate.LocalRotation *= MathUtil.Euler(spdRotate, 0f, 0f);
        }
    }

    private void SetPitch(float deg)
    {
        _pitch = deg;
        if (trapObject != null) trapObject.LocalRotation = MathUtil.Euler(deg, 0f, 0f);
    }

    private Tween MoveAxis(float to, float duration)
    {
        var t = trapObjectParent ?? Transform;
        var tw = isMoveX ? t.DoMoveX(to, duration) : t.DoMoveZ(to, duration);
        return tw.SetEase(Ease.Linear);
    }

    protected override void OnDestroy()
    {
        _spin.Kill();
        _move.Kill();
        _tilt.Kill();
    }
}
