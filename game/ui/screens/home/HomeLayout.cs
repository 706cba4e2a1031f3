/*
 * Assembles the home scene in code and hands its parts to a Form_Home, which the buttons call back
 * into. Build creates the form, then the 3D stand with its characters, and then the screen
 * controls in layers from back to front. The 3D step has to come first, because the stand controls
 * loop over the characters it stores in the form. Screen positions are measured from an anchor
 * with y growing downwards, so anchor y 0 is the top edge and 1 the bottom.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Particles;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>
/// Builds the home scene: a bright sky and a round stand with three characters in 3D, and over them the hub's
/// screen — level bar, name, side buttons, the stand's arrows and unlock buttons, the next minigame, Play.
/// </summary>
public static class HomeLayout
{
    /// <summary>Distance of each character from the stand's centre.</summary>
    public const float StandRadius = 0.88f;
    /// <summary>
    /// Together with the target this looks along negative z and about 8.6 degrees down (1.12 of
    /// drop over 7.4 of distance), so the character at positive z stands nearest the viewer.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 1.9f, 7.4f);
    public static readonly Vector3 CameraTarget = new(0f, 0.78f, 0f);

    /// <summary>Preferred full sets to offer on the stand.</summary>
    public static readonly int[] OfferedSets = { 1, 2, 4, 7, 10, 12 };

    private static readonly Color Gold = Color.FromHex("#FFC93C");
    private static readonly Color Purple = Color.FromHex("#7B4DFF");
    private static readonly Color Ink = UiBuild.Ink;

    public static Form_Home Build(World world, Transform canvas)
    {
        var go = new GameObject(world, "Form_Home");
        go.Transform.SetParent(canvas, false);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        var form = go.AddComponent(new Form_Home { idForm = FormUI.Form_Home, listIDSkinOffer = OfferedSets });

        // Fills form.listChars, which BuildStandControls reads below; moving this call after it
        // would leave the controls without the new characters.
        BuildWorld(world, form);

        // Drag anywhere over the stand to turn it; every button below is drawn (and hit) above it.
        var dragRt = UiBuild.Element(rt.Transform, "obj_DragStand", new Vector2(1080f, 900f));
        // Anchored and pivoted at the top centre, the area covers 480 to 1380 units below the top
        // edge.
        dragRt.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(1080f, 900f), new Vector2(0f, 480f));
        form.dragArea = dragRt.GameObject.AddComponent<DragArea>();

        BuildBottom(rt.Transform, form);
        BuildTop(rt.Transform, form);
        BuildSideButtons(rt.Transform, form);
        BuildStandControls(rt.Transform, form);
        // Added last so that the cover lies over the controls built before it.
        BuildFakeLoading(world, rt.Transform, form);
        return form;
    }

    // ---- 3D --------------------------------------------------------------------------------------------

    // The stand and its sky are built at every visit; headless nothing draws them, so their meshes are made at first draw.
    private static MeshRenderer Drawn(Func<Mesh> make, Material material) => new() { MeshOnDemand = make, SharedMaterial = material };

    private static void BuildWorld(World world, Form_Home form)
    {
        // These settings belong to the world's renderer and not to an object of this scene, so
        // each value the home look depends on is set here explicitly.
        var rs = Renderer.Of(world).Settings;
        rs.SkyGradient = true;
        rs.SkyTopColor = Color.FromHex("#52B6FF");
        rs.SkyBottomColor = Color.FromHex("#CFF2FF");
        rs.BackgroundColor = Color.FromHex("#9ADCFF");
        // The raw vector is about 1.18 long, so it is normalised to leave brightness to
        // LightIntensity alone.
        rs.LightDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, -0.55f));
        rs.LightColor = Color.FromHex("#FFF6E6");
        rs.LightIntensity = 0.72f;
        rs.AmbientSkyColor = Color.FromHex("#B4C4F0");
        rs.AmbientGroundColor = Color.FromHex("#9C8AA6");
        rs.RimStrength = 0.3f;
        rs.FogEnabled = false;

        var camGo = new GameObject(world, "Main Camera");
        camGo.Transform.Position = CameraPosition;
        camGo.Transform.Rotation = MathUtil.LookRotation(CameraTarget - CameraPosition, Vector3.UnitY);
        camGo.AddComponent(new Camera { FieldOfView = 36f, NearClip = 0.1f, FarClip = 200f });

        // Ground: a soft meadow disc far below the stand, with a few clouds behind.
        var ground = new GameObject(world, "Ground");
        // The disc is 0.04 thick and centred at -0.02, which puts its upper face at height 0,
        // where the stand begins.
        ground.Transform.Position = new Vector3(0f, -0.02f, 0f);
        ground.AddComponent(Drawn(() => Primitives.Cylinder(9f, 0.04f, 48), new Material("meadow", Color.FromHex("#8EE07A"))));
        (Vector3 p, float s)[] clouds = { (new(-3.2f, 2.6f, -7f), 1.1f), (new(2.8f, 3.1f, -8f), 1.4f), (new(0.4f, 3.8f, -11f), 1.2f), (new(-5f, 1.4f, -9f), 1.3f), (new(5.2f, 1.8f, -10f), 1.1f) };
        for (int i = 0; i < clouds.Length; i++)
        {
            // A copy per pass is needed because the mesh lambdas run later, at first draw. The
            // loop variable is shared by all passes and would by then equal clouds.Length, so
            // reading clouds[i] inside a lambda would go out of range.
            float s = clouds[i].s;
            var cloud = new GameObject(world, "Cloud" + i);
            cloud.Transform.Position = clouds[i].p;
            // One material serves all three spheres of a cloud; being unlit, they blend into one
            // white shape without shading at the seams.
            var mat = new Material("cloud", Color.White) { Unlit = true };
            cloud.AddComponent(Drawn(() => Primitives.Sphere(0.7f * s, 16, 10), mat));
            var puff = new GameObject(world, "Puff");
            puff.Transform.SetParent(cloud.Transform, false);
            // The offset grows with the cloud's size, so large and small clouds keep the same
            // outline. At size 1.4 this puff sits 1.05 to the side.
            puff.Transform.LocalPosition = new Vector3(0.75f * clouds[i].s, -0.18f * clouds[i].s, 0f);
            puff.AddComponent(Drawn(() => Primitives.Sphere(0.5f * s, 16, 10), mat));
            var puff2 = new GameObject(world, "Puff");
            puff2.Transform.SetParent(cloud.Transform, false);
            puff2.Transform.LocalPosition = new Vector3(-0.7f * clouds[i].s, -0.22f * clouds[i].s, 0f);
            puff2.AddComponent(Drawn(() => Primitives.Sphere(0.45f * s, 16, 10), mat));
        }

        // The stand: a round two-tier pedestal that turns with its three characters.
        var stand = new GameObject(world, "tran_RotateChars");
        // The form gets the parent transform; turning it carries both tiers and the three
        // characters along.
        form.tran_RotateChars = stand.Transform;
        var baseGo = new GameObject(world, "Stand_Base");
        baseGo.Transform.SetParent(stand.Transform, false);
        // The heights stack up: the base is centred at 0.06 and 0.12 thick, so it spans 0 to 0.12.
        // The top tier spans 0.115 to 0.185, overlapping slightly to leave no gap, and the
        // characters stand at 0.185. Change one and the others must follow.
        baseGo.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        baseGo.AddComponent(Drawn(() => Primitives.Cylinder(StandRadius + 0.55f, 0.12f, 48), new Material("stand", Color.FromHex("#FF7AB6")) { Rim = 0.3f }));
        var top = new GameObject(world, "Stand_Top");
        top.Transform.SetParent(stand.Transform, false);
        top.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        top.AddComponent(Drawn(() => Primitives.Cylinder(StandRadius + 0.4f, 0.07f, 48), new Material("standTop", Color.FromHex("#FFF3FA"))));

        var chars = new CharacterFormHome[3];
        for (int i = 0; i < 3; i++)
        {
            var holder = new GameObject(world, "Char_" + i);
            holder.Transform.SetParent(stand.Transform, false);
            // Places the characters a third of a turn apart. Index 0 is at the front with z 0.88;
            // the other two are at z -0.44, about 0.76 to either side. Only the position is
            // rotated here, while the holder keeps the stand's own orientation.
            holder.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, 0.185f, StandRadius), MathUtil.Euler(0f, -120f * i, 0f));
            var c = holder.AddComponent<CharacterFormHome>();
            var model = ModelCharBuilder.Create(world, holder.Transform, "ModelChar_" + i);
            model.sprite_ArrowForward?.GameObject.SetActive(false);
            model.Transform.LocalScale = new Vector3(1.1f);
            c.modelChar = model;
            // Each place gets a different idle clip, so the three do not move in step.
            if (model.animator != null) model.animator.Play(i == 0 ? "IdleHome" : i == 1 ? "IdleWaveHand" : "IdleScratchHead");

            // A glowing ring under whoever faces the player.
            var ring = new GameObject(world, "obj_CharSelected");
            ring.Transform.SetParent(holder.Transform, false);
            // Raised by 0.01 so that the ring's centre lies just above the surface the character
            // stands on.
            ring.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
            ring.AddComponent(Drawn(() => Primitives.Torus(0.36f, 0.035f, 40, 10), new Material("ring", Color.FromHex("#FFD23F")) { Unlit = true }));
            c.obj_CharSelected = ring;

            var fxGo = new GameObject(world, "effect_ChangeSkin");
            fxGo.Transform.SetParent(holder.Transform, false);
            fxGo.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
            var fx = ParticlePresets.Confetti();
            // The preset is adjusted before AddComponent, so the effect is already configured when
            // it joins the object. With this flag off it does not fire as the home screen opens.
            fx.PlayOnEnable = false;
            fx.StartColorPalette = null;
            fx.StartSpeed = new(2.5f, 4.5f);
            // One burst of 70 particles at time 0 is the whole effect, since the steady rate is
            // set to zero just below.
            fx.Bursts = new[] { new ParticleBurst(0f, 70) };
            fx.RateOverTime = 0f;
            fx.Duration = 0.8f;
            c.effect_ChangeSkin = fxGo.AddComponent(fx);
            chars[i] = c;
        }
        form.listChars = chars;
        // Index 0 is the character placed at the front, so it is the form's initial model.
        form.modelChar = chars[0].modelChar;
        // Added once form.listChars is filled, so the component never meets a form without its
        // characters.
        stand.AddComponent(new HomeStandProjector { form = form });
    }

    // ---- screen ------------------------------------------------------------------------------------------

    private static void BuildBottom(Transform root, Form_Home form)
    {
        var play = UiBuild.Button(root, "btn_play", "PLAY", Look.Green, new Vector2(640f, 210f), 120f);
        // Pivoted at its bottom edge, the button reaches from 170 to 380 above the screen's
        // bottom. The row above starts at 410, which leaves a gap of 30.
        play.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(640f, 210f), new Vector2(0f, -170f));
        play.OnClick.AddListener(form.Btn_Play);
        form.btn_play = play;
        play.GameObject.AddComponent(new HomePulse { amplitude = 0.035f, speed = 3.2f });

        // Next minigame: its thumbnail and name, or the logo while the order will choose.
        var next = UiBuild.Panel(root, "obj_NextMinigame", new Color(1f, 1f, 1f, 0.92f), new Vector2(470f, 170f), 44f);
        next.ShadowColor = new Color(0f, 0f, 0f, 0.22f);
        next.ShadowOffset = new Vector2(0f, 8f);
        // The panel only displays information, so it lets pointer hits through.
        next.RaycastTarget = false;
        next.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(470f, 170f), new Vector2(50f, -410f));
        // This group and obj_Logo below both fill the whole panel, so only one should be visible
        // at a time; the form holds both objects to switch them.
        var cur = UiBuild.Element(next.Transform, "obj_MinigameCur", new Vector2(470f, 170f));
        cur.Stretch();
        form.obj_MinigameCur = cur.GameObject;
        var thumb = UiBuild.Picture(cur.Transform, "img_MinigameCur", null, new Vector2(140f, 140f));
        thumb.RaycastTarget = false;
        thumb.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(140f, 140f), new Vector2(16f, 0f));
        form.img_MinigameCur = thumb;
        var up = UiBuild.Label(cur.Transform, "txt_Next", "NEXT GAME", 34f, Look.Pink);
        up.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(290f, 60f), new Vector2(170f, 20f));
        up.Alignment = UiAlignment.MiddleLeft;
        var name = UiBuild.Label(cur.Transform, "txt_NameMinigameCur", "", 46f, Ink);
        name.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(290f, 80f), new Vector2(170f, 70f));
        name.Alignment = UiAlignment.MiddleLeft;
        // Long names shrink to fit the 290 wide box, while MaxSize stops short ones from growing
        // beyond 46.
        name.BestFit = true;
        name.MaxSize = 46f;
        form.txt_NameMinigameCur = name;
        var logo = UiBuild.Element(next.Transform, "obj_Logo", new Vector2(470f, 170f));
        logo.Stretch();
        var l1 = UiBuild.Label(logo.Transform, "txt_Pocket", "POCKET", 70f, Look.Sun, new Vector2(440f, 80f)).Outlined(7f, Color.FromHex("#C2185B"));
        l1.RectTransform.AnchoredPosition = new Vector2(0f, -30f);
        var l2 = UiBuild.Label(logo.Transform, "txt_Party", "PARTY!", 76f, Color.White, new Vector2(440f, 84f)).Outlined(7f, Color.FromHex("#3A1C9E"));
        l2.RectTransform.AnchoredPosition = new Vector2(0f, 36f);
        l2.Transform.LocalEulerAngles = new Vector3(0f, 0f, -4f);
        form.obj_Logo = logo.GameObject;

        var quick = UiBuild.Button(root, "obj_BtnQuickplay", "QUICK PLAY", Look.Blue, new Vector2(470f, 170f), 64f);
        quick.RectTransform.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(470f, 170f), new Vector2(-50f, -410f));
        quick.OnClick.AddListener(form.Btn_QuickPlay);
        form.obj_BtnQuickplay = quick.GameObject;
    }

    private static void BuildTop(Transform root, Form_Home form)
    {
        // Level bar card under the gold and cup pills.
        var card = UiBuild.Panel(root, "progressBar", new Color(0.12f, 0.1f, 0.36f, 0.5f), new Vector2(1000f, 250f), 60f);
        card.RaycastTarget = false;
        // The card spans 180 to 430 below the top edge, and the name field starts at 445; a taller
        // card would run into it.
        card.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(1000f, 250f), new Vector2(0f, 180f));
        var season = UiBuild.Label(card.Transform, "txt_Season", "Season 1", 48f, Look.Sun).Outlined(6f, Color.FromHex("#3A1C9E"));
        season.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(600f, 60f), new Vector2(0f, 6f));
        form.txt_Season = season;
        var bar = ProgressWidgets.LevelBar(card.Transform, "LevelProgressBar", 920f);
        // Relies on the level bar's object carrying a RectTransform; without one this line throws.
        bar.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 52f);
        form.progressBar = bar;

        // The name: a white pill with a pencil.
        var field = UiBuild.InputField(root, "name_InputField", new Vector2(520f, 100f), "Your name", 50f);
        field.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(520f, 100f), new Vector2(0f, 445f));
        field.CharacterLimit = Form_Home.NameLimit;
        if (field.TextComponent != null) field.TextComponent.Alignment = UiAlignment.MiddleCenter;
        // The event's text is dropped, because EndEditName takes no argument.
        field.OnEndEdit.AddListener(_ => form.EndEditName());
        var pencil = UiBuild.Picture(field.Transform, "icon_Edit", HomeArt.Pencil, new Vector2(64f, 64f));
        pencil.RaycastTarget = false;
        pencil.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(64f, 64f), new Vector2(-20f, 0f));
        form.name_InputField = field;
    }

    /// <summary>
    /// Buttons are 145 high and placed 170 apart, which leaves gaps of 25: the first spans 580 to
    /// 725 and the next starts at 750. The right column mirrors the left with anchor x 1 and a
    /// negative offset.
    /// </summary>
    private static void BuildSideButtons(Transform root, Form_Home form)
    {
        var setting = Round(root, "obj_BtnSetting", HomeArt.Gear, "", Purple, new Vector2(0f, 0f), new Vector2(30f, 580f), form.Btn_Setting);
        form.obj_BtnSetting = setting.GameObject;
        // Only the click is wired up; the form gets no reference to this button, unlike the others
        // here.
        var cup = Round(root, "obj_BtnTrophy", Look.Cup, "", Look.Orange, new Vector2(0f, 0f), new Vector2(30f, 750f), form.Btn_OpenSceneNangCup);
        _ = cup;
        var noAds = Round(root, "btn_NoAds", HomeArt.NoAds, Form_Home.NoAdsCaption, Look.Pink, new Vector2(0f, 0f), new Vector2(30f, 920f), form.Btn_NoAds);
        form.btn_NoAds = noAds;
        // Finds the label by the name Round gives it, and Round creates it only for a non-empty
        // caption. Renaming it there would leave this field null without any error.
        form.txt_NoAds = noAds.Transform.Find("txt_Caption")?.GameObject.GetComponent<Label>();

        var skin = Round(root, "obj_BtnSkin", HomeArt.Shirt, "Skins", Look.Blue, new Vector2(1f, 0f), new Vector2(-30f, 580f), form.Btn_Skin_Outfit);
        form.obj_BtnSkin = skin.GameObject;
        var gold = Round(root, "obj_BtnOfferGold", Look.Coin, "Free", Gold, new Vector2(1f, 0f), new Vector2(-30f, 750f), form.BtnClaimGold);
        form.obj_BtnOfferGold = gold.GameObject;
        gold.GameObject.AddComponent(new HomePulse { amplitude = 0.06f, speed = 4f });
    }

    /// <summary>
    /// Builds one square side button. The anchor also serves as the pivot, so the offset is the
    /// distance between a corner of the screen and the same corner of the button.
    /// </summary>
    private static Button Round(Transform root, string name, Texture icon, string caption, Color colour, Vector2 anchor, Vector2 offset, Action click)
    {
        var size = new Vector2(145f, 145f);
        var b = UiBuild.Button(root, name, "", colour, size);
        b.RectTransform.Place(anchor, anchor, size, offset);
        var img = b.GetComponent<Image>()!;
        img.CornerRadius = 48f;
        var pic = UiBuild.Picture(b.Transform, "icon", icon, new Vector2(100f, 100f));
        pic.RaycastTarget = false;
        // With a caption the icon moves up by 14 to make room for the text at the bottom; without
        // one it stays centred.
        pic.RectTransform.AnchoredPosition = new Vector2(0f, string.IsNullOrEmpty(caption) ? 0f : -14f);
        if (!string.IsNullOrEmpty(caption))
        {
            // The outline is derived from the button's own colour, so a new button needs no extra
            // colour for it.
            var l = UiBuild.Label(b.Transform, "txt_Caption", caption, 38f).Outlined(5f, UiBuild.Shade(colour, 0.4f));
            l.AllCaps = true;
            l.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(190f, 56f), new Vector2(0f, 6f));
            l.BestFit = true;
            l.MaxSize = 38f;
        }
        b.OnClick.AddListener(click);
        return b;
    }

    private static void BuildStandControls(Transform root, Form_Home form)
    {
        var left = UiBuild.Button(root, "obj_BtnLeft", "", Look.Sun, new Vector2(120f, 120f));
        // The pivot is at half height, so 1130 is the distance from the top edge to the button's
        // middle, the same for both arrows.
        left.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0.5f), new Vector2(120f, 120f), new Vector2(24f, 1130f));
        left.GetComponent<Image>()!.MakeRound();
        var la = UiBuild.Picture(left.Transform, "icon", HomeArt.ArrowLeft, new Vector2(90f, 90f));
        la.RaycastTarget = false;
        left.OnClick.AddListener(form.Btn_Previous);
        form.obj_BtnLeft = left.GameObject;

        var right = UiBuild.Button(root, "obj_BtnRight", "", Look.Sun, new Vector2(120f, 120f));
        right.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0.5f), new Vector2(120f, 120f), new Vector2(-24f, 1130f));
        right.GetComponent<Image>()!.MakeRound();
        var ra = UiBuild.Picture(right.Transform, "icon", HomeArt.ArrowRight, new Vector2(90f, 90f));
        ra.RaycastTarget = false;
        right.OnClick.AddListener(form.Btn_Next);
        form.obj_BtnRight = right.GameObject;

        // Starts at 1 because the character at index 0 has no unlock button.
        for (int i = 1; i < form.listChars.Length; i++)
        {
            // The click lambda needs its own copy: the loop variable is shared and would have
            // reached listChars.Length by the time a button is pressed.
            int id = i;
            var b = UiBuild.Button(root, "obj_BtnUnlockSkin_" + i, "", Look.Orange, new Vector2(250f, 96f));
            // Both unlock buttons start at the same spot, with x 540 being half of the 1080 layout
            // width, so they overlap until their positions are changed.
            b.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0.5f, 0f), new Vector2(250f, 96f), new Vector2(540f, 1300f));
            var badge = UiBuild.Picture(b.Transform, "icon_Ad", MinigameArt.AdBadge, new Vector2(70f, 70f));
            badge.RaycastTarget = false;
            badge.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(12f, -2f));
            var l = UiBuild.Label(b.Transform, "txt_Unlock", Form_Home.TryFreeCaption, 44f).Outlined(5f, UiBuild.Shade(Look.Orange, 0.45f));
            l.AllCaps = true;
            // The left inset of 84 clears the badge, which ends at 12 + 70 = 82.
            l.RectTransform.Stretch(84f, 4f, 12f, 10f);
            l.BestFit = true;
            l.MaxSize = 44f;
            b.OnClick.AddListener(() => form.Btn_UnlockSkinByIDChar(id));
            form.listChars[i].obj_BtnUnlockSkin = b.GameObject;
            // Index 1 fills the first field and every later index the second. That fits exactly
            // three characters; a fourth would overwrite the label of the third.
            if (i == 1) form.txt_UnlockChar2 = l; else form.txt_UnlockChar3 = l;
        }
        // Unlike the unlock buttons, arrows are made for all characters, index 0 included. The
        // pivot at the bottom edge makes the given position the point the arrow's tip rests on.
        for (int i = 0; i < form.listChars.Length; i++)
        {
            var arrow = UiBuild.Picture(root, "img_ArrowCharSelected_" + i, Look.ArrowDown, new Vector2(90f, 90f));
            arrow.RaycastTarget = false;
            arrow.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(90f, 90f), new Vector2(540f, 700f));
            arrow.GameObject.AddComponent(new HomeBob());
            form.listChars[i].img_ArrowCharSelected = arrow;
        }
    }

    private static void BuildFakeLoading(World world, Transform root, Form_Home form)
    {
        var cover = UiBuild.Panel(root, "obj_FakeLoading", Look.SkyTop);
        cover.GradientBottom = Look.SkyBottom;
        cover.RectTransform.Stretch();
        // Neither the panel nor its canvas group catches pointer hits, so the buttons beneath can
        // be pressed even while the cover is still visible.
        cover.RaycastTarget = false;
        var group = cover.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        // The component receives the group directly, so it can act on the cover as a whole instead
        // of on single graphics.
        cover.GameObject.AddComponent(new HomeFakeLoading { group = group });
        form.obj_FakeLoading = cover.GameObject;
        _ = world;
    }
}
