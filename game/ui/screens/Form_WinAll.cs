/*
 * Runs the trophy screen from arrival to the return home. Show resets the boxes, draws one hand
 * and one full skin through ChoosePrize and schedules the arrival interstitial. Btn_OpenGift opens
 * the first box directly and sends later ones through a rewarded ad to OnPaidGift; the shared
 * counter amountOpenGift decides what a box may hold, with gold whenever no skin applies. Skins
 * are written to the save at once and put on the podium character two seconds later. The first
 * gift ends in ShowLeaveButton, and Leave passes through the difficulty popup to ChangeFormHome,
 * with isLeaving shutting out further boxes and presses.
 */
using System.Numerics;
using PocketParty.Engine.Animation;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Particles;
using PocketParty.Engine.UI;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Game;

/// <summary>
/// The trophy scene's screen: the completed bar's cup, the gift boxes (the first free, each further one for a
/// rewarded ad: a hand item, a full set or 500 gold) and the way home, which raises the difficulty first.
/// </summary>
public sealed class Form_WinAll : FormBase
{
    public int gold = 500;
    public int currentGold;
    public bool isOpenedSkin;
    public ModelChar? modelChar;
    public GameObject? obj_BtnLoseIt;
    public Label? text_BtnLoseIt;
    public GameObject? confetiFx;
    public ParticleSystem[] fireworks = Array.Empty<ParticleSystem>();
    public ParticleSystem? effect_ChangeSkin;
    /// <summary>
    /// Boxes opened since Show: 0 means the next is free, 1 that it may hold the hand skin, 2 or
    /// more the full skin. ChangeFormHome also reads it to decide on an interstitial.
    /// </summary>
    public int amountOpenGift;
    public Card_GiftWinAll[] listGift = Array.Empty<Card_GiftWinAll>();
    public Image? img_BestPrice;
    /// <summary>Names and celebrates a skin won from a box (the box shows it too).</summary>
    public PrizeReveal? prizeReveal;
    /// <summary>The best-prize badge; the middle box's prize rises over it, so it steps aside then.</summary>
    public GameObject? obj_BestPrize;
    /// <summary>The reveal waits for the lid, as the fanfare does.</summary>
    public const float RevealDelay = 0.35f, RevealHold = 1.5f;
    /// <summary>
    /// Drawn once per Show and kept for the visit; -1 means no such skin is left to win.
    /// </summary>
    public int idSkinFull = -1, idSkinHand = -1;
    public int[] listIDSkinFull = Array.Empty<int>();
    public int[] listIDSkinHand = Array.Empty<int>();
    /// <summary>
    /// Working lists that ChoosePrize clears and refills, left holding the candidates of the last
    /// draw.
    /// </summary>
    public readonly List<int> listIDOfferSkin_Full = new();
    public readonly List<int> listIDOfferSkin_Hand = new();
    public Texture? sprite_Money;
    public string nameAniIdleOpenMore = GiftBoxAnimation.Idle;
    public string nameAniOpen = GiftBoxAnimation.Open;

    public Label? txt_Cup;
    public Label? txt_Season;
    /// <summary>Placement of the interstitial shown as the screen arrives.</summary>
    public string placementShow = "Show_WinAll";

    /// <summary>Set once a leave button was pressed: a second press must not raise the difficulty again.</summary>
    public bool isLeaving;

    /// <summary>Runs whenever the leave button appears (the autopilot and tests wait for it).</summary>
    public event Action? LeaveOffered;

    public const string RewardOfferPlacement = "OpenMoreGift_WinAll";
    public const string PlacementOpen = "Open_WinAll";
    public const string ContinueCaption = "Continue";

    protected override void Awake() => SoundManager.Existing?.ReloadListAllSound();

