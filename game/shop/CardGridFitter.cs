using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>How the shop's two-row card strip fills its view: whole columns only, never a card cut at an edge.</summary>
public readonly record struct ShopGrid(int Columns, int Rows, float Card, float GapX, float GapY, float PadX, float PadTop)
{
    /// <summary>Distance from one column to the next, the strip's scroll step.</summary>
    public float Step => Card + GapX;

    /// <summary>Columns needed for <paramref name="cards"/> cards.</summary>
    public int ColumnsFor(int cards) => Rows <= 0 ? 0 : (cards + Rows - 1) / Rows;

    /// <summary>Pages of whole columns for <paramref name="cards"/> cards (at least one).</summary>
    public int Pages(int cards) => Math.Max(1, (ColumnsFor(cards) + Columns - 1) / Math.Max(1, Columns));

    public const float MinCard = 120f, Gap = 18f, Edge = 14f, PagerBand = 60f;

    /// <summary>
    /// Columns and card size for a view of <paramref name="view"/> canvas units, leaving a band at the bottom for
    /// the pager. The columns fill the width edge to edge, and the next column starts past the view's right side.
    /// </summary>
    public static ShopGrid Fit(Vector2 view)
    {
        float innerW = MathF.Max(1f, view.X - 2f * Edge);
        float innerH = MathF.Max(1f, view.Y - 2f * Edge - PagerBand);
        int rows = Math.Clamp((int)MathF.Floor((innerH + Gap) / (MinCard + Gap)), 1, 2);
        float cardH = (innerH - (rows - 1) * Gap) / rows;
        int cols = Math.Max(1, (int)MathF.Round((innerW + Gap) / (cardH + Gap)));
        float card = MathF.Max(1f, MathF.Min(cardH, (innerW - (cols - 1) * Gap) / cols));
        float padX, gapX;
        if (cols > 1)
        {
            padX = Edge;
            gapX = (innerW - cols * card) / (cols - 1);
        }
        else
        {
            padX = (view.X - card) * 0.5f;
            gapX = padX + Gap;
        }
        float padTop = Edge + MathF.Max(0f, innerH - rows * card - (rows - 1) * Gap) * 0.5f;
        return new ShopGrid(cols, rows, card, gapX, Gap, padX, padTop);
    }
}

/// <summary>
/// Keeps one tab's card strip fitted to its view: cell size from <see cref="ShopGrid.Fit"/> whenever the view
/// changes, whole-column snapping, page dots and the two page arrows.
/// </summary>
public sealed class CardGridFitter : Component
{
    public ScrollRect? scroll;
    public GridLayout? grid;
    public Button? btn_Prev, btn_Next;
    public readonly List<Image> dots = new();
    public Color dotOn = Look.Pink, dotOff = Color.FromHex("#CDD0EA");

    private Vector2 _fittedFor;
    private int _cards = -1, _page = -1;

    /// <summary>The fit in use (as of the last layout).</summary>
    public ShopGrid Grid { get; private set; }

    protected override void Awake()
    {
        btn_Prev?.OnClick.AddListener(() => PageBy(-1));
        btn_Next?.OnClick.AddListener(() => PageBy(1));
    }

    private int ActiveCards()
    {
        var content = scroll?.Content;
        if (content == null) return 0;
        int n = 0;
        var t = content.Transform;
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).GameObject.ActiveSelf) n++;
        return n;
    }

    /// <summary>Refits now if the view's size or the number of cards changed.</summary>
    public void Refit()
    {
        if (scroll == null || grid == null) return;
        var view = scroll.Viewport.Rect;
        var size = new Vector2(view.Width, view.Height);
        int cards = ActiveCards();
        if (size == _fittedFor && cards == _cards) return;
        if (!(size.X > 0f) || !(size.Y > 0f)) return;
        _fittedFor = size;
        _cards = cards;
        var g = ShopGrid.Fit(size);
        Grid = g;
        grid.CellSize = new Vector2(g.Card, g.Card);
        grid.Spacing = new Vector2(g.GapX, g.GapY);
        float padBottom = MathF.Max(0f, size.Y - g.PadTop - g.Rows * g.Card - (g.Rows - 1) * g.GapY);
        grid.Padding = new UiPadding(g.PadX, g.PadTop, g.PadX, padBottom);
        scroll.SnapStep = g.Step;
        _page = -1;
        SnapNow();
    }

    private int MaxStop => Math.Max(0, Grid.ColumnsFor(_cards) - Grid.Columns);

    /// <summary>The column at the view's left edge, as scrolled now.</summary>
    public int CurrentStop
    {
        get
        {
            if (scroll == null || MaxStop == 0) return 0;
            return Math.Clamp((int)MathF.Round(scroll.HorizontalNormalizedPosition * MaxStop), 0, MaxStop);
        }
    }

    /// <summary>Moves a position set from code onto the nearest whole column at once.</summary>
    public void SnapNow()
    {
        if (scroll == null || MaxStop == 0) return;
        scroll.HorizontalNormalizedPosition = CurrentStop / (float)MaxStop;
    }

    /// <summary>Glides one page of whole columns back (−1) or on (+1).</summary>
    public void PageBy(int pages)
    {
        if (scroll == null) return;
        SoundManager.Existing?.PlayClick();
        Refit();
        int target = Math.Clamp(CurrentStop + pages * Math.Max(1, Grid.Columns), 0, MaxStop);
        scroll.GlideToStep(target);
    }

    protected override void LateUpdate()
    {
        Refit();
        int pages = Grid.Pages(Math.Max(0, _cards));
        int stop = CurrentStop;
        int page = stop >= MaxStop ? pages - 1 : stop / Math.Max(1, Grid.Columns);
        if (page == _page) return;
        _page = page;
        for (int i = 0; i < dots.Count; i++)
        {
            var d = dots[i];
            bool shown = pages > 1 && i < pages;
            d.GameObject.SetActive(shown);
            if (!shown) continue;
            bool on = i == page;
            d.Color = on ? dotOn : dotOff;
            d.RectTransform.SizeDelta = new Vector2(on ? 44f : 20f, 20f);
            d.RectTransform.AnchoredPosition = new Vector2(DotX(i, page, pages), 0f);
        }
        btn_Prev?.GameObject.SetActive(stop > 0);
        btn_Next?.GameObject.SetActive(stop < MaxStop);
    }

    // Dots in a centred row, the current one wider.
    private static float DotX(int i, int page, int pages)
    {
        const float small = 20f, wide = 44f, gap = 12f;
        float total = (pages - 1) * (small + gap) + wide;
        float x = -total * 0.5f;
        for (int k = 0; k < i; k++) x += (k == page ? wide : small) + gap;
        return x + (i == page ? wide : small) * 0.5f;
    }
}
