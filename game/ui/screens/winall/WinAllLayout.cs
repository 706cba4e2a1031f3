/*
 * Builds the win-all screen in code and returns its Form_WinAll with the references wired up.
 * Build adds the form to a stretched root before anything else, because the button listeners and
 * the gift boxes need it, then lays out the titles, the prize badge, the boxes and the leave
 * button. Gift assembles one Card_GiftWinAll in its closed state, and both of its open buttons
 * pass the box's index to form.Btn_OpenGift. Later changes go through the objects stored here on
 * the form and the cards.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>Lays out the win-all screen over the trophy stage: the season title, the best prize, three gift boxes and the leave buttons.</summary>
public static class WinAllLayout
{
    /// <summary>
    /// Sizes listGift and drives the box loop. A fourth box would also need a fourth entry in
    /// boxColours, or the index runs out of range, and a new centring offset in place of i - 1.
    /// </summary>
    public const int GiftCount = 3;
    public const string LeaveCaption = "No, thanks";
    public static readonly Color TitleGold = Color.FromHex("#FFD23F");

    public static Form_WinAll Build(World world, SceneManager sm, ModelChar? model)
    {
        // The scene manager must already have its canvas; a null formCanvas throws here.
        var canvas = sm.formCanvas!.Transform;
        var go = new GameObject(world, "Form_WinAll");
        go.Transform.SetParent(canvas, false);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        var form = go.AddComponent(new Form_WinAll { idForm = FormUI.None, modelChar = model, sprite_Money = WinAllArt.Money });
        // The cup label belongs to the scene manager's layer and is only borrowed, so nothing here
        // creates or places it.
        form.txt_Cup = sm.obj_CupTxt;

        // A soft dark band behind the boxes keeps them readable over the stage.
        var band = UiBuild.Panel(rt.Transform, "Band", new Color(0.09f, 0.03f, 0.16f, 0f), new Vector2(1080f, 860f));
        // The band goes from fully transparent at its top to 0.85 opaque at the bottom, so its
        // upper edge does not show as a line across the stage.
        band.GradientBottom = new Color(0.09f, 0.03f, 0.16f, 0.85f);
        band.RaycastTarget = false;
        // Y runs downwards here: anchor y 0 is the top edge and 1 the bottom, so offsets from the
        // bottom are negative to move up.
        band.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(1080f, 860f), Vector2.Zero);

        var glow = UiBuild.Panel(rt.Transform, "TitleGlow", new Color(1f, 0.8f, 0.3f, 0.55f), new Vector2(980f, 420f));
        glow.Texture = UiTextures.Glow;
        glow.RaycastTarget = false;
        glow.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(980f, 420f), new Vector2(0f, 290f));

        var season = UiBuild.Label(rt.Transform, "txt_Season", "Season 1", 150f, TitleGold).Outlined(14f, Color.FromHex("#7A2E00"));
        season.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1000f, 190f), new Vector2(0f, 250f));
        // Best fit lets a longer season text shrink into the 1000 by 190 box, with 150 as the
        // largest size.
        season.BestFit = true;
        season.MaxSize = 150f;
        season.RaycastTarget = false;
        form.txt_Season = season;
        var sub = UiBuild.Label(rt.Transform, "txt_Complete", "COMPLETE!", 76f, Color.White).Outlined(8f, Color.FromHex("#B0306A"));
        sub.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(900f, 100f), new Vector2(0f, 375f));
        sub.RaycastTarget = false;

        var home = UiBuild.Button(rt.Transform, "Btn_home", "HOME", Look.Blue, new Vector2(190f, 110f), 46f);
        home.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(190f, 110f), new Vector2(40f, 190f));
        home.OnClick.AddListener(form.Btn_home);

        // Best prize on offer, as a badge above the boxes.
        var best = UiBuild.Panel(rt.Transform, "BestPrize", new Color(1f, 1f, 1f, 0.95f), new Vector2(470f, 120f), 60f);
        best.GradientBottom = Look.Cream;
        best.ShadowColor = new Color(0f, 0f, 0f, 0.3f);
        best.ShadowOffset = new Vector2(0f, 8f);
        best.RaycastTarget = false;
        best.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(470f, 120f), new Vector2(0f, -700f));
        var bestTxt = UiBuild.Label(best.Transform, "txt", "BEST PRIZE", 46f, Look.Pink);
        bestTxt.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(290f, 100f), new Vector2(30f, 0f));
        bestTxt.RaycastTarget = false;
        var bestImg = UiBuild.Picture(best.Transform, "img_BestPrice", WinAllArt.Money, new Vector2(150f, 150f));
        bestImg.RaycastTarget = false;
        bestImg.PreserveAspect = true;
        bestImg.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(150f, 150f), new Vector2(-14f, -8f));
        form.img_BestPrice = bestImg;
        form.obj_BestPrize = best.GameObject;

        // Each card's id equals its index in this array, and the same number reaches Btn_OpenGift
        // on a click.
        form.listGift = new Card_GiftWinAll[GiftCount];
        Color[] boxColours = { Look.Pink, Look.Blue, Color.FromHex("#9B5CFF") };
        for (int i = 0; i < GiftCount; i++)
        {
            var box = Gift(rt.Transform, form, i, boxColours[i]);
            // Boxes sit at x = -345, 0 and 345. Being 330 wide, they leave gaps of 15 and span
            // 1020 units, inside the 1080 of the band.
            box.RectTransform().Place(new Vector2(0.5f, 1f), new Vector2(330f, 520f), new Vector2((i - 1) * 345f, -340f));
            form.listGift[i] = box;
        }

        var leave = UiBuild.Button(rt.Transform, "obj_BtnLoseIt", LeaveCaption, Look.Green, new Vector2(560f, 150f), 62f);
        // Clear of the banner strip (150 units at the bottom) when banners are on.
        leave.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(560f, 150f), new Vector2(0f, -175f));
        leave.OnClick.AddListener(form.BtnLoseIt);
        form.obj_BtnLoseIt = leave.GameObject;
        form.text_BtnLoseIt = leave.Caption();
        // The button starts hidden; the form holds both the object and its caption, so it can be
        // shown and reworded later.
        leave.GameObject.SetActive(false);
        // Built last, so the reveal comes after the boxes and buttons among the root's children
        // and is drawn over them.
        form.prizeReveal = PrizeReveal.Build(rt.Transform);
        return form;
    }

    /// <summary>
    /// Shorthand for components without a RectTransform property of their own. The object must
    /// carry one, since a missing one is returned as null despite the non-null type.
    /// </summary>
    private static RectTransform RectTransform(this Component c) => c.GetComponent<RectTransform>()!;

    private static Card_GiftWinAll Gift(Transform parent, Form_WinAll form, int id, Color colour)
    {
        var slot = UiBuild.Element(parent, "Gift" + id, new Vector2(330f, 520f));
        var card = slot.GameObject.AddComponent(new Card_GiftWinAll { id = id });

        var ani = GiftBoxAnimation.Build(slot.Transform, "aniGift", new Vector2(250f, 250f), colour, Look.Sun);
        ani.RectTransform.AnchoredPosition = new Vector2(0f, 10f);
        card.aniGift = ani;

        var close = UiBuild.Picture(slot.Transform, "obj_Close", WinAllArt.Question, new Vector2(96f, 96f));
        close.RaycastTarget = false;
        close.RectTransform.AnchoredPosition = new Vector2(0f, 60f);
        // Only the question badge counts as the closed look. The box itself is drawn by aniGift,
        // so it stays visible when Card_GiftWinAll.Open hides this object.
        card.obj_Close = close.GameObject;

        // The prize rises above the opened box.
        var open = UiBuild.Element(slot.Transform, "obj_Open", new Vector2(300f, 220f));
        open.AnchoredPosition = new Vector2(0f, -110f);
        var shine = UiBuild.Panel(open.Transform, "Shine", new Color(1f, 0.95f, 0.55f, 0.9f), new Vector2(330f, 330f));
        shine.Texture = UiTextures.Glow;
        shine.RaycastTarget = false;
        var disc = UiBuild.Panel(open.Transform, "Disc", new Color(1f, 1f, 1f, 0.92f), new Vector2(230f, 230f));
        disc.MakeRound();
        disc.RaycastTarget = false;
        // The coin and the label share this holder because the card shows and hides the label's
        // parent along with the label. Putting another object between them would leave the coin
        // out of that switch.
        var money = UiBuild.Element(open.Transform, "Money", new Vector2(300f, 120f));
        var coin = UiBuild.Picture(money.Transform, "coin", Look.Coin, new Vector2(100f, 100f));
        coin.RaycastTarget = false;
        coin.RectTransform.AnchoredPosition = new Vector2(-80f, 0f);
        // ShowGold overwrites this text with the real amount before the label is shown.
        var txt = UiBuild.Label(money.Transform, "txt_Money", "500", 72f).Outlined(8f, Color.FromHex("#7A2E00"));
        txt.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(180f, 110f), new Vector2(55f, 0f));
        txt.RaycastTarget = false;
        card.txt_Money = txt;
        // ShowIcon swaps the texture only when it is given a picture, so the coin heap stays if
        // the skin's icon is null.
        var hand = UiBuild.Picture(open.Transform, "img_IconSkinHand", WinAllArt.Money, new Vector2(270f, 270f));
        hand.RaycastTarget = false;
        hand.PreserveAspect = true;
        card.img_IconSkinHand = hand;
        var full = UiBuild.Picture(open.Transform, "img_IconSkinFull", WinAllArt.Money, new Vector2(230f, 230f));
        full.RaycastTarget = false;
        full.PreserveAspect = true;
        card.img_IconSkinFull = full;
        // All prize slots start hidden, as does their container. Open activates the container with
        // the slots still off, then ShowGold or ShowIcon turns on the one that was won.
        txt.GameObject.SetActive(false);
        hand.GameObject.SetActive(false);
        full.GameObject.SetActive(false);
        open.GameObject.SetActive(false);
        card.obj_Open = open.GameObject;

        int captured = id;
        var free = UiBuild.Button(slot.Transform, "obj_BtnOpen", "OPEN", Look.Green, new Vector2(280f, 120f), 56f);
        free.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(280f, 120f), new Vector2(0f, -20f));
        free.OnClick.AddListener(() => form.Btn_OpenGift(captured));
        card.obj_BtnOpen = free.GameObject;

        // The button's own caption is empty because the separate label below carries the text,
        // inset to leave room for the ad badge at the left.
        var more = UiBuild.Button(slot.Transform, "obj_BtnOpenMore", "", Look.Orange, new Vector2(280f, 120f));
        more.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(280f, 120f), new Vector2(0f, -20f));
        more.OnClick.AddListener(() => form.Btn_OpenGift(captured));
        var badge = UiBuild.Picture(more.Transform, "ad", MinigameArt.AdBadge, new Vector2(80f, 80f));
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(80f, 80f), new Vector2(22f, -4f));
        var cap = UiBuild.Label(more.Transform, "Caption", "OPEN", 52f).Outlined(5f, UiBuild.Shade(Look.Orange, 0.45f));
        cap.RectTransform.Stretch(100f, 4f, 12f, 8f);
        // This button occupies the same place as the free one, so only one of them may be active.
        // WaitForPaidOpening swaps them on boxes still closed, and Open hides both.
        more.GameObject.SetActive(false);
        card.obj_BtnOpenMore = more.GameObject;
        return card;
    }
}
