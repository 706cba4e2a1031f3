/*
 * Builds a three-line text from the shared service managers and the saved consent answer, changing
 * nothing it reads. Each part has its own wording for a manager that is missing, so the panel can
 * ask before the services have started.
 */
using System.Globalization;
using PocketParty.Engine.Storage;

namespace PocketParty.Game;

/// <summary>The services at a glance, for the developer panel: consent, remote values and their source, ads loaded.</summary>
public static class ServiceState
{
    /// <summary>Three short lines.</summary>
    public static string Describe(KeyValueStore? store)
    {
        var plugin = PluginManager.Existing;
        string consent;
        // The build's flag is tested first, so a stored answer is not shown when consent is off.
        // An answer of 1 reads as agreed, another stored number as declined.
        if (plugin == null || !plugin.isCDPR_CCPA) consent = "not asked in this build";
        else if (store != null && store.HasKey(CDPR_CCPA.KeyAnswer)) consent = store.GetInt(CDPR_CCPA.KeyAnswer) == 1 ? "agreed" : "declined";
        else consent = "not answered";

        var analytics = AnalyticsManager.Existing;
        var rc = analytics?.remoteConfig;
        // Success is tested before done: a fetch that ended without success reads as build values,
        // one still running as fetching.
        string remote = rc == null ? "none"
            : analytics!.is_remote_config_success ? rc.Source + ", " + rc.Count.ToString(CultureInfo.InvariantCulture) + " values"
            : analytics.is_remote_config_done ? "none read (" + rc.Source + "); build values" : "fetching";
        string flags = plugin == null ? "" : " | no inter " + Yes(plugin.isNoInter_NoBanner) + ", bar " + plugin.NodeStart_WinAll.ToString(CultureInfo.InvariantCulture)
            + "+" + plugin.NodeIncease_WinAll.ToString(CultureInfo.InvariantCulture);

        var ads = MaxManager.Existing;
        var aoa = AppOpenAdsManager.Existing;
        string loaded = "inter " + Yes(ads?.IsLoadInterstitial() ?? false) + ", reward " + Yes(ads?.isRewardedVideoAvailable() ?? false)
            + ", app-open " + Yes(aoa?.IsAdAvailable ?? false);
        return "Consent: " + consent + "\nRemote: " + remote + flags + "\nAds loaded: " + loaded;
    }

    private static string Yes(bool b) => b ? "yes" : "no";
}
