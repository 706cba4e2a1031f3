using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>
/// The game's analytics: one operation per event with its fixed name and parameter order, the user
/// properties, and the start-up property step. Reports go to <see cref="backend"/> (the game's own
/// analytics layer unless replaced). Analytics events are not sent from a debug build; user properties
/// and attribution events are. First instance wins; it lives in the boot scene and survives scene loads.
/// Nothing here throws to the caller.
/// </summary>
public sealed partial class AnalyticsManager : Singleton<AnalyticsManager>, IGameAnalytics
{
#if DEBUG
    /// <summary>True in the Debug configuration.</summary>
    public const bool BuildIsDebug = true;
#else
    /// <summary>True in the Debug configuration.</summary>
    public const bool BuildIsDebug = false;
#endif

    /// <summary>The fixed name sent as "ad_platform".</summary>
    public const string AdPlatformName = "inhouse";

    /// <summary>A debug build: analytics events are dropped, properties and attribution still go out.</summary>
    public bool isDebugBuild = BuildIsDebug;

    /// <summary>
    /// Where reports go; null at creation makes the game's own recorder from the two fields below (when
    /// there is a data folder or a collector).
    /// </summary>
    public IAnalyticsBackend? backend;

    /// <summary>Folder of "analytics.jsonl"; null records in memory only.</summary>
    public string? dataDirectory;

    /// <summary>Collector and delivery settings; null reads nothing and sends nothing out.</summary>
    public AnalyticsSettings? settings;

    /// <summary>
    /// Sees every report the game makes before the build's filter (a host's tap, tests); null for none.
    /// </summary>
    public IGameAnalytics? tap;

    private AnalyticsRecorder? _ownRecorder;

    /// <summary>The recorder this manager made, if it made one.</summary>
    public AnalyticsRecorder? Recorder => _ownRecorder;

    protected override void OnAwake()
    {
        World.DontDestroyOnLoad(GameObject);
        if (settings != null) DeviceConnection.ForceOffline = settings.ForceOffline;
        // Nowhere to keep or send reports (no data folder, no collector): nothing to start.
        bool somewhere = !string.IsNullOrWhiteSpace(dataDirectory) || !string.IsNullOrWhiteSpace(settings?.CollectorUrl);
        if (backend == null && somewhere)
        {
            try { backend = _ownRecorder = new AnalyticsRecorder(dataDirectory, settings); }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi Analytics: " + e.Message); }
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && IsInstance) _ownRecorder?.Flush(TimeSpan.FromSeconds(1));
    }

    protected override void OnApplicationQuit()
    {
        if (IsInstance) _ownRecorder?.Flush(TimeSpan.FromSeconds(2));
    }

    protected override void OnDestroy()
    {
        bool mine = IsInstance;
        base.OnDestroy();
        if (!mine) return;
        _ownRecorder?.Dispose();
        _ownRecorder = null;
    }

    // ---- sending ------------------------------------------------------------------------------------

    private DateTime Now()
    {
        try { return World.Clock.Now; }
        catch (Exception e) when (e is not OutOfMemoryException) { return DateTime.Now; }
    }

    /// <summary>Sends an analytics event (dropped in a debug build, except to the tap).</summary>
    public void SendEvent(string name, params AnalyticsParameter[] parameters)
    {
        var t = tap;
        if (t != null)
        {
            var loose = new (string Key, object Value)[parameters.Length];
            for (int i = 0; i < parameters.Length; i++) loose[i] = (parameters[i].Key, parameters[i].Boxed);
            t.LogEvent(name, loose);
        }
        if (isDebugBuild) return;
        backend?.Record(new AnalyticsRecord(Now(), AnalyticsRecordKind.Event, name, parameters));
    }

    /// <summary>Sends an attribution event with text values (in every build).</summary>
    public void SendAttribution(string name, params AnalyticsParameter[] values) =>
        backend?.Record(new AnalyticsRecord(Now(), AnalyticsRecordKind.Attribution, name, values));

