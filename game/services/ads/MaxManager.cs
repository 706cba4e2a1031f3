using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>
/// The gateway to rewarded ads and the banner. No mediation service is wired in yet: with the ad-free
/// switch a rewarded request grants its reward at once; otherwise no ad is ever ready, so the request
/// fails through its failure action and the "no ad" notice. The ad service's loading, callbacks,
/// interstitials and banner come later and complete this class behind the same calls.
/// </summary>
public sealed class MaxManager : Singleton<MaxManager>, IAdWaitSource
{
    public Action? OnRewardAds_Finish;
    public Action? OnRewardAds_Fail;
    public bool recieveReward;
    public bool showingAds;
    public bool isStartWaitting_Inter;
    public bool isStartWaitting_Reward;
    public bool isBannerShowing;
    public bool isVideoLoaded;
    public string _rewardPlacement = "";
    public string _reward = "";

    public bool isWaitingForAd => isStartWaitting_Inter || isStartWaitting_Reward;

    public void DropShowAOA() { }

    /// <summary>The manager, made on the persistent scene the first time a screen needs it.</summary>
    public static MaxManager? Ensure(World world)
    {
        var m = Existing;
        if (m != null) return m;
        if (GameManager.Existing == null) return null;
        var go = new GameObject(world, nameof(MaxManager));
        world.DontDestroyOnLoad(go);
        return go.AddComponent<MaxManager>();
    }

    protected override void OnAwake()
    {
        World.DontDestroyOnLoad(GameObject);
        AdWaiting.Register(this);
        // The screens' own rewarded requests come through here too.
        ScreenServices.rewardedAds = (p, r, f, e) => ShowRewardedAd(p, r, f, e);
    }

    protected override void OnDestroy()
    {
        AdWaiting.Unregister(this);
        if (IsInstance) ScreenServices.rewardedAds = null;
        base.OnDestroy();
    }

    /// <summary>A rewarded ad is ready now.</summary>
    public bool isRewardedVideoAvailable() => isVideoLoaded || GameManager.Existing?.isRemoveAllAds == true;

    /// <summary>
    /// Requests a rewarded ad. <paramref name="OnFinish"/> runs only when the reward is earned,
    /// <paramref name="OnFail"/> when no ad could be shown. False when no ad could be started.
    /// </summary>
    public bool ShowRewardedAd(string placement, string reward, Action OnFinish, Action? OnFail)
    {
        isStartWaitting_Reward = true;
        _rewardPlacement = placement ?? "";
        _reward = reward ?? "";
        string p = _rewardPlacement, r = _reward;
        OnRewardAds_Finish = () =>
        {
            OnFinish?.Invoke();
            Send("ads_reward_complete", p, r);
        };
        OnRewardAds_Fail = OnFail;
        recieveReward = false;
        try
        {
            if (GameManager.Existing?.isRemoveAllAds == true)
            {
                isStartWaitting_Reward = false;
                var finish = OnRewardAds_Finish;
                OnRewardAds_Finish = null;
                finish();
                return true;
            }
            Send("ads_reward_click", p, r);
            // No ad service yet: nothing is ever loaded.
            Log.Error("Lỗi chưa load đc Video Ads");
            isStartWaitting_Reward = false;
            showingAds = false;
            Fail();
            return false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Lỗi VideoAds: " + e);
            isStartWaitting_Reward = false;
            showingAds = false;
            Fail();
            return false;
        }
    }

    private void Fail()
    {
        var fail = OnRewardAds_Fail;
        OnRewardAds_Fail = null;
        OnRewardAds_Finish = null;
        try { fail?.Invoke(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi VideoAds: " + e.Message); }
        var notice = SceneManager.ins?.obj_RewardAdsNotAvailable;
        if (notice != null && !notice.ActiveSelf)
        {
            notice.SetActive(true);
            Engine.Sequences.Timer.Schedule(this, 2f, () => { if (!notice.IsDestroyed) notice.SetActive(false); });
        }
    }

    /// <summary>Shows or hides the banner as the ad switches say; there is no banner service yet.</summary>
    public void ReloadBanner()
    {
        bool off = GameManager.Existing?.isRemoveAllAds == true || PluginManager.Existing?.isNoInter_NoBanner == true;
        if (off && isBannerShowing) isBannerShowing = false;
    }

    private static void Send(string name, string placement, string reward)
    {
        var a = DataManager.Existing?.analytics;
        if (a == null) return;
        try { a.LogEvent(name, ("placement", placement), ("reward", reward)); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi LogEvent: " + e.Message); }
    }
}
