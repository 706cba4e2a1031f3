using System.Globalization;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>The gold offer of the home screen and the skin shop: configured gold for a rewarded ad.</summary>
public sealed class Popup_FreeMoney : PopupBase
{
    public const string Placement = "FreeMoney";

    public int goldOld;
    public Label? txt_Gold_Collect;

    private bool _claimed;

    public Popup_FreeMoney() => idPopup = PopupUI.Popup_FreeMoney;

    /// <summary>The offered gold, kept within what the gold counter can hold.</summary>
    public static int GoldOffer => (int)Math.Clamp(PluginManager.Existing?.GoldOffer_Shop ?? 300, 0, int.MaxValue);

    public override void Show()
    {
        base.Show();
        _claimed = false;
        goldOld = DataManager.Existing?.gameSave.gold ?? 0;
        ScreenServices.ads_reward_offer(Placement, Placement);
        if (txt_Gold_Collect != null) txt_Gold_Collect.Text = "+ " + GoldOffer.ToString(CultureInfo.InvariantCulture) + "$";
        ShowCovered(false);
        OnClosed += () => ShowCovered(true);
    }

    // The shop's turning character and the home gold button would show through the card.
    private static void ShowCovered(bool show)
    {
        var sm = SceneManager.ins;
        if (sm == null) return;
        var model = sm.popup_Skin != null && sm.popup_Skin.IsAlive ? sm.popup_Skin.modelChar : null;
        if (model != null && model.IsAlive) model.GameObject.SetActive(show);
        if (sm.formHome is Form_Home home && home.IsAlive) home.ShowBtnOfferGold(show);
    }

    public void BtnVideoReward()
    {
        SoundManager.Existing?.PlayClick();
        if (_claimed) return;
        ScreenServices.ShowRewardedAd(Placement, Placement, OnWatched, null);
    }

    private void OnWatched()
    {
        if (_claimed || !isOpened) return;
        _claimed = true;
        RewardCredit.Credit(GoldOffer, txt_Gold_Collect, "FreeMoney", () => Close(true));
    }

    public void BtnClose()
    {
        SoundManager.Existing?.PlayClick();
        Close(true);
    }
}
