/*
 * Checks the shop's card strip first as plain geometry and then in the running game. The first
 * theory asks ShopGrid.Fit for a layout and lets AtStop place the columns from PadX, Step and
 * Card, without any scene. The second opens the real popup at several window sizes, reads the
 * screen rectangles of view and cards, and pages through each tab. The last test looks at a locked
 * card beside an unlocked one. Rectangles are read only after some frames have run.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

/// <summary>The shop's card strip shows whole cards at any view or window size.</summary>
public class ShopGridTests
{
    // Columns at rest at stop s: which start inside the view and whether any is cut by an edge.
    private static (int shown, bool cut) AtStop(ShopGrid g, float viewWidth, int columns, int stop)
    {
        int shown = 0;
        bool cut = false;
        for (int c = 0; c < columns; c++)
        {
            // One stop moves the strip by exactly one Step. With PadX 10, Step 110, Card 100 and a
            // view of 340, stop 1 puts column 0 at -100 to 0, columns 1 to 3 inside, and column 4
            // at 340, so three are shown and none is cut.
            float x0 = g.PadX + (c - stop) * g.Step, x1 = x0 + g.Card;
            bool inside = x0 >= -0.01f && x1 <= viewWidth + 0.01f;
            bool outside = x1 <= 0.01f || x0 >= viewWidth - 0.01f;
            if (inside) shown++;
            else if (!outside) cut = true;
        }
        return (shown, cut);
    }

    [Theory]
    [InlineData(1000f, 466f, 5, 2)]   // the shop's own board
    [InlineData(600f, 466f, 3, 2)]
    [InlineData(1700f, 466f, 9, 2)]
    [InlineData(1000f, 250f, 6, 1)]   // too short for two rows
    [InlineData(140f, 466f, 1, 2)]    // narrower than a card: one centred column
    public void The_strip_fills_its_view_with_whole_columns_and_no_card_is_cut_at_any_stop(float w, float h, int columns, int rows)
    {
        var g = ShopGrid.Fit(new Vector2(w, h));
        Assert.Equal(columns, g.Columns);
        Assert.Equal(rows, g.Rows);
        Assert.True(g.Card > 0f);
        // Two rows have one gap between them, hence Rows - 1.
        Assert.True(g.PadTop + g.Rows * g.Card + (g.Rows - 1) * g.GapY <= h - ShopGrid.PagerBand - ShopGrid.Edge + 0.01f, "rows clear the pager band");
        // The horizontal gap may be wider than Gap, while the vertical one has to match it.
        Assert.True(g.GapX >= ShopGrid.Gap - 0.01f && Math.Abs(g.GapY - ShopGrid.Gap) < 0.01f);
        foreach (int cards in new[] { 1, 13, 19 })
        {
            int cols = g.ColumnsFor(cards);
            // If 13 cards made 7 columns in a view of 5, stops 0 to 2 would be checked. With fewer
            // columns than the view holds, Math.Max still leaves stop 0.
            for (int stop = 0; stop <= Math.Max(0, cols - g.Columns); stop++)
            {
                var (shown, cut) = AtStop(g, w, cols, stop);
                Assert.False(cut, $"{cards} cards, stop {stop}: a card is cut");
                Assert.Equal(Math.Min(cols, g.Columns), shown);
            }
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(600, 1400)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void In_the_open_shop_every_card_at_rest_is_whole_or_hidden_and_paging_keeps_it_so(int width, int height)
    {
        using var g = Screens.Boot(Screens.AfterFirstRun());
        // Set before the popup opens, so that its layout is fitted to this size.
        g.World.Input.ScreenSize = new Vector2(width, height);
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Home, 1f));
        var shop = Screens.Manager.ShowPopup_Skin()!;
        g.Frames(2);
        for (int t = 0; t < Popup_Skin.TabCount; t++)
        {
            shop.Btn_ChangeTab(t);
            g.Frames(2);
            var fit = shop.Scroll(t)!.GetComponent<CardGridFitter>()!;
            for (int page = 0; page < 3; page++)
            {
                var view = shop.Scroll(t)!.RectTransform.ScreenRect;
                int whole = 0;
                foreach (var card in shop.Cards(t))
                {
                    var r = card.image_BG!.RectTransform.ScreenRect;
                    bool inside = r.X >= view.X - 0.5f && r.X + r.Width <= view.X + view.Width + 0.5f;
                    bool outside = r.X + r.Width <= view.X + 0.5f || r.X >= view.X + view.Width - 0.5f;
                    Assert.True(inside || outside, $"tab {t} page {page}: {card.Name} is cut at {width}x{height}");
                    if (inside) whole++;
                }
                // Stops count columns and cards fill a column before the next. With 13 cards, 2
                // rows, 5 columns and stop 2, first is 4 and Math.Min(13, 14) - 4 expects 9 whole
                // cards.
                int n = shop.Cards(t).Count, first = fit.CurrentStop * fit.Grid.Rows;
                Assert.Equal(Math.Min(n, first + fit.Grid.Columns * fit.Grid.Rows) - first, whole);
                fit.PageBy(1);
                // Gives the strip time to come to rest, as cards may be cut while it moves.
                g.Frames(40);
            }
        }
    }

    [Fact]
    public void A_locked_card_shows_its_own_item_darkened_under_a_padlock()
    {
        using var g = Screens.Boot(Screens.AfterFirstRun());
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Home, 1f));
        var shop = Screens.Manager.ShowPopup_Skin()!;
        g.Frames(2);
        var entries = Popup_Skin.Entries(g.Save, Popup_Skin.TabBody);
        var cards = shop.Cards(Popup_Skin.TabBody);
        int locked = Array.FindIndex(entries, e => !e.isUnlock), open = Array.FindIndex(entries, e => e.isUnlock);
        // FindIndex gives -1 when nothing matches, so both indexes are checked before they pick
        // cards.
        Assert.True(locked >= 0 && open >= 0);
        var l = cards[locked];
        Assert.True(l.isLockShown);
        Assert.NotNull(l.image_Avatar!.Texture);
        Assert.Equal(Popup_Skin.LockedTint, l.image_Avatar.Color);
        Assert.Equal(1f, l.image_Avatar.Color.A);   // the item, not a shadow of it
        Assert.NotSame(cards[open].image_Avatar!.Texture, l.image_Avatar.Texture);
        Assert.False(cards[open].isLockShown);
        Assert.Equal(Color.White, cards[open].image_Avatar!.Color);
    }
}
