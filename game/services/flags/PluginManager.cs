using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>
/// The game's switchable flags with the build's values. Seven of them (the ones with a remote key) may
/// be overwritten once per start by the remote configuration. First instance wins and survives scene loads.
/// </summary>
public sealed class PluginManager : Component
{
    private static PluginManager? _ins;

    /// <summary>The instance, or null after logging the missing-manager line.</summary>
    public static PluginManager? ins
    {
        get
        {
            var i = Existing;
            if (i == null) Log.Error(string.Format("Lỗi null  '{0}' ", nameof(PluginManager)));
            return i;
        }
    }

    /// <summary>The instance without logging when it is missing.</summary>
    public static PluginManager? Existing =>
        _ins != null && _ins.IsAlive && ReferenceEquals(_ins.World, World.Current) ? _ins : null;

    public bool isCDPR_CCPA = false;
    public bool AOA_FirstOpen = false;
    public bool AOA_SessionStart = true;
    public bool AOA_SwitchApps = true;
    public long AOA_SwitchApps_Seconds = 15;
    public long Level_PopupTurnOnInternet = 2;
    public bool OpenMinigameBosses = true;
    public bool isShowBooster = true;
    public long timeOffer = 180;
    public bool FreeChar_Loading = true;
    public bool TryFree_FormHome = true;
    public long GoldOffer_Shop = 300;

    // Remote keys: "isHideQuickPlay", "isNoInter_NoBanner", "ShowInter_ByEndgame", "ShowInter_ByWin",
    // "NodeStart_WinAll", "NodeIncease_WinAll", "Capping_Inter".
    public bool isHideQuickPlay = false;
    public bool isNoInter_NoBanner = true;
    public long ShowInter_ByEndgame = 2;
    public long ShowInter_ByWin = 2;
    public long NodeStart_WinAll = 5;
    public long NodeIncease_WinAll = 1;
    public long Capping_Inter = 25;

    /// <summary>Set 6 s after the first-open flow starts: stop waiting for the remote flags.</summary>
    public bool isNoWait_RemoteConfig;
    /// <summary>Set 3 s after the app-open wait starts: stop waiting for an app-open ad.</summary>
    public bool isSkipAOA;

    /// <summary>The first-open flow (consent, app-open ad, user properties) has finished.</summary>
    public bool isFirstOpen_Done;

    /// <summary>Starts and runs the services; null until the service start-up exists.</summary>
    public IServiceStartup? services;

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
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_ins, this)) _ins = null;
    }

    /// <summary>Starts analytics, app-open ads, consent and ads.</summary>
    public void InitAll()
    {
        Log.Warning("PluginManager_InitAll");
        if (services == null) return;
        try { services.InitAll(this); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi InitAll: " + e.Message); }
    }

    /// <summary>
    /// Runs the first-open flow and sets <see cref="isFirstOpen_Done"/> when it has finished. Without the
    /// service start-up there is no flow: the start-up user properties are set and it is done at once.
    /// </summary>
    public void FirstOpen()
    {
        Log.Warning("PluginManager_FirstOpen");
        if (services == null)
        {
            // No consent or app-open ad to wait for: only the start-up user properties remain.
            AnalyticsManager.Existing?.StartGame_UserProperty();
            isFirstOpen_Done = true;
            return;
        }
        try { services.FirstOpen(this, () => isFirstOpen_Done = true); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Lỗi FirstOpen: " + e.Message);
            isFirstOpen_Done = true;
        }
    }
}

/// <summary>The service start-up behind <see cref="PluginManager.InitAll"/> and <see cref="PluginManager.FirstOpen"/>.</summary>
public interface IServiceStartup
{
    void InitAll(PluginManager plugin);

    /// <summary>Runs the first-open flow and calls <paramref name="done"/> once when it has finished.</summary>
    void FirstOpen(PluginManager plugin, Action done);
}
