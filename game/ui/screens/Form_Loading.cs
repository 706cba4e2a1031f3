/*
 * Fills the boot screen's loading bar and runs the one-time character choice. Show either sets
 * GameManager.isSelectedChar at once, when the save already has isSelectCharacter, or opens the
 * choice and leaves that flag to Btn_Play. In between, Btn_ClickToChar moves idCharSelect, through
 * Unlock for the second and third characters, and Btn_Play turns that index into skin ids in the
 * save. FreeChoice is read afresh at each of these steps and decides whether the characters wear
 * body skins at no cost or full skins behind a rewarded ad.
 */
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Tweens;
using PocketParty.Engine.UI;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Game;

/// <summary>
/// The boot scene's form: fills the loading bar while the boot runs, then lets the boot go on at once,
/// or on a save's first run offers three characters and lets it go on when Play is pressed.
/// </summary>
public sealed class Form_Loading : FormBase
{
    /// <summary>
    /// Bar fill gained per second of frame time: at 0.25 the bar goes from 0 to 1 in 4 seconds.
    /// </summary>
    public float speedLoading = 0.25f;
    public float fillAmountProcess;
    public Label? txt_Version;
    /// <summary>
    /// Worn and saved by the second and third characters when FreeChoice is false; Unlock also uses
    /// them as indexes into listSkins_Full.
    /// </summary>
    public int idSkinFull_1 = 0, idSkinFull_2 = 1;
    public int idSkinBody_0 = 0, idSkinBody_1 = 1, idSkinBody_2 = 2;
    public Image? img_ProccessLoading;
    public GameObject? obj_ProccessLoading;
    public TweenComponent? twn_Logo, twn_SelectCharacter;
    public GameObject? obj_BtnAds_Char1, obj_BtnAds_Char2;
    /// <summary>
    /// Index 0 to 2 of the framed character; Show frames whatever it holds, so Play works without a
    /// prior click.
    /// </summary>
    public int idCharSelect;
    /// <summary>
    /// Kept on the form, so a character earned once can be picked again without another ad while
    /// this form lives.
    /// </summary>
    public bool isSkin2Unlock, isSkin3Unlock;
    public GameObject? obj_Char1, obj_Char2, obj_Char3;
    public GameObject? obj_SelectChar1, obj_SelectChar2, obj_SelectChar3;
    /// <summary>The three characters' looks.</summary>
    public LoadingCharacter?[] listModelChar = new LoadingCharacter?[3];
    /// <summary>The choice group (title, characters, Play); shown on the first run only.</summary>
    public GameObject? obj_SelectCharacter;

    /// <summary>The application's version shown as "v" + version.</summary>
    public static string AppVersion => GameInfo.Version;

    public Form_Loading() => idForm = FormUI.Form_Loading;

    protected override void Awake()
    {
        fillAmountProcess = 0f;
        if (img_ProccessLoading != null) img_ProccessLoading.FillAmount = 0f;
        if (txt_Version != null) txt_Version.Text = "v" + AppVersion;
        Log.Warning("Awake_Form_Loading");
    }

    protected override void Update()
    {
        var game = GameManager.Existing;
        // The bar stands still until the game manager raises its flag, so the fill measures time
        // since then, not since Awake.
        if (game == null || !game.isFormLoading_Proccess) return;
        fillAmountProcess += speedLoading * World.Time.FrameDelta;
        if (img_ProccessLoading != null) img_ProccessLoading.FillAmount = fillAmountProcess;
    }

    /// <summary>
    /// With no plugin manager the choice counts as free, so no ad is asked for.
    /// </summary>
    private static bool FreeChoice => PluginManager.Existing?.FreeChar_Loading ?? true;