    /// <summary>Guards one event: a failure is logged with the operation's name and goes no further.</summary>
    private void Event(string operation, string name, params AnalyticsParameter[] parameters)
    {
        try { SendEvent(name, parameters); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi " + operation + ": " + e.Message); }
    }

    private static AnalyticsParameter P(string key, string? value) => AnalyticsParameter.Of(key, value ?? "");
    private static AnalyticsParameter P(string key, int value) => AnalyticsParameter.Of(key, AnalyticsParameter.TextOf(value));
    private static AnalyticsParameter P(string key, bool value) => AnalyticsParameter.Of(key, AnalyticsParameter.TextOf(value));

    /// <summary>True while the current match is a quick-play match.</summary>
    public static bool IsQuickGame() => GameManager.Existing is { } g && g.minigameQuickPlay != Minigame.None;

    /// <summary>"checkpoint_01" … "checkpoint_20" (any prefix); null above 20 or below 0.</summary>
    public static string? CheckpointName(string prefix, int totalLevel)
    {
        if (totalLevel < 0 || totalLevel > 20) return null;
        return totalLevel < 10
            ? prefix + "0" + AnalyticsParameter.TextOf(totalLevel)
            : prefix + AnalyticsParameter.TextOf(totalLevel);
    }

    // ---- user properties ------------------------------------------------------------------------------

    /// <summary>Sets a user property (in every build); a failure logs "Lỗi OnSetProperty: " and the name.</summary>
    public void OnSetProperty(string key, string value)
    {
        try
        {
            tap?.SetUserProperty(key, value ?? "");
            backend?.Record(new AnalyticsRecord(Now(), AnalyticsRecordKind.Property, key,
                new[] { AnalyticsParameter.Of("value", value ?? "") }));
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi OnSetProperty: " + key); }
    }

    public void OnSetProperty(string key, long value) => OnSetProperty(key, AnalyticsParameter.TextOf(value));

    /// <summary>
    /// The start-up property step (end of start-up): nothing in a debug build. Within the first week the
    /// day's retention property once per day index, then the four day-limited properties; "first_open"
    /// on the very first session; "level_played_1stday" while no day has passed.
    /// </summary>
    public void StartGame_UserProperty()
    {
        if (isDebugBuild) return;
        try
        {
            var data = DataManager.ins;
            if (data == null) return;
            var s = data.gameSave;
            if (s.totalDays <= 7)
            {
                // A clock set back can make the day count negative: no day index to mark then.
                var flags = s.analytics_retent_type;
                if (flags != null && s.totalDays >= 0 && s.totalDays < flags.Length && !flags[s.totalDays])
                {
                    OnSetProperty("retent_type", s.totalDays);
                    flags[s.totalDays] = true;
                    data.SaveGame();
                }
                OnSetProperty("days_played", s.daysPlayed);
                OnSetProperty("level_played", s.levelPass);
                OnSetProperty("total_currency", s.gold);
                OnSetProperty("start_minigame", s.levelStart);
            }
            if (s.totalSession == 0) first_open();
            if (s.daysPlayed == 0) OnSetProperty("level_played_1stday", s.levelPass);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi StartGame_UserProperty: " + e.Message); }
    }

    // ---- match events ---------------------------------------------------------------------------------

    public void first_open() => Event(nameof(first_open), "first_open");

    /// <summary>The checkpoint of the match about to start (<paramref name="totalLevel"/> = levelEnded + 1).</summary>
    public void check_point(int totalLevel, string name_game_cur, int rank, int map)
    {
        var name = CheckpointName("checkpoint_", totalLevel);
        if (name == null) return;
        Event(nameof(check_point), name, P("name_game_cur", name_game_cur), P("rank", rank), P("map", map), P("isQuickGame", IsQuickGame()));
    }

    /// <summary>The end-of-match checkpoint (<paramref name="totalLevel"/> = levelEnded + 1, before it advances).</summary>
    public void checkpoint_endgame(int totalLevel, string name_game_cur, int rank, int map, bool isWin)
    {
        var name = CheckpointName("checkpoint_endgame_", totalLevel);
        if (name == null) return;
        Event(nameof(checkpoint_endgame), name, P("name_game_cur", name_game_cur), P("rank", rank), P("map", map),
            P("isQuickGame", IsQuickGame()), P("is_win", isWin ? "win" : "lose"));
    }

    public void level_start(Minigame minigame, int rank, int map, int totalLevel, int current_money) =>
        level_start(minigame.ToString(), rank, map, totalLevel, current_money);

    public void level_start(string minigame, int rank, int map, int totalLevel, int current_money)
    {
        bool quick = IsQuickGame();
        Event(nameof(level_start), "level_start", P("name_game_cur", minigame), P("rank", rank), P("map", map),
            P("level", totalLevel), P("isQuickGame", quick), P("current_money", current_money));
        Event(nameof(level_start), "level_start_" + minigame, P("rank", rank), P("map", map),
            P("level", totalLevel), P("isQuickGame", quick), P("current_money", current_money));
    }

    public void level_revive(Minigame minigame, int rank, int map, int totalLevel, int seconds_remaining, bool isRewardAds) =>
        level_revive(minigame.ToString(), rank, map, totalLevel, seconds_remaining, isRewardAds);

    public void level_revive(string minigame, int rank, int map, int totalLevel, int seconds_remaining, bool isRewardAds)
    {
        bool quick = IsQuickGame();
        Event(nameof(level_revive), "level_revive", P("name_game_cur", minigame), P("rank", rank), P("map", map),
            P("level", totalLevel), P("isQuickGame", quick), P("seconds_remaining", seconds_remaining), P("reward_Ads", isRewardAds));
        Event(nameof(level_revive), "level_revive_" + minigame, P("rank", rank), P("map", map),
            P("level", totalLevel), P("isQuickGame", quick), P("seconds_remaining", seconds_remaining), P("reward_Ads", isRewardAds));
    }

    public void level_complete(Minigame minigame, int rank, int map, int totalLevel, int real_time_played) =>
        level_complete(minigame.ToString(), rank, map, totalLevel, real_time_played);

    public void level_complete(string minigame, int rank, int map, int totalLevel, int real_time_played)
    {
        bool quick = IsQuickGame();
        Event(nameof(level_complete), "level_complete", P("name_game_cur", minigame), P("rank", rank), P("map", map),
            P("level", totalLevel), P("isQuickGame", quick), P("real_time_played", real_time_played));
        Event(nameof(level_complete), "level_complete_" + minigame, P("rank", rank), P("map", map),
            P("level", totalLevel), P("isQuickGame", quick), P("real_time_played", real_time_played));
    }

    public void level_fail(Minigame minigame, int rank, int map, int totalLevel, int failcount) =>
        level_fail(minigame.ToString(), rank, map, totalLevel, failcount);

    public void level_fail(string minigame, int rank, int map, int totalLevel, int failcount)
    {
        bool quick = IsQuickGame();
        Event(nameof(level_fail), "level_fail", P("name_game_cur", minigame), P("rank", rank), P("map", map),
            P("level", totalLevel), P("isQuickGame", quick), P("failcount", failcount));
        Event(nameof(level_fail), "level_fail_" + minigame, P("rank", rank), P("map", map),
            P("level", totalLevel), P("isQuickGame", quick), P("failcount", failcount));
    }

    // ---- gold ---------------------------------------------------------------------------------------

    public void earn_virtual_currency(string virtual_currency_name, long amount, string source) =>
        Event(nameof(earn_virtual_currency), "earn_virtual_currency", P("virtual_currency_name", virtual_currency_name),
            AnalyticsParameter.Of("value", amount), P("source", source));

    public void spend_virtual_currency(string virtual_currency_name, long amount, string item_name) =>
        Event(nameof(spend_virtual_currency), "spend_virtual_currency", P("virtual_currency_name", virtual_currency_name),
            AnalyticsParameter.Of("value", amount), P("item_name", item_name));

    // ---- interstitials ------------------------------------------------------------------------------

    public void ads_inter_click() => Event(nameof(ads_inter_click), "ads_inter_click");
    public void ads_inter_load() => Event(nameof(ads_inter_load), "ads_inter_load");
    public void ads_inter_start_show() => Event(nameof(ads_inter_start_show), "ads_inter_start_show");
    public void ads_inter_displayed() => Event(nameof(ads_inter_displayed), "ads_inter_displayed");
    public void ads_inter_closed() => Event(nameof(ads_inter_closed), "ads_inter_closed");

    /// <summary>"errormsg" = "Load Fail: " + the error text (the prefix is added when the caller left it off).</summary>
    public void ads_inter_load_fail(string errormsg) =>
        Event(nameof(ads_inter_load_fail), "ads_inter_load_fail", P("errormsg", Prefixed("Load Fail: ", errormsg)));

    /// <summary>"errormsg" = "Display Fail: " + the error text (the prefix is added when the caller left it off).</summary>
    public void ads_inter_fail(string errormsg) =>
        Event(nameof(ads_inter_fail), "ads_inter_fail", P("errormsg", Prefixed("Display Fail: ", errormsg)));

    private static string Prefixed(string prefix, string? text)
    {
        text ??= "";
        return text.StartsWith(prefix, StringComparison.Ordinal) ? text : prefix + text;
    }

    // ---- rewarded ads -------------------------------------------------------------------------------

    public void ads_reward_offer(string placement, string reward) => Reward(nameof(ads_reward_offer), placement, reward);
    public void ads_reward_click(string placement, string reward) => Reward(nameof(ads_reward_click), placement, reward);
    public void ads_reward_start_show(string placement, string reward) => Reward(nameof(ads_reward_start_show), placement, reward);
    public void ads_reward_displayed(string placement, string reward) => Reward(nameof(ads_reward_displayed), placement, reward);
    public void ads_reward_complete(string placement, string reward) => Reward(nameof(ads_reward_complete), placement, reward);

    /// <summary><paramref name="errormsg"/> is sent as given: "Load Fail: " or "Display Fail: " + the error text.</summary>
    public void ads_reward_fail(string placement, string reward, string errormsg) =>
        Event(nameof(ads_reward_fail), "ads_reward_fail", P("placement", placement), P("reward", reward), P("errormsg", errormsg));

    private void Reward(string name, string placement, string reward) =>
        Event(name, name, P("placement", placement), P("reward", reward));

    // ---- impressions --------------------------------------------------------------------------------

    /// <summary>Sends "ad_impression" and then, separately, "ad_impression_zek" with the same parameters.</summary>
    public void ADS_RevenuePain(ImpressionData impressionData)
    {
        AnalyticsParameter[] parameters;
        try { parameters = ImpressionParameters(impressionData); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Lỗi ADS_RevenuePain: " + e.Message);
            return;
        }
        try { SendEvent("ad_impression", parameters); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi ADS_RevenuePain: " + e.Message); }
        try { SendEvent("ad_impression_zek", parameters); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi ad_impression_zek: " + e.Message); }
    }

    private static AnalyticsParameter[] ImpressionParameters(ImpressionData d)
    {
        ArgumentNullException.ThrowIfNull(d);
        return new[]
        {
            P("ad_platform", AdPlatformName),
            P("ad_source", d.NetworkName),
            P("ad_unit_name", d.AdUnitIdentifier),
            P("currency", "USD"),
            AnalyticsParameter.Of("value", d.Revenue),
            P("placement", d.Placement),
            P("country_code", d.CountryCode),
            P("ad_format", d.AdFormat),
        };
    }

    // ---- the core's seam ------------------------------------------------------------------------------

    void IGameAnalytics.SetUserProperty(string name, string value) => OnSetProperty(name, value);

    void IGameAnalytics.LogEvent(string name, params (string Key, object Value)[] parameters)
    {
        try
        {
            parameters ??= Array.Empty<(string, object)>();
            var typed = new AnalyticsParameter[parameters.Length];
            for (int i = 0; i < parameters.Length; i++) typed[i] = AnalyticsParameter.FromObject(parameters[i].Key, parameters[i].Value);
            SendEvent(name, typed);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi LogEvent: " + e.Message); }
    }
}
