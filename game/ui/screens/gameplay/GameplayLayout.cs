using System.Numerics;
using PocketParty.Engine.Audio;
using PocketParty.Engine.Core;
using PocketParty.Engine.Particles;
using PocketParty.Engine.Tweens;
using PocketParty.Engine.UI;
using PocketParty.Game.Content.Sounds;

namespace PocketParty.Game;

/// <summary>The Start area: a full-screen touch that starts the match on the press itself.</summary>
public sealed class StartTouchArea : Component, IPointerDownHandler
{
    public Form_Gameplay? form;

    public void OnPointerDown(PointerEventData e) => form?.Btn_StartGame();
}

/// <summary>Removes the cover shown while the scene starts: a short fade, then it switches off.</summary>
public sealed class FakeLoadingFade : Component
{
    public CanvasGroup? group;
    public float hold = 0.25f, fade = 0.45f;
    private float _t;

    protected override void OnEnable() => _t = 0f;

    protected override void Update()
    {
        _t += World.Time.UnscaledDeltaTime;
        if (group != null) group.Alpha = 1f - Math.Clamp((_t - hold) / fade, 0f, 1f);
        if (_t >= hold + fade) GameObject.SetActive(false);
    }
}

/// <summary>Builds the gameplay HUD: clock, title and tutorial line, Start, booster with its ad badge and overlay, time-up banner.</summary>
public static class GameplayLayout
{
    public static readonly Color ClockFace = Color.FromHex("#2B2360");
    public static readonly Color Lightning = Color.FromHex("#FFE14D");

    /// <summary>The clock badge's top edge and height, in canvas units from the top: the HUD band ends under it.</summary>
    public const float ClockTop = 150f, ClockHeight = 170f;

    /// <summary>The tutorial pill's top below the title block's, and its height (two lines of the tip).</summary>
    public const float TipTop = 215f, TipHeight = 150f;

    /// <summary>Where the intro's title block starts, and how far down its tutorial pill reaches, in canvas units from the top.</summary>
    public const float TitleTop = 400f, TitleBottom = TitleTop + TipTop + TipHeight;

    /// <summary>How far right of the screen's middle the touch hint stands, and its smallest text, in canvas units.</summary>
    public const float HintSideOffset = 290f, HintMinText = 40f;

    private static Texture? _bolt, _gear, _hand, _clock;

    public static Texture Bolt => _bolt ??= new Sketch(128)
        .Polygon(new[] { new Vector2(0.58f, 0.06f), new Vector2(0.22f, 0.56f), new Vector2(0.46f, 0.56f), new Vector2(0.38f, 0.94f), new Vector2(0.8f, 0.4f), new Vector2(0.55f, 0.4f) },
            Lightning, Color.FromHex("#B85C00"), 0.05f).ToTexture("Bolt");

    public static Texture Gear
    {
        get
        {
            if (_gear != null) return _gear;
            var s = new Sketch(128);
            for (int i = 0; i < 4; i++) s.Box(0.5f, 0.5f, 0.2f, 0.84f, Color.White, i * 45f, 0.04f);
            _gear = s.Circle(0.5f, 0.5f, 0.31f, Color.White).Circle(0.5f, 0.5f, 0.13f, Look.Blue).ToTexture("Gear");
            return _gear;
        }
    }

    public static Texture Hand => _hand ??= new Sketch(160)
        .Circle(0.5f, 0.5f, 0.46f, Color.White.WithAlpha(0.22f))
        .Box(0.5f, 0.36f, 0.16f, 0.42f, Color.White, 0f, 0.08f, UiBuild.Ink, 0.025f)
        .Box(0.5f, 0.66f, 0.36f, 0.34f, Color.White, 0f, 0.12f, UiBuild.Ink, 0.025f)
        .Box(0.5f, 0.2f, 0.1f, 0.05f, Look.Pink.WithAlpha(0.7f), 0f, 0.02f).ToTexture("Hand");

    public static Texture ClockIcon => _clock ??= new Sketch(96)
        .Circle(0.5f, 0.54f, 0.4f, Color.White, UiBuild.Ink, 0.05f)
        .Box(0.5f, 0.1f, 0.2f, 0.08f, Color.White, 0f, 0.02f, UiBuild.Ink, 0.04f)
        .Box(0.5f, 0.42f, 0.06f, 0.26f, Look.Pink, 0f, 0.02f)
        .Box(0.6f, 0.56f, 0.22f, 0.06f, UiBuild.Ink, 0f, 0.02f).ToTexture("ClockIcon");

