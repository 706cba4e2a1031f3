/*
 * Builds the popups for a welcome-back gift, a free-gold offer and a free-skin offer entirely in
 * code. Each builder takes a root from Look, adds the popup component to it and lays out a card
 * beneath, so the component exists before buttons are wired to its methods and labels are stored
 * in its fields. GoldBadge and AdButton make the pieces the cards share. The free-skin card also
 * sets up a 3D character and takes its list of skins from OfferOrder. Positions count downwards,
 * so a negative y lies above the centre.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>The cards of the offline-earning, free-gold and free-skin popups.</summary>
public static class RewardLayouts
{
    /// <summary>Where the free-skin character dances, far from any map and from the shop's stand.</summary>
    public static readonly Vector3 DanceStagePosition = new(-5000f, 0f, 5000f);

    private static readonly Color Grey = Color.FromHex("#A7A9BE");
    /// <summary>
    /// Drawn on the first use of PlayMark and kept here, so later ad buttons share one texture.
    /// </summary>
    private static Texture? _play;

    /// <summary>A white play mark for the buttons that start an ad.</summary>
    private static Texture PlayMark => _play ??= new Sketch(96)
        .Circle(0.5f, 0.5f, 0.46f, new Color(1f, 1f, 1f, 0.25f))
        .Triangle(0.38f, 0.28f, 0.38f, 0.72f, 0.76f, 0.5f, Color.White).ToTexture("PlayMark");

    /// <summary>A gold badge: a coin and an outlined amount, centred at <paramref name="at"/>.</summary>
    private static Label GoldBadge(Transform parent, string name, Vector2 at, float width, float fontSize)
    {
        var badge = UiBuild.Panel(parent, name + "_Badge", Color.FromHex("#FFF1C2"), new Vector2(width, 190f), 95f);
        badge.GradientBottom = Look.Sun;
        badge.ShadowColor = new Color(0.45f, 0.25f, 0f, 0.3f);
        badge.ShadowOffset = new Vector2(0f, 8f);
        badge.ShadowBlur = 10f;
        badge.RaycastTarget = false;
        badge.RectTransform.AnchoredPosition = at;
        var coin = UiBuild.Picture(badge.Transform, "Coin", Look.Coin, new Vector2(150f, 150f));
        coin.RaycastTarget = false;
        // The coin follows the left end of the badge: at width 560 its centre is at -180, so the
        // 150-wide picture spans -255 to -105 and stays 25 units inside the edge at -280. The text
        // box is then 360 wide around x 60, from -120 to 240. A width of 200 or less would leave
        // no room for text.
        coin.RectTransform.AnchoredPosition = new Vector2(-width * 0.5f + 100f, 0f);
        var l = UiBuild.Label(badge.Transform, name, "", fontSize, Color.White, new Vector2(width - 200f, 160f)).Outlined(8f, Color.FromHex("#B86E00"));
        l.RaycastTarget = false;
        // Long amounts shrink to fit the box, while MaxSize keeps short ones from growing past the
        // requested size.
        l.BestFit = true;
        l.MaxSize = fontSize;
        l.RectTransform.AnchoredPosition = new Vector2(60f, 0f);
        return l;
    }

    /// <summary>
    /// Green button with a play mark at its left; the click handler is attached here, so callers
    /// add none of their own.
    /// </summary>
    private static Button AdButton(Transform parent, string name, string caption, Vector2 at, Action click)
    {
        var b = UiBuild.Button(parent, name, caption, Look.Green, new Vector2(620f, 180f), 70f);
        b.RectTransform.AnchoredPosition = at;
        b.OnClick.AddListener(click);
        var mark = UiBuild.Picture(b.Transform, "PlayMark", PlayMark, new Vector2(110f, 110f));
        mark.RaycastTarget = false;
        mark.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(70f, 0f));
        var caption_ = b.Caption();
        caption_?.RectTransform.Stretch(110f, 0f, 20f, 0f);
        return b;
    }

    public static GameObject Earning(World world)
    {
        var group = Look.PopupRoot(world, nameof(Popup_Earning), out var root);
        var p = root.GameObject.AddComponent<Popup_Earning>();
        p.canvasGroup = group;

        var card = Look.Card(root.Transform, "Panel", new Vector2(900f, 1180f));
        var title = Look.Ribbon(card.Transform, "WELCOME BACK!", Look.Orange, drop: 70f);

        var info = UiBuild.Label(card.Transform, "txt_Info", "Your daily gift is here", 52f, UiBuild.Ink, new Vector2(820f, 80f));
        info.RaycastTarget = false;
        info.RectTransform.AnchoredPosition = new Vector2(0f, -380f);
        // The badge comes back with an empty text, so the amount has to be written through this
        // field.
        p.txt_Gold_Collect = GoldBadge(card.Transform, "txt_Gold_Collect", new Vector2(0f, -220f), 560f, 110f);

        var tag = UiBuild.Panel(card.Transform, "Tag_X5", Look.Pink, new Vector2(200f, 90f), 45f);
        tag.GradientBottom = UiBuild.Shade(Look.Pink, 0.8f);
        tag.RaycastTarget = false;
        tag.RectTransform.AnchoredPosition = new Vector2(0f, -30f);
        UiBuild.Label(tag.Transform, "Caption", "x5", 60f).Outlined(5f, UiBuild.Shade(Look.Pink, 0.45f)).RectTransform.Stretch();

        var x3 = AdButton(card.Transform, "Btn_X3Reward", "+1500", new Vector2(0f, 150f), p.BtnX3Reward);
        // The field is the button's own caption, so writing to txt_Gold_X3 replaces the +1500 the
        // button was built with.
        p.txt_Gold_X3 = x3.Caption();
        var collect = UiBuild.Button(card.Transform, "Btn_Collect", "COLLECT", Grey, new Vector2(420f, 120f), 54f);
        collect.RectTransform.AnchoredPosition = new Vector2(0f, 360f);
        collect.OnClick.AddListener(p.BtnCollect);
        return root.GameObject;
    }

    public static GameObject FreeMoney(World world)
    {
        var group = Look.PopupRoot(world, nameof(Popup_FreeMoney), out var root);
        var p = root.GameObject.AddComponent<Popup_FreeMoney>();
        p.canvasGroup = group;

        var card = Look.Card(root.Transform, "Panel", new Vector2(900f, 1000f));
        var title = Look.Ribbon(card.Transform, "FREE GOLD", Look.Sun, drop: 70f);
        var close = UiBuild.Button(card.Transform, "Btn_Close", "X", Look.Pink, new Vector2(130f, 130f), 70f);
        // Anchored to the card's top right corner and shifted 10 units in and 40 up, so it rides
        // over the edge.
        close.RectTransform.Place(new Vector2(1f, 0f), new Vector2(130f, 130f), new Vector2(-10f, -40f));
        close.OnClick.AddListener(p.BtnClose);

        var pile = UiBuild.Element(card.Transform, "Pile", new Vector2(400f, 260f));
        pile.AnchoredPosition = new Vector2(0f, -230f);
        // Three coins form the lower row, 110 apart, and two sit over the gaps at -55 and 55. At
        // 150 wide the neighbours overlap by 40, and the row spans -185 to 185 within the 400-wide
        // pile.
        var spots = new[] { new Vector2(-110f, 40f), new Vector2(110f, 40f), new Vector2(0f, 20f), new Vector2(-55f, -60f), new Vector2(55f, -60f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var c = UiBuild.Picture(pile.Transform, "Coin" + i, Look.Coin, new Vector2(150f, 150f));
            c.RaycastTarget = false;
            c.RectTransform.AnchoredPosition = spots[i];
        }
        p.txt_Gold_Collect = GoldBadge(card.Transform, "txt_Gold_Collect", new Vector2(0f, 0f), 600f, 100f);
        var watch = AdButton(card.Transform, "Btn_VideoReward", "GET IT", new Vector2(0f, 260f), p.BtnVideoReward);
        watch.Caption()!.Text = "GET IT";
        return root.GameObject;
    }

    /// <summary>
    /// The game is used solely to read the skin catalogue; null still gives a complete popup, with
    /// an empty list in dataSkins.
    /// </summary>
    public static GameObject OfferFreeSkin(World world, GameManager? game)
    {
        var group = Look.PopupRoot(world, nameof(Popup_OfferFreeSkin), out var root);
        var p = root.GameObject.AddComponent<Popup_OfferFreeSkin>();
        p.canvasGroup = group;

        var card = Look.Card(root.Transform, "Panel", new Vector2(920f, 1500f));
        card.RectTransform.AnchoredPosition = new Vector2(0f, 20f);
        var title = Look.Ribbon(card.Transform, "FREE SKIN", Look.Pink, drop: 70f);

        var glow = UiBuild.Panel(card.Transform, "Glow", Look.Blue, new Vector2(760f, 860f), 60f);
        glow.GradientBottom = Look.SkyBottom;
        glow.RaycastTarget = false;
        glow.RectTransform.AnchoredPosition = new Vector2(0f, -150f);
        var floor = UiBuild.Panel(glow.Transform, "Floor", new Color(1f, 1f, 1f, 0.22f), new Vector2(460f, 100f), 50f);
        floor.RaycastTarget = false;
        floor.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(460f, 100f), new Vector2(0f, -70f));
        var img = UiBuild.Picture(glow.Transform, "img_Dance", null, new Vector2(640f, 800f));
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        img.RectTransform.AnchoredPosition = new Vector2(0f, 0f);

        var name = UiBuild.Label(card.Transform, "txt_SkinName", "", 70f, Color.White, new Vector2(820f, 100f)).Outlined(7f);
        name.RaycastTarget = false;
        name.BestFit = true;
        name.MaxSize = 70f;
        name.RectTransform.AnchoredPosition = new Vector2(0f, 340f);
        p.txt_SkinName = name;

        var get = AdButton(card.Transform, "Btn_GetIt", "GET IT", new Vector2(0f, 500f), p.BtnBtnGetit);
        get.Caption()!.Text = "GET IT";
        var no = UiBuild.Button(card.Transform, "Btn_NoThanks", "NO, THANKS", Grey, new Vector2(380f, 100f), 44f);
        no.RectTransform.AnchoredPosition = new Vector2(0f, 660f);
        no.OnClick.AddListener(p.OnBtnNoThanks);

        var stage = new GameObject(world, "obj_DanceStage");
        stage.Transform.SetParent(root.Transform, false);
        stage.Transform.LocalPosition = DanceStagePosition;
        var model = ModelCharBuilder.Create(world, stage.Transform, "ModelChar_Offer");
        model.obj_Shadow?.SetActive(false);
        model.sprite_ArrowForward?.GameObject.SetActive(false);
        model.SetFaceFor(Char_State.Win);
        p.modelChar = model;
        // The 400 by 500 preview has the same 4:5 shape as the 640 by 800 image, so keeping the
        // aspect leaves no empty bands; change both sizes together.
        stage.AddComponent(new SkinPreview { model = model, img_Preview = img, width = 400, height = 500, distance = 3.4f });

        p.dataSkins = OfferOrder(game);
        return root.GameObject;
    }

    /// <summary>The skins offered first: the catalogue's paid, non-VIP body skins, cheapest first.</summary>
    public static List<Data_Skin> OfferOrder(GameManager? game)
    {
        var list = new List<Data_Skin>();
        var defs = game?.arrayDataSkin_Body;
        // A missing game or catalogue gives an empty list, never null.
        if (defs == null) return list;
        for (int i = 0; i < defs.Length; i++)
        {
            var d = defs[i];
            // Null slots in the catalogue are skipped. Whether the player already owns a skin is
            // not looked at here.
            if (d != null && !d.isFree && !d.isVip) list.Add(d);
        }
        // List.Sort is not stable, so skins of equal cost may come out in any order, which also
        // decides which of them survives the cut below when the tie falls at fifth place.
        list.Sort((a, b) => a.cost.CompareTo(b.cost));
        // Keeps the five cheapest: with 8 skins left it removes 3 from index 5 on, and with 5 or
        // fewer it removes nothing.
        if (list.Count > 5) list.RemoveRange(5, list.Count - 5);
        return list;
    }
}
