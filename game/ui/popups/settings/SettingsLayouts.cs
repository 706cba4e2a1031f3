/*
 * Builds the popups for settings, rating, watching videos to remove ads and a lost connection.
 * Each public method takes a root from Look, adds the popup component, lays out a card and wires
 * the controls to the component's handlers. Apart from the star handler these take no value, so
 * state travels through the fields set here. Small helpers make the repeated icons, texts, rows
 * and close buttons, and Settings hands part of its work to QualityRows and Cheat. Icons are drawn
 * in code on first use and kept in static fields. Positions count downwards, so a negative y lies
 * above the centre.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>The layouts of the settings, rating, no-ads and no-connection popups.</summary>
public static class SettingsLayouts
{
    private static readonly Color Ink = UiBuild.Ink;
    private static readonly Color Grey = Color.FromHex("#A7A9BE");
    private static readonly Color Red = Color.FromHex("#FF4B4B");
    /// <summary>
    /// Filled one by one by the properties below, each on its first read; popups built later reuse
    /// the same textures.
    /// </summary>
    private static Texture? _note, _speaker, _phone, _phoneOff, _noWifi, _noAds, _heart;

    /// <summary>
    /// Sketch coordinates are fractions of the picture with y growing downwards, which is why the
    /// note's head at y 0.7 sits at the foot of the stem.
    /// </summary>
    private static Texture Note => _note ??= new Sketch(96)
        .Box(0.42f, 0.42f, 0.08f, 0.5f, Ink).Box(0.56f, 0.22f, 0.28f, 0.1f, Ink, -20f, 0.03f)
        .Circle(0.32f, 0.7f, 0.14f, Ink).ToTexture("Note");

    /// <summary>
    /// The polygon is the cone, opening from a height of 0.24 at x 0.3 to 0.64 at x 0.56; two bars
    /// to its right, the outer one longer, stand for sound.
    /// </summary>
    private static Texture Speaker => _speaker ??= new Sketch(96)
        .Box(0.26f, 0.5f, 0.16f, 0.28f, Ink, 0f, 0.03f)
        .Polygon(new[] { new Vector2(0.3f, 0.38f), new Vector2(0.56f, 0.18f), new Vector2(0.56f, 0.82f), new Vector2(0.3f, 0.62f) }, Ink)
        .Box(0.7f, 0.5f, 0.06f, 0.3f, Ink, 0f, 0.03f).Box(0.82f, 0.5f, 0.06f, 0.5f, Ink, 0f, 0.03f).ToTexture("Speaker");

    /// <summary>
    /// Returns a new sketch that is not yet a texture, so Phone and PhoneOff can each add their own
    /// marks on top before calling ToTexture.
    /// </summary>
    private static Sketch PhoneBody(Color face) => new Sketch(96)
        .Box(0.5f, 0.5f, 0.42f, 0.74f, Color.White, 0f, 0.08f, Ink, 0.05f)
        .Box(0.5f, 0.47f, 0.3f, 0.52f, face, 0f, 0.03f).Circle(0.5f, 0.8f, 0.04f, Ink);

    private static Texture Phone => _phone ??= PhoneBody(Color.FromHex("#8FE3A0"))
        .Box(0.15f, 0.5f, 0.05f, 0.3f, Ink, 0f, 0.02f).Box(0.85f, 0.5f, 0.05f, 0.3f, Ink, 0f, 0.02f)
        .Box(0.05f, 0.5f, 0.04f, 0.18f, Ink, 0f, 0.02f).Box(0.95f, 0.5f, 0.04f, 0.18f, Ink, 0f, 0.02f).ToTexture("PhoneOn");

    private static Texture PhoneOff => _phoneOff ??= PhoneBody(Color.FromHex("#D4D6E4"))
        .Box(0.5f, 0.5f, 0.08f, 0.95f, Red, 45f, 0.04f, Color.White, 0.02f).ToTexture("PhoneOff");

    /// <summary>
    /// The globe is a disc with crossing lines. The slash is 1.02 long against a disc 0.84 across,
    /// so it sticks out at both ends, and it is added last to lie on top.
    /// </summary>
    private static Texture NoWifi => _noWifi ??= new Sketch(160)
        .Circle(0.5f, 0.5f, 0.42f, Color.FromHex("#6FB7FF"), Ink, 0.03f)
        .Box(0.5f, 0.5f, 0.035f, 0.84f, Ink).Box(0.5f, 0.5f, 0.84f, 0.035f, Ink)
        .Box(0.5f, 0.3f, 0.7f, 0.03f, Ink).Box(0.5f, 0.7f, 0.7f, 0.03f, Ink)
        .Box(0.5f, 0.5f, 0.1f, 1.02f, Red, 45f, 0.05f, Color.White, 0.025f).ToTexture("NoWifi");

    private static Texture NoAdsMark => _noAds ??= new Sketch(160)
        .Ring(0.5f, 0.5f, 0.42f, 0.08f, Red).Box(0.5f, 0.5f, 0.08f, 0.84f, Red, 45f, 0.04f).ToTexture("NoAdsMark");

    /// <summary>
    /// Two discs reaching from x 0.15 to 0.85 form the lobes and a triangle narrowing to y 0.88
    /// forms the point. The triangle's top corners at 0.16 and 0.84 nearly match the discs, so a
    /// change to one needs the other.
    /// </summary>
    private static Texture Heart => _heart ??= new Sketch(128)
        .Circle(0.35f, 0.4f, 0.2f, Look.Pink).Circle(0.65f, 0.4f, 0.2f, Look.Pink)
        .Triangle(0.16f, 0.47f, 0.84f, 0.47f, 0.5f, 0.88f, Look.Pink)
        .Circle(0.3f, 0.33f, 0.06f, new Color(1f, 1f, 1f, 0.6f)).ToTexture("Heart");

    private static Image Icon(Transform parent, string name, Texture tex, float size, Vector2 at)
    {
        var p = UiBuild.Picture(parent, name, tex, new Vector2(size, size));
        p.RaycastTarget = false;
        p.RectTransform.AnchoredPosition = at;
        return p;
    }

    /// <summary>
    /// A null color means Ink: a static readonly value cannot be a default argument, so the choice
    /// is made inside.
    /// </summary>
    private static Label Text(Transform parent, string name, string text, float size, Vector2 box, Vector2 at, Color? color = null, UiAlignment align = UiAlignment.MiddleCenter)
    {
        var l = UiBuild.Label(parent, name, text, size, color ?? Ink, box);
        l.Alignment = align;
        l.RaycastTarget = false;
        l.RectTransform.AnchoredPosition = at;
        return l;
    }

    private static Button CloseButton(Transform card, Action click)
    {
        var close = UiBuild.Button(card, "Btn_Close", "X", Look.Pink, new Vector2(130f, 130f), 70f);
        close.RectTransform.Place(new Vector2(1f, 0f), new Vector2(130f, 130f), new Vector2(-10f, -40f));
        close.OnClick.AddListener(click);
        return close;
    }

    /// <summary>
    /// Background strip for one setting, 780 wide so that it leaves 60 units on either side of a
    /// 900-wide card. Children are placed from the strip's centre, so changing y carries the whole
    /// row along.
    /// </summary>
    private static Image Row(Transform card, string name, float y, float height = 150f)
    {
        var row = UiBuild.Panel(card, name, Color.FromHex("#EEF0FF"), new Vector2(780f, height), 40f);
        row.RaycastTarget = false;
        row.RectTransform.AnchoredPosition = new Vector2(0f, y);
        return row;
    }

    // ---- settings --------------------------------------------------------------------------------

    public static GameObject Settings(World world)
    {
        var group = Look.PopupRoot(world, nameof(Popup_Settings), out var root);
        var p = root.GameObject.AddComponent<Popup_Settings>();
        p.canvasGroup = group;

        // The height of 1290 puts the lower edge at 645, just below the home hint, which ends at
        // 642. Adding a row means growing the card and moving what lies beneath.
        var card = Look.Card(root.Transform, "Panel", new Vector2(900f, 1290f));
        p.panel_Main = card.RectTransform;
        var title = Look.Ribbon(card.Transform, "SETTINGS", Look.Blue, drop: 70f);
        CloseButton(card.Transform, p.BtnClose);

        // Rows are 170 high and stand 185 or 190 apart, from -425 here to 320 in QualityRows,
        // which leaves 15 or 20 units between them.
        p.slider_Music = VolumeRow(card.Transform, "slider_Music", "MUSIC", Note, Look.Pink, -425f);
        // The lambda drops the slider's value, so the handler has to read it from p.slider_Music,
        // assigned just before.
        p.slider_Music.OnValueChanged.AddListener(_ => p.BtnReloadMusic());
        p.slider_Sound = VolumeRow(card.Transform, "slider_Sound", "SOUND", Speaker, Look.Orange, -240f);
        p.slider_Sound.OnValueChanged.AddListener(_ => p.BtnReloadSound());

        var vib = Row(card.Transform, "Row_Vibration", -55f, 170f);
        Icon(vib.Transform, "Icon", Phone, 90f, new Vector2(-320f, 0f));
        Text(vib.Transform, "txt_Vibration", "VIBRATION", 54f, new Vector2(360f, 80f), new Vector2(-90f, 0f), align: UiAlignment.MiddleLeft);
        var btn = UiBuild.Button(vib.Transform, "btnVibrate", "", Look.Green, new Vector2(220f, 120f));
        btn.RectTransform.AnchoredPosition = new Vector2(250f, 0f);
        // The button's own image is made clear, shadow included, and stays in place as its
        // graphic; what the player sees are the two panels laid over it.
        var face = btn.GetComponent<Image>()!;
        face.Color = Color.Clear;
        face.GradientBottom = Color.Clear;
        face.ShadowColor = Color.Clear;
        var onPic = UiBuild.Panel(btn.Transform, "on", Look.Green, default, 38f);
        onPic.GradientBottom = UiBuild.Shade(Look.Green, 0.82f);
        onPic.RaycastTarget = false;
        onPic.ShadowColor = UiBuild.Shade(Look.Green, 0.55f);
        onPic.ShadowOffset = new Vector2(0f, 10f);
        onPic.RectTransform.Stretch();
        Icon(onPic.Transform, "Icon", Phone, 70f, new Vector2(-50f, 0f));
        UiBuild.Label(onPic.Transform, "txt", "ON", 48f).Outlined(4f, UiBuild.Shade(Look.Green, 0.45f)).RectTransform.Stretch(100f, 0f, 10f, 4f);
        // Second face at the same spot as the first. Both leave this method active, so showing one
        // and hiding the other is up to whoever uses p.on and p.off.
        var offPic = UiBuild.Panel(btn.Transform, "off", Grey, default, 38f);
        offPic.GradientBottom = UiBuild.Shade(Grey, 0.82f);
        offPic.RaycastTarget = false;
        offPic.ShadowColor = UiBuild.Shade(Grey, 0.55f);
        offPic.ShadowOffset = new Vector2(0f, 10f);
        offPic.RectTransform.Stretch();
        Icon(offPic.Transform, "Icon", PhoneOff, 70f, new Vector2(-50f, 0f));
        UiBuild.Label(offPic.Transform, "txt", "OFF", 48f).Outlined(4f, UiBuild.Shade(Grey, 0.45f)).RectTransform.Stretch(100f, 0f, 10f, 4f);
        btn.OnClick.AddListener(p.BtnVibration);
        p.btnVibrate = btn;
        p.on = onPic.GameObject;
        p.off = offPic.GameObject;

        QualityRows(card.Transform, p);

        var home = UiBuild.Button(card.Transform, "obj_Home", "HOME", Look.Green, new Vector2(520f, 160f));
        home.RectTransform.AnchoredPosition = new Vector2(0f, 505f);
        home.OnClick.AddListener(p.BtnHome);
        p.obj_Home = home.GameObject;
        // Shares place and size with the live home button above. Both are active when built, and
        // the popup gets both objects so that one can be shown in place of the other; this one
        // ignores clicks.
        var homeOff = UiBuild.Button(card.Transform, "obj_Gameplay_BtnHomeDisable", "HOME", Grey, new Vector2(520f, 160f));
        homeOff.RectTransform.AnchoredPosition = new Vector2(0f, 505f);
        homeOff.Interactable = false;
        // Being a child of the disabled button, the hint appears and vanishes with it.
        var hint = Text(homeOff.Transform, "txt_Hint", "Finish the match first", 34f, new Vector2(520f, 50f), new Vector2(0f, 110f), Grey);
        hint.RectTransform.AnchoredPosition = new Vector2(0f, 112f);
        p.obj_Gameplay_BtnHomeDisable = homeOff.GameObject;

        // Built under the root and not the card, so changes to panel_Main leave the developer
        // panel alone.
        Cheat(root.Transform, world, p);
        return root.GameObject;
    }

    private static Texture? _edges, _scale;

    // A jagged and a smooth diagonal side by side.
    private static Texture Edges => _edges ??= new Sketch(96)
        .Box(0.3f, 0.3f, 0.16f, 0.16f, Ink).Box(0.46f, 0.46f, 0.16f, 0.16f, Ink).Box(0.62f, 0.62f, 0.16f, 0.16f, Ink)
        .Box(0.62f, 0.38f, 0.1f, 0.62f, Look.Blue, -45f, 0.05f).ToTexture("QualityEdges");

    // A small frame inside a large one.
    private static Texture ScaleIcon => _scale ??= new Sketch(96)
        .Box(0.5f, 0.5f, 0.8f, 0.64f, Color.White, 0f, 0.06f, Ink, 0.05f)
        .Box(0.38f, 0.58f, 0.42f, 0.34f, Look.Green, 0f, 0.04f, Ink, 0.04f).ToTexture("QualityScale");

    private static void QualityRows(Transform card, Popup_Settings p)
    {
        var aa = Row(card, "Row_AntiAliasing", 135f, 170f);
        Icon(aa.Transform, "Icon", Edges, 84f, new Vector2(-320f, 0f));
        Text(aa.Transform, "txt_AntiAliasing", "SMOOTH EDGES", 46f, new Vector2(380f, 60f), new Vector2(-70f, -14f), align: UiAlignment.MiddleLeft);
        var note = Text(aa.Transform, "obj_AntiAliasingNote", "from the next start", 30f, new Vector2(380f, 40f), new Vector2(-70f, 40f), Color.FromHex("#7A7C99"), UiAlignment.MiddleLeft);
        note.Font = UiFont.Regular;
        p.obj_AntiAliasingNote = note.GameObject;
        // Hidden from the start; p.obj_AntiAliasingNote is the handle for showing it.
        note.GameObject.SetActive(false);
        var toggle = UiBuild.Switch(aa.Transform, "toggle_AntiAliasing", new Vector2(170f, 86f), true, Look.Green);
        toggle.RectTransform.AnchoredPosition = new Vector2(280f, 0f);
        // Added after the switch is built, so creating it cannot call BtnAntiAliasing.
        toggle.OnValueChanged.AddListener(_ => p.BtnAntiAliasing());
        p.toggle_AntiAliasing = toggle;

        var row = Row(card, "Row_RenderScale", 320f, 170f);
        Icon(row.Transform, "Icon", ScaleIcon, 84f, new Vector2(-320f, -20f));
        Text(row.Transform, "txt_Caption", "3D DETAIL", 46f, new Vector2(300f, 60f), new Vector2(-110f, -44f), align: UiAlignment.MiddleLeft);
        p.txt_RenderScale = Text(row.Transform, "txt_RenderScale", "100%", 46f, new Vector2(200f, 60f), new Vector2(240f, -44f), Look.Blue, UiAlignment.MiddleRight);
        // The slider works in percent, while GraphicsQuality holds its limits as scales. Both ends
        // pass through Popup_Settings.Percent, so the range follows those limits without a second
        // set of numbers here.
        int min = Popup_Settings.Percent(GraphicsQuality.MinScale), max = Popup_Settings.Percent(GraphicsQuality.MaxScale);
        var s = UiBuild.Slider(row.Transform, "slider_RenderScale", new Vector2(560f, 70f), Look.Blue, min, max, max);
        s.WholeNumbers = true;
        s.RectTransform.AnchoredPosition = new Vector2(60f, 28f);
        s.OnValueChanged.AddListener(_ => p.BtnRenderScale());
        p.slider_RenderScale = s;
    }

    /// <summary>
    /// Makes a row with a slider of whole steps from 0 to 100. The caption also names the objects,
    /// so MUSIC gives Row_MUSIC and txt_MUSIC, while the slider keeps the name passed in. The
    /// listener is left to the caller, as music and sound use different handlers.
    /// </summary>
    private static Slider VolumeRow(Transform card, string name, string caption, Texture icon, Color fill, float y)
    {
        var row = Row(card, "Row_" + caption, y, 170f);
        Icon(row.Transform, "Icon", icon, 84f, new Vector2(-320f, -20f));
        Text(row.Transform, "txt_" + caption, caption, 46f, new Vector2(300f, 60f), new Vector2(-110f, -44f), align: UiAlignment.MiddleLeft);
        var s = UiBuild.Slider(row.Transform, name, new Vector2(560f, 70f), fill, 0f, 100f);
        s.WholeNumbers = true;
        s.RectTransform.AnchoredPosition = new Vector2(60f, 28f);
        return s;
    }

    /// <summary>
    /// The switches, list and number fields call the Btn_ handlers of p without passing a value, so
    /// each control is also stored in p, where its state can be read.
    /// </summary>
    private static void Cheat(Transform root, World world, Popup_Settings p)
    {
        var panel = Look.Card(root, "obj_Cheat", new Vector2(900f, 600f), Color.FromHex("#2D2A5C"));
        panel.RectTransform.AnchoredPosition = new Vector2(0f, 640f);
        Text(panel.Transform, "txt_Title", "DEVELOPER", 46f, new Vector2(800f, 60f), new Vector2(0f, -255f), Look.Sun).Outlined(4f);

        Color light = Color.FromHex("#E4E6FF");
        Text(panel.Transform, "txt_HideUI", "Hide match UI", 38f, new Vector2(300f, 60f), new Vector2(-250f, -180f), light, UiAlignment.MiddleLeft);
        var hide = UiBuild.Switch(panel.Transform, "toggle_HideUI", new Vector2(150f, 76f), false, Look.Green);
        hide.RectTransform.AnchoredPosition = new Vector2(-40f, -180f);
        hide.OnValueChanged.AddListener(_ => p.Btn_HideUI());
        p.toggle_HideUI = hide;

        Text(panel.Transform, "txt_Gold", "Gold 99999", 38f, new Vector2(220f, 60f), new Vector2(150f, -180f), light, UiAlignment.MiddleLeft);
        var gold = UiBuild.Switch(panel.Transform, "toggle_CheatGold", new Vector2(150f, 76f), false, Look.Orange);
        gold.RectTransform.AnchoredPosition = new Vector2(360f, -180f);
        gold.OnValueChanged.AddListener(_ => p.Btn_CheatGold());
        p.toggle_CheatGold = gold;

        Text(panel.Transform, "txt_Minigame", "Minigame", 38f, new Vector2(300f, 60f), new Vector2(-250f, -90f), light, UiAlignment.MiddleLeft);
        // The list of minigames is taken once, when the popup is built, from whatever GameManager
        // exists then.
        var drop = UiBuild.Dropdown(panel.Transform, "dropdown_Minigame", new Vector2(420f, 90f), Popup_Settings.MinigameOptions(GameManager.Existing));
        drop.RectTransform.AnchoredPosition = new Vector2(180f, -90f);
        drop.OnValueChanged.AddListener(_ => p.Btn_CheatMinigame());
        p.dropdown_Minigame = drop;

        // Columns at -270, 0 and 270 with fields 220 wide leave gaps of 50. The -65 lifts captions
        // to y -10 and fields to y 57, so the fields end at 102, clear of the hint that starts at
        // 105.
        p.input_Rank = Field(panel.Transform, "input_Rank", "Rank", -270f, light, p.Btn_CheatRank, -65f);
        p.input_Map = Field(panel.Transform, "input_Map", "Map", 0f, light, p.Btn_CheatMap, -65f);
        p.input_Level = Field(panel.Transform, "input_Level", "Level", 270f, light, p.Btn_CheatLevel, -65f);
        Text(panel.Transform, "txt_Hint", "Rank and map count from 1; 0 = no override", 30f, new Vector2(820f, 50f), new Vector2(0f, 130f), Grey);
        var services = Text(panel.Transform, "txt_Services", "", 28f, new Vector2(840f, 120f), new Vector2(0f, 225f), light, UiAlignment.UpperLeft);
        services.Wrap = true;
        services.Font = UiFont.Regular;
        p.txt_Services = services;
        p.obj_Cheat = panel.GameObject;
    }

    /// <summary>
    /// Number entry with a caption above it. The handler runs when editing ends and not on each
    /// key, so typing 12 does not first apply 1. Six characters at most means 999999 at the
    /// highest, well within an int.
    /// </summary>
    private static InputField Field(Transform panel, string name, string caption, float x, Color captionColor, Action endEdit, float dy = 0f)
    {
        Text(panel, "txt_" + caption, caption, 36f, new Vector2(220f, 50f), new Vector2(x, 55f + dy), captionColor);
        var f = UiBuild.InputField(panel, name, new Vector2(220f, 90f), "0");
        f.ContentType = InputContentType.IntegerNumber;
        f.CharacterLimit = 6;
        f.RectTransform.AnchoredPosition = new Vector2(x, 122f + dy);
        f.OnEndEdit.AddListener(_ => endEdit());
        return f;
    }

    // ---- rating ----------------------------------------------------------------------------------

    public static GameObject Rate(World world)
    {
        var group = Look.PopupRoot(world, nameof(Popup_Rate), out var root);
        var p = root.GameObject.AddComponent<Popup_Rate>();
        p.canvasGroup = group;

        var card = Look.Card(root.Transform, "Panel", new Vector2(900f, 900f));
        var title = Look.Ribbon(card.Transform, "RATE US", Look.Pink, drop: 70f);
        var close = CloseButton(card.Transform, p.BtnClose);
        p.obj_BtnClose = close.GameObject;

        Icon(card.Transform, "Heart", Heart, 170f, new Vector2(0f, -220f));
        var ask = Text(card.Transform, "txt_Ask", "Enjoying the party?\nTap a star to rate it!", 50f, new Vector2(800f, 150f), new Vector2(0f, -55f));
        ask.Wrap = true;
        ask.Font = UiFont.Regular;

        p.listStar = Look.Stars(card.Transform, "listStar", 5, 140f, 16f, new Vector2(0f, 110f));
        foreach (var star in p.listStar)
        {
            var pic = star.GetComponent<Image>()!;
            // The star's picture has to take pointer input, or the Button added next would get no
            // clicks.
            pic.RaycastTarget = true;
            var b = star.GameObject.AddComponent<Button>();
            b.TargetGraphic = pic;
            var s = star;
            // Each lambda holds the star of its own pass, so a tap on the third star hands BtnStar
            // the third and not the last.
            b.OnClick.AddListener(() => p.BtnStar(s));
        }

        var submit = UiBuild.Button(card.Transform, "btn_Submit", "SUBMIT", Look.Green, new Vector2(520f, 160f));
        submit.RectTransform.AnchoredPosition = new Vector2(0f, 310f);
        submit.OnClick.AddListener(p.BtnOk);
        p.btn_Submit = submit;
        return root.GameObject;
    }

    // ---- no ads ----------------------------------------------------------------------------------

    public static GameObject NoAds(World world)
    {
        var group = Look.PopupRoot(world, nameof(Popup_NoAds), out var root);
        var p = root.GameObject.AddComponent<Popup_NoAds>();
        p.canvasGroup = group;

        var card = Look.Card(root.Transform, "Panel", new Vector2(900f, 980f));
        var title = Look.Ribbon(card.Transform, "NO ADS", Look.Orange, drop: 70f);
        CloseButton(card.Transform, p.BtnClose);

        var tv = UiBuild.Panel(card.Transform, "Screen", Look.Blue, new Vector2(300f, 210f), 40f);
        tv.GradientBottom = UiBuild.Shade(Look.Blue, 0.75f);
        tv.RaycastTarget = false;
        tv.RectTransform.AnchoredPosition = new Vector2(0f, -200f);
        UiBuild.Label(tv.Transform, "txt_Ads", "ADS", 96f).Outlined(7f).RectTransform.Stretch();
        // At 250 the mark is taller than the 210-high screen and stands out 20 units above and
        // below it.
        Icon(tv.Transform, "NoAdsMark", NoAdsMark, 250f, Vector2.Zero);

        // Whole-number division drops a remainder: 150 seconds would read as 2 minutes, and less
        // than 60 as 0.
        int minutes = Constants.SECOND_REMOVEADS / 60;
        var info = Text(card.Transform, "txt_Info", "Watch 2 videos and play\n" + minutes + " minutes without ads!", 50f, new Vector2(820f, 150f), new Vector2(0f, 20f));
        info.Wrap = true;
        info.Font = UiFont.Regular;

        // The 2 is plain text here and in the info line above, so a change to the number of videos
        // has to reach both.
        var watch = UiBuild.Button(card.Transform, "Btn_WatchAds", "WATCH 0/2", Look.Green, new Vector2(600f, 170f));
        watch.RectTransform.AnchoredPosition = new Vector2(0f, 235f);
        watch.OnClick.AddListener(p.BtnNoAds);
        p.txt_BtnWatchAds = watch.Caption();
        var later = UiBuild.Button(card.Transform, "Btn_Later", "NO, THANKS", Grey, new Vector2(360f, 100f));
        later.RectTransform.AnchoredPosition = new Vector2(0f, 405f);
        // Declining and the corner cross share BtnClose, so they behave alike.
        later.OnClick.AddListener(p.BtnClose);
        return root.GameObject;
    }

    // ---- no connection ---------------------------------------------------------------------------

    public static GameObject TurnOnInternet(World world)
    {
        var group = Look.PopupRoot(world, nameof(Popup_TurnOnInternet), out var root);
        var p = root.GameObject.AddComponent<Popup_TurnOnInternet>();
        p.canvasGroup = group;

        var card = Look.Card(root.Transform, "Panel", new Vector2(900f, 900f));
        var title = Look.Ribbon(card.Transform, "NO CONNECTION", Look.Blue, drop: 70f);

        Icon(card.Transform, "NoWifi", NoWifi, 260f, new Vector2(0f, -170f));
        var info = Text(card.Transform, "txt_Info", "Please turn on your internet\nconnection to keep playing.", 50f, new Vector2(820f, 160f), new Vector2(0f, 80f));
        info.Wrap = true;
        info.Font = UiFont.Regular;
        // No cross is built on this card, so BtnOK is the one handler the player can reach from
        // it.
        var ok = UiBuild.Button(card.Transform, "Btn_OK", "OK", Look.Green, new Vector2(460f, 160f));
        ok.RectTransform.AnchoredPosition = new Vector2(0f, 290f);
        ok.OnClick.AddListener(p.BtnOK);
        return root.GameObject;
    }
}
