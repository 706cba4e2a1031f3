/*
 * Builds the skin shop popup in code and wires it to its Popup_Skin component. Build makes the
 * root and the popup component, then four steps append the preview stage, the action panels, the
 * tabs and the card lists, each storing what it made in the popup's fields. Cards are not laid out
 * there: the popup receives a template whose factory calls Card. The action panels, the one-match
 * badge, the page dots and the arrows start hidden, so other code decides when they show. Arrow
 * and tick textures are drawn once and shared by later cards and popups.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>Builds the skin shop's popup tree and its card template.</summary>
public static class SkinShopLayout
{
    /// <summary>Where the preview character stands: far from any map, so no scene camera sees it.</summary>
    public static readonly Vector3 StagePosition = new(5000f, 0f, 5000f);

    /// <summary>
    /// Used both for the grid cells and for the root of a new card, so a card starts at the size of
    /// its cell.
    /// </summary>
    public const float CardSize = 210f, CardGap = 18f;

    // The shop hugs the bottom of the screen: a taller window adds sky above the preview, never a hole
    // between the tabs and their cards. Offsets are written as in the 1920-unit-tall reference.
    private const float ReferenceHeight = 1920f;
    /// <summary>
    /// Y grows downward, and this pair hangs an element's top edge from the bottom of the root. An
    /// offset of 270 - 1920 = -1650 puts the top edge at 270 on a root 1920 tall and at 450 on one
    /// 2100 tall.
    /// </summary>
    private static readonly Vector2 Bottom = new(0.5f, 1f), TopPivot = new(0.5f, 0f);

    private static readonly Color Panel = Color.FromHex("#FFFFFF");
    private static readonly Color TabOff = Color.FromHex("#6D5BD0");
    private static readonly Color Video = Color.FromHex("#A44DFF");
    /// <summary>
    /// Indexed by tab number together with TabColours, so both need an entry for each tab below
    /// Popup_Skin.TabCount. The order must match the hair, hand, body, full order in which
    /// BuildTabs and BuildLists fill the popup's fields.
    /// </summary>
    private static readonly string[] TabCaptions = { "HATS", "ITEMS", "COLORS", "SETS" };
    private static readonly Color[] TabColours = { Look.Pink, Look.Blue, Look.Green, Look.Orange };

    /// <summary>
    /// Returns the popup's root object. Popup_Skin is added before the rest of the tree because the
    /// button listeners and the build steps need the instance to bind to and fill.
    /// </summary>
    public static GameObject Build(World world)
    {
        var go = new GameObject(world, nameof(Popup_Skin));
        var root = go.AddComponent<RectTransform>();
        root.Stretch();
        var group = go.AddComponent<CanvasGroup>();
        UiBuild.Blocker(root.Transform, "Dim", Look.Dim);
        var p = go.AddComponent<Popup_Skin>();
        p.canvasGroup = group;
        go.AddComponent<SkinIconBaker>();

        // Look.Backdrop turns raycasts off for its panel; here the sky covers the whole popup, so
        // it is turned on again to take touches itself.
        Look.Backdrop(root.Transform, "Background").RaycastTarget = true;

        var ribbon = Look.Ribbon(root.Transform, "SKINS", Look.Pink, 400f);
        // Ribbon returns the title label, not the panel, so the panel to move is the label's
        // parent. The offset lowers it 36 units from the top edge.
        ribbon.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 36f);

        var close = UiBuild.Button(root.Transform, "Btn_Close", "X", Look.Pink, new Vector2(130f, 130f), 70f);
        close.RectTransform.Place(new Vector2(0f, 0f), new Vector2(130f, 130f), new Vector2(40f, 50f));
        close.OnClick.AddListener(p.Btn_Close);

        // None of the four steps reads a field that another one stored in the popup, but their
        // order is the sibling order under the root, and later siblings are drawn over earlier
        // ones.
        BuildPreview(world, root, p);
        BuildActions(root, p);
        BuildTabs(root, p);
        BuildLists(world, root, p);
        return go;
    }

    /// <summary>
    /// Stacks the stage from back to front: glow, pedestal, character picture, drag area, name,
    /// sparkle, badge. The 3D model is not drawn by the UI; SkinPreview renders it to a texture
    /// that the picture shows.
    /// </summary>
    private static void BuildPreview(World world, RectTransform root, Popup_Skin p)
    {
        // A soft stage: glow disc behind, pedestal under the feet.
        var glow = UiBuild.Panel(root.Transform, "Stage_Glow", Color.White.WithAlpha(0.22f), new Vector2(640f, 640f));
        glow.MakeRound();
        glow.RaycastTarget = false;
        glow.RectTransform.Place(Bottom, TopPivot, new Vector2(640f, 640f), new Vector2(0f, 270f - ReferenceHeight));
        var pedestal = UiBuild.Panel(root.Transform, "Stage_Pedestal", Color.White.WithAlpha(0.85f), new Vector2(480f, 110f), 55f);
        pedestal.GradientBottom = Color.FromHex("#D9DDF7");
        pedestal.ShadowColor = new Color(0.1f, 0f, 0.3f, 0.3f);
        pedestal.ShadowOffset = new Vector2(0f, 14f);
        pedestal.ShadowBlur = 18f;
        pedestal.RaycastTarget = false;
        // In reference units the pedestal spans 825 to 935, inside the picture's 170 to 970, so
        // the character is drawn over it.
        pedestal.RectTransform.Place(Bottom, TopPivot, new Vector2(480f, 110f), new Vector2(0f, 825f - ReferenceHeight));

        // Has no texture until SkinPreview's first rendered frame assigns one. Its 640 by 800 has
        // the same 4:5 ratio as the default 480 by 600 render target, so keeping the aspect leaves
        // no empty margin; change the two sizes together.
        var img = UiBuild.Picture(root.Transform, "img_Preview", null, new Vector2(640f, 800f));
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        img.RectTransform.Place(Bottom, TopPivot, new Vector2(640f, 800f), new Vector2(0f, 170f - ReferenceHeight));

        // An element of its own, 80 units wider than the picture, so a drag may also start just
        // beside the character. The glow, pedestal and picture have raycasts off and do not
        // compete for the touch.
        var drag = UiBuild.Element(root.Transform, "DragArea", new Vector2(720f, 780f));
        drag.Place(Bottom, TopPivot, new Vector2(720f, 780f), new Vector2(0f, 210f - ReferenceHeight));
        p.dragArea = drag.GameObject.AddComponent<DragArea>();

        // Starts empty; best fit lets a long skin name shrink to the 800 unit width, while MaxSize
        // keeps a short one from growing past 64.
        var name = UiBuild.Label(root.Transform, "txt_SkinName", "", 64f, Color.White, new Vector2(800f, 90f)).Outlined(7f);
        name.BestFit = true;
        name.MaxSize = 64f;
        name.RectTransform.Place(Bottom, TopPivot, new Vector2(800f, 90f), new Vector2(0f, 995f - ReferenceHeight));
        p.txt_SkinName = name;

        var fx = ShopSparkle.Build(root.Transform, "effect_ChangeSkin");
        fx.RectTransform().Place(Bottom, TopPivot, new Vector2(10f, 10f), new Vector2(0f, 590f - ReferenceHeight));
        p.effect_ChangeSkin = fx;

        // The stage is a child of the popup root, so StagePosition is an offset from the root and
        // not an absolute world position.
        var stage = new GameObject(world, "obj_PreviewStage");
        stage.Transform.SetParent(root.Transform, false);
        stage.Transform.LocalPosition = StagePosition;
        // SkinPreview takes its camera direction from the rotation of the model's parent, the
        // stage here. Turn the model itself to show another side; turning the stage would carry
        // the camera along with it.
        var model = ModelCharBuilder.Create(world, stage.Transform, "ModelChar_Shop");
        // The ground shadow and the forward arrow are switched off for the shop; both may be null
        // on a model, hence the null checks.
        model.obj_Shadow?.SetActive(false);
        model.sprite_ArrowForward?.GameObject.SetActive(false);
        model.SetFaceFor(Char_State.Idle);
        model.animator?.Play("IdleHome");
        p.modelChar = model;

        var holder = stage.AddComponent<ModelSkinShopManager>();
        holder.modelCharScripts.Add(model);
        // Model and picture are set in the initializer because SkinPreview skips its frame while
        // either is null.
        holder.camSkin = stage.AddComponent(new SkinPreview { model = model, img_Preview = img });

        // Built after the picture so that it lies over the character's upper right part, tilted by
        // 8 degrees. It stays hidden until the popup turns it on through obj_OneTime.
        var badge = UiBuild.Panel(root.Transform, "obj_OneTime", Look.Sun, new Vector2(300f, 84f), 42f);
        badge.GradientBottom = Look.Orange;
        badge.ShadowColor = new Color(0.3f, 0.1f, 0f, 0.35f);
        badge.ShadowOffset = new Vector2(0f, 6f);
        badge.ShadowBlur = 8f;
        badge.RaycastTarget = false;
        badge.RectTransform.Place(Bottom, TopPivot, new Vector2(300f, 84f), new Vector2(250f, 250f - ReferenceHeight));
        badge.Transform.LocalEulerAngles = new Vector3(0f, 0f, 8f);
        var bl = UiBuild.Label(badge.Transform, "txt", "1 MATCH", 44f).Outlined(5f, UiBuild.Shade(Look.Orange, 0.5f));
        bl.RectTransform.Stretch(10f, 0f, 10f, 4f);
        badge.GameObject.SetActive(false);
        p.obj_OneTime = badge.GameObject;
    }

    /// <summary>
    /// Makes two panels for the same place, one to buy or try a skin and one to equip it. Both
    /// start inactive, and the popup gets each as a field to switch.
    /// </summary>
    private static void BuildActions(RectTransform root, Popup_Skin p)
    {
        // Purchase panel: gold price and one-match video.
        var lockPanel = UiBuild.Element(root.Transform, "obj_BtnSkinLock", new Vector2(1000f, 170f));
        // The same rectangle as the equip panel below, 1085 to 1255 in reference units. Showing
        // both at once would overlap their buttons, so move them together.
        lockPanel.Place(Bottom, TopPivot, new Vector2(1000f, 170f), new Vector2(0f, 1085f - ReferenceHeight));
        var buy = UiBuild.Button(lockPanel.Transform, "btnBuyByMoney", "", Look.Green, new Vector2(460f, 150f));
        // Each button is 460 wide and centred 245 from the middle, so this one spans -475 to -15
        // and the video button 15 to 475, leaving a gap of 30 inside the 1000 unit panel.
        buy.RectTransform.AnchoredPosition = new Vector2(-245f, 0f);
        buy.OnClick.AddListener(p.Btn_BuyByMoney);
        var coin = UiBuild.Picture(buy.Transform, "iconMoney", Look.Coin, new Vector2(104f, 104f));
        coin.RaycastTarget = false;
        coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(104f, 104f), new Vector2(34f, -4f));
        var cost = UiBuild.Label(buy.Transform, "txt_Cost", "0", 78f).Outlined(7f, UiBuild.Shade(Look.Green, 0.4f));
        cost.BestFit = true;
        cost.MaxSize = 78f;
        // The left inset of 150 keeps the price clear of the coin, which ends at 34 + 104 = 138.
        // The video button does the same with 140 against 130.
        cost.RectTransform.Stretch(150f, 6f, 24f, 14f);
        p.btnBuyByMoney = buy;
        p.iconMoney_BtnBuyByMoney = coin;
        p.txt_Cost = cost;
        p.colorBuyByMoney = Look.Green;

        var video = UiBuild.Button(lockPanel.Transform, "btnTryFree", "", Video, new Vector2(460f, 150f));
        video.RectTransform.AnchoredPosition = new Vector2(245f, 0f);
        video.OnClick.AddListener(p.Btn_TryFree);
        var ad = UiBuild.Picture(video.Transform, "iconAds", MinigameArt.AdBadge, new Vector2(100f, 100f));
        ad.RaycastTarget = false;
        ad.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(100f, 100f), new Vector2(30f, -4f));
        var tryText = UiBuild.Label(video.Transform, "txt_Try", "TRY 1 MATCH", 50f).Outlined(5f, UiBuild.Shade(Video, 0.4f));
        tryText.BestFit = true;
        tryText.MaxSize = 50f;
        tryText.RectTransform.Stretch(140f, 6f, 20f, 14f);
        lockPanel.GameObject.SetActive(false);
        p.obj_BtnSkinLock = lockPanel.GameObject;

        // Equip panel: the toggle.
        var unlockPanel = UiBuild.Element(root.Transform, "obj_BtnSkinUnlock", new Vector2(1000f, 170f));
        unlockPanel.Place(Bottom, TopPivot, new Vector2(1000f, 170f), new Vector2(0f, 1085f - ReferenceHeight));
        var equip = UiBuild.Button(unlockPanel.Transform, "img_BtnEquipp", "", Look.Green, new Vector2(560f, 150f));
        // One handler serves the button in both states, so it has to look up whether the skin is
        // worn; the caption here is just the starting text.
        equip.OnClick.AddListener(p.Btn_Unequipped);
        var et = UiBuild.Label(equip.Transform, "txt_Equipp", Popup_Skin.TextEquip, 72f).Outlined(7f, new Color(0f, 0f, 0f, 0.35f));
        et.AllCaps = true;
        et.RectTransform.Stretch(16f, 4f, 16f, 12f);
        unlockPanel.GameObject.SetActive(false);
        p.obj_BtnSkinUnlock = unlockPanel.GameObject;
        // The button's own background image, handed over separately from the caption so the popup
        // can restyle either one.
        p.img_BtnEquipp = equip.GetComponent<Image>();
        p.txt_Equipp = et;
    }

    /// <summary>
    /// Each tab slot holds two complete buttons, a flat Off one and a larger, glowing On one. Both
    /// are left active here, so the popup has to hide one of each pair before the row reads
    /// correctly.
    /// </summary>
    private static void BuildTabs(RectTransform root, Popup_Skin p)
    {
        var row = UiBuild.Element(root.Transform, "Tabs", new Vector2(1040f, 130f));
        row.Place(Bottom, TopPivot, new Vector2(1040f, 130f), new Vector2(0f, 1268f - ReferenceHeight));
        var on = new GameObject?[Popup_Skin.TabCount];
        var off = new GameObject?[Popup_Skin.TabCount];
        for (int t = 0; t < Popup_Skin.TabCount; t++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy, each tab
            // clicked later would pass the final value of t, which is TabCount, instead of its own
            // number.
            int id = t;
            var slot = UiBuild.Element(row.Transform, "Tap" + t, new Vector2(250f, 130f));
            // Centres four slots: t from 0 to 3 gives -390, -130, 130 and 390. The 1.5 is half of
            // 4 - 1 and must change with the number of tabs.
            slot.AnchoredPosition = new Vector2((t - 1.5f) * 260f, 0f);

            var offImg = UiBuild.Button(slot.Transform, "Off", TabCaptions[t], TabOff, new Vector2(240f, 100f), 42f);
            offImg.RectTransform.AnchoredPosition = new Vector2(0f, 8f);
            offImg.OnClick.AddListener(() => p.Btn_ChangeTab(id));
            var onImg = UiBuild.Button(slot.Transform, "On", TabCaptions[t], TabColours[t], new Vector2(250f, 118f), 48f);
            var face = onImg.GetComponent<Image>()!;
            face.ShadowColor = Color.White.WithAlpha(0.9f);
            face.ShadowOffset = Vector2.Zero;
            face.ShadowBlur = 16f;
            // The On button passes the same id as the Off one, so a click on the tab already open
            // also reaches Btn_ChangeTab.
            onImg.OnClick.AddListener(() => p.Btn_ChangeTab(id));
            on[t] = onImg.GameObject;
            off[t] = offImg.GameObject;
        }
        // Fixed indices tie tab numbers to the popup's named fields. Fewer than four tabs would
        // throw here, and more than four would already fail on the caption array.
        p.obj_TapHair_On = on[0]; p.obj_TapHair_Off = off[0];
        p.obj_TapHand_On = on[1]; p.obj_TapHand_Off = off[1];
        p.obj_TapBody_On = on[2]; p.obj_TapBody_Off = off[2];
        p.obj_TapFull_On = on[3]; p.obj_TapFull_Off = off[3];
    }

    /// <summary>
    /// Gives each tab its own holder, viewport, grid and pager on one shared board. The holders lie
    /// on top of each other and are all left active, so the popup shows one by switching the
    /// obj_ListCardSkins fields.
    /// </summary>
    private static void BuildLists(World world, RectTransform root, Popup_Skin p)
    {
        var board = Look.Card(root.Transform, "Board", new Vector2(1040f, 490f), Panel);
        board.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1040f, 490f), new Vector2(0f, -20f));
        for (int t = 0; t < Popup_Skin.TabCount; t++)
        {
            // The holder shows and hides with its tab; only the viewport inside it clips, so the pager stays whole.
            var holder = UiBuild.Element(board.Transform, "scroll_Tap" + t, new Vector2(1000f, 460f));
            // Stretching replaces the size passed above: the insets leave 1040 - 40 = 1000 by 490
            // - 24 = 466 units of the board.
            holder.Stretch(20f, 12f, 20f, 12f);
            var view = UiBuild.Panel(holder.Transform, "Viewport", Color.Clear, new Vector2(1000f, 460f));
            view.RectTransform.Stretch();
            var content = UiBuild.Element(view.Transform, "Content");
            // Pinned to the viewport's left edge and stretched over its height. With the pivot on
            // the left, the content grows to the right as cards are added and the first column
            // stays put.
            content.AnchorMin = new Vector2(0f, 0f);
            content.AnchorMax = new Vector2(0f, 1f);
            content.Pivot = new Vector2(0f, 0.5f);
            content.SizeDelta = Vector2.Zero;
            content.AnchoredPosition = Vector2.Zero;
            var grid = content.GameObject.AddComponent<GridLayout>();
            grid.Vertical = false;
            grid.CellSize = new Vector2(CardSize, CardSize);
            grid.Spacing = new Vector2(CardGap, CardGap);
            grid.Padding = new UiPadding(10f, 12f, 10f, 12f);
            // The content starts with zero width, so the scroll range depends on the grid fitting
            // the content to its cards.
            grid.FitContent = true;
            var sr = view.GameObject.AddComponent<ScrollRect>();
            sr.Content = content;
            sr.Horizontal = true;
            sr.Vertical = false;
            BuildPager(holder.Transform, view.GameObject, sr, grid, TabColours[t]);
            // The index order must match the one in BuildTabs, or a tab would open another tab's
            // list. The default branch is tab 3.
            switch (t)
            {
                case 0: p.scroll_TapHair = sr; p.tran_ListCardSkins_Hair = content; p.obj_ListCardSkins_Hair = holder.GameObject; break;
                case 1: p.scroll_TapHand = sr; p.tran_ListCardSkins_Hand = content; p.obj_ListCardSkins_Hand = holder.GameObject; break;
                case 2: p.scroll_TapBody = sr; p.tran_ListCardSkins_Body = content; p.obj_ListCardSkins_Body = holder.GameObject; break;
                default: p.scroll_TapFull = sr; p.tran_ListCardSkins_Full = content; p.obj_ListCardSkins_Full = holder.GameObject; break;
            }
        }
        // Passes a factory instead of a finished card, so Card runs when the template calls for
        // it.
        p.card_SkinBase = new Template("Card_Skin", () => Card(world));
    }

    // Page dots and arrows in the band under the cards, outside the clipped viewport.
    private static void BuildPager(Transform holder, GameObject view, ScrollRect sr, GridLayout grid, Color accent)
    {
        var band = UiBuild.Element(holder, "Pager", new Vector2(1000f, ShopGrid.PagerBand));
        band.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(1000f, ShopGrid.PagerBand), new Vector2(0f, -ShopGrid.Edge * 0.5f));
        // Sits on the viewport object beside the ScrollRect and receives the scroll, the grid, the
        // dots and both arrows; the pager parts themselves hang outside, in the holder.
        var fitter = view.AddComponent<CardGridFitter>();
        fitter.scroll = sr;
        fitter.grid = grid;
        fitter.dotOn = accent;
        // A fixed pool of eight hidden dots, so at most eight pages can have one. They get no
        // position here and would lie on top of each other if merely switched on.
        for (int i = 0; i < 8; i++)
        {
            var dot = UiBuild.Panel(band.Transform, "Dot" + i, fitter.dotOff, new Vector2(20f, 20f), 10f);
            dot.RaycastTarget = false;
            dot.GameObject.SetActive(false);
            fitter.dots.Add(dot);
        }
        fitter.btn_Prev = Arrow(band.Transform, "btn_PagePrev", accent, false);
        fitter.btn_Next = Arrow(band.Transform, "btn_PageNext", accent, true);
    }

    private static Button Arrow(Transform band, string name, Color accent, bool next)
    {
        var b = UiBuild.Button(band, name, "", accent, new Vector2(120f, ShopGrid.PagerBand - 4f));
        // The flag picks the side: next anchors to the right edge and moves 8 units left, previous
        // anchors to the left edge and moves 8 right. The height leaves 4 units of the band free.
        b.RectTransform.Place(new Vector2(next ? 1f : 0f, 0.5f), new Vector2(120f, ShopGrid.PagerBand - 4f), new Vector2(next ? -8f : 8f, 0f));
        var icon = UiBuild.Picture(b.Transform, "icon", next ? ArrowRight : ArrowLeft, new Vector2(40f, 40f));
        icon.RaycastTarget = false;
        icon.RectTransform.AnchoredPosition = new Vector2(0f, -3f);
        b.GameObject.SetActive(false);
        return b;
    }

    /// <summary>
    /// Filled on first use and then shared by the pagers of all tabs, so code that is done with one
    /// popup must not dispose them: the fields would keep handing out the dead texture.
    /// </summary>
    private static Texture? _arrowLeft, _arrowRight;
    private static Texture ArrowRight => _arrowRight ??= new Sketch(64).Triangle(0.3f, 0.15f, 0.3f, 0.85f, 0.85f, 0.5f, Color.White).ToTexture("PageNext");
    /// <summary>
    /// Mirror image of the right arrow, with each x replaced by 1 - x: 0.3 becomes 0.7 and the tip
    /// moves from 0.85 to 0.15.
    /// </summary>
    private static Texture ArrowLeft => _arrowLeft ??= new Sketch(64).Triangle(0.7f, 0.15f, 0.7f, 0.85f, 0.15f, 0.5f, Color.White).ToTexture("PagePrev");

    /// <summary>
    /// Cached like the arrows, since each card uses the same picture. Two white bars, turned by -45
    /// and 40 degrees, form the short and the long stroke.
    /// </summary>
    private static Texture? _tick;
    private static Texture Tick => _tick ??= new Sketch(96)
        .Circle(0.5f, 0.5f, 0.44f, Look.Green, Color.White, 0.07f)
        .Box(0.4f, 0.56f, 0.1f, 0.28f, Color.White, -45f, 0.04f)
        .Box(0.58f, 0.47f, 0.1f, 0.46f, Color.White, 40f, 0.04f).ToTexture("Tick");

    /// <summary>One card: glow (previewed mark) behind a rounded face with the icon and its badges.</summary>
    public static GameObject Card(World world)
    {
        var go = new GameObject(world, "Card_Skin");
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(CardSize, CardSize);
        var c = go.AddComponent<Card_Skin>();

        // Every part stretches with the cell, whose size the strip's fit chooses.
        var glow = UiBuild.Panel(rt.Transform, "obj_Selecting", Look.Sun, new Vector2(CardSize + 12f, CardSize + 12f), 42f);
        // Negative insets push the glow 6 units past the cell, while the face is inset by 4. A rim
        // of 10 units therefore shows around the face, at whatever size the cell gets.
        glow.RectTransform.Stretch(-6f, -6f, -6f, -6f);
        glow.ShadowColor = Look.Sun.WithAlpha(0.9f);
        glow.ShadowOffset = Vector2.Zero;
        glow.ShadowBlur = 22f;
        glow.RaycastTarget = false;

        var face = UiBuild.Panel(rt.Transform, "image_BG", Color.White, new Vector2(CardSize - 8f, CardSize - 8f), 34f);
        face.RectTransform.Stretch(4f, 4f, 4f, 4f);
        face.GradientBottom = Color.FromHex("#E9EEFF");
        face.ShadowColor = new Color(0.2f, 0.2f, 0.45f, 0.3f);
        face.ShadowOffset = new Vector2(0f, 7f);
        face.ShadowBlur = 8f;
        var button = face.GameObject.AddComponent<Button>();
        // The button is added to an existing panel, so its graphic has to be assigned by hand. The
        // pictures and the VIP panel on the face have raycasts off, leaving touches to the face.
        button.TargetGraphic = face;
        // Bound to the Card_Skin made in this call, so each card built by the factory reports its
        // own click.
        button.OnClick.AddListener(c.Btn_Select);

        // Empty until the card is given an icon; it keeps its aspect so that an icon that is not
        // square is not distorted.
        var avatar = UiBuild.Picture(face.Transform, "image_Avatar", null, new Vector2(CardSize - 30f, CardSize - 30f));
        avatar.RaycastTarget = false;
        avatar.PreserveAspect = true;
        avatar.RectTransform.Stretch(11f, 11f, 11f, 11f);

        var lockMark = UiBuild.Picture(face.Transform, "obj_Lock", MinigameArt.Padlock, new Vector2(70f, 70f));
        lockMark.RaycastTarget = false;
        // Each mark has its own corner: lock at the bottom right, tick at the top right, VIP at
        // the top left. They can be shown together without covering each other.
        lockMark.RectTransform.Place(new Vector2(1f, 1f), new Vector2(70f, 70f), new Vector2(-4f, -4f));

        var worn = UiBuild.Picture(face.Transform, "obj_Wearing", Tick, new Vector2(66f, 66f));
        worn.RaycastTarget = false;
        worn.RectTransform.Place(new Vector2(1f, 0f), new Vector2(66f, 66f), new Vector2(-2f, 2f));

        var vip = UiBuild.Panel(face.Transform, "obj_VIP", Look.Pink, new Vector2(104f, 52f), 26f);
        vip.GradientBottom = UiBuild.Shade(Look.Pink, 0.75f);
        vip.RaycastTarget = false;
        vip.RectTransform.Place(new Vector2(0f, 0f), new Vector2(104f, 52f), new Vector2(8f, 8f));
        var vt = UiBuild.Label(vip.Transform, "txt", "VIP", 38f, Look.Sun).Outlined(4f, UiBuild.Shade(Look.Pink, 0.4f));
        vt.RectTransform.Stretch(4f, 0f, 4f, 3f);

        c.image_BG = face;
        c.image_Avatar = avatar;
        c.obj_Lock = lockMark.GameObject;
        c.obj_Selecting = glow.GameObject;
        c.obj_Wearing = worn.GameObject;
        c.obj_VIP = vip.GameObject;
        // Glow, tick and VIP start hidden but the lock stays on, so a card reads as locked until
        // its state is set.
        glow.GameObject.SetActive(false);
        worn.GameObject.SetActive(false);
        vip.GameObject.SetActive(false);
        return go;
    }

    /// <summary>
    /// Lets the sparkle be placed with the same call style as the UI parts. The object must carry a
    /// RectTransform; the exclamation mark does not check it, and a missing one would fail at the
    /// Place call.
    /// </summary>
    private static RectTransform RectTransform(this ShopSparkle fx) => fx.GameObject.GetComponent<RectTransform>()!;
}
