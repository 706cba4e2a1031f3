/*
 * Builds the end-of-match popup as an object tree and returns its Popup_EndGame component,
 * switched off. Build makes the component first and passes it to WinPanel and LosePanel, which
 * store their widgets in its fields and bind their buttons to its methods. SkinOffer adds a second
 * component that fills the skin icon, and the caption helpers dress the buttons that carry an ad
 * badge. Sizes and offsets are fixed numbers that depend on one another, with y growing downwards,
 * so moving one element may mean moving its neighbours.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Tweens;
using PocketParty.Engine.UI;
using PocketParty.Game.Content.Sounds;

namespace PocketParty.Game;

/// <summary>The result card: a ribbon, the level or star bar, then the win or the lose panel with their buttons.</summary>
public static class EndGameLayout
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static Popup_EndGame Build(World world, Transform canvas)
    {
        var group = Look.PopupRoot(world, "Popup_EndGame", out var root);
        root.Transform.SetParent(canvas, false);
        // Has to exist before the panels are built, because they write into its fields and take
        // its methods as click handlers.
        var p = root.GameObject.AddComponent(new Popup_EndGame { canvasGroup = group });

        var card = Look.Card(root.Transform, "Card", new Vector2(900f, 1260f));
        card.RectTransform.AnchoredPosition = new Vector2(0f, 40f);

        // Both progress bars hang under this holder, so moving it moves the two together.
        var bars = UiBuild.Element(card.Transform, "Bars", new Vector2(820f, 190f));
        bars.AnchoredPosition = new Vector2(0f, -400f);
        p.levelProgressBar = ProgressWidgets.LevelBar(bars.Transform, "levelProgressBar", 800f);
        p.nodeProgressBar = ProgressWidgets.StarBar(bars.Transform, "nodeProgressBar", 110f, 18f);

        p.WinPanel = WinPanel(card.Transform, p);
        p.LosePanel = LosePanel(card.Transform, p);
        // Both results are built in advance and start hidden, so the popup can show the one that
        // applies.
        p.WinPanel.SetActive(false);
        p.LosePanel.SetActive(false);

        p.soundWin = root.GameObject.AddComponent(new SoundObject { listDataSound = new[] { new Data_Sound(SoundNames.WinJingle) } });
        p.soundLose = root.GameObject.AddComponent(new SoundObject { listDataSound = new[] { new Data_Sound(SoundNames.LoseJingle) } });
        p.prizeReveal = PrizeReveal.Build(root.Transform);
        // Switched off last, once everything is attached; whoever calls Build gets an inactive
        // popup and has to activate it.
        root.GameObject.SetActive(false);
        return p;
    }

    private static GameObject WinPanel(Transform card, Popup_EndGame p)
    {
        var panel = UiBuild.Element(card, "WinPanel");
        panel.Stretch();
        Ribbon(panel.Transform, "WIN", Look.Green);

        // The rewards box: gold and the skin worked toward. It grows downward to frame the claim buttons
        // once a skin is won, so its pivot is its top edge.
        var box = UiBuild.Panel(panel.Transform, "rect_BGOfferSkin", OfferBox, new Vector2(780f, OfferBoxHeight), 48f);
        box.GradientBottom = UiBuild.Shade(OfferBox, 0.94f);
        // The top edge is fixed at -330, so the height of 470 puts the bottom at 140. The skin
        // message sits at 190 and the claim button at 315, outside the box until its height is
        // raised.
        box.RectTransform.Place(Centre, new Vector2(0.5f, 0f), new Vector2(780f, OfferBoxHeight), new Vector2(0f, -330f));
        p.rect_BGOfferSkin = box.RectTransform;

        var reward = UiBuild.Panel(panel.Transform, "obj_Reward", Color.FromHex("#FFEFC2"), new Vector2(520f, 140f), 70f);
        reward.RectTransform.AnchoredPosition = new Vector2(0f, -235f);
        var coin = UiBuild.Picture(reward.Transform, "icon_Gold", Look.Coin, new Vector2(110f, 110f));
        coin.RectTransform.AnchoredPosition = new Vector2(-140f, 0f);
        p.txt_Gold = UiBuild.Label(reward.Transform, "txt_Gold", "+100", 92f, Look.Sun, new Vector2(300f, 120f)).Outlined(8f, UiBuild.Ink);
        p.txt_Gold.RectTransform.AnchoredPosition = new Vector2(60f, 0f);

        // Added after the box, so the skin row is drawn on top of it.
        var offer = SkinOffer(panel.Transform, p);
        p.skinOffer_No = offer;

        // The two cases stretch over the same panel and their large buttons overlap (centres at
        // 275 and 315), so they are meant to show one at a time. The popup receives both roots to
        // switch between them. Each case has its own way to decline, and both lead to Btn_Next.
        var case1 = UiBuild.Element(panel.Transform, "obj_Case1_NoOffer");
        case1.Stretch();
        // Given no text because AdCaption hides the built-in caption and adds its own label. That
        // label goes to txt_MultiMoney, so the "+300" here is a starting text the popup can
        // replace.
        var multi = UiBuild.Button(case1.Transform, "obj_BtnMultiMoney", "", Look.Orange, new Vector2(620f, 170f));
        multi.RectTransform.AnchoredPosition = new Vector2(0f, 275f);
        p.txt_MultiMoney = AdCaption(multi, "+300");
        multi.OnClick.AddListener(p.Btn_MultiReward);
        p.obj_BtnMultiMoney = multi.GameObject;
        var next = UiBuild.Button(case1.Transform, "obj_Btn100IsEnough", "CONTINUE", Look.Blue, new Vector2(440f, 110f), 52f);
        next.RectTransform.AnchoredPosition = new Vector2(0f, 455f);
        next.OnClick.AddListener(p.Btn_Next);
        p.obj_Btn100IsEnough = next.GameObject;
        p.obj_Case1_NoOffer = case1.GameObject;

        var case2 = UiBuild.Element(panel.Transform, "obj_Case2_OfferSkin");
        case2.Stretch();
        var won = UiBuild.Label(case2.Transform, "txt_SkinUnlocked", "NEW SKIN UNLOCKED!", 60f, Look.Pink, new Vector2(720f, 80f)).Outlined(6f, Color.White);
        won.RectTransform.AnchoredPosition = new Vector2(0f, 190f);
        won.RaycastTarget = false;
        var claim = UiBuild.Button(case2.Transform, "obj_BtnClaimAll", "", Look.Pink, new Vector2(620f, 170f));
        claim.RectTransform.AnchoredPosition = new Vector2(0f, 315f);
        p.txt_MultiMoneyClaimAll = ClaimCaption(claim, "300");
        claim.OnClick.AddListener(p.Btn_ClaimAll);
        p.obj_BtnClaimAll = claim.GameObject;
        var nextSkin = UiBuild.Button(case2.Transform, "obj_Btn100IsEnough_skin", "NO, THANKS", Look.Blue, new Vector2(400f, 100f), 46f);
        nextSkin.RectTransform.AnchoredPosition = new Vector2(0f, 485f);
        nextSkin.OnClick.AddListener(p.Btn_Next);
        p.obj_Btn100IsEnough_skin = nextSkin.GameObject;
        p.obj_Case2_OfferSkin = case2.GameObject;
        return panel.GameObject;
    }

    /// <summary>
    /// The box's starting height, used for both its creation and its placement; public so that
    /// other code can refer to the same value when it resizes the box.
    /// </summary>
    public const float OfferBoxHeight = 470f;
    private static readonly Color OfferBox = Color.FromHex("#EDE3FF");
    /// <summary>
    /// Laid over the skin's own picture as a dark, half-transparent tint, which gives the faint
    /// copy without a second texture.
    /// </summary>
    private static readonly Color Silhouette = new(0.2f, 0.15f, 0.4f, 0.5f);

    /// <summary>The skin worked toward: a faint copy of its icon behind a copy that fills from the bottom, and the percentage.</summary>
    private static Popup_EndGame_SkinOffer SkinOffer(Transform panel, Popup_EndGame p)
    {
        var row = UiBuild.Element(panel, "SkinProgress", new Vector2(720f, 300f));
        row.AnchoredPosition = new Vector2(0f, -5f);

        // Holds the disc, its fill and both icon copies, so the pulse below scales them as one and
        // hiding this object hides the whole icon.
        var holder = UiBuild.Element(row.Transform, "obj_IconSkin", new Vector2(260f, 260f));
        holder.AnchoredPosition = new Vector2(-170f, 0f);
        p.obj_IconSkin = holder.GameObject;
        var disc = UiBuild.Panel(holder.Transform, "Disc", Color.White, new Vector2(260f, 260f), 130f);
        disc.GradientBottom = Color.FromHex("#F3ECFF");
        disc.RaycastTarget = false;
        // The pink fill lies over the white disc and under the icons, because later children are
        // drawn on top. A corner radius of 130 on a 260 square makes it a full circle. It starts
        // empty, like the coloured icon.
        var back = UiBuild.Panel(holder.Transform, "img_FillBack", Color.FromHex("#FFD9E6"), new Vector2(260f, 260f), 130f);
        back.GradientBottom = Color.FromHex("#FFB3CD");
        back.RaycastTarget = false;
        back.FillMethod = FillMethod.Vertical;
        back.FillAmount = 0f;
        // The rendered pictures leave a margin round the skin: drawn larger than the disc they fill it.
        var parentMain = UiBuild.Picture(holder.Transform, "parentMain", null, new Vector2(300f, 300f), Silhouette);
        parentMain.PreserveAspect = true;
        parentMain.RaycastTarget = false;
        // Same size and place as the faint copy, so the two line up while this one is revealed
        // from the bottom. Both start without a texture; the skin offer component holds them to
        // supply it.
        var main = UiBuild.Picture(holder.Transform, "main", null, new Vector2(300f, 300f));
        main.PreserveAspect = true;
        main.RaycastTarget = false;
        main.FillMethod = FillMethod.Vertical;
        main.FillOrigin = 0;
        main.FillAmount = 0f;
        p.twn_IconSkin = Look.Pulse(holder.GameObject, 1f, 1.1f, 0.45f, realTime: false, playOnEnable: false);

        p.txt_progress = UiBuild.Label(row.Transform, "txt_progress", "0%", 130f, Look.Pink, new Vector2(360f, 150f)).Outlined(9f, Color.White);
        p.txt_progress.RectTransform.AnchoredPosition = new Vector2(150f, 30f);
        p.txt_progress.RaycastTarget = false;
        // A child of the percentage, so it goes with it when the offer is reached or there is none.
        var caption = UiBuild.Label(p.txt_progress.Transform, "txt_NewSkin", "NEW SKIN", 50f, Color.FromHex("#8D79B8"), new Vector2(360f, 70f));
        caption.RectTransform.AnchoredPosition = new Vector2(0f, -100f);
        caption.RaycastTarget = false;

        // The skin list and kind are read once, at build time. Without a game manager the offer
        // gets an empty list and the hair kind, so the card can still be built.
        var game = GameManager.Existing;
        return row.GameObject.AddComponent(new Popup_EndGame_SkinOffer
        {
            endGame = p,
            parentMain = parentMain,
            main = main,
            img_FillBack = back,
            datasSkin = game?.datasSkin_EndGame ?? Array.Empty<Data_Skin>(),
            skin = game?.skin_EndGame ?? Skin.hair,
        });
    }

    private static Texture? _cryingFace;

    /// <summary>The loss picture: a round yellow face with squeezed eyes, streaming tears and a frown.</summary>
    internal static Texture CryingFace => _cryingFace ??= PaintCryingFace();

    private static Texture PaintCryingFace()
    {
        var rim = Color.FromHex("#C77800");
        var ink = UiBuild.Ink;
        var tear = Color.FromHex("#5EC8FF");
        // Positions are fractions of the canvas with y running down, and later shapes cover
        // earlier ones. The orange circle reaches from 0.21 to 0.95 and the yellow one over it
        // from 0.10 to 0.82, so a crescent of shade is left at the chin.
        var sk = new Sketch(256)
            .Circle(0.5f, 0.5f, 0.45f, Look.Sun, rim, 0.035f)
            .Circle(0.5f, 0.58f, 0.37f, Color.FromHex("#FFB92E").WithAlpha(0.55f))
            .Circle(0.5f, 0.46f, 0.36f, Look.Sun)
            .Circle(0.34f, 0.27f, 0.09f, new Color(1f, 1f, 1f, 0.45f))
            // Worried brows, raised towards the middle.
            .Box(0.32f, 0.27f, 0.16f, 0.045f, ink, -18f, 0.022f)
            .Box(0.68f, 0.27f, 0.16f, 0.045f, ink, 18f, 0.022f)
            // Squeezed-shut eyes.
            .Arc(0.33f, 0.42f, 0.075f, 0.045f, 200f, 340f, ink)
            .Arc(0.67f, 0.42f, 0.075f, 0.045f, 200f, 340f, ink);
        // Tears running from the eyes down the cheeks.
        foreach (float x in new[] { 0.31f, 0.69f })
        {
            // The bar runs from 0.45, just under the eye, to 0.75; the circle centred at 0.76
            // widens its end into a drop reaching about 0.815.
            sk.Box(x, 0.6f, 0.08f, 0.3f, tear, 0f, 0.04f, Color.White, 0.014f)
              .Circle(x, 0.76f, 0.055f, tear, Color.White, 0.014f);
        }
        return sk
            // A deep frown.
            .Arc(0.5f, 0.86f, 0.14f, 0.05f, 210f, 330f, ink)
            .ToTexture("CryingFace");
    }

    private static GameObject LosePanel(Transform card, Popup_EndGame p)
    {
        var panel = UiBuild.Element(card, "LosePanel");
        panel.Stretch();
        Ribbon(panel.Transform, "LOSE", Look.Pink);

        var face = UiBuild.Picture(panel.Transform, "obj_EmojiCry", CryingFace, new Vector2(280f, 280f));
        face.RaycastTarget = false;
        face.RectTransform.AnchoredPosition = new Vector2(0f, -130f);
        p.obj_EmojiCry = face.GameObject;
        // Passed to the popup as an object and not as a label, so there it can be shown or hidden
        // while the text stays "-1".
        var reduce = UiBuild.Label(panel.Transform, "obj_StarReduce", "-1", 80f, Look.Pink, new Vector2(200f, 100f));
        reduce.RectTransform.AnchoredPosition = new Vector2(220f, -220f);
        p.obj_StarReduce = reduce.GameObject;

        var replay = UiBuild.Button(panel.Transform, "obj_BtnReplay", "", Look.Green, new Vector2(620f, 170f));
        replay.RectTransform.AnchoredPosition = new Vector2(0f, 160f);
        // The returned label is not kept, because this text is fixed.
        AdCaption(replay, "REPLAY");
        replay.OnClick.AddListener(p.Btn_Replay);
        p.obj_BtnReplay = replay.GameObject;
        var over = UiBuild.Button(panel.Transform, "obj_BtnStartOver", "Start Over", Look.Blue, new Vector2(520f, 130f), 60f);
        over.RectTransform.AnchoredPosition = new Vector2(0f, 360f);
        over.OnClick.AddListener(p.Btn_StartOver);
        // This button carries no badge and keeps its built-in caption, which is handed over so the
        // popup can change the wording.
        p.txt_StartOver = over.Caption();
        p.obj_BtnStartOver = over.GameObject;

        var home = UiBuild.Button(panel.Transform, "obj_Fail_BtnHomeOnTop", "HOME", Look.Orange, new Vector2(240f, 110f), 48f);
        home.RectTransform.AnchoredPosition = new Vector2(0f, 520f);
        home.OnClick.AddListener(p.Btn_Home);
        p.obj_Fail_BtnHomeOnTop = home.GameObject;
        return panel.GameObject;
    }

    /// <summary>
    /// The returned label is a child of the ribbon, so the parent is moved to take band and text
    /// together. This relies on Look.Ribbon giving the label a parent with a RectTransform; without
    /// one the call throws.
    /// </summary>
    private static void Ribbon(Transform panel, string text, Color color)
    {
        var title = Look.Ribbon(panel, text, color);
        title.MaxSize = 110f;
        title.FontSize = 110f;
        title.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -75f);
    }

    /// <summary>The claim button's face: the AD badge, the skin and the tripled gold.</summary>
    private static Label ClaimCaption(Button b, string gold)
    {
        var l = AdCaption(b, gold);
        l.RectTransform.SizeDelta = new Vector2(260f, 150f);
        l.RectTransform.AnchoredPosition = new Vector2(130f, 0f);
        var coin = UiBuild.Picture(b.Transform, "icon_Gold", Look.Coin, new Vector2(84f, 84f));
        coin.RectTransform.AnchoredPosition = new Vector2(-60f, 0f);
        coin.RaycastTarget = false;
        return l;
    }

    /// <summary>A rewarded button's face: a small "AD" badge and the label the popup writes.</summary>
    private static Label AdCaption(Button b, string text)
    {
        b.Caption()?.GameObject.SetActive(false);
        var badge = UiBuild.Panel(b.Transform, "Badge_Ad", Color.White, new Vector2(110f, 80f), 20f);
        badge.RectTransform.AnchoredPosition = new Vector2(-210f, 0f);
        badge.RaycastTarget = false;
        var ad = UiBuild.Label(badge.Transform, "Ad", "AD", 48f, Look.Pink, new Vector2(110f, 80f));
        ad.RaycastTarget = false;
        var l = UiBuild.Label(b.Transform, "txt", text, 80f, Color.White, new Vector2(420f, 150f)).Outlined(7f, UiBuild.Ink);
        l.RectTransform.AnchoredPosition = new Vector2(60f, 0f);
        l.RaycastTarget = false;
        return l;
    }
}
