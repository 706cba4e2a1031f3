using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>What the ad service reports about one ad.</summary>
public sealed class AdInfo
{
    public string AdUnitIdentifier = "";
    public string NetworkName = "";
    public string Placement = "";
    /// <summary>US dollars.</summary>
    public double Revenue;
}

/// <summary>
/// The ad-mediation service as the ad gateway sees it: initialise, load, show, and callbacks delivered on
/// the main thread. Our house-ad service implements it; a client library would sit behind the same shape.
/// </summary>
public interface IAdMediation
{
    event Action? Initialized;

    event Action<string, AdInfo>? InterstitialLoaded;
    event Action<string, string>? InterstitialLoadFailed;
    event Action<string, string, AdInfo>? InterstitialDisplayFailed;
    event Action<string, AdInfo>? InterstitialDisplayed;
    event Action<string, AdInfo>? InterstitialClicked;
    event Action<string, AdInfo>? InterstitialHidden;
    event Action<string, AdInfo>? InterstitialRevenuePaid;

    event Action<string, AdInfo>? RewardedLoaded;
    event Action<string, string>? RewardedLoadFailed;
    event Action<string, string, AdInfo>? RewardedDisplayFailed;
    event Action<string, AdInfo>? RewardedDisplayed;
    event Action<string, AdInfo>? RewardedClicked;
    event Action<string, AdInfo>? RewardedReceivedReward;
    event Action<string, AdInfo>? RewardedHidden;
    event Action<string, AdInfo>? RewardedRevenuePaid;

    event Action<string, AdInfo>? BannerRevenuePaid;

    bool IsInitialized { get; }

    /// <summary>The device's connection state.</summary>
    bool HasNetwork { get; }

    /// <summary>The country code of the service's configuration.</summary>
    string CountryCode { get; }

    void SetUserId(string userId);
    void SetSdkKey(string sdkKey);
    void Initialize();

    void LoadInterstitial(string adUnit);
    bool IsInterstitialReady(string adUnit);
    void ShowInterstitial(string adUnit, string placement);

    void LoadRewardedAd(string adUnit);
    bool IsRewardedAdReady(string adUnit);
    void ShowRewardedAd(string adUnit, string placement);

    /// <summary>Creates the banner at the bottom centre, not shown yet.</summary>
    void CreateBanner(string adUnit, Color background);
    void ShowBanner(string adUnit);
    void HideBanner(string adUnit);
}
