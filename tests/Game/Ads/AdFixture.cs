/*
 * Supplies the test doubles and the set-up for tests of MaxManager, the ad gateway. AdFixture
 * builds an unbooted game, swaps in a fresh gateway and gives it an ad service, settings and a
 * report log. With ScriptedAds as the service, a test sets readiness and raises the callbacks by
 * hand; the gateway's answers then show up in AdReportLog, in the save and in the caller's own
 * actions. Tests that want an interstitial call Eligible first.
 */
using PocketParty.Engine.Core;
using PocketParty.Engine.Storage;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

/// <summary>Records what the ad gateway reports.</summary>
internal sealed class AdReportLog : IAdReports
{
    /// <summary>
    /// Holds analytics and attribution names in one list, in the order they were reported, so a
    /// test can check the sequence across both channels.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<(string Name, (string Key, object Value)[] Parameters)> Analytic = new();
    public readonly List<ImpressionData> Impressions = new();
    public string DeviceId => "device-7";
    public void Analytics(string name, params (string Key, object Value)[] parameters) { Events.Add(name); Analytic.Add((name, parameters)); }
    public void Attribution(string name) => Events.Add(name);
    public void Revenue(ImpressionData data) => Impressions.Add(data);
    /// <summary>
    /// Reads the newest event of that name, so earlier failures don't hide the latest one. It
    /// throws if the event or the key was never reported.
    /// </summary>
    public string Param(string name, string key) => Analytic.Last(e => e.Name == name).Parameters.First(p => p.Key == key).Value.ToString()!;
}

/// <summary>A scripted ad service: the test decides readiness and raises the callbacks.</summary>
internal sealed class ScriptedAds : IAdMediation
{
    public event Action? Initialized;
    public event Action<string, AdInfo>? InterstitialLoaded;
    public event Action<string, string>? InterstitialLoadFailed;
    public event Action<string, string, AdInfo>? InterstitialDisplayFailed;
    public event Action<string, AdInfo>? InterstitialDisplayed;
    public event Action<string, AdInfo>? InterstitialClicked;
    public event Action<string, AdInfo>? InterstitialHidden;
    public event Action<string, AdInfo>? InterstitialRevenuePaid;
    public event Action<string, AdInfo>? RewardedLoaded;
    public event Action<string, string>? RewardedLoadFailed;
    public event Action<string, string, AdInfo>? RewardedDisplayFailed;
    public event Action<string, AdInfo>? RewardedDisplayed;
    public event Action<string, AdInfo>? RewardedClicked;
    public event Action<string, AdInfo>? RewardedReceivedReward;
    public event Action<string, AdInfo>? RewardedHidden;
    public event Action<string, AdInfo>? RewardedRevenuePaid;
    public event Action<string, AdInfo>? BannerRevenuePaid;

    public bool IsInitialized { get; private set; }
    public bool HasNetwork { get; set; } = true;
    public string CountryCode => "VN";
    /// <summary>
    /// Answers the readiness queries. Load calls never set these to true; only InterLoaded and
    /// RewardLoaded, or the test itself, do.
    /// </summary>
    public bool InterReady, RewardReady;
    /// <summary>Every load fails at once with this error when set.</summary>
    public string? FailLoads;
    public bool ThrowOnShow;
    public string UserId = "", SdkKey = "";
    public readonly List<(string Kind, double RealTime)> Loads = new();
    public readonly List<string> Shows = new();
    /// <summary>
    /// Clock used to stamp Loads. It reads 0 until AdFixture points it at the world's real time.
    /// </summary>
    public Func<double> Now = () => 0;
    public bool BannerShown;

    public void SetUserId(string userId) => UserId = userId;
    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey;
    /// <summary>
    /// The flag is set before the event is raised, so a handler that looks at IsInitialized already
    /// sees true.
    /// </summary>
    public void Initialize() { IsInitialized = true; Initialized?.Invoke(); }

    /// <summary>
    /// Records the request and then stays silent unless FailLoads is set. In that case the failure
    /// is raised inside this call, so the gateway's handler runs before the load returns.
    /// </summary>
    public void LoadInterstitial(string adUnit)
    {
        Loads.Add(("inter", Now()));
        if (FailLoads != null) { InterReady = false; InterstitialLoadFailed?.Invoke(adUnit, FailLoads); }
    }

    public bool IsInterstitialReady(string adUnit) => InterReady;
    /// <summary>
    /// Throws before recording, so Shows lists only the requests that were accepted. Readiness is
    /// left alone here and drops on InterDisplayed or InterDisplayFailed.
    /// </summary>
    public void ShowInterstitial(string adUnit, string placement) { if (ThrowOnShow) throw new InvalidOperationException("boom"); Shows.Add("inter:" + placement); }

    public void LoadRewardedAd(string adUnit)
    {
        Loads.Add(("reward", Now()));
        if (FailLoads != null) { RewardReady = false; RewardedLoadFailed?.Invoke(adUnit, FailLoads); }
    }

