/*
 * Builds the UI trees of three popups and of one game-list row in code, and registers builders for
 * these and other popups with the game manager. InstallTemplates puts a template around a builder
 * lambda into each empty slot. A popup builder starts from Look.PopupRoot, adds the popup
 * component to that root, creates the visuals and then stores the references the component needs
 * in its fields. The component comes before the buttons because their listeners bind to its
 * methods. Positions are offsets on the card, and a larger y is further down.
 */
using System.Numerics;
using PocketParty.Engine.Audio;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;
using PocketParty.Game.Content.Sounds;

namespace PocketParty.Game;

/// <summary>The popup templates the game manager holds; each builds a fresh popup tree.</summary>
public static class PopupLayouts
{
    /// <summary>Gives the game manager a template for each of these popups it has none for.</summary>
    public static void InstallTemplates(World world, GameManager game)
    {
        // Only empty slots are filled, so a template set beforehand survives. A second call leaves
        // filled slots alone, and their lambdas keep the world they captured the first time.
        game.popup_SelectMiniGame ??= new Template(nameof(Popup_SelectMiniGame), () => SelectMiniGame(world));
        game.popup_Minigame ??= new Template(nameof(Popup_Minigame), () => MinigameList(world));
        game.popup_ChangeDifficulty ??= new Template(nameof(Popup_ChangeDifficulty), () => ChangeDifficulty(world));
        game.popup_Settings ??= new Template(nameof(Popup_Settings), () => SettingsLayouts.Settings(world));
        game.popup_Rate ??= new Template(nameof(Popup_Rate), () => SettingsLayouts.Rate(world));
        game.popup_NoAds ??= new Template(nameof(Popup_NoAds), () => SettingsLayouts.NoAds(world));
        game.popup_Revive ??= new Template(nameof(Popup_Revive), () => Popup_ReviveLayout.Build(world));
        game.popup_Skin ??= new Template(nameof(Popup_Skin), () => SkinShopLayout.Build(world));
        game.popup_Earning ??= new Template(nameof(Popup_Earning), () => RewardLayouts.Earning(world));
        game.popup_FreeMoney ??= new Template(nameof(Popup_FreeMoney), () => RewardLayouts.FreeMoney(world));
        game.popup_OfferFreeSkin ??= new Template(nameof(Popup_OfferFreeSkin), () => RewardLayouts.OfferFreeSkin(world, game));
        // The hook is static and can outlive a scene, so the lambda looks up SceneManager.ins when
        // it is called rather than capturing one now. Without a scene manager the call does
        // nothing.
        Popup_Skin.showPopup_FreeMoney ??= () => SceneManager.ins?.ShowPopup_FreeMoney();
    }

    /// <summary>
    /// Stacks the ribbon, framed picture, name and difficulty stars from top to bottom. Picture and
    /// name start empty; the component gets references to them, so they can be filled without
    /// rebuilding the tree.
    /// </summary>
    public static GameObject SelectMiniGame(World world)
    {
        var group = Look.PopupRoot(world, nameof(Popup_SelectMiniGame), out var root);
        var p = root.GameObject.AddComponent<Popup_SelectMiniGame>();
        // PopupBase.Show fades the whole popup in through this group.
        p.canvasGroup = group;

        var card = Look.Card(root.Transform, "Panel", new Vector2(900f, 1180f));
        card.RectTransform.AnchoredPosition = new Vector2(0f, 20f);
        var ribbon = Look.Ribbon(card.Transform, "NEXT GAME", Look.Orange, drop: 70f);

        // The 660 frame leaves a 24 border around the 612 picture. Centred at -90 it ends at -90 +
        // 330 = 240, just above the 130 high name label, which starts at 330 - 65 = 265.
        var frame = UiBuild.Panel(card.Transform, "frame_container", Look.Sun, new Vector2(660f, 660f), 70f);
        frame.GradientBottom = Look.Orange;
        frame.ShadowColor = new Color(0f, 0f, 0f, 0.25f);
        frame.ShadowOffset = new Vector2(0f, 10f);
        frame.ShadowBlur = 14f;
        frame.RectTransform.AnchoredPosition = new Vector2(0f, -90f);
        var container = UiBuild.Element(frame.Transform, "gameImg_container", new Vector2(612f, 612f));
        var img = UiBuild.Picture(container.Transform, "imgMainGame", null, new Vector2(612f, 612f));
        img.RaycastTarget = false;

        var name = UiBuild.Label(card.Transform, "txtGameName", "", 96f, Color.White, new Vector2(840f, 130f)).Outlined(9f);
        name.RectTransform.AnchoredPosition = new Vector2(0f, 330f);
        // Fitting lets a long game name shrink into the label, while the cap keeps a short one
        // from growing past 96.
        name.BestFit = true;
        name.MaxSize = 96f;

        var diff = UiBuild.Label(card.Transform, "txt_Difficulty", "DIFFICULTY", 44f, UiBuild.Ink, new Vector2(600f, 60f));
        diff.RectTransform.AnchoredPosition = new Vector2(0f, 420f);
        p.listStarDifficulty = Look.Stars(card.Transform, "listStarDifficulty", Constants.MAX_RANK_EACH_MINIGAME, 110f, 14f, new Vector2(0f, 505f));

        // The player has to exist first because the sound object takes it as its audio source.
        // Both sit on the popup root, so they belong to the popup's own tree.
        var sound = root.GameObject.AddComponent<AudioPlayer>();
        p.soundRandom = root.GameObject.AddComponent(new SoundObject { listDataSound = new[] { new Data_Sound(SoundNames.MinigameRoll) }, audioSource = sound });

        p.frame_container = frame.Transform;
        p.gameImg_container = container;
        p.imgMainGame = img;
        p.txtGameName = name;
        return root.GameObject;
    }