    /// <summary>Builds the form's objects under the form canvas of <paramref name="sm"/>; the form component is added last.</summary>
    public static Form_Gameplay Build(World world, SceneManager sm, Minigame minigame)
    {
        var canvas = sm.formCanvas!.Transform;
        var go = new GameObject(world, "Form_Gameplay");
        go.Transform.SetParent(canvas, false);
        var root = go.AddComponent<RectTransform>();
        root.Stretch();
        var f = new Form_Gameplay { idForm = FormUI.Form_GamePlay, minigameCur = minigame };

        // Tutorial hint (under everything else, so buttons stay on top of it).
        var tutGo = UiBuild.Element(root.Transform, "obj_Tutorial", new Vector2(1080f, 520f));
        tutGo.Place(new Vector2(0.5f, 1f), new Vector2(1080f, 520f), new Vector2(0f, -600f));
        var tutGroup = tutGo.GameObject.AddComponent<CanvasGroup>();
        var all = UiBuild.Element(tutGo.Transform, "obj_All", new Vector2(600f, 420f));
        // Beside the player (who stands near the middle), not over it.
        all.AnchoredPosition = new Vector2(HintSideOffset, 0f);
        var hand = UiBuild.Picture(all.Transform, "img_Hand", Hand, new Vector2(220f, 220f));
        hand.RaycastTarget = false;
        hand.RectTransform.AnchoredPosition = new Vector2(0f, -40f);
        var bob = Look.Pulse(hand.GameObject, 1f, 0.86f, 0.55f);
        var holdTxt = UiBuild.Label(all.Transform, "txt_Hold", "HOLD & DRAG", 60f, Color.White).Outlined(7f, UiBuild.Ink);
        holdTxt.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(480f, 90f), new Vector2(0f, 90f));
        // Never smaller than 14 px on a 540-wide window (half the reference width).
        holdTxt.BestFit = true;
        holdTxt.MinSize = HintMinText;
        holdTxt.MaxSize = 60f;
        tutGo.GameObject.AddComponent(new Tutorial { obj_All = all.GameObject, canvasGroup = tutGroup, txt_Hold = holdTxt });
        tutGo.GameObject.SetActive(false);
        f.obj_Tutorial = tutGo.GameObject;
        _ = bob;

