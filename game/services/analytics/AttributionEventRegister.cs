/*
 * Gives the game one call per attribution event, each pairing a fixed event name with its values
 * and passing both through Send to the analytics manager. The class keeps no state: Send looks the
 * manager up on every call, so events raised while there is none are dropped.
 */
namespace PocketParty.Game;

/// <summary>The attribution events: text values, sent in every build through the analytics manager.</summary>
public static class AttributionEventRegister
{
    /// <summary>
    /// Reporting must not break gameplay, so a failure here is logged with the event's name and
    /// goes no further; only OutOfMemoryException passes through.
    /// </summary>
    private static void Send(string name, params AnalyticsParameter[] values)
    {
        try { AnalyticsManager.Existing?.SendAttribution(name, values); }
        catch (Exception e) when (e is not OutOfMemoryException) { PocketParty.Engine.Logging.Log.Error("Lỗi " + name + ": " + e.Message); }
    }

    /// <summary>"af_level_achieved" with the advanced match count, the minigame's name and the result.</summary>
    public static void af_achievement_unlocked(int level, string nameMinigame, bool isWin) =>
        Send("af_level_achieved",
            AnalyticsParameter.Of("af_level", AnalyticsParameter.TextOf(level)),
            AnalyticsParameter.Of("content_id", nameMinigame ?? ""),
            AnalyticsParameter.Of("af_win", AnalyticsParameter.TextOf(isWin)));

    /// <summary>
    /// Turns the minigame into its text and hands over to the string overload.
    /// </summary>
    public static void af_achievement_unlocked(int level, Minigame minigame, bool isWin) =>
        af_achievement_unlocked(level, minigame.ToString(), isWin);

    public static void af_inters_ad_eligible() => Send("af_inters_ad_eligible");
    public static void af_inters_api_called() => Send("af_inters_api_called");
    public static void af_inters_displayed() => Send("af_inters_displayed");
    public static void af_rewarded_ad_eligible() => Send("af_rewarded_ad_eligible");
    public static void af_rewarded_api_called() => Send("af_rewarded_api_called");
    public static void af_rewarded_displayed() => Send("af_rewarded_displayed");
    public static void af_rewarded_ad_completed() => Send("af_rewarded_ad_completed");
}
