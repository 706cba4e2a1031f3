using System.Globalization;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>The daily gold gift of the first home visit of a day; five times as much for a rewarded ad.</summary>
public sealed class Popup_Earning : PopupBase
{
    public const string OfferName = "Offline Earning";
    public const string Placement = "OfflineEarning";

    public Label? txt_Gold_Collect;
    public Label? txt_Gold_X3;
    public int goldOld;
    public int goldEarning = 300;
    public int goldEarningAdsReward = 1500;

    // One gift per showing, however often the buttons are hit while the gems fly.
    private bool _claimed;

    public Popup_Earning() => idPopup = PopupUI.Popup_Earning;

    public override void Show()
    {
        base.Show();
        _claimed = false;
        var game = GameManager.Existing;
        if (game != null) game.isShowOfflineEarning = false;
        goldOld = DataManager.Existing?.gameSave.gold ?? 0;
        ScreenServices.ads_reward_offer(OfferName, OfferName);
        if (txt_Gold_X3 != null) txt_Gold_X3.Text = "+" + goldEarningAdsReward.ToString(CultureInfo.InvariantCulture);
        if (txt_Gold_Collect != null) txt_Gold_Collect.Text = goldEarning.ToString(CultureInfo.InvariantCulture);
    }

    public void BtnCollect()
    {
        SoundManager.Existing?.PlayClick();
        Claim(goldEarning, txt_Gold_Collect, "OfflineEarning");
    }

    public void BtnX3Reward()
    {
        SoundManager.Existing?.PlayClick();
        if (_claimed) return;
        ScreenServices.ShowRewardedAd(Placement, Placement, () => Claim(goldEarningAdsReward, txt_Gold_X3, "X3OfflineEarning"), null);
    }

    private void Claim(int amount, Label? from, string nameEvent)
    {
        if (_claimed || !isOpened) return;
        _claimed = true;
        // Marked with the claim: the gold and the mark reach the save record together when the gold is booked.
        var data = DataManager.Existing;
        if (data != null) data.gameSave.timeOfflineEarning = DayClock.DayNumber(World.Clock.Now);
        RewardCredit.Credit(amount, from, nameEvent, () => Close(true));
    }
}
