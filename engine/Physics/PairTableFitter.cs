using System.Reflection;
using Jitter2.Collision;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Physics;

/// <summary>
/// Keeps Jitter2's table of potential pairs sized to what it holds. The library never lets it fall below
/// 16,384 slots, and its narrow phase walks every slot each step: for a scene with a few dozen pairs that walk
/// was the largest fixed cost of a physics step. The table has no public size setting, so this rehashes it into a
/// smaller array through the library's own resize (found once by reflection; if the library changes shape, the
/// fitter turns itself off and the table keeps its usual size).
/// </summary>
/// <remarks>
/// Which slot a pair lands in follows a hash seeded per process, so the pairs' order already differs from run to
/// run and nothing that depends on it can be reproducible; a smaller table changes only that order.
/// </remarks>
internal sealed class PairTableFitter
{
    /// <summary>Smallest size kept: the library prunes 1/128 of the slots per step, so fewer would never prune.</summary>
    internal const int MinimumSlots = 256;

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly MethodInfo? ResizeMethod =
        PairsField?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);

    private readonly DynamicTree _tree;
    private Action<int>? _resize;
    private bool _off;

    public PairTableFitter(DynamicTree tree) => _tree = tree;

    /// <summary>Off leaves the table at the library's own size (tests compare both).</summary>
    internal bool Enabled { get; set; } = true;

    /// <summary>Slots the table should have for <paramref name="entries"/> pairs: at least four per pair, a power of two.</summary>
    internal static int SlotsFor(int entries)
    {
        int size = MinimumSlots;
        while (size < entries * 4) size *= 2;
        return size;
    }

    /// <summary>Shrinks the table when it has grown to more than twice what its pairs need. Cheap when it has not.</summary>
    public void Fit()
    {
        if (_off || !Enabled) return;
        var (slots, entries) = _tree.HashSetInfo;
        int want = SlotsFor(entries);
        if (slots <= want * 2) return;
        if (_resize == null && !Bind()) return;
        _resize!(want);
    }

    private bool Bind()
    {
        try
        {
            var pairs = PairsField?.GetValue(_tree);
            if (pairs == null || ResizeMethod == null) throw new MissingMemberException("DynamicTree.potentialPairs.Resize");
            _resize = ResizeMethod.CreateDelegate<Action<int>>(pairs);
            return true;
        }
        catch (Exception e)
        {
            _off = true;
            Log.Info($"Physics: the pair table keeps its library size ({e.GetType().Name}: {e.Message})");
            return false;
        }
    }
}
