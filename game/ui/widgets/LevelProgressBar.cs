using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>
/// Normal play's level bar: one node per win of the bar, the last one a gift. Shows the record's level once
/// per bar: passed nodes, then the current node as still to play, lost or won.
/// </summary>
public sealed class LevelProgressBar : Component
{
    public bool isLoaded;
    /// <summary>Authored nodes; the longest bar needs 8.</summary>
    public LevelProgress_Node[] nodes = Array.Empty<LevelProgress_Node>();
    public Color colorLine = Color.FromHex("#3CD25A");
    public float widthPerNode = 115.2f;
    /// <summary>Widest spacing a shorter bar may spread to over the authored row (0 keeps <see cref="widthPerNode"/>).</summary>
    public float maxStep;

    /// <summary>Spacing of the nodes shown by the last layout.</summary>
    public float step { get; private set; }

    /// <summary>Nodes shown by the last layout.</summary>
    public int barLength { get; private set; } = -1;

    protected override void Start()
    {
        if (barLength < 0) LayOut();
    }

    /// <summary>Shows one node per win of the current bar, numbered from 1, with the gift at the end.</summary>
    public void LayOut()
    {
        var save = DataManager.Existing?.gameSave;
        int length = save != null ? Progression.BarLength(save) : 5;
        if (length > nodes.Length)
        {
            Log.Warning($"LevelProgressBar: a bar of {length} nodes is longer than its {nodes.Length} nodes; showing {nodes.Length}");
            length = nodes.Length;
        }
        barLength = length;
        // Shorter bars spread out (up to maxStep) so their connectors show, and sit in the middle of the row.
        float full = nodes.Length * widthPerNode;
        step = length > 0 && maxStep > widthPerNode ? Math.Clamp(full / length, widthPerNode, maxStep) : widthPerNode;
        float shift = (full - length * step) * 0.5f;
        for (int i = 0; i < nodes.Length; i++)
            nodes[i]?.Place(false, 0f, step);
        for (int i = 0; i < length; i++)
        {
            var n = nodes[i];
            if (n == null) continue;
            n.Place(true, i * step + shift, step);
            n.SetTextLevel(i + 1);
            n.ToogleGift(i == length - 1);
        }
    }

    /// <summary>
    /// −1 home (current node still to play), 0 after a loss, 1 after a win. Call before the level changes;
    /// only the first call of a bar does anything.
    /// </summary>
    public void RefreshLevelProgressBar(int stateWin) => RefreshLevelProgressBar(stateWin, DataManager.Existing?.gameSave.level ?? 0);

    /// <summary>As <see cref="RefreshLevelProgressBar(int)"/>, from <paramref name="level"/> wins on the bar.</summary>
    public void RefreshLevelProgressBar(int stateWin, int level)
    {
        if (isLoaded) return;
        isLoaded = true;
        if (barLength < 0) LayOut();
        // A stored level past the bar (a shorter bar from new flags) still shows a full bar, not a crash.
        int cur = Math.Clamp(level, 0, Math.Max(0, barLength - 1));
        for (int i = 0; i < cur && i < nodes.Length; i++) nodes[i]?.NodePass();
        if (barLength <= 0 || cur >= nodes.Length || nodes[cur] == null) return;
        var node = nodes[cur];
        switch (stateWin)
        {
            case 0: node.ActiveNodeFail(); break;
            case 1: node.ActiveNodeDone(); break;
            default: node.ActiveNodeBank(); break;
        }
    }
}
