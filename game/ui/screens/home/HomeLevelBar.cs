using System.Globalization;
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>
/// The home screen's level bar: one node per win of the current bar, the passed ones filled, the next one
/// marked, a gift on the last; its title names the season.
/// </summary>
public sealed class HomeLevelBar : Component
{
    public const int MaxNodes = 8;
    public static readonly Color colorDone = Color.FromHex("#3CD25A");
    public static readonly Color colorBlank = Color.FromHex("#FFFFFF");
    public static readonly Color colorFail = Color.FromHex("#FF4B4B");
    public static readonly Color colorLocked = new(0.2f, 0.18f, 0.42f, 0.55f);

    public Label? txt_Season;
    public Image[] nodes = Array.Empty<Image>();
    public Label[] txtLevels = Array.Empty<Label>();
    public Image[] lines = Array.Empty<Image>();
    public GameObject? arrowUp, gift;
    public bool isLoaded;
    public float widthPerNode = 115.2f;

    /// <summary>Nodes shown and the index of the current one after the last refresh.</summary>
    public int shownNodes, currentNode;

    /// <summary>State −1 at home, 0 after a loss, 1 after a win; only the first call of a visit counts.</summary>
    public void RefreshLevelProgressBar(int stateWin)
    {
        if (isLoaded) return;
        isLoaded = true;
        var save = DataManager.Existing?.gameSave;
        int count = Math.Clamp(save != null ? Progression.BarLength(save) : 5, 1, Math.Min(MaxNodes, nodes.Length));
        int level = Math.Clamp(save?.level ?? 0, 0, count - 1);
        shownNodes = count;
        currentNode = level;
        if (txt_Season != null) txt_Season.Text = "Season " + ((save?.amountWinAll ?? 0) + 1).ToString(CultureInfo.InvariantCulture);
        float x0 = -(count - 1) * 0.5f * widthPerNode;
        for (int i = 0; i < nodes.Length; i++)
        {
            bool on = i < count;
            nodes[i].GameObject.SetActive(on);
            if (i < lines.Length) lines[i].GameObject.SetActive(on && i > 0);
            if (!on) continue;
            nodes[i].RectTransform.AnchoredPosition = new Vector2(x0 + i * widthPerNode, 0f);
            if (i < lines.Length) lines[i].RectTransform.AnchoredPosition = new Vector2(x0 + (i - 0.5f) * widthPerNode, 0f);
            Color c = i < level ? colorDone : i == level ? (stateWin == 0 ? colorFail : stateWin == 1 ? colorDone : colorBlank) : colorLocked;
            nodes[i].Color = c;
            if (i < lines.Length) lines[i].Color = i <= level ? colorDone : colorLocked;
            if (i < txtLevels.Length)
            {
                txtLevels[i].Text = (i + 1).ToString(CultureInfo.InvariantCulture);
                txtLevels[i].Color = i == level && stateWin < 0 ? UiBuild.Ink : Color.White;
            }
        }
        if (arrowUp != null && arrowUp.GetComponent<RectTransform>() is { } a)
            a.AnchoredPosition = new Vector2(x0 + level * widthPerNode, 70f);
        if (gift != null && gift.GetComponent<RectTransform>() is { } g)
            g.AnchoredPosition = new Vector2(x0 + (count - 1) * widthPerNode, -6f);
    }
}
