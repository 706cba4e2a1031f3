using System.Collections;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Sequences;

namespace PocketParty.Game;

/// <summary>
/// The services' start-up: <see cref="InitAll"/> starts analytics with the remote configuration, app-open ads,
/// the consent check and the ad mediation; <see cref="FirstOpen"/> waits — each wait with its deadline — for the
/// consent answer, the remote flags (6 s) and an app-open ad (3 s), shows that ad if the rules allow, sets the
/// start-up user properties and reports done. Both run as sequences on the flags' manager.
/// </summary>
public sealed class ServiceStartup : IServiceStartup
{
    /// <summary>Seconds after the first-open flow starts when it stops waiting for the remote flags.</summary>
    public const float RemoteConfigDeadline = 6f;
    /// <summary>Seconds the first-open flow waits for an app-open ad.</summary>
    public const float AppOpenDeadline = 3f;

    public void InitAll(PluginManager plugin) => plugin.StartCoroutine(ie_InitAll(plugin));

    private static IEnumerator ie_InitAll(PluginManager plugin)
    {
        Guard(() => AnalyticsManager.Existing?.Init(), "Analytics");
        yield return null;
        Guard(() => AppOpenAdsManager.Existing?.Init(), "AppOpenAds");
        yield return null;
        if (plugin.isCDPR_CCPA)
        {
            Guard(() => CDPR_CCPA.ins?.Init(), "CDPR_CCPA");
            yield return null;
        }
        Guard(() => MaxManager.Existing?.Init(), "MaxManager");
    }

    public void FirstOpen(PluginManager plugin, Action done) => plugin.StartCoroutine(ie_FirstOpen(plugin, done));

    private static IEnumerator ie_FirstOpen(PluginManager plugin, Action done)
    {
        Timer.Schedule(plugin, RemoteConfigDeadline, () => plugin.isNoWait_RemoteConfig = true);
        var consent = CDPR_CCPA.ins;
        if (plugin.isCDPR_CCPA && consent != null)
        {
            consent.ShowPopup();
            while (!consent.isComplete) yield return null;
        }
        var analytics = AnalyticsManager.Existing;
        // Without any configuration set nothing can arrive: no reason to sit out the deadline.
        while (!(analytics?.is_remote_config_success ?? false) && !(analytics?.is_remote_config_unset ?? false) && !plugin.isNoWait_RemoteConfig)
            yield return null;

        int sessions = DataManager.Existing?.gameSave.totalSession ?? 0;
        if ((plugin.AOA_FirstOpen && sessions == 0) || (plugin.AOA_SessionStart && sessions > 0))
        {
            Log.Warning("AOA_RemoteConfig TurnOn");
            Timer.Schedule(plugin, AppOpenDeadline, () => plugin.isSkipAOA = true);
            var aoa = AppOpenAdsManager.Existing;
            while (!(aoa?.IsAdAvailable ?? false) && !plugin.isSkipAOA) yield return null;
            if (aoa != null && aoa.IsAdAvailable)
            {
                Log.Warning("AOA_Goi ham show AOA");
                Guard(aoa.ShowAOA, "ShowAOA");
            }
        }
        Guard(() => analytics?.StartGame_UserProperty(), "StartGame_UserProperty");
        done();
    }

    private static void Guard(Action a, string what)
    {
        try { a(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi " + what + ": " + e.Message); }
    }
}
