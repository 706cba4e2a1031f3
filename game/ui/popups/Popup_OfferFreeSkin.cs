/*
 * Offers one body skin the player does not own in return for a rewarded ad. Show picks the skin,
 * from dataSkins first and otherwise at random, and ShowSkinBody dresses the character and
 * remembers the choice in the save. When the ad is watched, OnWatched marks the skin as bought,
 * puts it on and closes the popup before the reveal. Closing by any route also tells the home form
 * to refresh its character.
 */
using PocketParty.Engine.Animation.Humanoid;
using PocketParty.Engine.Logging;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>A body skin shown dancing on a character, free for a rewarded ad; offered once per interval.</summary>
public sealed class Popup_OfferFreeSkin : PopupBase
{
    public const string Placement = "OfferFreeSkin";

    public ModelChar? modelChar;
    /// <summary>Body skins offered first, in this order.</summary>
    public List<Data_Skin> dataSkins = new();
    public Data_Skin? currentDataSkin;
    public float timeLastShow;
    public Label? txt_SkinName;
    /// <summary>The dance the character was last given (1 … 9).</summary>
    public int danceCur;

    private bool _claimed;

    public Popup_OfferFreeSkin() => idPopup = PopupUI.Popup_OfferFreeSkin;

    private static GameManager? Game => GameManager.Existing;
    private static GameSave? Save => DataManager.Existing?.gameSave;

    public override void Show()
    {
        base.Show();
        _claimed = false;
        var game = Game;
        // Restarts the wait: Popup_EndGame opens this offer only once timeOffer has grown past its
        // interval again.
        if (game != null) game.timeOffer = 0;

        // The skin offered last time is skipped here, so two openings in a row vary while the list
        // has another one to give.
        var last = Save?.lastSkinBodyShow?.keyID ?? "";
        for (int i = 0; i < dataSkins.Count; i++)
        {
            var ds = dataSkins[i];
            if (ds == null || IsOwnSkinBody(ds) || ds.keyID == last) continue;
            ShowSkinBody(ds);
            return;
        }
        // The random pick does not exclude the last one shown, so a single remaining skin can
        // still be offered.
        var candidates = GetLstBodyNotOwn();
        if (candidates.Count == 0)
        {
            // Closes within Show, so callers must check isOpened before they subscribe to
            // OnClosed.
            Close(true);
            return;
        }
        ShowSkinBody(candidates[World.Random.Range(0, candidates.Count)]);
    }

    /// <summary>Owned when its first body entry is bought, or on iOS when the skin is hidden there.</summary>
    public bool IsOwnSkinBody(Data_Skin ds)
    {
        // Without save entries, or with no entry for the key, the skin counts as not owned.
        var entries = Save?.listSkins_Body;
        if (ds == null || entries == null) return false;
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            if (e == null || e.keyID != ds.keyID) continue;
            return e.isBuy || ((Game?.isIOS ?? false) && ds.HideOnIOS);
        }
        return false;
    }

    /// <summary>Every body skin not owned that is not hidden on iOS.</summary>
    public List<Data_Skin> GetLstBodyNotOwn()
    {
        var list = new List<Data_Skin>();
        var entries = Save?.listSkins_Body;
        var defs = Game?.arrayDataSkin_Body;
        if (entries == null || defs == null) return list;
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            if (e == null) continue;
            // Matches entries to the catalogue by key; an entry without a definition adds nothing
            // to the list.
            for (int j = 0; j < defs.Length; j++)
            {
                var d = defs[j];
                if (d == null || d.keyID != e.keyID || d.HideOnIOS || IsOwnSkinBody(d)) continue;
                list.Add(d);
            }
        }
        return list;
    }

    public void ShowSkinBody(Data_Skin ds)
    {
        var save = Save;
        int index = Game != null ? Array.IndexOf(Game.arrayDataSkin_Body, ds) : -1;
        // Stored when shown, not when claimed, so a declined skin is also skipped by the next
        // ordered pick.
        if (save != null) save.lastSkinBodyShow = new Skin_Save(ds.keyID);
        currentDataSkin = ds;
        if (txt_SkinName != null) txt_SkinName.Text = string.IsNullOrEmpty(ds.nameCharSkin) ? ds.keyID : ds.nameCharSkin;
        // The upper bound is exclusive, hence the + 1; DanceState counts from 0, so danceCur 1
        // plays state 0.
        danceCur = World.Random.Range(1, HumanoidAnimatorFactory.DanceCount + 1);
        var m = modelChar;
        if (m == null || !m.IsAlive) return;
        // Clears the full-body skin on the model so that the body skin set below is the one worn.
        m.idSkin_Full = -1;
        if (index >= 0) m.idSkin_Body = index;
        else Log.Error("Lỗi ShowSkinBody: " + ds.keyID + " is not a body skin of the catalogue");
        m.WearSkinByIDCur(true);
        // Each dance is a state of its own; the animator has no trigger per dance.
        m.animator?.Play(HumanoidAnimatorFactory.DanceState(danceCur - 1));
    }

    public void BtnBtnGetit()
    {
        SoundManager.Existing?.PlayClick();
        GetSkinBodyOffer();
    }

    public void GetSkinBodyOffer()
    {
        var ds = currentDataSkin;
        if (ds == null || _claimed) return;
        ScreenServices.ShowRewardedAd(Placement, "OfferFreeSkin_" + ds.keyID, OnWatched, null);
    }

    private void OnWatched()
    {
        // The reward can arrive after the popup was closed or a second time; neither may grant the
        // skin.
        if (_claimed || !isOpened) return;
        var data = DataManager.Existing;
        var m = modelChar;
        var entries = data?.gameSave.listSkins_Body;
        // The model's body index also addresses the save entries, so it is checked against their
        // length before anything is written.
        int id = m != null && m.IsAlive ? m.idSkin_Body : -1;
        if (data == null || entries == null || id < 0 || id >= entries.Length || entries[id] == null)
        {
            Log.Error("Lỗi GetSkinBodyOffer: the offered skin has no entry in the save record");
            Close(true);
            return;
        }
        _claimed = true;
        var save = data.gameSave;
        // The skin is put on as well as granted; the ids are written before Close because Close
        // makes the home form go back to the current skin.
        save.idSkin_Full = -1;
        save.idSkin_Body = id;
        var entry = entries[id];
        entry.play1Game_Unlock1Time = false;
        entry.isUnlock = true;
        entry.isBuy = true;
        data.SaveGame();
        Close(true);
        var ds = currentDataSkin;
        // Uses the scene's own reveal, which can outlast this popup now that it is closed.
        if (ds != null) SceneManager.ins?.prizeReveal?.ShowSkin(Popup_Skin.TabBody, ds, id, PrizeReveal.DefaultCaption, RevealHold);
    }

    /// <summary>How long the reveal of the skin just won stays over the home screen.</summary>
    public const float RevealHold = 1.6f;

    public void OnBtnNoThanks()
    {
        SoundManager.Existing?.PlayClick();
        Close(true);
    }

    public override void Close(bool showUIForm)
    {
        // Passes false whatever the caller asked for, then refreshes the home character itself.
        base.Close(false);
        if (SceneManager.ins?.formHome is Form_Home home && home.IsAlive)
        {
            // A failure in the home form is only logged, since the popup has already closed by
            // then.
            try { home.BackToSkinCur(); }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi BackToSkinCur: " + e.Message); }
        }
    }
}
