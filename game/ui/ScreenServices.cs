using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>
/// The services the screens call: analytics through the analytics manager (or the data manager's sink
/// without one), rewarded ads through the ad gateway <see cref="MaxManager"/>.
/// </summary>
public static class ScreenServices
{
    /// <summary>
    /// Asks the ad gateway for a rewarded ad. Without a gateway an ad-free build grants the reward at once,
    /// and any other build reports that no ad is ready.
    /// </summary>
    public static void ShowRewardedAd(string placement, string reward, Action onFinish, Action? onFail)
    {
        var ads = MaxManager.Existing;
        if (ads != null)
        {
            ads.ShowRewardedAd(placement, reward, onFinish, onFail);
            return;
        }
        Log.Error(string.Format("Lỗi null  '{0}' ", nameof(MaxManager)));
        if (GameManager.Existing?.isRemoveAllAds == true) onFinish();
        else onFail?.Invoke();
    }

    private static IGameAnalytics? Analytics => DataManager.Existing?.analytics;

    private static void Send(string name, params (string Key, object Value)[] parameters)
    {
        var a = Analytics;
        if (a == null) return;
        try { a.LogEvent(name, parameters); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi LogEvent: " + e.Message); }
    }

    /// <summary>"checkpoint_01" … "checkpoint_20" for the match about to start; nothing above 20.</summary>
    public static string? CheckpointName(int totalLevel) => AnalyticsManager.CheckpointName("checkpoint_", totalLevel);

    public static void check_point(int totalLevel, string name_game_cur, int rank, int map)
    {
        var manager = AnalyticsManager.Existing;
        if (manager != null) { manager.check_point(totalLevel, name_game_cur, rank, map); return; }
        string? name = CheckpointName(totalLevel);
        if (name == null) return;
        bool quick = AnalyticsManager.IsQuickGame();
        Send(name, ("name_game_cur", name_game_cur), ("rank", rank.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("map", map.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("isQuickGame", quick ? "True" : "False"));
    }

    public static void ads_reward_offer(string placement, string reward)
    {
        var manager = AnalyticsManager.Existing;
        if (manager != null) { manager.ads_reward_offer(placement, reward); return; }
        Send("ads_reward_offer", ("placement", placement ?? ""), ("reward", reward ?? ""));
    }
}
