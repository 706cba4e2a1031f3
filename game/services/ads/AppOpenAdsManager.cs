using System.Collections;
using System.Globalization;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Sequences;

namespace PocketParty.Game;

/// <summary>
/// Shows an app-open ad at start-up (when the start-up asks) and when the player comes back after a while.
/// Keeps one ad loaded, never shows over another ad or within 30 s of the last switch, and on return clears the
/// ad gateway's on-screen flag. First instance wins and survives scene loads.
/// </summary>
public sealed class AppOpenAdsManager : Component, IAdWaitSource
{
    /// <summary>Seconds after the last switch during which no app-open ad shows.</summary>
    public const double CappingSeconds = 30;

    private static AppOpenAdsManager? _ins;

    /// <summary>The instance, or null after logging the missing-manager line.</summary>
    public static AppOpenAdsManager? ins
    {
        get
        {
            var i = Existing;
            if (i == null) Log.Error(string.Format("Lỗi null  '{0}' ", nameof(AppOpenAdsManager)));
            return i;
        }
    }

    /// <summary>The instance without logging when it is missing.</summary>
    public static AppOpenAdsManager? Existing =>
        _ins != null && _ins.IsAlive && ReferenceEquals(_ins.World, World.Current) ? _ins : null;

    public string AD_UNIT_ID = "";
    public string AD_UNIT_ID_IOS = "";
    /// <summary>The ad ready to show; null when none is loaded or it was used.</summary>
    public IAppOpenAd? ad;
    public bool isShowingAd;
    public DateTime switchAppsTime;
    public DateTime? timeLastAOAShow;
    public bool dropAOA;
    public bool isStartWaittingAd;
    private bool _isLoading;
    private Coroutine? _showSequence;
    private bool _initStarted;

    /// <summary>The app-open ad service; null at creation makes the house one.</summary>
    public IAppOpenAdService? service;
    /// <summary>Settings for the house service.</summary>
    public AdSettings settings = new();
    /// <summary>A platform where app-open ads are never shown (a desktop editor); read once at creation.</summary>
    public bool isNoShowPlatform;

    public bool IsAdAvailable => ad != null;

    /// <summary>The start-up waiting overlay shows while a show has been asked and not answered.</summary>
    public bool isWaitingForAd => isStartWaittingAd;

    private DateTime Now => World.Clock.Now;

