using System.Collections;
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Sequences;
using PocketParty.Engine.Tweens;

namespace PocketParty.Game;

/// <summary>
/// The falling floor: its tiles on a square grid, the drop cycle that warns and drops one tile at a time, and the
/// tile queries the bots and the character code use. A tile is chosen to drop only when the standing floor stays
/// in one piece without it.
/// </summary>
public sealed class PlatformPush_Map : Component
{
    /// <summary>Warning time of a tile in seconds; also the time between two drops.</summary>
    public float durationFlickerBlock = 2.5f;
    /// <summary>Seconds a dropped tile takes to sink one tile width.</summary>
    public float durationFallBlock = 5f;
    /// <summary>Tile edge in world units; grid coordinates are local positions divided by it.</summary>
    public int widthBlock = 75;
    /// <summary>The tile chosen by the last selection; -1 none.</summary>
    public int idFallingBlock = -1;
    /// <summary>Warning colour.</summary>
    public Color colorFallBlock = Color.FromHex("#FF3B30");
    /// <summary>What a dropped tile darkens toward as it sinks (the deep water).</summary>
    public Color colorSinkBlock = Color.FromHex("#0E4C92");
    /// <summary>Authoring switch: <see cref="CreateListPosBlock"/> rebuilds the grid lists when set.</summary>
    public bool isValidateCreateListPosBlock;
    /// <summary>Grid coordinate (column, row) of every tile, in the order of <see cref="list_BlocksAll"/>.</summary>
    public readonly List<Vector2> list_PosBlocksAll = new();
    public readonly List<PlatformPush_Block> list_BlocksAll = new();
    /// <summary>The running drop cycle.</summary>
    public Coroutine? coroutine_FallBlock;
    /// <summary>The match the floor belongs to: its clock stops the drops.</summary>
    public PlatformPush_Manager? manager;

    // Work lists of the selection, kept so a selection allocates nothing.
    private readonly List<int> _candidates = new();
    private readonly List<int> _region = new();
    private readonly List<int> _ignore = new();
    private bool[] _inRegion = Array.Empty<bool>();
    private WaitForSeconds? _waitFlicker;

    /// <summary>Seconds left on the match clock (taken as running when the floor has no match).</summary>
    private int TimeCur => manager != null ? manager.Host.timeCur : 1;

    /// <summary>
    /// Rebuilds the grid lists from the tiles: one coordinate per tile (its local position over the tile width,
    /// to the nearest whole number) and ids numbered in list order.
    /// </summary>
    public void CreateListPosBlock()
    {
        list_PosBlocksAll.Clear();
        float w = widthBlock;
        for (int i = 0; i < list_BlocksAll.Count; i++)
        {
            var b = list_BlocksAll[i];
            var p = b.Transform.LocalPosition;
            list_PosBlocksAll.Add(new Vector2(MathF.Round(p.X / w), MathF.Round(p.Z / w)));
            b.id = i;
        }
    }

    // ---- the drop cycle -----------------------------------------------------------------------

    /// <summary>Starts the drop cycle (once per match).</summary>
    public void StartFallBlock()
    {
        if (coroutine_FallBlock != null) return;
        coroutine_FallBlock = StartCoroutine(FallBlock());
    }

    /// <summary>
    /// Chooses a tile and warns; after the warning it drops and the next cycle starts. Once the clock has run out
    /// (or no tile may drop) the cycle ends for the match; a tile warning at that moment never drops.
    /// </summary>
    public IEnumerator FallBlock()
    {
        _ignore.Clear();
        FindIDFallBlockNext(_ignore);
        int id = idFallingBlock;
        if (id >= 0 && TimeCur > 0)
        {
            var b = list_BlocksAll[id];
            b.isFlicker = true;
            b.StartEffectFlicker(colorFallBlock, durationFlickerBlock);
        }
        _waitFlicker ??= new WaitForSeconds(durationFlickerBlock);
        _waitFlicker.Seconds = durationFlickerBlock;
        yield return _waitFlicker;
        id = idFallingBlock;
        if (id >= 0 && id < list_BlocksAll.Count && TimeCur > 0)
        {
            DropBlock(list_BlocksAll[id]);
            coroutine_FallBlock = StartCoroutine(FallBlock());
            yield break;
        }
        coroutine_FallBlock = null;
    }

    private void DropBlock(PlatformPush_Block b)
    {
        b.isFell = true;
        b.StartEffectSink(colorSinkBlock, durationFallBlock);
        var mesh = b.tran_MeshBlock;
        if (mesh == null) return;
        var from = mesh.Position;
        mesh.DoMove(from - new Vector3(0f, widthBlock, 0f), durationFallBlock);
    }

    // ---- the choice ---------------------------------------------------------------------------

