/*
 * Counts rewarded ads in the save and starts a period without interstitials at the second one.
 * OnWatched stores the start as a day number and a second of the day, and SecondsLeft works out
 * the remaining time from that pair.
 */
using System.Globalization;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>Two rewarded ads buy a period of Constants.SECOND_REMOVEADS seconds without interstitials.</summary>
public sealed class Popup_NoAds : PopupBase
{
    public const string Placement = "NoAds";

    public Label? txt_BtnWatchAds;

    public Popup_NoAds() => idPopup = PopupUI.Popup_NoAds;

    public override void Show()
    {
        base.Show();
        ShowCount();
        ScreenServices.ads_reward_offer(Placement, Placement);
    }

    private void ShowCount()
    {
        // The count comes from the save, so one watched ad still shows as 1/2 after a restart.
        int n = DataManager.Existing?.gameSave.amountNoAdsIn10Minutes ?? 0;
        if (txt_BtnWatchAds != null) txt_BtnWatchAds.Text = "WATCH " + n.ToString(CultureInfo.InvariantCulture) + "/2";
    }

    public void BtnNoAds()
    {
        SoundManager.Existing?.PlayClick();
        ScreenServices.ShowRewardedAd(Placement, Placement, OnWatched, null);
    }

    private void OnWatched()
    {
        var data = DataManager.Existing;
        if (data == null) return;
        var save = data.gameSave;
        Counter.Inc(ref save.amountNoAdsIn10Minutes);
        // The first ad takes the count from 0 to 1 and only updates the label; the second makes it
        // 2 and starts the period.
        if (save.amountNoAdsIn10Minutes > 1)
        {
            var now = World.Clock.Now;
            save.dayNoAds = DayClock.DayNumber(now);
            save.secondNoAds = DayClock.SecondOfDay(now);
            // Each period is bought with two ads again.
            save.amountNoAdsIn10Minutes = 0;
            data.SaveGame();
            if (SceneManager.ins?.formHome is INoAdsCountdown home) home.CountdownNoAds();
            Close(true);
            return;
        }
        data.SaveGame();
        ShowCount();
    }

    /// <summary>Seconds left of the no-ads period at <paramref name="now"/>; below 0 when none runs.</summary>
    public static int SecondsLeft(GameSave save, DateTime now)
    {
        // The period counts only on the day it was started; another day number gives -1.
        if (DayClock.DayNumber(now) != save.dayNoAds) return -1;
        // Summed as long so that a large stored second cannot overflow before the clamp.
        return (int)Math.Clamp((long)save.secondNoAds + Constants.SECOND_REMOVEADS - DayClock.SecondOfDay(now), int.MinValue, int.MaxValue);
    }

    public void BtnClose()
    {
        SoundManager.Existing?.PlayClick();
        Close(true);
    }
}
