using System.Numerics;
using PocketParty.Engine.Core;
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
        var p = root.GameObject.AddComponent(new Popup_EndGame { canvasGroup = group });

        var card = Look.Card(root.Transform, "Card", new Vector2(900f, 1260f));
        card.RectTransform.AnchoredPosition = new Vector2(0f, 40f);

        var bars = UiBuild.Element(card.Transform, "Bars", new Vector2(820f, 190f));
        bars.AnchoredPosition = new Vector2(0f, -400f);
        p.levelProgressBar = ProgressWidgets.LevelBar(bars.Transform, "levelProgressBar", 800f);
        p.nodeProgressBar = ProgressWidgets.StarBar(bars.Transform, "nodeProgressBar", 110f, 18f);

        p.WinPanel = WinPanel(card.Transform, p);
        p.LosePanel = LosePanel(card.Transform, p);
        p.WinPanel.SetActive(false);
        p.LosePanel.SetActive(false);

        p.soundWin = root.GameObject.AddComponent(new SoundObject { listDataSound = new[] { new Data_Sound(SoundNames.WinJingle) } });
        p.soundLose = root.GameObject.AddComponent(new SoundObject { listDataSound = new[] { new Data_Sound(SoundNames.LoseJingle) } });
        root.GameObject.SetActive(false);
        return p;
    }

    private static GameObject WinPanel(Transform card, Popup_EndGame p)
    {
        var panel = UiBuild.Element(card, "WinPanel");
        panel.Stretch();
        Ribbon(panel.Transform, "WIN", Look.Green);

        var reward = UiBuild.Panel(panel.Transform, "obj_Reward", Color.FromHex("#FFEFC2"), new Vector2(560f, 150f), 75f);
        reward.RectTransform.AnchoredPosition = new Vector2(0f, -200f);
        var coin = UiBuild.Picture(reward.Transform, "icon_Gold", Look.Coin, new Vector2(120f, 120f));
        coin.RectTransform.AnchoredPosition = new Vector2(-150f, 0f);
        p.txt_Gold = UiBuild.Label(reward.Transform, "txt_Gold", "+100", 96f, Look.Sun, new Vector2(320f, 130f)).Outlined(8f, UiBuild.Ink);
        p.txt_Gold.RectTransform.AnchoredPosition = new Vector2(70f, 0f);

        // Skin progress toward the next offered skin.
        var offer = UiBuild.Panel(panel.Transform, "rect_BGOfferSkin", Color.FromHex("#EDE3FF"), new Vector2(760f, 200f), 40f);
        offer.RectTransform.AnchoredPosition = new Vector2(0f, -10f);
        p.rect_BGOfferSkin = offer.RectTransform;
        var icon = UiBuild.Panel(offer.Transform, "obj_IconSkin", Look.Blue, new Vector2(150f, 150f), 75f);
        icon.RectTransform.AnchoredPosition = new Vector2(-270f, 0f);
        p.obj_IconSkin = icon.GameObject;
        var track = UiBuild.Panel(offer.Transform, "BarTrack", Color.FromHex("#B9A8DA"), new Vector2(470f, 56f), 28f);
        track.RectTransform.AnchoredPosition = new Vector2(80f, 20f);
        var fill = UiBuild.Panel(track.Transform, "img_Fill", Look.Pink, new Vector2(470f, 56f), 28f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        p.txt_progress = UiBuild.Label(offer.Transform, "txt_progress", "0%", 54f, Color.White, new Vector2(300f, 70f)).Outlined(6f, UiBuild.Ink);
        p.txt_progress.RectTransform.AnchoredPosition = new Vector2(80f, -50f);
        var bar = offer.GameObject.AddComponent(new EndGameSkinBar { img_Fill = fill, txt_progress = p.txt_progress });
        p.skinOffer_No = bar;

        var case1 = UiBuild.Element(panel.Transform, "obj_Case1_NoOffer");
        case1.Stretch();
        var multi = UiBuild.Button(case1.Transform, "obj_BtnMultiMoney", "", Look.Orange, new Vector2(620f, 170f));
        multi.RectTransform.AnchoredPosition = new Vector2(0f, 220f);
        p.txt_MultiMoney = AdCaption(multi, "+300");
        multi.OnClick.AddListener(p.Btn_MultiReward);
        p.obj_BtnMultiMoney = multi.GameObject;
        var next = UiBuild.Button(case1.Transform, "obj_Btn100IsEnough", "CONTINUE", Look.Blue, new Vector2(460f, 120f), 56f);
        next.RectTransform.AnchoredPosition = new Vector2(0f, 410f);
        next.OnClick.AddListener(p.Btn_Next);
        p.obj_Btn100IsEnough = next.GameObject;
        p.obj_Case1_NoOffer = case1.GameObject;

        var case2 = UiBuild.Element(panel.Transform, "obj_Case2_OfferSkin");
        case2.Stretch();
        var claim = UiBuild.Button(case2.Transform, "obj_BtnClaimAll", "", Look.Pink, new Vector2(620f, 170f));
        claim.RectTransform.AnchoredPosition = new Vector2(0f, 220f);
        p.txt_MultiMoneyClaimAll = AdCaption(claim, "300");
        claim.OnClick.AddListener(p.Btn_ClaimAll);
        p.obj_BtnClaimAll = claim.GameObject;
        var nextSkin = UiBuild.Button(case2.Transform, "obj_Btn100IsEnough_skin", "CONTINUE", Look.Blue, new Vector2(460f, 120f), 56f);
        nextSkin.RectTransform.AnchoredPosition = new Vector2(0f, 410f);
        nextSkin.OnClick.AddListener(p.Btn_Next);
        p.obj_Btn100IsEnough_skin = nextSkin.GameObject;
        p.obj_Case2_OfferSkin = case2.GameObject;
        return panel.GameObject;
    }

    private static GameObject LosePanel(Transform card, Popup_EndGame p)
    {
        var panel = UiBuild.Element(card, "LosePanel");
        panel.Stretch();
        Ribbon(panel.Transform, "LOSE", Look.Pink);

        var face = UiBuild.Panel(panel.Transform, "obj_EmojiCry", Look.Sun, new Vector2(260f, 260f), 130f);
        face.RectTransform.AnchoredPosition = new Vector2(0f, -130f);
        var mouth = UiBuild.Label(face.Transform, "Face", "T_T", 110f, UiBuild.Ink, new Vector2(260f, 200f));
        mouth.RaycastTarget = false;
        p.obj_EmojiCry = face.GameObject;
        var reduce = UiBuild.Label(panel.Transform, "obj_StarReduce", "-1", 80f, Look.Pink, new Vector2(200f, 100f));
        reduce.RectTransform.AnchoredPosition = new Vector2(220f, -220f);
        p.obj_StarReduce = reduce.GameObject;

        var replay = UiBuild.Button(panel.Transform, "obj_BtnReplay", "", Look.Green, new Vector2(620f, 170f));
        replay.RectTransform.AnchoredPosition = new Vector2(0f, 160f);
        AdCaption(replay, "REPLAY");
        replay.OnClick.AddListener(p.Btn_Replay);
        p.obj_BtnReplay = replay.GameObject;
        var over = UiBuild.Button(panel.Transform, "obj_BtnStartOver", "Start Over", Look.Blue, new Vector2(520f, 130f), 60f);
        over.RectTransform.AnchoredPosition = new Vector2(0f, 360f);
        over.OnClick.AddListener(p.Btn_StartOver);
        p.txt_StartOver = over.Caption();
        p.obj_BtnStartOver = over.GameObject;

        var home = UiBuild.Button(panel.Transform, "obj_Fail_BtnHomeOnTop", "HOME", Look.Orange, new Vector2(240f, 110f), 48f);
        home.RectTransform.AnchoredPosition = new Vector2(0f, 520f);
        home.OnClick.AddListener(p.Btn_Home);
        p.obj_Fail_BtnHomeOnTop = home.GameObject;
        return panel.GameObject;
    }

    private static void Ribbon(Transform panel, string text, Color color)
    {
        var title = Look.Ribbon(panel, text, color);
        title.MaxSize = 110f;
        title.FontSize = 110f;
        title.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -75f);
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