    public override void Show()
    {
        base.Show();
        Log.Warning("Show_Form_Loading");
        var game = GameManager.Existing;
        var save = DataManager.Existing?.gameSave;
        if (game == null || save == null) return;
        if (save.isSelectCharacter)
        {
            game.isSelectedChar = true;
            return;
        }

        obj_SelectCharacter?.SetActive(true);
        twn_Logo?.PlayForward();
        twn_SelectCharacter?.PlayForward();
        obj_ProccessLoading?.SetActive(false);

        if (FreeChoice)
        {
            // One of the two ids is -1 in every call here: a look is either a full skin or a body
            // skin, the same rule Btn_Play keeps in the save.
            Wear(0, -1, idSkinBody_0);
            Wear(1, -1, idSkinBody_1);
            Wear(2, -1, idSkinBody_2);
            obj_BtnAds_Char1?.SetActive(false);
            obj_BtnAds_Char2?.SetActive(false);
        }
        else
        {
            Wear(0, -1, 0);
            Wear(1, idSkinFull_1, -1);
            Wear(2, idSkinFull_2, -1);
            obj_BtnAds_Char1?.SetActive(true);
            obj_BtnAds_Char2?.SetActive(true);
            ScreenServices.ads_reward_offer("UnlockSkinFull_FirstOpen", "");
        }
        Select(idCharSelect);
        Timer.Schedule(this, 1f, () => SetCharacters(true));
    }

    private void Wear(int i, int idFull, int idBody)
    {
        // A short array or an empty slot just leaves that character undressed.
        var model = i < listModelChar.Length ? listModelChar[i] : null;
        model?.WearSkinByIDCur(idFull, -1, -1, idBody);
    }

    private void SetCharacters(bool on)
    {
        obj_Char1?.SetActive(on);
        obj_Char2?.SetActive(on);
        obj_Char3?.SetActive(on);
    }

    private void Select(int k)
    {
        idCharSelect = k;
        obj_SelectChar1?.SetActive(k == 0);
        obj_SelectChar2?.SetActive(k == 1);
        obj_SelectChar3?.SetActive(k == 2);
    }

    public void Btn_ClickToChar(int idChar)
    {
        SoundManager.Existing?.PlayClick();
        switch (idChar)
        {
            case 0:
                Select(0);
                break;
            case 1:
                Unlock(1, isSkin2Unlock, () => isSkin2Unlock = true, "Loading_Skin2", idSkinFull_1, obj_BtnAds_Char1, "Skin 2");
                break;
            case 2:
                Unlock(2, isSkin3Unlock, () => isSkin3Unlock = true, "Loading_Skin3", idSkinFull_2, obj_BtnAds_Char2, "Skin 3");
                break;
        }
    }

    /// <summary>
    /// Three outcomes: already unlocked selects at once, a free choice unlocks and selects, and
    /// otherwise both wait for the ad's success callback. A failed ad therefore leaves the earlier
    /// selection standing.
    /// </summary>
    private void Unlock(int k, bool unlocked, Action setUnlocked, string reward, int idFull, GameObject? adMark, string what)
    {
        if (unlocked) { Select(k); return; }
        if (FreeChoice)
        {
            setUnlocked();
            Select(k);
            return;
        }
        ScreenServices.ShowRewardedAd("SelectCharacter_FirstOpen", reward, () =>
        {
            Log.Warning("Success SelectCharacter_FirstOpen " + what);
            var list = DataManager.Existing?.gameSave.listSkins_Full;
            // An id outside the save's list skips only the ownership record; the character is
            // still unlocked and selected below.
            if (list != null && idFull >= 0 && idFull < list.Length && list[idFull] != null)
            {
                list[idFull].isBuy = true;
                list[idFull].isUnlock = true;
                list[idFull].play1Game_Unlock1Time = false;
            }
            adMark?.SetActive(false);
            setUnlocked();
            Select(k);
        }, () => Log.Warning("Fail SelectCharacter_FirstOpen " + what));
    }

    public void Btn_Play()
    {
        SoundManager.Existing?.PlayClick();
        var game = GameManager.Existing;
        var save = DataManager.Existing?.gameSave;
        if (game == null || save == null) return;
        // Read once so that both ids come from the same answer.
        bool free = FreeChoice;
        switch (idCharSelect)
        {
            // With the default ids, the third character saves full -1 and body 2 when free, or
            // full 1 and body -1 when not.
            case 2:
                save.idSkin_Full = free ? -1 : idSkinFull_2;
                save.idSkin_Body = free ? idSkinBody_2 : -1;
                break;
            case 1:
                save.idSkin_Full = free ? -1 : idSkinFull_1;
                save.idSkin_Body = free ? idSkinBody_1 : -1;
                break;
            default:
                save.idSkin_Full = -1;
                save.idSkin_Body = free ? idSkinBody_0 : 0;
                break;
        }
        SetCharacters(false);
        // Set last, so whoever waits on this flag finds the chosen ids already in the save.
        game.isSelectedChar = true;
    }
}
