using System.Collections;
using PocketParty.Engine.Core;
using PocketParty.Engine.Sequences;

namespace PocketParty.Game;

/// <summary>One row of the grid: its blocks in column order.</summary>
public sealed class RowBlocks
{
    public readonly List<SkewerScurry_Block> Blocks = new();
}

/// <summary>
/// The gauntlet's grid and its trap cycle: over and over a group other than the last one winds up, waits
/// <see cref="TIME_HIDE"/> seconds once ready, strikes and comes home; the cycle stops when the clock has run out
/// (a group that got ready then never strikes). Keeps the lists of warned and safe blocks.
/// </summary>
public sealed class SkewerScurry_map : Component
{
    public SkewerScurry_TrapManager[] trapsManager = Array.Empty<SkewerScurry_TrapManager>();
    public float spdMove_Trap = 100f;
    /// <summary>The grid, row by row; <c>Rows[r].Blocks[c]</c> is row r, column c.</summary>
    public readonly List<RowBlocks> Rows = new();
    public float widthBlock = 14f;
    public float heightBlock = 14f;
    public bool isReadyTrap;
    /// <summary>Set by the first trap of a group that ends its drive: the camera shakes once per group.</summary>
    public bool isShake;
    /// <summary>From the start of a group's wind-up until all its traps are home.</summary>
    public bool isActive;
    public readonly List<SkewerScurry_Block> blocksDanger = new();
    public readonly List<SkewerScurry_Block> blocksClear = new();
    /// <summary>Seconds from a group being ready to its strike.</summary>
    public float TIME_HIDE = 1.5f;
    public int indexLastTrapsManagerActive = -1;
    /// <summary>The controller whose clock the cycle watches.</summary>
    public SkewerScurry_Manager? manager;
    /// <summary>Every trap of the map, each once (groups may share one).</summary>
    public readonly List<SkewerScurry_Trap> listTraps = new();
    /// <summary>The group of the current (or last) turn of the cycle, or null before the first.</summary>
    public SkewerScurry_TrapManager? groupCurrent;
    /// <summary>Times the camera was shaken (one per striking group).</summary>
    public int amountShake;

    private Coroutine? _cycle;
    private Action? _setReady;
    private WaitUntil? _waitReady, _waitDone;
    private WaitForSeconds? _waitHide;

    /// <summary>Seconds the match clock shows (the full match before there is a controller).</summary>
    public int TimeLeft => (manager ?? SkewerScurry_Manager.ins)?.Host.timeCur ?? Constants.TIME_GAMEPLAY;

    /// <summary>Fills the two lists and starts the trap cycle.</summary>
    public void StartActiveTraps()
    {
        FillListBlocksDangerAndClear();
        if (_cycle != null) StopCoroutine(_cycle);
        _cycle = StartCoroutine(I_StartActiveTraps());
    }

    /// <summary>Appends every non-obstacle block, row by row, to the danger or the clear list (without emptying them).</summary>
    public void FillListBlocksDangerAndClear()
    {
        for (int r = 0; r < Rows.Count; r++)
        {
            var row = Rows[r].Blocks;
            for (int c = 0; c < row.Count; c++)
            {
                var b = row[c];
                if (b == null || b.isObtacle) continue;
                (b.isDanger ? blocksDanger : blocksClear).Add(b);
            }
        }
    }

    /// <summary>The trap cycle.</summary>
    public IEnumerator I_StartActiveTraps()
    {
        _setReady ??= () => isReadyTrap = true;
        _waitReady ??= new WaitUntil(() => isReadyTrap);
        _waitDone ??= new WaitUntil(() => groupCurrent == null || groupCurrent.isDone);
        _waitHide ??= new WaitForSeconds(TIME_HIDE);
        _waitHide.Seconds = TIME_HIDE;
        while (trapsManager.Length > 0)
        {
            int i = randomIndexNoLoop(trapsManager.Length);
            var group = trapsManager[i];
            groupCurrent = group;
            isReadyTrap = false;
            isActive = true;
            group.ReadyTrap(_setReady);
            yield return _waitReady;
            yield return _waitHide;
            isShake = false;
            if (TimeLeft <= 0)
            {
                EndTraps();
                yield break;
            }
            group.ActiveTraps();
            yield return _waitDone;
            if (TimeLeft <= 0)
            {
                EndTraps();
                yield break;
            }
        }
    }

    /// <summary>A random group index other than the last one chosen (any index the first time).</summary>
    public int randomIndexNoLoop(int countIndex)
    {
        var rnd = World.Random;
        int last = indexLastTrapsManagerActive;
        int result;
        if (last < 0 || last >= countIndex || countIndex < 2) result = rnd.Range(0, countIndex);
        else
        {
            // A uniform pick among the indices without the last one.
            result = rnd.Range(0, countIndex - 1);
            if (result >= last) result++;
        }
        indexLastTrapsManagerActive = result;
        return result;
    }

    /// <summary>Stops the trap cycle.</summary>
    public void EndTraps()
    {
        if (_cycle != null) StopCoroutine(_cycle);
        _cycle = null;
    }

    /// <summary>The camera's default shake (at the end of a group's first strike).</summary>
    public void ShakeCamera()
    {
        amountShake++;
        CameraShake.ins?.Shake();
    }

    /// <summary>The block nearest to a point (the later one in row order on a tie), or null.</summary>
    public SkewerScurry_Block? NearestBlock(System.Numerics.Vector3 pos)
    {
        SkewerScurry_Block? best = null;
        float bestD = float.MaxValue;
        for (int r = 0; r < Rows.Count; r++)
        {
            var row = Rows[r].Blocks;
            for (int c = 0; c < row.Count; c++)
            {
                var b = row[c];
                float dx = b.Position.X - pos.X, dz = b.Position.Z - pos.Z;
                float d = dx * dx + dz * dz;
                if (d <= bestD) { bestD = d; best = b; }
            }
        }
        return best;
    }
}