        // Clock: a dark rounded badge with a big outlined number.
        var clock = UiBuild.Panel(root.Transform, "Obj_Time", ClockFace.WithAlpha(0.9f), new Vector2(330f, ClockHeight), 85f);
        clock.RaycastTarget = false;
        clock.GradientBottom = UiBuild.Shade(ClockFace, 0.7f);
        clock.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        clock.ShadowOffset = new Vector2(0f, 10f);
        clock.ShadowBlur = 16f;
        clock.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(330f, ClockHeight), new Vector2(0f, ClockTop));
        var icon = UiBuild.Picture(clock.Transform, "icon", ClockIcon, new Vector2(96f, 96f));
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(96f, 96f), new Vector2(70f, 0f));
        var time = UiBuild.Label(clock.Transform, "txt_Time", Constants.TIME_GAMEPLAY.ToString(System.Globalization.CultureInfo.InvariantCulture), 128f, Color.White)
            .Outlined(10f, UiBuild.Ink);
        time.RectTransform.Stretch(110f, 0f, 10f, 0f);
        f.Obj_Time = clock.GameObject;
        f.txt_Time = time;

        // Title and the one-line tutorial.
        var des = UiBuild.Element(root.Transform, "obj_Des", new Vector2(1000f, 300f));
        des.Place(new Vector2(0.5f, 0f), new Vector2(1000f, 300f), new Vector2(0f, TitleTop));
        var title = UiBuild.Label(des.Transform, "txt_Title", "", 120f, Look.Sun).Outlined(12f, UiBuild.Ink);
        title.ShadowOffset = new Vector2(0f, 10f);
        title.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1000f, 150f), new Vector2(0f, 75f));
        title.BestFit = true;
        title.MaxSize = 120f;
        // Room for two lines: shrunk onto one, the longer tips came out too small to read in a wide window.
        var pill = UiBuild.Panel(des.Transform, "bg_Des", new Color(0.08f, 0.06f, 0.2f, 0.6f), new Vector2(960f, TipHeight), 60f);
        pill.RaycastTarget = false;
        pill.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(960f, TipHeight), new Vector2(0f, TipTop));
        var tut = UiBuild.Label(pill.Transform, "txt_Des", "", 46f, Color.White).Outlined(4f, UiBuild.Ink);
        tut.RectTransform.Stretch(36f, 10f, 36f, 10f);
        tut.Wrap = true;
        tut.LineSpacing = 0.95f;
        tut.BestFit = true;
        tut.MinSize = 30f;
        tut.MaxSize = 46f;
        f.obj_Des = des.GameObject;
        f.txt_Title = title;
        f.txt_Des = tut;

        // Start: the whole screen is the touch area; the round button shows where.
        var startGo = UiBuild.Panel(root.Transform, "obj_BtnStartGame", Color.Clear);
        startGo.RectTransform.Stretch();
        startGo.RaycastTarget = true;
        var area = startGo.GameObject.AddComponent<StartTouchArea>();
        var ring = UiBuild.Panel(startGo.Transform, "ring", Color.White.WithAlpha(0.35f), new Vector2(340f, 340f));
        ring.MakeRound();
        ring.RaycastTarget = false;
        ring.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(340f, 340f), new Vector2(0f, -270f));
        Look.Pulse(ring.GameObject, 0.92f, 1.08f, 0.7f);
        var btn = UiBuild.Panel(ring.Transform, "btn", Look.Green, new Vector2(280f, 280f));
        btn.MakeRound();
        btn.GradientBottom = UiBuild.Shade(Look.Green, 0.75f);
        btn.ShadowColor = new Color(0f, 0.25f, 0.05f, 0.6f);
        btn.ShadowOffset = new Vector2(0f, 14f);
        btn.RaycastTarget = false;
        btn.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(280f, 280f));
        var startTxt = UiBuild.Label(btn.Transform, "Caption", "START", 80f, Color.White).Outlined(9f, UiBuild.Shade(Look.Green, 0.4f));
        startTxt.RectTransform.Stretch();
        var tap = UiBuild.Label(startGo.Transform, "txt_Tap", "TAP ANYWHERE TO START", 46f, Color.White).Outlined(5f, UiBuild.Ink);
        tap.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1000f, 80f), new Vector2(0f, -60f));
        startGo.GameObject.SetActive(false);
        f.obj_BtnStartGame = startGo.GameObject;

        // Settings: a round gear at the top left.
        var set = UiBuild.Button(root.Transform, "obj_BtnSettings", "", Look.Blue, new Vector2(130f, 130f));
        set.GetComponent<Image>()?.MakeRound();
        set.RectTransform.Place(new Vector2(0f, 0f), new Vector2(130f, 130f), new Vector2(100f, 150f));
        var gear = UiBuild.Picture(set.Transform, "icon", Gear, new Vector2(92f, 92f));
        gear.RaycastTarget = false;
        set.GameObject.SetActive(false);
        f.obj_BtnSettings = set.GameObject;

        // Booster: a round lightning button at the bottom right with its ad badge.
        var boost = UiBuild.Button(root.Transform, "tran_BtnBooster", "", Look.Orange, new Vector2(220f, 220f));
        var boostImg = boost.GetComponent<Image>();
        boostImg?.MakeRound();
        if (boostImg != null)
        {
            boostImg.GradientBottom = UiBuild.Shade(Look.Orange, 0.75f);
            boostImg.ShadowColor = new Color(0.4f, 0.15f, 0f, 0.6f);
            boostImg.ShadowOffset = new Vector2(0f, 12f);
        }
        boost.RectTransform.Place(new Vector2(1f, 1f), new Vector2(220f, 220f), new Vector2(-110f, -300f));
        var bolt = UiBuild.Picture(boost.Transform, "icon", Bolt, new Vector2(150f, 150f));
        bolt.RaycastTarget = false;
        bolt.RectTransform.AnchoredPosition = new Vector2(0f, -12f);
        var boostTxt = UiBuild.Label(boost.Transform, "txt", "BOOST", 46f, Color.White).Outlined(6f, UiBuild.Ink);
        boostTxt.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(260f, 70f), new Vector2(0f, 30f));
        var badge = UiBuild.Panel(boost.Transform, "obj_RewardAds_Booster", Look.Pink, new Vector2(112f, 64f), 32f);
        badge.RaycastTarget = false;
        badge.ShadowColor = new Color(0f, 0f, 0f, 0.3f);
        badge.ShadowOffset = new Vector2(0f, 6f);
        badge.RectTransform.Place(new Vector2(1f, 0f), new Vector2(112f, 64f), new Vector2(-14f, 14f));
        var adTxt = UiBuild.Label(badge.Transform, "txt", "AD", 40f, Color.White).Outlined(4f, UiBuild.Shade(Look.Pink, 0.45f));
        adTxt.RectTransform.Stretch();
        boost.GameObject.SetActive(false);
        f.tran_BtnBooster = boost.GameObject;
        f.obj_RewardAds_Booster = badge.GameObject;

        // The free-booster overlay: a dark backdrop that lets only the booster through, and a pointing arrow.
        var tb = UiBuild.Element(root.Transform, "obj_Tutorial_Booster");
        tb.Stretch();
        var back = UiBuild.Panel(tb.Transform, "img_BGTutorial_Booster", Look.Dim);
        back.RectTransform.Stretch();
        back.RaycastTarget = true;
        back.GameObject.AddComponent<InputBlocker>();
        var free = UiBuild.Label(tb.Transform, "txt_Free", "FREE BOOST!", 96f, Look.Sun).Outlined(10f, UiBuild.Ink);
        free.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1000f, 140f), new Vector2(0f, -760f));
        var arrow = UiBuild.Picture(tb.Transform, "arrow", Look.ArrowDown, new Vector2(150f, 150f));
        arrow.RaycastTarget = false;
        arrow.RectTransform.Place(new Vector2(1f, 1f), new Vector2(150f, 150f), new Vector2(-145f, -530f));
        var point = Look.Pulse(arrow.GameObject, 1f, 1.18f, 0.45f);
        tb.GameObject.SetActive(false);
        // The booster is drawn above the overlay so the free one can be taken.
        boost.Transform.SetAsLastSibling();
        f.obj_Tutorial_Booster = tb.GameObject;
        f.img_BGTutorial_Booster = back;
        f.twn_Tutorial_Booster = point;

        // Time-up banner: a tilted pink ribbon across the middle.
        var up = UiBuild.Panel(root.Transform, "obj_TimeUp", Look.Pink, new Vector2(1180f, 230f), 0f);
        up.RaycastTarget = false;
        up.GradientBottom = UiBuild.Shade(Look.Pink, 0.75f);
        up.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        up.ShadowOffset = new Vector2(0f, 16f);
        up.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1180f, 230f), new Vector2(0f, -140f));
        up.Transform.LocalRotation = MathUtil.Euler(0f, 0f, -4f);
        var upTxt = UiBuild.Label(up.Transform, "txt", "TIME UP!", 150f, Color.White).Outlined(12f, UiBuild.Shade(Look.Pink, 0.4f));
        upTxt.RectTransform.Stretch();
        up.GameObject.SetActive(false);
        f.obj_TimeUp = up.GameObject;

        // Cover while the scene starts.
        var cover = UiBuild.Element(root.Transform, "fakeLoading");
        cover.Stretch();
        var coverGroup = cover.GameObject.AddComponent<CanvasGroup>();
        Look.Backdrop(cover.Transform, "bg");
        cover.GameObject.AddComponent(new FakeLoadingFade { group = coverGroup });
        f.fakeLoading = cover.GameObject;

        // Steering, confetti and the last-ten-seconds tick.
        f.touchRotateSingle = go.AddComponent<TouchRotateSingle>();
        var fx = new GameObject(world, "confetiFx");
        var conf = ParticlePresets.Confetti();
        conf.DeactivateWhenDone = true;
        // Sized for the match's ten-unit characters.
        conf.SimulationSpace = ParticleSimulationSpace.Local;
        fx.Transform.LocalScale = new Vector3(CharacterFactory.ModelScale);
        f.confetiFx = fx.AddComponent(conf);
        fx.SetActive(false);
        var tick = new GameObject(world, "soundLast10Serconds");
        tick.AddComponent<AudioPlayer>();
        f.soundLast10Serconds = tick.AddComponent(new SoundObject { listDataSound = new[] { new Data_Sound(SoundNames.LastTenSeconds) } });

        var startArea = area;
        go.AddComponent(f);
        startArea.form = f;
        set.OnClick.AddListener(f.Btn_Setting);
        boost.OnClick.AddListener(f.Btn_Booster);
        return f;
    }
}