    public bool IsRewardedAdReady(string adUnit) => RewardReady;
    public void ShowRewardedAd(string adUnit, string placement) { if (ThrowOnShow) throw new InvalidOperationException("boom"); Shows.Add("reward:" + placement); }
    public void CreateBanner(string adUnit, Color background) { }
    public void ShowBanner(string adUnit) => BannerShown = true;
    public void HideBanner(string adUnit) => BannerShown = false;

    /// <summary>
    /// Built anew on each read, with fixed values that tests compare with the reported impression,
    /// such as Revenue 0.5 and NetworkName "net".
    /// </summary>
    private static AdInfo Info => new() { AdUnitIdentifier = "unit", NetworkName = "net", Placement = "pl", Revenue = 0.5 };
    /// <summary>
    /// Readiness changes before the event goes out, so a handler that asks at once gets the new
    /// answer. The other helpers that change readiness keep the same order.
    /// </summary>
    public void InterLoaded() { InterReady = true; InterstitialLoaded?.Invoke("unit", Info); }
    /// <summary>
    /// Raises the display and then the revenue event, so one displayed ad should lead to one
    /// impression.
    /// </summary>
    public void InterDisplayed() { InterReady = false; InterstitialDisplayed?.Invoke("unit", Info); InterstitialRevenuePaid?.Invoke("unit", Info); }
    public void InterClicked() => InterstitialClicked?.Invoke("unit", Info);
    public void InterHidden() => InterstitialHidden?.Invoke("unit", Info);
    public void InterDisplayFailed() { InterReady = false; InterstitialDisplayFailed?.Invoke("unit", "broken", Info); }
    public void RewardLoaded() { RewardReady = true; RewardedLoaded?.Invoke("unit", Info); }
    public void RewardDisplayed() { RewardReady = false; RewardedDisplayed?.Invoke("unit", Info); RewardedRevenuePaid?.Invoke("unit", Info); }
    /// <summary>
    /// Separate from RewardHidden, so a test chooses whether the reward comes before the close,
    /// after it or not at all.
    /// </summary>
    public void RewardReceived() => RewardedReceivedReward?.Invoke("unit", Info);
    public void RewardClicked() => RewardedClicked?.Invoke("unit", Info);
    public void RewardHidden() => RewardedHidden?.Invoke("unit", Info);
    public void RewardDisplayFailed() { RewardReady = false; RewardedDisplayFailed?.Invoke("unit", "broken", Info); }
    public void BannerPaid() => BannerRevenuePaid?.Invoke("unit", Info);
}

/// <summary>A headless game (not booted) whose ad gateway runs over the given service.</summary>
internal sealed class AdFixture : IDisposable
{
    /// <summary>
    /// With a null service the gateway runs on a HouseAdService, found on the same object. Pass
    /// init as false to look at the gateway before Init or to call it from the test.
    /// </summary>
    public AdFixture(IAdMediation? service = null, bool removeAllAds = false, AdSettings? settings = null, KeyValueStore? store = null, bool init = true)
    {
        Game = new GameFixture(store, o => o.isRemoveAllAds = removeAllAds, boot: false);
        var old = MaxManager.Existing;
        // Removes a gateway that already exists before the new one is added, so the test doesn't
        // run with two.
        if (old != null) Game.World.DestroyImmediate(old.GameObject);
        Reports = new AdReportLog();
        var go = new GameObject(Game.World, "MaxManager");
        // Service, reports and settings are filled in before AddComponent, so they are in place
        // from the moment the component joins the object.
        Ads = go.AddComponent(new MaxManager { service = service, reports = Reports, settings = settings ?? new AdSettings() });
        // Done before Init, so a load that starts there already carries the world's time.
        if (service is ScriptedAds s) s.Now = () => Game.World.Time.RealTime;
        Game.Test.Frame();
        if (init) Ads.Init();
        Game.Test.Frame();
    }

    public GameFixture Game { get; }
    public MaxManager Ads { get; }
    public AdReportLog Reports { get; }
    public World World => Game.World;
    public GameSave Save => Game.Save;
    public PluginManager Plugin => Game.Plugin;
    public TestWorld Test => Game.Test;

    /// <summary>Ads on, capping satisfied: a player past the start who has won enough since the last ad.</summary>
    public AdFixture Eligible()
    {
        // These values avoid the vetoes: levelEnded is past 1, two wins meet the win capping, and
        // dayNoAds 0 is not today's number. A shown ad sets the win count back to 0, so call this
        // again before the next request.
        Plugin.isNoInter_NoBanner = false;
        Save.levelEnded = 6;
        Save.amountWin_AfterShowInter = 2;
        Save.amountLose_AfterShowInter = 0;
        Save.dayNoAds = 0;
        return this;
    }

    public void Dispose() => Game.Dispose();
}