    /// <summary>
    /// Chooses the next tile to drop into <see cref="idFallingBlock"/> (-1 when none may): a random standing tile
    /// whose removal leaves the rest of the standing floor in one piece. Every rejected candidate is appended to
    /// <paramref name="listIDIgnore"/>.
    /// </summary>
    public void FindIDFallBlockNext(List<int> listIDIgnore)
    {
        int n = list_BlocksAll.Count;
        if (_inRegion.Length < n) _inRegion = new bool[n];
        while (true)
        {
            _candidates.Clear();
            for (int i = 0; i < n; i++)
                if (IsStanding(i)) _candidates.Add(i);
            int s = _candidates.Count;
            if (s == 1) { idFallingBlock = -1; return; }
            if (s == listIDIgnore.Count)
            {
                NoneMayDrop(s);
                return;
            }
            for (int i = _candidates.Count - 1; i >= 0; i--)
                if (listIDIgnore.Contains(_candidates[i])) _candidates.RemoveAt(i);
            // An ignore list that names tiles which are not candidates can leave nothing to draw from.
            if (_candidates.Count == 0)
            {
                NoneMayDrop(s);
                return;
            }
            idFallingBlock = _candidates[World.Random.Range(0, _candidates.Count)];
            if (RegionWithout(idFallingBlock) >= s - 1) return;
            listIDIgnore.Add(idFallingBlock);
        }
    }

    private void NoneMayDrop(int standing)
    {
        if (standing >= 2) Log.Error("Ko tìm đc block có thể sập");
        idFallingBlock = -1;
    }

    private bool IsStanding(int i)
    {
        var b = list_BlocksAll[i];
        return !b.isFell && !b.isFlicker;
    }

    /// <summary>Size of the standing piece that holds the lowest standing tile other than <paramref name="without"/>.</summary>
    private int RegionWithout(int without)
    {
        int n = list_BlocksAll.Count;
        int anchor = -1;
        for (int i = 0; i < n; i++)
            if (i != without && IsStanding(i)) { anchor = i; break; }
        if (anchor < 0) return 0;
        Array.Clear(_inRegion, 0, n);
        _region.Clear();
        _region.Add(anchor);
        _inRegion[anchor] = true;
        for (int r = 0; r < _region.Count; r++)
        {
            var pm = list_PosBlocksAll[_region[r]];
            for (int k = 0; k < n; k++)
            {
                if (k == without || _inRegion[k] || !IsStanding(k) || !IsEdgeNeighbour(pm, list_PosBlocksAll[k])) continue;
                _inRegion[k] = true;
                _region.Add(k);
            }
        }
        return _region.Count;
    }

    /// <summary>Same column and rows one apart, or same row and columns one apart; never diagonal.</summary>
    public static bool IsEdgeNeighbour(Vector2 a, Vector2 b) =>
        (a.X == b.X && MathF.Abs(a.Y - b.Y) == 1f) || (a.Y == b.Y && MathF.Abs(a.X - b.X) == 1f);

    // ---- queries ------------------------------------------------------------------------------

    /// <summary>Index of the tile whose grid position is nearest to <paramref name="position"/> (dropped tiles too; ties keep the lower index; 0 when there are none).</summary>
    public int FindIDBlockByPosition(Vector3 position)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < list_BlocksAll.Count; i++)
        {
            float d = Vector3.Distance(position, list_BlocksAll[i].Transform.Position);
            if (i == 0 || d < bestD)
            {
                best = i;
                bestD = d;
            }
        }
        return best;
    }

    /// <summary>The standing tiles sharing an edge with tile <paramref name="idBlockStand"/>, in index order.</summary>
    public List<int> FindIDBlocksNeighborNoFall(int idBlockStand)
    {
        var list = new List<int>(4);
        FindIDBlocksNeighborNoFall(idBlockStand, list);
        return list;
    }

    /// <summary>Fills <paramref name="result"/> (cleared first) with the standing edge neighbours of a tile.</summary>
    public void FindIDBlocksNeighborNoFall(int idBlockStand, List<int> result)
    {
        result.Clear();
        if (idBlockStand < 0 || idBlockStand >= list_PosBlocksAll.Count) return;
        var p = list_PosBlocksAll[idBlockStand];
        for (int i = 0; i < list_BlocksAll.Count && i < list_PosBlocksAll.Count; i++)
        {
            if (!IsStanding(i)) continue;
            var q = list_PosBlocksAll[i];
            if ((q.X == p.X && (q.Y == p.Y + 1f || q.Y == p.Y - 1f)) || (q.Y == p.Y && (q.X == p.X - 1f || q.X == p.X + 1f)))
                result.Add(i);
        }
    }

    /// <summary>Whether tile <paramref name="id"/> stands (neither warning nor dropped).</summary>
    public bool IsBlockStanding(int id) => id >= 0 && id < list_BlocksAll.Count && IsStanding(id);
}