    public override void Show()
    {
        base.Show();
        var music = SoundManager.Existing;
        music?.PlayMusic(music.dataMusic_WinAll);
        var sm = SceneManager.ins;
        // Same length as the delay before the arrival interstitial below, which keeps early taps
        // from opening a box first.
        sm?.BlockInput(0.5f);
        var save = DataManager.Existing?.gameSave;
        int cups = save?.amountWinAll ?? 0;
        string n = cups.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (txt_Cup != null) txt_Cup.Text = n;
        if (sm?.obj_CupTxt != null) sm.obj_CupTxt.Text = n;
        // A count of 0 still reads "Season 1", as does a count of 1.
        if (txt_Season != null) txt_Season.Text = "Season " + Math.Max(1, cups).ToString(System.Globalization.CultureInfo.InvariantCulture);
        currentGold = save?.gold ?? 0;
        amountOpenGift = 0;
        isOpenedSkin = false;
        isLeaving = false;

        if (modelChar != null)
        {
            // Copied before dressing; PutOn later uses the same idColor to tint its burst.
            if (save != null) modelChar.idColor = save.idColor;
            modelChar.WearSkinByGameSave(true);
            modelChar.animator?.SetTrigger(AniParamIds.Id(nameof(AniParam.T_VictoryCup)));
        }
        obj_BtnLoseIt?.SetActive(false);
        obj_BestPrize?.SetActive(true);
        for (int i = 0; i < listGift.Length; i++) ResetBox(listGift[i]);

        var game = GameManager.Existing;
        // Without a save both draws give -1, and every box then falls back to gold.
        idSkinFull = ChoosePrize(listIDSkinFull, save?.listSkins_Full, game?.arrayDataSkin_Full, game?.isIOS ?? false, listIDOfferSkin_Full);
        idSkinHand = ChoosePrize(listIDSkinHand, save?.listSkins_Hand, game?.arrayDataSkin_Hand, game?.isIOS ?? false, listIDOfferSkin_Hand);
        ShowBestPrice();

        Timer.Schedule(this, 0.5f, () =>
        {
            var ads = MaxManager.Existing;
            // OnArrivalAdDone is reached through the ad's callback or, with no ad manager,
            // directly, so the confetti does not depend on ads being present.
            if (ads != null) ads.ShowInterstitial(placementShow, OnArrivalAdDone, false);
            else OnArrivalAdDone();
        });
    }

    private void OnArrivalAdDone()
    {
        // The ad may finish after this form is gone.
        if (!IsAlive) return;
        confetiFx?.SetActive(true);
        ScreenServices.ads_reward_offer(RewardOfferPlacement, "");
    }

    private static void ResetBox(Card_GiftWinAll? box)
    {
        if (box == null) return;
        box.isOpened = false;
        box.obj_Open?.SetActive(false);
        box.obj_Close?.SetActive(true);
        box.obj_BtnOpen?.SetActive(true);
        box.obj_BtnOpenMore?.SetActive(false);
    }

    /// <summary>
    /// A random prize among the preferred ids that can still be won (valid, not owned, not hidden on iOS);
    /// when none can, among every such skin; −1 when nothing is left.
    /// </summary>
    public int ChoosePrize(int[] preferred, Skin_Save[]? saves, Data_Skin[]? defs, bool isIOS, List<int> candidates)
    {
        candidates.Clear();
        if (saves == null) return -1;
        if (preferred != null)
            for (int i = 0; i < preferred.Length; i++)
            {
                int id = preferred[i];
                // A repeated id is added once so it gets no better odds: preferred 4, 4, 7 gives
                // the candidates 4 and 7, or only 7 if 4 is owned.
                if (CanWin(id, saves, defs, isIOS) && !candidates.Contains(id)) candidates.Add(id);
            }
        if (candidates.Count == 0)
            for (int id = 0; id < saves.Length; id++)
                if (CanWin(id, saves, defs, isIOS)) candidates.Add(id);
        if (candidates.Count == 0) return -1;
        // The upper bound must be exclusive here, or a draw equal to Count would index past the
        // list.
        return candidates[World.Random.Range(0, candidates.Count)];
    }

