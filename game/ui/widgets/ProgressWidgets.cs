using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>Builds the level bar and the star bar so every screen that shows progress looks the same.</summary>
public static class ProgressWidgets
{
    public const int MaxNodes = 8;
    public const float NodeSize = 96f;

    private static Texture? _gift;

    /// <summary>A small wrapped present: the gift node's icon.</summary>
    public static Texture GiftIcon => _gift ??= new Sketch(96)
        .Box(0.5f, 0.62f, 0.74f, 0.52f, Look.Pink, 0f, 0.06f, UiBuild.Ink, 0.04f)
        .Box(0.5f, 0.36f, 0.84f, 0.18f, Color.FromHex("#FF6FA0"), 0f, 0.04f, UiBuild.Ink, 0.04f)
        .Box(0.5f, 0.6f, 0.14f, 0.6f, Look.Sun, 0f, 0f, UiBuild.Ink, 0.03f)
        .Circle(0.38f, 0.2f, 0.1f, Look.Sun, UiBuild.Ink, 0.03f)
        .Circle(0.62f, 0.2f, 0.1f, Look.Sun, UiBuild.Ink, 0.03f)
        .ToTexture("GiftIcon");

    /// <summary>
    /// A level bar of <see cref="MaxNodes"/> nodes spread over <paramref name="width"/> canvas units; the bar lays
    /// itself out for the record's bar length when it starts.
    /// </summary>
    public static LevelProgressBar LevelBar(Transform parent, string name, float width)
    {
        var root = UiBuild.Element(parent, name, new Vector2(width, NodeSize * 1.9f));
        var bar = root.GameObject.AddComponent(new LevelProgressBar());
        bar.nodes = new LevelProgress_Node[MaxNodes];
        bar.widthPerNode = width / MaxNodes;
        bar.maxStep = NodeSize * 1.8f;
        // Connectors live in a layer made first, so they are drawn behind every disc and digit.
        var lines = UiBuild.Element(root.Transform, "Lines", new Vector2(width, NodeSize * 1.9f));
        lines.Stretch();
        for (int i = 0; i < MaxNodes; i++) bar.nodes[i] = Node(root.Transform, lines.Transform, i, bar.widthPerNode);
        return bar;
    }

    private static LevelProgress_Node Node(Transform parent, Transform lines, int i, float step)
    {
        var slot = UiBuild.Element(parent, "Node" + i, new Vector2(step, NodeSize * 1.9f));
        // Nodes sit left to right from the bar's left edge; the bar lays out the first `length` of them.
        slot.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(step, NodeSize * 1.9f), new Vector2(i * step, 0f));
        var n = slot.GameObject.AddComponent<LevelProgress_Node>();

        var lineSlot = UiBuild.Element(lines, "Line" + i, new Vector2(step, NodeSize * 1.9f));
        lineSlot.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(step, NodeSize * 1.9f), new Vector2(i * step, 0f));
        n.lineSlot = lineSlot;
        var line = UiBuild.Panel(lineSlot.Transform, "line", n.colorBlank, new Vector2(step, 22f), 11f);
        line.RaycastTarget = false;
        line.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(step, 22f), new Vector2(step * 0.5f, 12f));
        line.GameObject.SetActive(i > 0);
        n.line = line;

        var disc = UiBuild.Panel(slot.Transform, "node", n.colorBlank, new Vector2(NodeSize, NodeSize));
        disc.MakeRound();
        disc.RaycastTarget = false;
        disc.ShadowColor = new Color(0f, 0f, 0f, 0.25f);
        disc.ShadowOffset = new Vector2(0f, 6f);
        disc.ShadowBlur = 0f;
        disc.RectTransform.AnchoredPosition = new Vector2(0f, 12f);
        n.node = disc;

        var txt = UiBuild.Label(slot.Transform, "txtLevel", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 52f).Outlined(5f);
        txt.RaycastTarget = false;
        txt.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(NodeSize, NodeSize), new Vector2(0f, 12f));
        n.txtLevel = txt;

        var gift = UiBuild.Picture(slot.Transform, "gift", GiftIcon, new Vector2(NodeSize * 1.3f, NodeSize * 1.3f));
        gift.RaycastTarget = false;
        gift.RectTransform.AnchoredPosition = new Vector2(0f, 6f);
        gift.GameObject.SetActive(false);
        n.gift = gift.GameObject;

        var arrow = UiBuild.Picture(slot.Transform, "arrowUp", Look.ArrowDown, new Vector2(64f, 64f));
        arrow.RaycastTarget = false;
        arrow.RectTransform.AnchoredPosition = new Vector2(0f, -NodeSize * 0.78f);
        arrow.GameObject.SetActive(false);
        n.arrowUp = arrow.GameObject;
        return n;
    }

    /// <summary>Five stars in a row for a minigame's quick-play rank.</summary>
    public static NodeProgressBar StarBar(Transform parent, string name, float size, float spacing)
    {
        int count = Constants.MAX_RANK_EACH_MINIGAME;
        var row = UiBuild.Element(parent, name, new Vector2(count * size + (count - 1) * spacing, size));
        var bar = row.GameObject.AddComponent<NodeProgressBar>();
        bar.listStarOn = new Image[count];
        for (int i = 0; i < count; i++)
        {
            var off = UiBuild.Picture(row.Transform, "Star" + i, MinigameArt.StarOff, new Vector2(size, size));
            off.RaycastTarget = false;
            off.RectTransform.AnchoredPosition = new Vector2((i - (count - 1) * 0.5f) * (size + spacing), 0f);
            var on = UiBuild.Picture(off.Transform, "starOn", MinigameArt.StarOn, new Vector2(size, size));
            on.RaycastTarget = false;
            on.RectTransform.Stretch();
            on.GameObject.SetActive(false);
            bar.listStarOn[i] = on;
        }
        return bar;
    }
}
