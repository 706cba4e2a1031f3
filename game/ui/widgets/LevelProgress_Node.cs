using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>One node of the level bar: its number or gift icon, the line from the previous node and the current-node marker.</summary>
public sealed class LevelProgress_Node : Component
{
    public GameObject? arrowUp;
    public Image? line;
    /// <summary>Holder of <see cref="line"/> in the bar's line layer (drawn behind every node); moves and hides with the node.</summary>
    public RectTransform? lineSlot;
    public Image? node;
    public GameObject? gift;
    public Label? txtLevel;
    public Color colorBlank = Color.FromHex("#C9C3E6");
    public Color colorDone = Color.FromHex("#3CD25A");
    public Color colorFail = Color.FromHex("#FF4B4B");

    /// <summary>Whether this node is the bar's gift node.</summary>
    public bool isGift;

    /// <summary>
    /// Shows or hides the node and its connector with its slot's left edge at <paramref name="x"/> along the bar,
    /// <paramref name="step"/> wide (the connector reaches back to the previous node's centre).
    /// </summary>
    public void Place(bool active, float x, float step)
    {
        GameObject.SetActive(active);
        lineSlot?.GameObject.SetActive(active);
        if (!active) return;
        if (GameObject.GetComponent<RectTransform>() is { } rt) Slot(rt, x, step);
        if (lineSlot != null) Slot(lineSlot, x, step);
        if (line != null)
        {
            var lr = line.RectTransform;
            lr.SizeDelta = new System.Numerics.Vector2(step, lr.SizeDelta.Y);
            lr.AnchoredPosition = new System.Numerics.Vector2(step * 0.5f, lr.AnchoredPosition.Y);
        }
    }

    private static void Slot(RectTransform rt, float x, float step)
    {
        rt.AnchoredPosition = new System.Numerics.Vector2(x, rt.AnchoredPosition.Y);
        rt.SizeDelta = new System.Numerics.Vector2(step, rt.SizeDelta.Y);
    }

    public void SetTextLevel(int i)
    {
        if (txtLevel != null) txtLevel.Text = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The last node shows a gift instead of its number and disc.</summary>
    public void ToogleGift(bool isGift)
    {
        this.isGift = isGift;
        txtLevel?.GameObject.SetActive(!isGift);
        node?.GameObject.SetActive(!isGift);
        gift?.SetActive(isGift);
    }

    public void NodePass()
    {
        arrowUp?.SetActive(false);
        Paint(colorDone, colorDone);
    }

    /// <summary>The node about to be played.</summary>
    public void ActiveNodeBank()
    {
        arrowUp?.SetActive(true);
        Paint(colorDone, colorBlank);
    }

    public void ActiveNodeFail()
    {
        arrowUp?.SetActive(true);
        Paint(colorDone, colorFail);
    }

    public void ActiveNodeDone()
    {
        arrowUp?.SetActive(true);
        Paint(colorDone, colorDone);
    }

    private void Paint(Color lineColor, Color nodeColor)
    {
        if (line != null) line.Color = lineColor;
        if (node != null) node.Color = nodeColor;
    }
}