    /// <summary>
    /// An id needs a save record that is not yet bought. A missing definition does not rule it out;
    /// only a definition marked HideOnIOS does, and only on iOS.
    /// </summary>
    private static bool CanWin(int id, Skin_Save[] saves, Data_Skin[]? defs, bool isIOS)
    {
        if (id < 0 || id >= saves.Length || saves[id] == null || saves[id].isBuy) return false;
        var def = defs != null && id < defs.Length ? defs[id] : null;
        return !(isIOS && def != null && def.HideOnIOS);
    }

    private void ShowBestPrice()
    {
        if (img_BestPrice == null) return;
        var game = GameManager.Existing;
        Texture? pic = null;
        // The full skin has first claim on the badge, then the hand skin; with neither, or with no
        // icon for the chosen one, the money picture is shown.
        if (idSkinFull >= 0) pic = WinAllArt.SkinIcon(World, Def(game?.arrayDataSkin_Full, idSkinFull), idSkinFull, -1);
        else if (idSkinHand >= 0) pic = WinAllArt.SkinIcon(World, Def(game?.arrayDataSkin_Hand, idSkinHand), -1, idSkinHand);
        img_BestPrice.Texture = pic ?? sprite_Money ?? WinAllArt.Money;
    }

    private static Data_Skin? Def(Data_Skin[]? list, int id) => list != null && id >= 0 && id < list.Length ? list[id] : null;

    // ---- gifts -------------------------------------------------------------------------------------