    /// <summary>
    /// Builds the frame and an empty scroll list only; rows are made separately through
    /// cardMinigameBase.
    /// </summary>
    public static GameObject MinigameList(World world)
    {
        var group = Look.PopupRoot(world, nameof(Popup_Minigame), out var root);
        var p = root.GameObject.AddComponent<Popup_Minigame>();
        p.canvasGroup = group;

        var card = Look.Card(root.Transform, "Panel", new Vector2(980f, 1560f));
        card.RectTransform.AnchoredPosition = new Vector2(0f, 30f);
        var ribbon = Look.Ribbon(card.Transform, "QUICK PLAY", Look.Blue, drop: 70f);

        var close = UiBuild.Button(card.Transform, "Btn_Close", "X", Look.Pink, new Vector2(130f, 130f), 70f);
        // The anchor (1, 0) is the card's top right corner; the offset pulls the button 10 inwards
        // and lifts it 40 over the top edge.
        close.RectTransform.Place(new Vector2(1f, 0f), new Vector2(130f, 130f), new Vector2(-10f, -40f));
        close.OnClick.AddListener(p.Btn_Close);

        var scroll = UiBuild.ScrollList(card.Transform, "scroll", new Vector2(900f, 1300f), true, 26f, out _);
        // Centred at 90, the 1300 high list runs from -560 to 740 on a card reaching from -780 to
        // 780. That leaves 220 at the top for the ribbon and 40 at the bottom.
        scroll.RectTransform.AnchoredPosition = new Vector2(0f, 90f);
        // Rows scrolled past the list's edge are cut off there instead of drawing over the ribbon
        // and the card's border.
        scroll.RectTransform.ClipChildren = true;
        p.scroll = scroll;
        // The lambda builds one row; at 880 wide it fits the 900 wide list. Keep the two widths in
        // step.
        p.cardMinigameBase = new Template("Card_Minigame", () => CardMinigame(world));
        return root.GameObject;
    }

