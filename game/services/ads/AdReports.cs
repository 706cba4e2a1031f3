using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>
/// Where the ad gateway's analytics and attribution calls go. Calls are fire-and-forget; an
/// implementation must not throw (the gateway guards them anyway).
/// </summary>
public interface IAdReports
{
    /// <summary>The attribution service's device identifier (the ad service's user id); empty when unknown.</summary>
    string DeviceId { get; }

    /// <summary>An analytics event by its wire name ("ads_inter_click" …) with its parameters in order.</summary>
    void Analytics(string name, params (string Key, object Value)[] parameters);

    /// <summary>An attribution event by its wire name ("af_inters_displayed" …).</summary>
    void Attribution(string name);

    /// <summary>One paid impression.</summary>
    void Revenue(ImpressionData data);
}

/// <summary>
/// The gateway's reports through the analytics manager (events, attribution, the paid-impression pair);
/// without one, events go to the data manager's sink and attribution events only to the log.
/// </summary>
public sealed class AdReportsToAnalytics : IAdReports
{
    public string DeviceId => "";

    public void Analytics(string name, params (string Key, object Value)[] parameters)
    {
        var sink = DataManager.Existing?.analytics;
        if (sink == null) return;
        try { sink.LogEvent(name, parameters); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi LogEvent: " + e.Message); }
    }

    public void Attribution(string name)
    {
        var manager = AnalyticsManager.Existing;
        if (manager != null) manager.SendAttribution(name);
        else Log.Info("Attribution event " + name);
    }

    public void Revenue(ImpressionData d)
    {
        var manager = AnalyticsManager.Existing;
        if (manager != null) { manager.ADS_RevenuePain(d); return; }
        Analytics("ad_impression",
            ("ad_platform", "PocketMediation"), ("ad_source", d.NetworkName), ("ad_unit_name", d.AdUnitIdentifier),
            ("currency", "USD"), ("value", d.Revenue), ("placement", d.Placement),
            ("country_code", d.CountryCode), ("ad_format", d.AdFormat));
    }

}
