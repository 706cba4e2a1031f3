/*
 * Runs the skin shop over three holders of skin ids: the catalogue (definitions), the save record
 * (what is unlocked and worn) and the preview character (what is being looked at). Show builds the
 * cards, refreshes them and opens a tab through Btn_ChangeTab; taps, purchases, finished videos
 * and the equip side of the toggle then meet in ClickToSkin, which decides whether the skin is
 * worn and redraws marks and panels. An id is the index into the catalogue, the saved entries and
 * the card list alike, and -1 means nothing in that slot.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>
/// The skin shop: four tabs of cards (0 hair, 1 hand items, 2 bodies, 3 full sets) beside a preview
/// character turned by dragging. Unlocked skins are worn on a tap; locked ones are bought for gold or tried
/// for one match after a rewarded video. VIP skins are not sold here.
/// </summary>
public sealed class Popup_Skin : PopupBase
{
    public const int TabHair = 0, TabHand = 1, TabBody = 2, TabFull = 3, TabCount = 4;
    /// <summary>
    /// The toggle keeps no flag of its own: isToggleEquip compares the label's text with TextEquip,
    /// and Btn_Unequipped branches on the answer. Other text written to that label, a translation
    /// for instance, would change what the button does.
    /// </summary>
    public const string TextEquip = "Equip", TextUnequip = "Unequip";
    /// <summary>Degrees of turn per pixel dragged.</summary>
    public const float DragDegreesPerPixel = 0.65f;

    /// <summary>
    /// Set at the end of the first complete Show. A Show that stops early for a missing manager
    /// leaves it false, so the next one builds the cards.
    /// </summary>
    public bool isInit;
    /// <summary>
    /// False while Show runs, which keeps the tab change made from there from playing the click
    /// sound.
    /// </summary>
    public bool isShowed;
    public int tab;
    public ModelChar? modelChar;
    public ShopSparkle? effect_ChangeSkin;
    public Template? card_SkinBase;
    public CardLook sprite_Unlock = new(Color.White, Color.FromHex("#E9EEFF"));
    public CardLook sprite_Lock = new(Color.FromHex("#B9BDD6"), Color.FromHex("#8E93B6"));
    /// <summary>Tint of a locked card's item icon.</summary>
    public static readonly Color LockedTint = new(0.52f, 0.52f, 0.62f, 1f);

    public RectTransform? tran_ListCardSkins_Hair, tran_ListCardSkins_Hand, tran_ListCardSkins_Body, tran_ListCardSkins_Full;
    public GameObject? obj_ListCardSkins_Hair, obj_ListCardSkins_Hand, obj_ListCardSkins_Body, obj_ListCardSkins_Full;
    public List<Card_Skin> listSkins_Hair = new(), listSkins_Hand = new(), listSkins_Body = new(), listSkins_Full = new();
    public ScrollRect? scroll_TapHair, scroll_TapHand, scroll_TapBody, scroll_TapFull;
    public GameObject? obj_TapHair_On, obj_TapHair_Off, obj_TapHand_On, obj_TapHand_Off,
        obj_TapBody_On, obj_TapBody_Off, obj_TapFull_On, obj_TapFull_Off;

    public GameObject? obj_BtnSkinLock;
    public GameObject? obj_BtnSkinUnlock;
    public GameObject? obj_OneTime;
    public Button? btnBuyByMoney;
    public Image? iconMoney_BtnBuyByMoney;
    public Label? txt_Cost;
    public Color colorNotEnoughMoney = new(0.62f, 0.6f, 0.66f);
    /// <summary>The price button's own face colour (taken when gold is enough).</summary>
    public Color colorBuyByMoney = Look.Green;

    public Image? img_BtnEquipp;
    public CardLook sprite_Equip = new(Look.Green, UiBuild.Shade(Look.Green, 0.8f));
    public CardLook sprite_UnEquip = new(Look.Orange, UiBuild.Shade(Look.Orange, 0.8f));
    public Color color_Equip = Color.White, color_UnEquip = Color.White;
    public Label? txt_Equipp;
    /// <summary>Name of the previewed skin (our addition to the layout).</summary>
    public Label? txt_SkinName;

    /// <summary>The preview's touch area.</summary>
    public DragArea? dragArea;
    public bool dragging;
    /// <summary>
    /// Pointer x and character angles when the drag began; LateUpdate measures the turn from these
    /// two.
    /// </summary>
    public float mousePos_StartX;
    public Vector3 eulerAngle;
    public Vector3 eulerAngle_ModelCharOrigin;
    private bool _originKnown;
    /// <summary>
    /// Gold amount the counter animation starts from: taken when the shop opens and brought up to
    /// date after a purchase.
    /// </summary>
    public int goldOld;

    /// <summary>Opens the free-money offer; until that popup exists the shop only says so.</summary>
    public static Action? showPopup_FreeMoney;

    public Popup_Skin() => idPopup = PopupUI.Popup_Skin;

    private static GameManager? Game => GameManager.Existing;
    private static GameSave? Save => DataManager.Existing?.gameSave;

    /// <summary>The toggle shows "Equip" (true) or "Unequip" (false).</summary>
    public bool isToggleEquip => txt_Equipp == null || txt_Equipp.Text == TextEquip;

    // ---- per-tab data ------------------------------------------------------------------------------

    public List<Card_Skin> Cards(int t) => t switch
    {
        TabHair => listSkins_Hair,
        TabHand => listSkins_Hand,
        TabBody => listSkins_Body,
        _ => listSkins_Full,
    };

    private RectTransform? Container(int t) => t switch
    {
        TabHair => tran_ListCardSkins_Hair,
        TabHand => tran_ListCardSkins_Hand,
        TabBody => tran_ListCardSkins_Body,
        _ => tran_ListCardSkins_Full,
    };

    private GameObject? ListObject(int t) => t switch
    {
        TabHair => obj_ListCardSkins_Hair,
        TabHand => obj_ListCardSkins_Hand,
        TabBody => obj_ListCardSkins_Body,
        _ => obj_ListCardSkins_Full,
    };

    public ScrollRect? Scroll(int t) => t switch
    {
        TabHair => scroll_TapHair,
        TabHand => scroll_TapHand,
        TabBody => scroll_TapBody,
        _ => scroll_TapFull,
    };

    /// <summary>
    /// A tab number outside 0 to 2 counts as the full-set tab, here and in the lookups around it. A
    /// missing game manager gives an empty array, so At finds no definition and callers need no
    /// null check of their own.
    /// </summary>
    public static Data_Skin[] Catalogue(GameManager? g, int t) => g == null ? Array.Empty<Data_Skin>() : t switch
    {
        TabHair => g.arrayDataSkin_Hair,
        TabHand => g.arrayDataSkin_Hand,
        TabBody => g.arrayDataSkin_Body,
        _ => g.arrayDataSkin_Full,
    };

    /// <summary>
    /// The last fallback covers a record whose list is null, as the first test covers a missing
    /// record. Both end as an empty array, which At turns into a null entry and RefreshCard draws
    /// as locked.
    /// </summary>
    public static Skin_Save[] Entries(GameSave? s, int t) => s == null ? Array.Empty<Skin_Save>() : (t switch
    {
        TabHair => s.listSkins_Hair,
        TabHand => s.listSkins_Hand,
        TabBody => s.listSkins_Body,
        _ => s.listSkins_Full,
    }) ?? Array.Empty<Skin_Save>();

    public static int WornId(GameSave? s, int t) => s == null ? -1 : t switch
    {
        TabHair => s.idSkin_Hair,
        TabHand => s.idSkin_Hand,
        TabBody => s.idSkin_Body,
        _ => s.idSkin_Full,
    };

    /// <summary>
    /// Without a preview character the answer is -1, which matches no card and which ClickToSkin
    /// turns down with a log line.
    /// </summary>
    public int PreviewId(int t)
    {
        if (modelChar == null) return -1;
        return t switch
        {
            TabHair => modelChar.idSkin_Hair,
            TabHand => modelChar.idSkin_Hand,
            TabBody => modelChar.idSkin_Body,
            _ => modelChar.idSkin_Full,
        };
    }

    private void SetPreviewId(int t, int id)
    {
        if (modelChar == null) return;
        switch (t)
        {
            case TabHair: modelChar.idSkin_Hair = id; break;
            case TabHand: modelChar.idSkin_Hand = id; break;
            case TabBody: modelChar.idSkin_Body = id; break;
            default: modelChar.idSkin_Full = id; break;
        }
    }

    /// <summary>
    /// Goes into the purchase reason and the video placement as well as the log: tab 0 gives
    /// BuySkinHair_Gold and TryFreeSkinHair_VideoAds. Renaming a kind changes those strings for
    /// whoever receives them.
    /// </summary>
    private static string KindName(int t) => t switch { TabHair => "Hair", TabHand => "Hand", TabBody => "Body", _ => "Full" };

    /// <summary>The reason label of a gold purchase on tab <paramref name="t"/>.</summary>
    public static string BuyReason(int t) => "BuySkin" + KindName(t) + "_Gold";

    /// <summary>The rewarded-video placement of a one-match try on tab <paramref name="t"/>.</summary>
    public static string TryPlacement(int t) => "TryFreeSkin" + KindName(t) + "_VideoAds";

    /// <summary>
    /// Bounds-checked because an id of -1 is normal here, and because a list is shorter than its
    /// catalogue when card creation stopped early.
    /// </summary>
    private static Card_Skin? CardAt(List<Card_Skin> list, int id) => id >= 0 && id < list.Count ? list[id] : null;

    private static T? At<T>(T[] a, int id) where T : class => id >= 0 && id < a.Length ? a[id] : null;

    // ---- show and close ------------------------------------------------------------------------------

    public override void Show()
    {
        base.Show();
        tab = TabHair;
        isShowed = false;
        var data = DataManager.Existing;
        goldOld = data?.gameSave.gold ?? 0;
        Home?.ShowBtnOfferGold(true);

        if (modelChar != null)
        {
            // The untouched angles are taken on the first opening that has a character; later
            // openings put them back, so a turn left over from the last visit does not remain.
            if (!_originKnown) { eulerAngle_ModelCharOrigin = modelChar.Transform.LocalEulerAngles; _originKnown = true; }
            else modelChar.Transform.LocalEulerAngles = eulerAngle_ModelCharOrigin;
        }
        dragging = false;

        var game = Game;
        if (game == null || data == null)
        {
            Log.Error(string.Format("Lỗi null  '{0}' ", game == null ? nameof(GameManager) : nameof(DataManager)));
            return;
        }
        if (!isInit) CreateCards(game);
        if (modelChar != null)
        {
            SkinIcons.HideOldParts(modelChar);
            modelChar.WearSkinByGameSave(true);
        }
        // Runs on later openings too, since unlocks and worn ids can change while the shop is
        // closed.
        for (int t = 0; t < TabCount; t++) RefreshTab(t, game, data.gameSave);

        var s = data.gameSave;
        // The first slot in use decides the tab, a full set before the pieces. With full -1, hair
        // -1 and hand 2 the hand tab opens; with none of the three worn it is the body tab.
        int open = s.idSkin_Full >= 0 ? TabFull : s.idSkin_Hair >= 0 ? TabHair : s.idSkin_Hand >= 0 ? TabHand : TabBody;
        Btn_ChangeTab(open);

        isInit = true;
        isShowed = true;
        ScreenServices.ads_reward_offer("TryFree_Shop", "");
    }

    private void CreateCards(GameManager game)
    {
        for (int t = 0; t < TabCount; t++)
        {
            var list = Cards(t);
            list.Clear();
            var container = Container(t);
            var defs = Catalogue(game, t);
            // A tab that cannot be built is logged and left with an empty list, while the loop
            // goes on to the other tabs.
            if (card_SkinBase == null || container == null)
            {
                Log.Error("Lỗi Popup_Skin: no card template or no list to hold the " + KindName(t) + " cards");
                continue;
            }
            for (int i = 0; i < defs.Length; i++)
            {
                var card = World.Instantiate<Card_Skin>(card_SkinBase, container.Transform);
                // Further cards would come from the same template, so this tab stops here instead
                // of logging the line once per skin.
                if (card == null) { Log.Error("Lỗi Popup_Skin: the card template has no Card_Skin"); break; }
                card.idCard = i;
                card.tab = t;
                card.popup_Skin = this;
                card.Name = "Card_" + defs[i].keyID;
                // The fallback picture gives the card an icon at once; the baker, when this object
                // has one, receives the card and its definition as well.
                if (card.image_Avatar != null) card.image_Avatar.Texture = SkinIcons.Fallback(t, defs[i]);
                GetComponent<SkinIconBaker>()?.Enqueue(card, defs[i]);
                list.Add(card);
            }
        }
    }

    private void RefreshTab(int t, GameManager game, GameSave save)
    {
        var list = Cards(t);
        var defs = Catalogue(game, t);
        var vips = new List<Card_Skin>();
        for (int i = 0; i < list.Count; i++)
        {
            var card = list[i];
            if (card == null) continue;
            card.idCard = i;
            var def = At(defs, i);
            // A card beyond the end of the catalogue is hidden rather than removed, which keeps
            // list positions equal to ids.
            if (def == null) { card.GameObject.SetActive(false); continue; }
            RefreshCard(t, card, def, At(Entries(save, t), i));
            card.SetWearing(i == WornId(save, t));
            card.obj_VIP?.SetActive(def.isVip);
            card.GameObject.SetActive(!(game.isIOS && def.HideOnIOS));
            if (def.isVip) vips.Add(card);
        }
        // VIP cards move behind the others on screen after the loop, keeping their own order: of
        // cards 0 to 4 with 1 and 3 VIP, the row reads 0, 2, 4, 1, 3. The list itself is not
        // reordered, so it can still be indexed by id.
        for (int i = 0; i < vips.Count; i++) vips[i].Transform.SetAsLastSibling();
    }

    /// <summary>Background, avatar colour, lock and previewed marks of one card.</summary>
    private void RefreshCard(int t, Card_Skin card, Data_Skin def, Skin_Save? entry)
    {
        // A skin with no saved entry counts as locked.
        bool unlocked = entry != null && entry.isUnlock;
        (unlocked ? sprite_Unlock : sprite_Lock).ApplyTo(card.image_BG);
        // A locked item still shows what it is, only darker, under its padlock.
        if (card.image_Avatar != null) card.image_Avatar.Color = unlocked ? Color.White : LockedTint;
        card.obj_Lock?.SetActive(!unlocked);
        card.SetSelecting(card.idCard == PreviewId(t));
        card.obj_VIP?.SetActive(def.isVip);
    }

    public override void Close(bool showUIForm)
    {
        var home = Home;
        if (home != null)
        {
            // The home screen is told before the popup closes, and an exception from it is logged
            // here so that base.Close below still runs.
            try { home.BackToSkinCur(); home.ShowBtnOfferGold(false); }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi BackToSkinCur: " + e.Message); }
        }
        dragging = false;
        base.Close(showUIForm);
    }

    public void Btn_Close()
    {
        SoundManager.Existing?.PlayClick();
        Close(true);
    }

    /// <summary>
    /// Null when there is no scene manager or its home form does not implement the interface;
    /// callers then skip the home screen.
    /// </summary>
    private static ISkinShopHome? Home => SceneManager.ins?.formHome as ISkinShopHome;

    // ---- tabs --------------------------------------------------------------------------------------

    public void Btn_ChangeTab(int idTab)
    {
        if (isShowed) SoundManager.Existing?.PlayClick();
        if (idTab < 0 || idTab >= TabCount)
        {
            Log.Error("Lỗi Btn_ChangeTab: no tab " + idTab);
            return;
        }
        tab = idTab;
        var save = Save;
        if (modelChar != null && save != null)
        {
            // The preview starts again from what is worn, which drops a skin that was looked at on
            // the previous tab but not put on.
            modelChar.idSkin_Full = save.idSkin_Full;
            modelChar.idSkin_Hair = save.idSkin_Hair;
            modelChar.idSkin_Hand = save.idSkin_Hand;
            modelChar.idSkin_Body = save.idSkin_Body;
        }
        for (int t = 0; t < TabCount; t++) ListObject(t)?.SetActive(t == idTab);
        obj_TapHair_On?.SetActive(idTab == TabHair); obj_TapHair_Off?.SetActive(idTab != TabHair);
        obj_TapHand_On?.SetActive(idTab == TabHand); obj_TapHand_Off?.SetActive(idTab != TabHand);
        obj_TapBody_On?.SetActive(idTab == TabBody); obj_TapBody_Off?.SetActive(idTab != TabBody);
        obj_TapFull_On?.SetActive(idTab == TabFull); obj_TapFull_Off?.SetActive(idTab != TabFull);

        // A piece cannot be previewed under a full set, so the set is taken off the preview on the
        // other tabs.
        if (idTab != TabFull) SetPreviewId(TabFull, -1);
        // With nothing worn in this slot the first skin is previewed, so the panels below have
        // something to describe. It is not put on, because the call to ClickToSkin passes isClick
        // as false.
        if (PreviewId(idTab) < 0) SetPreviewId(idTab, 0);

        int id = PreviewId(idTab);
        var list = Cards(idTab);
        // Clears marks left on the tab's other cards. When a skin of this tab is worn, the preview
        // was just set to it, so the card skipped here is the worn one.
        for (int i = 0; i < list.Count; i++)
        {
            if (i == id || list[i] == null) continue;
            list[i].SetSelecting(false);
            list[i].SetWearing(false);
        }
        ClickToSkin(idTab, id, false);
        ScrollTo(idTab, id);
        SkinIcons.Redress(modelChar);
    }

    /// <summary>The scroll position that brings card <paramref name="index"/> of <paramref name="count"/> into view.</summary>
    public static float ScrollPosition(int index, int count)
    {
        // The first six cards scroll to the start and the last six to the end. With 30 cards,
        // index 15 gives (15 - 9) / (30 - 10) = 0.3, while index 7 gives a negative value that is
        // clamped to 0. The division is reached with at least 13 cards, so the divisor cannot be
        // zero.
        if (index < 6) return 0f;
        if (index >= count - 6) return 1f;
        return Math.Clamp((index - 9f) / (count - 10f), 0f, 1f);
    }

    private void ScrollTo(int t, int index)
    {
        var sr = Scroll(t);
        if (sr == null) return;
        sr.HorizontalNormalizedPosition = ScrollPosition(index, Cards(t).Count);
        // Rest on a whole column: a card half under the edge reads as cut off.
        var fit = sr.GetComponent<CardGridFitter>();
        // Refit comes first because snapping needs the current column count. It returns early when
        // neither the view's size nor the number of active cards has changed, so SnapNow is called
        // separately to cover the position just set.
        fit?.Refit();
        fit?.SnapNow();
    }

    // ---- cards -------------------------------------------------------------------------------------

    public void Btn_SelectSkin(Card_Skin card)
    {
        if (card == null) return;
        // Passing true marks this as the player's own choice, which puts an unlocked skin on
        // instead of just showing it. The id is looked up in the open tab.
        ClickToSkin(tab, card.idCard, true);
    }

    public void ClickToSkin_Hair(int idSkin, bool isClick) => ClickToSkin(TabHair, idSkin, isClick);
    public void ClickToSkin_Hand(int idSkin, bool isClick) => ClickToSkin(TabHand, idSkin, isClick);
    public void ClickToSkin_Body(int idSkin, bool isClick) => ClickToSkin(TabBody, idSkin, isClick);
    public void ClickToSkin_Full(int idSkin, bool isClick) => ClickToSkin(TabFull, idSkin, isClick);

    /// <summary>
    /// Moves the preview to a skin and brings the card, the equip toggle, the lock and equip panels
    /// and the price in line with it. With isClick true an unlocked skin is also stored as worn.
    /// Without a save record, definition or saved entry it logs and leaves everything as it was.
    /// </summary>
    private void ClickToSkin(int t, int idSkin, bool isClick)
    {
        var game = Game;
        var save = Save;
        var defs = Catalogue(game, t);
        var entries = Entries(save, t);
        var def = At(defs, idSkin);
        var entry = At(entries, idSkin);
        if (save == null || def == null || entry == null)
        {
            Log.Error($"Lỗi ClickToSkin_{KindName(t)}: skin {idSkin} has no definition or no saved entry");
            return;
        }
        var list = Cards(t);
        // Must come before SetPreviewId below, while the old preview id can still be read;
        // otherwise two cards would stay marked as previewed.
        CardAt(list, PreviewId(t))?.SetSelecting(false);

        bool worn = idSkin == WornId(save, t);
        // Already worn: the toggle offers Unequip. Tapping a worn card does not take it off; that
        // is left to Btn_Unequipped.
        if (worn)
        {
            CardAt(list, idSkin)?.SetWearing(true);
            Wear(save, t, idSkin);
            SetToggle(false);
        }
        else if (!entry.isUnlock || !isClick)
        {
            // Locked, or shown by a tab change rather than a choice: the skin is previewed and
            // Equip is offered, and the worn ids in the record stay as they are.
            SetToggle(true);
        }
        else
        {
            // The old worn id is read from the record here, before Wear overwrites it on the next
            // line.
            CardAt(list, WornId(save, t))?.SetWearing(false);
            Wear(save, t, idSkin);
            CardAt(list, idSkin)?.SetWearing(true);
            SetToggle(false);
        }

        // Has to precede RefreshCard, which marks a card as previewed by comparing its id with the
        // preview id.
        SetPreviewId(t, idSkin);
        if (t != TabFull) SetPreviewId(TabFull, -1);
        var card = CardAt(list, idSkin);
        if (card != null) RefreshCard(t, card, def, entry);

        // A locked VIP skin gets neither panel: it is not for sale here and cannot be equipped.
        // Offered applies the same rule again when a button is pressed.
        obj_BtnSkinLock?.SetActive(!entry.isUnlock && !def.isVip);
        obj_BtnSkinUnlock?.SetActive(entry.isUnlock);
        obj_OneTime?.SetActive(entry.play1Game_Unlock1Time);
        if (txt_SkinName != null) txt_SkinName.Text = def.nameCharSkin;
        RefreshPrice(def.cost);
        SkinIcons.Redress(modelChar);
    }

    /// <summary>Stores skin <paramref name="id"/> of tab <paramref name="t"/> as worn.</summary>
    private static void Wear(GameSave save, int t, int id)
    {
        // A full set empties the three piece slots, and a piece empties the full slot, so the
        // record does not hold both. Choosing hair 2 while set 4 is worn leaves full -1, hair 2,
        // hand -1 and body 0.
        if (t == TabFull)
        {
            save.idSkin_Hair = -1;
            save.idSkin_Hand = -1;
            save.idSkin_Body = -1;
            save.idSkin_Full = id;
            return;
        }
        save.idSkin_Full = -1;
        // Leaving a full set: a body must be on again (the first one unless another is chosen).
        if (save.idSkin_Body < 0) save.idSkin_Body = 0;
        switch (t)
        {
            case TabHair: save.idSkin_Hair = id; break;
            case TabHand: save.idSkin_Hand = id; break;
            default: save.idSkin_Body = id; break;
        }
    }

    private void SetToggle(bool showEquip)
    {
        // The label text written here is also the state that isToggleEquip reads back, so text,
        // colour and button face have to change together.
        if (txt_Equipp != null)
        {
            txt_Equipp.Text = showEquip ? TextEquip : TextUnequip;
            txt_Equipp.Color = showEquip ? color_Equip : color_UnEquip;
        }
        (showEquip ? sprite_Equip : sprite_UnEquip).ApplyTo(img_BtnEquipp);
    }

    private void RefreshPrice(int cost)
    {
        // Without a save record the player counts as having no gold, so a skin with a price above
        // 0 shows as too dear.
        int gold = Save?.gold ?? 0;
        if (txt_Cost != null) txt_Cost.Text = cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Gold equal to the price is enough, matching the test in Btn_BuyByMoney.
        bool short_ = gold < cost;
        var tint = short_ ? colorNotEnoughMoney : Color.White;
        if (btnBuyByMoney != null && btnBuyByMoney.GetComponent<Image>() is { } face)
        {
            // The face, its lower gradient and its shadow come from one colour, so changing that
            // colour keeps the button's shading consistent.
            var c = short_ ? colorNotEnoughMoney : colorBuyByMoney;
            face.Color = c;
            face.GradientBottom = UiBuild.Shade(c, 0.82f);
            face.ShadowColor = UiBuild.Shade(c, 0.55f);
        }
        if (iconMoney_BtnBuyByMoney != null) iconMoney_BtnBuyByMoney.Color = tint;
        if (txt_Cost != null)
        {
            txt_Cost.Color = tint;
            txt_Cost.OutlineColor = UiBuild.Shade(short_ ? colorNotEnoughMoney : colorBuyByMoney, 0.4f);
        }
    }

    // ---- buying and trying ---------------------------------------------------------------------------

    /// <summary>The previewed skin of the current tab when it can be offered for sale; null (with a log line) otherwise.</summary>
    private bool Offered(string operation, out int t, out int id, out Data_Skin def, out Skin_Save entry)
    {
        t = tab;
        id = PreviewId(t);
        // Placeholders for the early return below, where both stay null. After a VIP or already
        // unlocked refusal they are filled although the answer is false, so callers must go by the
        // returned value and not by a null test.
        def = null!;
        entry = null!;
        var d = At(Catalogue(Game, t), id);
        var e = At(Entries(Save, t), id);
        if (d == null || e == null)
        {
            Log.Error($"Lỗi {operation}: no {KindName(t)} skin {id} to offer");
            return false;
        }
        def = d;
        entry = e;
        // Only a locked skin outside VIP has the purchase panel: anything else would charge for what is owned.
        if (d.isVip) { Log.Warning($"{operation}: '{d.keyID}' is a VIP skin, not sold here"); return false; }
        if (e.isUnlock) { Log.Warning($"{operation}: '{d.keyID}' is already unlocked"); return false; }
        return true;
    }

    public void Btn_BuyByMoney()
    {
        SoundManager.Existing?.PlayClick();
        var data = DataManager.Existing;
        if (data == null) { Log.Error(string.Format("Lỗi null  '{0}' ", nameof(DataManager))); return; }
        // The tab and skin are fixed here, from what is previewed at the moment of the press.
        if (!Offered(nameof(Btn_BuyByMoney), out int t, out int id, out var def, out var entry)) return;
        int cost = def.cost;
        // A negative price would add gold when it is subtracted, so it is logged and treated as
        // free.
        if (cost < 0)
        {
            Log.Error($"Lỗi Btn_BuyByMoney: '{def.keyID}' has the price {cost}; sold for 0");
            cost = 0;
        }
        // Nothing has been changed yet at this point, so a player short of gold leaves with the
        // entry still locked.
        if (data.gameSave.gold < cost)
        {
            ShowFreeMoney();
            return;
        }
        // The skin is owned before the gold leaves, so the one save the payment makes holds both.
        entry.play1Game_Unlock1Time = false;
        entry.isUnlock = true;
        entry.isBuy = true;
        // At price 0 there is no payment to do the saving, so the record is saved directly;
        // otherwise the unlock would stay in memory.
        if (cost > 0) data.ChangeGold(-cost, BuyReason(t), true, false);
        else data.SaveGame();

        var sm = SceneManager.ins;
        // The animation starts from goldOld, which its callback then sets to the current gold for
        // the next purchase. Without a scene manager there is no animation and goldOld is updated
        // at once.
        if (sm != null) sm.OpenTweenGem(sm.txt_UIMoney, goldOld, () => goldOld = DataManager.Existing?.gameSave.gold ?? 0);
        else goldOld = data.gameSave.gold;

        // The entry is unlocked by now, so this call also puts the new skin on and swaps the
        // purchase panel for the equip panel.
        ClickToSkin(t, id, true);
        PlayChangeSkin();
    }

    /// <summary>
    /// This button and Btn_TryFree take the same path; the name passed on just tells their log
    /// lines apart.
    /// </summary>
    public void Btn_BuyByAds() => TryForOneMatch(nameof(Btn_BuyByAds));

    public void Btn_TryFree() => TryForOneMatch(nameof(Btn_TryFree));

    private void TryForOneMatch(string operation)
    {
        SoundManager.Existing?.PlayClick();
        if (!Offered(operation, out int t, out int id, out var def, out var entry)) return;
        // The entry is untouched until the callback runs. The callback carries the tab, id and
        // entry chosen now, because the player may be on another tab, or out of the shop, by then.
        ScreenServices.ShowRewardedAd(TryPlacement(t), "TryFree_" + def.keyID, () => OnTryPaid(t, id, entry), null);
    }

    private void OnTryPaid(int t, int id, Skin_Save entry)
    {
        // The record may have been rebuilt while the video ran: only the entry it still holds counts.
        var save = Save;
        if (save == null || !ReferenceEquals(At(Entries(save, t), id), entry))
        {
            Log.Error($"Lỗi TryFree: the {KindName(t)} skin {id} is no longer in the record");
            return;
        }
        // A skin bought in the meantime keeps its ownership; going on would mark it as a one-match
        // try.
        if (entry.isBuy) return;
        entry.play1Game_Unlock1Time = true;
        entry.isUnlock = true;
        // The shop was closed or destroyed during the video: the skin is still granted and worn in
        // the record, but no card or panel is touched.
        if (!IsAlive || !GameObject.ActiveInHierarchy)
        {
            Wear(save, t, id);
            return;
        }
        // Brings back the tab the video was started from, since the toggle and panels that
        // ClickToSkin updates are shared by all four tabs.
        if (tab != t) Btn_ChangeTab(t);
        ClickToSkin(t, id, true);
        PlayChangeSkin();
    }

    private static void ShowFreeMoney()
    {
        var open = showPopup_FreeMoney;
        if (open == null)
        {
            Log.Warning("Popup_FreeMoney is not available yet");
            return;
        }
        try { open(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi ShowPopup_FreeMoney: " + e.Message); }
    }

    private void PlayChangeSkin()
    {
        if (effect_ChangeSkin == null) return;
        // Without a preview character the sparkle falls back to a fixed colour.
        effect_ChangeSkin.Play(modelChar != null ? modelChar.BodyColor : Look.Sun);
    }

    // ---- equip toggle --------------------------------------------------------------------------------

    public void Btn_Unequipped()
    {
        SoundManager.Existing?.PlayClick();
        var save = Save;
        if (save == null) return;
        int t = tab;
        int id = PreviewId(t);
        if (isToggleEquip)
        {
            // On the Equip side the press counts as a tap on the previewed card, so a locked skin
            // is still not put on.
            ClickToSkin(t, id, true);
            return;
        }
        var list = Cards(t);
        var card = CardAt(list, id);
        card?.SetWearing(false);
        card?.SetSelecting(false);
        // What is left after taking a skin off depends on the slot: hair and hand may be empty,
        // but a body may not. Preview ids and record are changed together so that the Redress call
        // below matches what is saved as worn.
        switch (t)
        {
            case TabHair:
            case TabHand:
                SetPreviewId(t, -1);
                if (t == TabHair) save.idSkin_Hair = -1; else save.idSkin_Hand = -1;
                obj_BtnSkinUnlock?.SetActive(false);
                break;
            case TabBody:
                // Taking a body off means going back to body 0, whose card gets both marks and is
                // scrolled into view.
                SetPreviewId(t, 0);
                save.idSkin_Body = 0;
                CardAt(list, 0)?.SetWearing(true);
                CardAt(list, 0)?.SetSelecting(true);
                if (scroll_TapBody != null) scroll_TapBody.HorizontalNormalizedPosition = 0f;
                break;
            default:
                if (modelChar != null)
                {
                    // A full set covered the other slots, so the character returns to the bare
                    // default of body 0 with no hair or hand item.
                    modelChar.idSkin_Full = -1;
                    modelChar.idSkin_Hair = -1;
                    modelChar.idSkin_Hand = -1;
                    modelChar.idSkin_Body = 0;
                }
                save.idSkin_Full = -1;
                save.idSkin_Hair = -1;
                save.idSkin_Hand = -1;
                save.idSkin_Body = 0;
                obj_BtnSkinUnlock?.SetActive(false);
                break;
        }
        // The one-match mark described the skin just taken off.
        obj_OneTime?.SetActive(false);
        SkinIcons.Redress(modelChar);
        SetToggle(true);
    }

    // ---- turning the preview ---------------------------------------------------------------------------

    // After the UI has routed this frame's touch, so the press and its first move are both seen.
    protected override void LateUpdate()
    {
        if (modelChar == null || dragArea == null) return;
        if (dragArea.IsHeld)
        {
            float x = World.Input.PointerPosition.X;
            if (!dragging)
            {
                // The first held frame records the start and gives a turn of zero, so the
                // character does not jump when touched.
                dragging = true;
                mousePos_StartX = x;
                eulerAngle = modelChar.Transform.LocalEulerAngles;
            }
            // The turn is measured from the start of the drag, not added up per frame, so rounding
            // does not build up and returning the finger restores the angle. Pressed at x 400 with
            // yaw 180 and moved to 300, it gives 180 + 100 * 0.65 = 245 degrees.
            float yaw = eulerAngle.Y + (mousePos_StartX - x) * DragDegreesPerPixel;
            // A pointer position that is not a finite number is ignored and the last good angle
            // stays.
            if (float.IsFinite(yaw)) modelChar.Transform.LocalEulerAngles = new Vector3(eulerAngle.X, yaw, eulerAngle.Z);
        }
        else dragging = false;
    }
}