    protected override void Awake()
    {
        var current = Existing;
        if (current != null && !ReferenceEquals(current, this))
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
            return;
        }
        _ins = this;
        World.DontDestroyOnLoad(GameObject);
        switchAppsTime = Now;
        service ??= GameObject.AddComponent(new HouseAppOpenAdService { settings = settings ?? new AdSettings() });
        AdWaiting.Register(this);
        Log.Warning("AOA_Awake()");
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_ins, this)) return;
        _ins = null;
        AdWaiting.Unregister(this);
    }

    private static bool IsIOS => GameManager.Existing?.isIOS ?? false;
    private static bool RemoveAllAds => GameManager.Existing?.isRemoveAllAds ?? false;

    /// <summary>Starts the service; loads an ad once it is ready.</summary>
    public void Init()
    {
        if (_initStarted) return;
        try
        {
            var s = service ?? throw new InvalidOperationException("no app-open ad service");
            _initStarted = true;
            s.Initialize(() =>
            {
                Log.Warning("AOA_Initialize()");
                LoadAd();
            });
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi Init AppOpenAdsManager:" + e.Message); }
    }

    /// <summary>Loads one ad when none is loaded and no load runs; a failed load tries again after 1 s.</summary>
    public void LoadAd()
    {
        if (ad != null || _isLoading || !IsAlive) return;
        try
        {
            _isLoading = true;
            Log.Warning("AOA_LoadAd()");
            service!.Load(IsIOS ? AD_UNIT_ID_IOS : AD_UNIT_ID, OnLoaded);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _isLoading = false;
            Log.Error("Lỗi LoadAOA:" + e);
        }
    }

    private void OnLoaded(IAppOpenAd? loaded, string? error)
    {
        _isLoading = false;
        if (!IsAlive) return;
        if (loaded == null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0})", error));
            Timer.Schedule(this, 0f, () => StartCoroutine(RetryLoad()));
            return;
        }
        ad = loaded;
        Log.Warning("AOA_ Load AOA thanh cong");
    }

    private IEnumerator RetryLoad()
    {
        yield return new WaitForSecondsRealtime(1f);
        LoadAd();
    }

    /// <summary>Asks for a show: waits for a loaded ad (without a limit) and shows it unless the request was dropped.</summary>
    public void ShowAOA()
    {
        Log.Warning("AOA_ShowAOA()");
        if ((PluginManager.Existing?.isNoInter_NoBanner ?? true) || RemoveAllAds) return;
        if (_showSequence != null) StopCoroutine(_showSequence);
        _showSequence = StartCoroutine(ie_ShowAOA());
    }

    private IEnumerator ie_ShowAOA()
    {
        Log.Warning("AOA_ie_ShowAOA()");
        LoadAd();
        dropAOA = false;
        while (ad == null) yield return null;
        Log.Warning("AOA_dropAOA" + (dropAOA ? "True" : "False") + "Chuẩn bị gọi ShowAdIfAvailable()");
        _showSequence = null;
        if (!dropAOA) ShowAdIfAvailable();
    }

    /// <summary>Forgets the pending show request (a change of screen).</summary>
    public void DropShowAOA()
    {
        if (_showSequence != null) StopCoroutine(_showSequence);
        _showSequence = null;
        dropAOA = true;
    }

    /// <summary>Shows the loaded ad now if the rules allow.</summary>
    public void ShowAdIfAvailable()
    {
        try
        {
            Log.Warning("AOA_ ShowAdIfAvailable()");
            if (isNoShowPlatform) return;
            bool gatewayShowing = MaxManager.Existing?.showingAds ?? false;
            Log.Warning("AOA_Thoi gian_" + T(ad == null) + "_" + T(RemoveAllAds) + "_" + T(isShowingAd) + "_" + T(gatewayShowing));
            if (ad == null || RemoveAllAds || isShowingAd || gatewayShowing)
            {
                Log.Warning("AOA_RemoveAll Ads hoặc đang show ads khác");
                return;
            }
            if ((Now - switchAppsTime).TotalSeconds < CappingSeconds)
            {
                Log.Warning("AOA_Loi thoi gian capping");
                return;
            }
            var shown = ad;
            shown.Dismissed += OnDismissed;
            shown.FailedToPresent += OnFailedToPresent;
            shown.Presented += OnPresented;
            shown.ImpressionRecorded += OnImpression;
            shown.Paid += OnPaid;
            Log.Warning("AOA_ ShowAdIfAvailable() thanh cong");
            isStartWaittingAd = true;
            switchAppsTime = Now;
            timeLastAOAShow = Now;
            shown.Show();
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi ShowAdIfAvailable:" + e); }
    }

    private static string T(bool b) => b ? "True" : "False";

    private void OnDismissed()
    {
        Log.Info("Closed app open ad");
        isStartWaittingAd = false;
        isShowingAd = false;
        ad = null;
        LoadAd();
    }

    private void OnFailedToPresent(string error)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0})", error));
        isStartWaittingAd = false;
        isShowingAd = false;
        ad = null;
        LoadAd();
    }

    private void OnPresented()
    {
        isStartWaittingAd = false;
        Log.Info("Displayed app open ad");
        isShowingAd = true;
    }

    private static void OnImpression() => Log.Info("Recorded ad impression");

    private static void OnPaid(string currency, long value) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", currency, value));

    protected override void OnApplicationPause(bool paused)
    {
        if (!ReferenceEquals(Existing, this)) return;
        try
        {
            if (paused)
            {
                Log.Warning("AOA_Back ra ngoài");
                switchAppsTime = Now;
                return;
            }
            double s = (Now - switchAppsTime).TotalSeconds;
            var gateway = MaxManager.Existing;
            bool gatewayShowing = gateway?.showingAds ?? false;
            var plugin = PluginManager.Existing;
            bool switchApps = plugin?.AOA_SwitchApps ?? false;
            Log.Warning("AOA_Khi vào lại game_" + T(!gatewayShowing) + "_" + T(switchApps) + "_" + s.ToString("0.##", CultureInfo.InvariantCulture));
            if (!gatewayShowing && switchApps && s >= (plugin?.AOA_SwitchApps_Seconds ?? 15))
            {
                Log.Warning("AOA_Đủ điều kiện show SwitchApps");
                ShowAOA();
            }
            else
            {
                if (gateway != null)
                {
                    gateway.showingAds = false;
                    gateway.isStartWaitting_Inter = false;
                    gateway.isStartWaitting_Reward = false;
                }
                isStartWaittingAd = false;
                Log.Warning("AOA_Vừa xem Ads xong");
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi OnApplicationPause_AOA:" + e); }
    }
}
