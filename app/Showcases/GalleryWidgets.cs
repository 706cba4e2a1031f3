/*
 * Builds the gallery's user interface once and keeps references to the widgets that are to be
 * driven afterwards. Build creates the canvas, fills the top bar, lays out the sheet from top to
 * bottom, and lets BuildCards and BuildPopup add the last row. Positions mostly go through At,
 * which measures from the parent's top-left corner with Y growing downward, so a child moves along
 * with its panel. The values shown are samples; the code here sets them once and has no update
 * step or click handlers.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;
using P = PocketParty.App.Showcases.ShowcasePalette;

namespace PocketParty.App.Showcases;

/// <summary>
/// The UI half of the gallery: a top bar over the stage (coins, a level bar and a round timer) and a bottom
/// sheet with every widget — title, rich text, buttons in each look, slider, switches, text field, dropdown,
/// a scroll list of cards and a small popup with a gift box over a dimmed screen.
/// </summary>
public sealed class GalleryWidgets
{
    /// <summary>Top of the bottom sheet in canvas units (the stage shows above it).</summary>
    public const float SheetTop = 930f;

    /// <summary>
    /// The length of this array decides how many cards BuildCards makes, and the order decides
    /// their price tags and colours.
    /// </summary>
    public static readonly string[] CardNames = { "Bunny", "Pirate", "Robot", "Ninja", "Chef", "Alien", "Wizard" };
    public static readonly string[] MinigameOptions = { "Wacky Run", "Snake Block", "Platform Push", "Slither" };

    /// <summary>
    /// These members are null until Build assigns them, so take an instance from Build and not from
    /// new.
    /// </summary>
    public Canvas Form { get; private set; } = null!;
    public Image LevelFill { get; private set; } = null!;
    public Label LevelText { get; private set; } = null!;
    public Image Clock { get; private set; } = null!;
    public Label ClockText { get; private set; } = null!;
    public Button Play { get; private set; } = null!;
    public Button Pressed { get; private set; } = null!;
    public Button Locked { get; private set; } = null!;
    public Slider Music { get; private set; } = null!;
    public Toggle SoundOn { get; private set; } = null!;
    public Toggle VibrateOff { get; private set; } = null!;
    public InputField Name { get; private set; } = null!;
    public Dropdown Minigame { get; private set; } = null!;
    public ScrollRect Cards { get; private set; } = null!;
    /// <summary>
    /// Same order as CardNames, since BuildCards adds one icon for each name.
    /// </summary>
    public List<Image> CardIcons { get; } = new();
    public UiAnimation Gift { get; private set; } = null!;
    public InputBlocker Dim { get; private set; } = null!;
    public GameObject Popup { get; private set; } = null!;

    public static GalleryWidgets Build(World world)
    {
        var w = new GalleryWidgets();
        var form = w.Form = UiBuild.Canvas(world, "formCanvas", 0);
        var t = form.Transform;
        BuildTopBar(w, t);

        var sheet = UiBuild.Panel(t, "Sheet", P.Cream, new Vector2(1080f, 1060f), 70f);
        // From here on, elements parented to the sheet use the sheet's own coordinates: the play
        // button at Y 218 appears at 930 + 218 = 1148 on the canvas. Moving SheetTop therefore
        // shifts the whole sheet.
        At(sheet.RectTransform, 0f, SheetTop, 1080f, 1060f);
        sheet.GradientBottom = P.Blush;
        sheet.ShadowColor = new Color(0.25f, 0.1f, 0.35f, 0.28f);
        // Positive Y points down, so this negative offset throws the shadow upward, over the stage
        // above the sheet.
        sheet.ShadowOffset = new Vector2(0f, -8f);
        sheet.ShadowBlur = 28f;
        var s = sheet.Transform;
        var grip = UiBuild.Panel(s, "Grip", UiBuild.Shade(P.Lilac, 0.9f), new Vector2(150f, 14f), 7f);
        At(grip.RectTransform, 465f, 18f, 150f, 14f);

        var title = UiBuild.Label(s, "txt_Title", "POCKET PARTY", 96f, P.Gold, new Vector2(1000f, 116f));
        At(title.RectTransform, 40f, 26f, 1000f, 116f);
        title.Outlined(11f, UiBuild.Ink);
        // Best fit may shrink the text to its box; MaxSize repeats the label's own size so the
        // text does not grow beyond it.
        title.BestFit = true;
        title.MaxSize = 96f;

        var rich = UiBuild.Label(s, "txt_Rich", "Win <color=#FF5C8A>3 rounds</color> to lift the <color=#FF9F1C>golden cup</color>, <color=#3D8BFF>Player</color>!", 44f, UiBuild.Ink, new Vector2(1000f, 64f));
        At(rich.RectTransform, 40f, 142f, 1000f, 60f);
        rich.BestFit = true;
        rich.MaxSize = 44f;

        // Buttons: normal, held down, and disabled.
        w.Play = UiBuild.Button(s, "btn_Play", "PLAY", P.Green, new Vector2(300f, 116f));
        // Three buttons of 300 with gaps of 40 take 980 units, which leaves 50 on both sides of
        // the 1080 wide sheet.
        At(w.Play.RectTransform, 50f, 218f, 300f, 116f);
        w.Pressed = UiBuild.Button(s, "btn_Pressed", "PRESSED", P.Orange, new Vector2(300f, 116f));
        At(w.Pressed.RectTransform, 390f, 218f, 300f, 116f);
        // Has to run after At, because it shifts the button relative to the position At has just
        // set.
        ShowPressed(w.Pressed);
        w.Locked = UiBuild.Button(s, "btn_Locked", "LOCKED", P.Blue, new Vector2(300f, 116f));
        At(w.Locked.RectTransform, 730f, 218f, 300f, 116f);
        w.Locked.Interactable = false;

        // Settings card: a slider and two switches.
        var card = UiBuild.Panel(s, "SettingsCard", Color.White, new Vector2(1000f, 116f), 40f);
        At(card.RectTransform, 40f, 370f, 1000f, 116f);
        card.ShadowColor = new Color(0.3f, 0.1f, 0.4f, 0.18f);
        card.ShadowOffset = new Vector2(0f, 8f);
        card.ShadowBlur = 16f;
        var c = card.Transform;
        var music = UiBuild.Label(c, "txt_Music", "Music", 40f, UiBuild.Ink, new Vector2(130f, 116f));
        music.Alignment = UiAlignment.MiddleLeft;
        At(music.RectTransform, 32f, 0f, 130f, 116f);
        w.Music = UiBuild.Slider(c, "slider_Music", new Vector2(300f, 56f), P.Pink, 0f, 1f, 0.65f);
        // Heights are centred by hand in the 116 high card: (116 - 56) / 2 = 30 for the slider and
        // (116 - 62) / 2 = 27 for the switches. Changing the card's height means recomputing
        // these.
        At(w.Music.RectTransform, 162f, 30f, 300f, 56f);
        var sound = UiBuild.Label(c, "txt_Sound", "Sound", 40f, UiBuild.Ink, new Vector2(140f, 116f));
        sound.Alignment = UiAlignment.MiddleRight;
        At(sound.RectTransform, 478f, 0f, 140f, 116f);
        w.SoundOn = UiBuild.Switch(c, "btnSound", new Vector2(116f, 62f), true, P.Green);
        At(w.SoundOn.RectTransform, 630f, 27f, 116f, 62f);
        var vib = UiBuild.Label(c, "txt_Vibrate", "Buzz", 40f, UiBuild.Ink, new Vector2(100f, 116f));
        vib.Alignment = UiAlignment.MiddleRight;
        At(vib.RectTransform, 748f, 0f, 100f, 116f);
        w.VibrateOff = UiBuild.Switch(c, "btnVibrate", new Vector2(116f, 62f), false, P.Green);
        At(w.VibrateOff.RectTransform, 862f, 27f, 116f, 62f);

        // Text field and dropdown.
        w.Name = UiBuild.InputField(s, "input_Name", new Vector2(560f, 96f), "Your name");
        At(w.Name.RectTransform, 40f, 510f, 560f, 96f);
        w.Name.CharacterLimit = 16;
        // Fills in the sample without raising the field's change notification. At nine characters
        // it fits the limit of 16 set above.
        w.Name.SetTextWithoutNotify("Player_42");
        // The field already holds text, so the hint is switched off here to keep the two from
        // being drawn over each other. Placeholder can be null, hence the check.
        if (w.Name.Placeholder != null) w.Name.Placeholder.Enabled = false;
        w.Minigame = UiBuild.Dropdown(s, "dropdown_Minigame", new Vector2(410f, 96f), MinigameOptions, 1);
        At(w.Minigame.RectTransform, 630f, 510f, 410f, 96f);

        BuildCards(w, s);
        BuildPopup(w, s);
        return w;
    }

    private static void BuildTopBar(GalleryWidgets w, Transform t)
    {
        var gold = UiBuild.Panel(t, "obj_Gold", new Color(0.12f, 0.06f, 0.3f, 0.42f), new Vector2(270f, 84f), 42f);
        At(gold.RectTransform, 30f, 36f, 270f, 84f);
        var coin = UiBuild.Panel(gold.Transform, "iconGold", P.Gold, new Vector2(96f, 96f));
        coin.MakeRound();
        // The coin is anchored to the middle of the pill's left edge with its own centre 12 units
        // in. At 96 against the pill's 84 it sticks out above and below by 6, and its right edge
        // reaches 60.
        coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(96f, 96f), new Vector2(12f, 0f));
        var coinMark = UiBuild.Label(coin.Transform, "Mark", "$", 56f, UiBuild.Shade(P.Orange, 0.8f));
        coinMark.RectTransform.Stretch();
        var money = UiBuild.Label(gold.Transform, "txt_UIMoney", "12,450", 46f);
        // The first inset, 76, starts the amount to the right of the coin's edge at 60.
        money.RectTransform.Stretch(76f, 0f, 16f, 0f);
        money.Outlined(4f);

        var barBack = UiBuild.Panel(t, "LevelBar", new Color(0.12f, 0.06f, 0.3f, 0.42f), new Vector2(420f, 70f), 35f);
        At(barBack.RectTransform, 330f, 44f, 420f, 70f);
        // The radius of 27 is the bar's 35 less the inset of 8, so the fill's corners run parallel
        // to those of the bar. No size is given because Stretch takes it from the parent.
        w.LevelFill = UiBuild.Panel(barBack.Transform, "Fill", P.Green, default, 27f);
        w.LevelFill.RectTransform.Stretch(8f, 8f, 8f, 8f);
        w.LevelFill.GradientBottom = UiBuild.Shade(P.Green, 0.78f);
        // Progress is shown by FillAmount, not by resizing: at 0.6 the left and right insets stay
        // as they are and only part of the image is drawn.
        w.LevelFill.FillMethod = FillMethod.Horizontal;
        w.LevelFill.FillAmount = 0.6f;
        w.LevelText = UiBuild.Label(barBack.Transform, "txt_Level", "LEVEL 4", 38f);
        w.LevelText.RectTransform.Stretch();
        w.LevelText.Outlined(4f);

        var clockBack = UiBuild.Panel(t, "ClockBack", new Color(0.12f, 0.06f, 0.3f, 0.42f), new Vector2(150f, 150f));
        clockBack.MakeRound();
        At(clockBack.RectTransform, 900f, 20f, 150f, 150f);
        w.Clock = UiBuild.Panel(clockBack.Transform, "img_Clock", P.Orange, default);
        w.Clock.MakeRound();
        // The insets turn the timer into a ring: the orange disc is 150 - 18 = 132 across and the
        // white face 150 - 60 = 90, so a band 21 wide stays visible between them.
        w.Clock.RectTransform.Stretch(9f, 9f, 9f, 9f);
        w.Clock.FillMethod = FillMethod.Radial360;
        w.Clock.FillOrigin = 2;
        w.Clock.FillAmount = 1f;
        // Added after the orange disc so that it covers the disc's middle; in the other order the
        // face would be hidden.
        var face = UiBuild.Panel(clockBack.Transform, "Face", Color.White, default);
        face.MakeRound();
        face.RectTransform.Stretch(30f, 30f, 30f, 30f);
        w.ClockText = UiBuild.Label(face.Transform, "txt_Time", "10", 50f, UiBuild.Ink);
        w.ClockText.RectTransform.Stretch();
    }

    private static void BuildCards(GalleryWidgets w, Transform s)
    {
        var list = UiBuild.ScrollList(s, "scroll_Skins", new Vector2(600f, 300f), false, 22f, out var content, new Color(0.55f, 0.35f, 0.85f, 0.14f));
        At(list.RectTransform, 30f, 634f, 600f, 300f);
        // Relies on ScrollList putting an Image on the same object as the returned ScrollRect;
        // without one this line would throw.
        list.GetComponent<Image>()!.CornerRadius = 36f;
        w.Cards = list;
        for (int i = 0; i < CardNames.Length; i++)
        {
            // Steps through the palette three entries at a time and wraps around, so neighbouring
            // cards do not simply follow the palette's order.
            var colour = P.Bold[(i * 3) % P.Bold.Length];
            var card = UiBuild.Panel(content.Transform, "Card_" + CardNames[i], Color.White, new Vector2(190f, 256f), 30f);
            card.ShadowColor = new Color(0.3f, 0.1f, 0.4f, 0.22f);
            card.ShadowOffset = new Vector2(0f, 8f);
            card.ShadowBlur = 10f;
            // The whole card is the button, and the scale gives it a small dip when pressed.
            card.GameObject.AddComponent<Button>().PressScale = 0.95f;
            var halo = UiBuild.Panel(card.Transform, "Halo", UiBuild.Shade(colour, 1.55f), new Vector2(150f, 150f));
            halo.MakeRound();
            // Halo, icon and price tag ignore touches, so that a press on them reaches the card's
            // button underneath.
            halo.RaycastTarget = false;
            halo.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(150f, 150f), new Vector2(0f, 18f));
            var icon = UiBuild.Panel(halo.Transform, "Icon", colour, new Vector2(96f, 96f));
            icon.MakeRound();
            icon.RaycastTarget = false;
            icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(96f, 96f));
            w.CardIcons.Add(icon);
            var name = UiBuild.Label(card.Transform, "Name", CardNames[i], 36f, UiBuild.Ink, new Vector2(180f, 50f));
            name.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(180f, 50f), new Vector2(0f, 172f));
            // Two in three cards show a price and the third an ad tag: indices 2 and 5 (Robot and
            // Alien) read AD, the others 250 times their place, such as 250 for Bunny and 1750 for
            // Wizard. The same i % 3 == 2 test picks tag colour, text and outline, so change the
            // three together.
            var price = UiBuild.Panel(card.Transform, "Price", i % 3 == 2 ? P.Blue : P.Orange, new Vector2(130f, 44f), 22f);
            price.RaycastTarget = false;
            price.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(130f, 44f), new Vector2(0f, 214f));
            var pt = UiBuild.Label(price.Transform, "Text", i % 3 == 2 ? "AD" : (250 * (i + 1)).ToString(System.Globalization.CultureInfo.InvariantCulture), 30f);
            pt.RectTransform.Stretch();
            pt.Outlined(3f, UiBuild.Shade(i % 3 == 2 ? P.Blue : P.Orange, 0.5f));
        }
    }

    private static void BuildPopup(GalleryWidgets w, Transform s)
    {
        // A little screen behind the popup: coloured rows the blocker dims.
        var screen = UiBuild.Panel(s, "PopupScreen", P.Sky, new Vector2(400f, 300f), 36f);
        At(screen.RectTransform, 650f, 634f, 400f, 300f);
        screen.GradientBottom = P.Violet;
        // Keeps the dimming layer, the popup and its shadow inside this small screen instead of
        // spilling over the sheet.
        screen.RectTransform.ClipChildren = true;
        for (int i = 0; i < 3; i++)
        {
            var row = UiBuild.Panel(screen.Transform, "Row" + i, new Color(1f, 1f, 1f, 0.85f), new Vector2(340f, 60f), 24f);
            At(row.RectTransform, 30f, 34f + i * 88f, 340f, 60f);
        }
        // Order of creation is drawing order here: the rows come first, the blocker over them, and
        // the popup panel last so that it stays bright. Creating the panel before the blocker
        // would dim it too.
        w.Dim = UiBuild.Blocker(screen.Transform, "Dim", new Color(0.08f, 0.02f, 0.2f, 0.62f));
        var panel = UiBuild.Panel(screen.Transform, "Popup_Reward", Color.White, new Vector2(300f, 250f), 34f);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300f, 250f));
        panel.ShadowColor = new Color(0f, 0f, 0f, 0.4f);
        panel.ShadowOffset = new Vector2(0f, 10f);
        panel.ShadowBlur = 18f;
        w.Popup = panel.GameObject;
        var head = UiBuild.Panel(panel.Transform, "Header", P.Pink, new Vector2(300f, 64f), 34f);
        head.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(300f, 64f), Vector2.Zero);
        head.GradientBottom = UiBuild.Shade(P.Pink, 0.85f);
        var ht = UiBuild.Label(head.Transform, "Title", "REWARD!", 40f);
        ht.RectTransform.Stretch();
        ht.Outlined(4f, UiBuild.Shade(P.Pink, 0.4f));
        w.Gift = GiftBoxAnimation.Build(panel.Transform, "Card_GiftWinAll", new Vector2(130f, 130f), P.Pink, P.Gold);
        // Anchored to the bottom edge and lifted by 26, so the 130 high box spans 94 to 224 in the
        // 250 high panel and stays clear of the 64 high header.
        w.Gift.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(130f, 130f), new Vector2(0f, -26f));
        w.Gift.Play(GiftBoxAnimation.Idle, loop: true);
    }

    /// <summary>Gives a button the look it has while held: darker, pushed down onto its edge, slightly smaller.</summary>
    private static void ShowPressed(Button b)
    {
        // A button whose target graphic is missing or not an Image is left unchanged.
        if (b.TargetGraphic is not Image img) return;
        // Read before the colour is overwritten, so that both shades come from the original;
        // otherwise the lower one would be darkened twice.
        var baseColour = img.Color;
        img.Color = UiBuild.Shade(baseColour, 0.86f);
        img.GradientBottom = UiBuild.Shade(baseColour, 0.74f);
        float edge = img.ShadowOffset.Y;
        // The shadow acts as the button's lower edge. Keeping 30 percent of it and moving the
        // button down by the other 70 leaves the edge's bottom where it was, apart from the
        // scaling: an edge of 10 becomes 3 and the button drops by 7.
        img.ShadowOffset = new Vector2(0f, edge * 0.3f);
        b.RectTransform.AnchoredPosition += new Vector2(0f, edge * 0.7f);
        b.Transform.LocalScale = new Vector3(0.96f, 0.96f, 1f);
    }

    /// <summary>Places an element by its top-left corner inside its parent, in canvas units.</summary>
    private static void At(RectTransform rt, float x, float y, float width, float height) =>
        rt.Place(Vector2.Zero, Vector2.Zero, new Vector2(width, height), new Vector2(x, y));
}