    /// <summary>
    /// The background image on the row's own object is also the button's target graphic, so the
    /// whole card acts as one button.
    /// </summary>
    public static GameObject CardMinigame(World world)
    {
        var go = new GameObject(world, "Card_Minigame");
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(880f, 250f);
        var face = go.AddComponent<Image>();
        face.Color = Color.White;
        face.GradientBottom = Color.FromHex("#EEF2FF");
        face.CornerRadius = 44f;
        face.ShadowColor = new Color(0.2f, 0.2f, 0.45f, 0.25f);
        face.ShadowOffset = new Vector2(0f, 8f);
        face.ShadowBlur = 10f;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = face;
        var c = go.AddComponent<Card_Minigame>();
        button.OnClick.AddListener(c.ClickToCard);

        var img = UiBuild.Picture(rt.Transform, "image", null, new Vector2(210f, 210f));
        // The picture must not take touches, or a tap on it would miss the card's button.
        img.RaycastTarget = false;
        img.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(210f, 210f), new Vector2(22f, 0f));
        var name = UiBuild.Label(rt.Transform, "text_Name", "", 64f, UiBuild.Ink, new Vector2(560f, 90f));
        name.Alignment = UiAlignment.MiddleLeft;
        name.BestFit = true;
        name.MaxSize = 64f;
        // With the pivot at the left edge, x = 260 is where the text starts: the picture ends at
        // 22 + 210 = 232, which leaves a gap of 28.
        name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(560f, 90f), new Vector2(260f, -45f));

        // The unlocked and locked looks are both built, and neither is hidden here; the card
        // component receives both objects to switch between.
        var unlock = UiBuild.Element(rt.Transform, "obj_Unlock", new Vector2(600f, 110f));
        unlock.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(600f, 110f), new Vector2(260f, 50f));
        var starsRow = unlock.GameObject.AddComponent<StarRow>();
        starsRow.stars = Look.Stars(unlock.Transform, "Stars", Constants.MAX_RANK_EACH_MINIGAME, 66f, 6f, new Vector2(-120f, 0f));
        // A plain panel, not a second button: with touches off, a tap on it goes to the card's own
        // listener.
        var play = UiBuild.Panel(unlock.Transform, "Play", Look.Green, new Vector2(180f, 84f), 42f);
        play.GradientBottom = UiBuild.Shade(Look.Green, 0.8f);
        play.RaycastTarget = false;
        play.RectTransform.AnchoredPosition = new Vector2(200f, 0f);
        var playText = UiBuild.Label(play.Transform, "Caption", "PLAY", 44f).Outlined(4f, UiBuild.Shade(Look.Green, 0.45f));
        playText.RectTransform.Stretch();

        var locked = UiBuild.Element(rt.Transform, "obj_Lock", new Vector2(880f, 250f));
        locked.Stretch();
        // The veil dims the card but lets touches through, so a tap on a locked card still reaches
        // ClickToCard.
        var veil = UiBuild.Panel(locked.Transform, "Veil", new Color(0.15f, 0.15f, 0.3f, 0.35f), default, 44f);
        veil.RectTransform.Stretch();
        veil.RaycastTarget = false;
        var pad = UiBuild.Picture(locked.Transform, "Padlock", MinigameArt.Padlock, new Vector2(120f, 120f));
        pad.RaycastTarget = false;
        // Centred on the game picture: 67 + 60 = 127, the same as 22 + 105.
        pad.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(120f, 120f), new Vector2(67f, 0f));
        var hint = UiBuild.Label(locked.Transform, "txt_Lock", "Win it once to unlock", 40f, Color.White, new Vector2(560f, 70f)).Outlined(4f);
        hint.Alignment = UiAlignment.MiddleLeft;
        hint.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(560f, 70f), new Vector2(260f, 50f));

        c.image = img;
        c.text_Name = name;
        c.obj_Unlock = unlock.GameObject;
        c.obj_Lock = locked.GameObject;
        c.nodeProgressBar = starsRow;
        return go;
    }

    /// <summary>
    /// Reads downwards from the old difficulty, over the arrow, to the new one, whose label and
    /// stars are slightly larger.
    /// </summary>
    public static GameObject ChangeDifficulty(World world)
    {
        var group = Look.PopupRoot(world, nameof(Popup_ChangeDifficulty), out var root);
        var p = root.GameObject.AddComponent<Popup_ChangeDifficulty>();
        p.canvasGroup = group;

        var card = Look.Card(root.Transform, "Panel", new Vector2(900f, 1060f));
        // The caption is a placeholder that Popup_ChangeDifficulty.Show replaces with the season
        // from the save record.
        var title = Look.Ribbon(card.Transform, "Season 1", Look.Pink, drop: 70f);

        var sub = UiBuild.Label(card.Transform, "txt_Sub", "Things get tougher!", 50f, UiBuild.Ink, new Vector2(800f, 70f));
        sub.RectTransform.AnchoredPosition = new Vector2(0f, -340f);
        // Left empty because Show writes it; the colour tag in that text sets the difficulty's own
        // colour over this white.
        var cur = UiBuild.Label(card.Transform, "txt_DifficultyCur", "", 64f, Color.White, new Vector2(840f, 90f)).Outlined(6f);
        cur.RectTransform.AnchoredPosition = new Vector2(0f, -230f);
        p.listStarCur = Look.Stars(card.Transform, "listStarCur", Constants.MAX_RANK_EACH_MINIGAME, 96f, 12f, new Vector2(0f, -130f));
        var arrow = UiBuild.Picture(card.Transform, "Arrow", Look.ArrowDown, new Vector2(120f, 120f));
        arrow.RaycastTarget = false;
        arrow.RectTransform.AnchoredPosition = new Vector2(0f, -10f);
        var next = UiBuild.Label(card.Transform, "txt_DifficultyNext", "", 72f, Color.White, new Vector2(840f, 100f)).Outlined(7f);
        next.RectTransform.AnchoredPosition = new Vector2(0f, 110f);
        p.listStarNext = Look.Stars(card.Transform, "listStarNext", Constants.MAX_RANK_EACH_MINIGAME, 110f, 14f, new Vector2(0f, 220f));

        var ok = UiBuild.Button(card.Transform, "BtnClose", "CONTINUE", Look.Green, new Vector2(520f, 160f));
        ok.RectTransform.AnchoredPosition = new Vector2(0f, 400f);
        ok.OnClick.AddListener(p.BtnClose);

        p.txt_Title = title;
        p.txt_DifficultyCur = cur;
        p.txt_DifficultyNext = next;
        return root.GameObject;
    }
}