    public void Btn_OpenGift(int idGift)
    {
        SoundManager.Existing?.PlayClick();
        if (idGift < 0 || idGift >= listGift.Length || listGift[idGift] == null)
        {
            Log.Error($"Lỗi Btn_OpenGift: there is no gift box {idGift}");
            return;
        }
        var box = listGift[idGift];
        // Covers a second tap on an open box and taps made while the difficulty popup is up after
        // leaving.
        if (box.isOpened || isLeaving) return;
        var save = DataManager.Existing?.gameSave;
        if (amountOpenGift == 0)
        {
            // Counted before anything is given, so a tap on another box during the two-second
            // reveal already takes the paid path.
            amountOpenGift = 1;
            // Every box is put into the paid state, this one included, so OpenBox has to come
            // afterwards.
            for (int i = 0; i < listGift.Length; i++) listGift[i]?.WaitForPaidOpening(nameAniIdleOpenMore);
            OpenBox(box);
            int cups = save?.amountWinAll ?? 0;
            // With fewer than two cups an available hand skin is certain; from two cups on only
            // draws of 7, 8 or 9 give it, 3 in 10, and the rest give gold.
            if (idSkinHand >= 0 && (cups < 2 || World.Random.Range(0, 10) > 6))
            {
                GiveHand(box);
                // The skin goes on after 2 seconds and the leave button follows 1.2 seconds later,
                // 3.2 in all.
                Timer.Schedule(this, 2f, () =>
                {
                    PutOn();
                    Timer.Schedule(this, 1.2f, ShowLeaveButton);
                });
            }
            else GiveGold(box, ShowLeaveButton);
            return;
        }

        // The counter is captured so OnPaidGift can tell whether another box was opened while the
        // ad ran. The reward name counts from one: the first paid box, n = 1, is "WinAll_Gift_2".
        int n = amountOpenGift;
        ScreenServices.ShowRewardedAd(PlacementOpen, "WinAll_Gift_" + (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            () => OnPaidGift(box, n), null);
    }

    private void OnPaidGift(Card_GiftWinAll box, int n)
    {
        // The ad may end after the player left or opened this box some other way.
        if (!IsAlive || box.isOpened || amountOpenGift != n) return;
        var save = DataManager.Existing?.gameSave;
        // Set from n rather than incremented; the check above has just confirmed that the two
        // agree.
        amountOpenGift = n + 1;
        if (n >= 2 && text_BtnLoseIt != null) text_BtnLoseIt.Text = ContinueCaption;
        OpenBox(box);
        // Ownership is checked again because an earlier box may have given the same skin. If the
        // free box held the hand skin, the second box pays gold; the third can give the full skin,
        // and a fourth then finds that owned and pays gold too.
        if (n == 1 && idSkinHand >= 0 && save != null && idSkinHand < save.listSkins_Hand.Length && !save.listSkins_Hand[idSkinHand].isBuy)
        {
            GiveHand(box);
            Timer.Schedule(this, 2f, PutOn);
        }
        else if (n >= 2 && idSkinFull >= 0 && save != null && idSkinFull < save.listSkins_Full.Length && !save.listSkins_Full[idSkinFull].isBuy)
        {
            GiveFull(box);
            Timer.Schedule(this, 2f, PutOn);
        }
        else GiveGold(box, null);
    }

    private void OpenBox(Card_GiftWinAll box)
    {
        box.Open(nameAniOpen);
        // Integer division picks the middle: index 1 of 3 boxes, index 2 of 4.
        if (listGift.Length > 0 && ReferenceEquals(box, listGift[listGift.Length / 2])) obj_BestPrize?.SetActive(false);
    }

    private void GiveHand(Card_GiftWinAll box)
    {
        var save = DataManager.Existing?.gameSave;
        if (save == null || idSkinHand < 0 || idSkinHand >= save.listSkins_Hand.Length) return;
        Grant(save.listSkins_Hand[idSkinHand]);
        // A worn full set is taken off in favour of body 0, so the save pairs the new hand skin
        // with a body and not with a full set.
        if (save.idSkin_Full >= 0) { save.idSkin_Full = -1; save.idSkin_Body = 0; }
        save.idSkin_Hand = idSkinHand;
        isOpenedSkin = true;
        var def = Def(GameManager.Existing?.arrayDataSkin_Hand, idSkinHand);
        Reveal(box, box.img_IconSkinHand, WinAllArt.SkinIcon(World, def, -1, idSkinHand), def, Popup_Skin.TabHand);
        // Saved now and not in PutOn, so leaving within the two seconds before the re-dressing
        // does not skip the save.
        DataManager.Existing?.SaveGame();
    }

    /// <summary>
    /// Only idSkin_Full changes here; the body and hand ids stay as they were, unlike in GiveHand,
    /// which clears the full set.
    /// </summary>
    private void GiveFull(Card_GiftWinAll box)
    {
        var save = DataManager.Existing?.gameSave;
        if (save == null || idSkinFull < 0 || idSkinFull >= save.listSkins_Full.Length) return;
        Grant(save.listSkins_Full[idSkinFull]);
        save.idSkin_Full = idSkinFull;
        isOpenedSkin = true;
        var def = Def(GameManager.Existing?.arrayDataSkin_Full, idSkinFull);
        Reveal(box, box.img_IconSkinFull, WinAllArt.SkinIcon(World, def, idSkinFull, -1), def, Popup_Skin.TabFull);
        DataManager.Existing?.SaveGame();
    }

    /// <summary>The box shows the skin; the reveal names it with the fanfare (which the box then leaves to it).</summary>
    private void Reveal(Card_GiftWinAll box, Image? slot, Texture? icon, Data_Skin? def, int tab)
    {
        // Without a rendered picture the drawn one still shows the item, never the box's gold placeholder.
        if (icon == null && def != null) icon = SkinIcons.Fallback(tab, def);
        var fx = prizeReveal;
        // The box plays the fanfare only when there is no reveal to do it, so it sounds from one
        // place.
        box.ShowIcon(slot, icon, fanfare: fx == null);
        if (fx == null) return;
        // Falls back to keyID when the skin has no display name, and to an empty name when it has
        // no definition.
        string name = def == null ? "" : string.IsNullOrEmpty(def.nameCharSkin) ? def.keyID : def.nameCharSkin;
        fx.Show(icon, name, PrizeReveal.DefaultCaption, RevealHold, RevealDelay);
    }

    /// <summary>
    /// isBuy is the flag CanWin and OnPaidGift test, so setting it takes the skin out of later
    /// draws.
    /// </summary>
    private static void Grant(Skin_Save s)
    {
        s.isBuy = true;
        s.isUnlock = true;
        s.play1Game_Unlock1Time = false;
    }

    /// <summary>The podium character re-dresses from the record with a burst in its colour.</summary>
    private void PutOn()
    {
        if (modelChar == null) return;
        modelChar.WearSkinByGameSave(true);
        if (effect_ChangeSkin != null)
        {
            var colors = GameManager.Existing?.listColorsChar;
            // With no matching colour the effect keeps the one it already has and still plays.
            if (colors != null && modelChar.idColor >= 0 && modelChar.idColor < colors.Length) effect_ChangeSkin.StartColor = colors[modelChar.idColor];
            effect_ChangeSkin.Restart();
        }
    }

    /// <summary>500 gold shown in the box, then flown to the gold counter and booked once at the first arrival.</summary>
    private void GiveGold(Card_GiftWinAll box, Action? then)
    {
        box.ShowGold(gold);
        var sm = SceneManager.ins;
        // Input stays blocked through the two-second wait and the flight. Each branch below must
        // release it: CreditGold on arrival, or the fallback by hand.
        sm?.BlockInput(true);
        Timer.Schedule(this, 2f, () =>
        {
            // Measured when the flight starts, not when the box opens, so it follows where the
            // text is by then.
            var origin = box.txt_Money != null ? Centre(box.txt_Money.RectTransform) : Vector2.Zero;
            // The free box passes ShowLeaveButton, which comes 1.2 seconds after the gold is
            // credited. Paid boxes pass null because bringing up that button belongs to the first
            // gift.
            Action? next = then == null ? null : () => Timer.Schedule(this, 1.2f, then);
            var effect = sm?.effectGem;
            if (effect != null && effect.IsAlive) effect.CreditGold(gold, origin, "OpenGift_WinAll", next, unblockAtArrival: true);
            else
            {
                // No gem effect in this scene: the gold is still booked, once.
                sm?.BlockInput(false);
                DataManager.Existing?.ChangeGold(gold, "OpenGift_WinAll", true, true);
                next?.Invoke();
            }
        });
    }

    private static Vector2 Centre(RectTransform rt)
    {
        var r = rt.ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    private void ShowLeaveButton()
    {
        // Reached from timers, so the form may already be gone.
        if (!IsAlive) return;
        obj_BtnLoseIt?.SetActive(true);
        LeaveOffered?.Invoke();
    }

    // ---- leaving -----------------------------------------------------------------------------------

    public void BtnLoseIt() => Leave("Continue_WinAll");

    /// <summary>
    /// Same route as BtnLoseIt; the name only becomes the placement of the interstitial on the way
    /// out.
    /// </summary>
    public void Btn_home() => Leave("Home_WinAll");

    private void Leave(string nameButton)
    {
        SoundManager.Existing?.PlayClick();
        if (isLeaving) return;
        isLeaving = true;
        // Read before any popup opens. A missing save counts as 0, which still offers the popup.
        int difficulty = DataManager.Existing?.gameSave.difficultyMinigame ?? 0;
        var sm = SceneManager.ins;
        // Difficulties up to 3 get the popup; from 4 on the player goes straight home.
        if (difficulty > 3 || sm == null)
        {
            ChangeFormHome(nameButton);
            return;
        }
        var popup = sm.ShowPopup_ChangeDifficulty();
        if (popup == null) { ChangeFormHome(nameButton); return; }
        // The scene change waits for the popup to close, so the player can finish with it first.
        popup.OnClosed = () => ChangeFormHome(nameButton);
    }

    public void ChangeFormHome(string nameButton)
    {
        var sm = SceneManager.ins;
        if (sm == null) { Log.Error("Lỗi ChangeFormHome: no screen manager"); return; }
        var ads = MaxManager.Existing;
        // Only a player who opened no paid box sees this interstitial: the free box alone leaves
        // the count at 1, and the first rewarded ad makes it 2. The scene change runs in the ad's
        // callback, by which time the scene manager may be gone, hence the IsAlive test.
        if (amountOpenGift < 2 && ads != null)
            ads.ShowInterstitial(nameButton, () => { if (sm.IsAlive) sm.ChangeForm(GameScenes.Home, 0f); }, ads.isInterLastSuccess);
        else sm.ChangeForm(GameScenes.Home, 0f);
    }
}
