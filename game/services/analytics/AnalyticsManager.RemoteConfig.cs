using System.Collections;
using System.Globalization;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Sequences;

namespace PocketParty.Game;

// The remote-configuration side of the analytics client: start it, fetch once, copy the seven remote keys
// into the flags. The service finishes its work off the main thread; the sequences here poll its tasks once
// per frame, so every flag is written on the main thread.
public sealed partial class AnalyticsManager
{
    /// <summary>The remote configuration; null makes none (the flags keep the build's values).</summary>
    public IRemoteConfigService? remoteConfig;

    /// <summary>The client's dependencies are available.</summary>
    public bool analyticsReady;
    /// <summary>The dependency check is running.</summary>
    public bool analyticsIniting;
    /// <summary>The fetch has returned, well or not.</summary>
    public bool is_remote_config_done;
    /// <summary>The flags have been read from a configuration with values.</summary>
    public bool is_remote_config_success;
    /// <summary>The fetch has returned and no configuration is set at all (no file, no address): nothing can come.</summary>
    public bool is_remote_config_unset;

    /// <summary>Starts the client and, once it is ready, the fetch.</summary>
    public void Init() => StartCoroutine(ie_Init());

    private IEnumerator ie_Init()
    {
        Task<RemoteDependencyStatus>? check = null;
        try
        {
            analyticsIniting = true;
            check = (remoteConfig ?? throw new InvalidOperationException("no remote configuration service")).CheckDependenciesAsync();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            analyticsIniting = false;
            Log.Error("Lỗi Init Analytics: " + e.Message);
        }
        if (check != null)
        {
            while (!check.IsCompleted) yield return null;
            analyticsIniting = false;
            if (check.Status == TaskStatus.RanToCompletion && check.Result == RemoteDependencyStatus.Available)
            {
                analyticsReady = true;
                Log.Warning("Analytics ready");
            }
            else Log.Error("Lỗi Init Analytics: dependencies " + (check.Status == TaskStatus.RanToCompletion ? check.Result.ToString() : check.Status.ToString()));
        }
        while (analyticsIniting) yield return null;
        if (analyticsReady) Fetch();
        else Log.Error("Lỗi Init Analytics: the analytics client could not be started");
    }

    /// <summary>Fetches with no completion of interest.</summary>
    public void Fetch() => fetch(static _ => { });

    /// <summary>Fetches (cache expiration zero) and reports success or failure to <paramref name="completionHandler"/>.</summary>
    public void fetch(Action<bool> completionHandler)
    {
        Task task;
        try
        {
            var rc = remoteConfig ?? throw new InvalidOperationException("no remote configuration service");
            task = rc.FetchAsync(TimeSpan.Zero);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            is_remote_config_done = true;
            Log.Error("Lỗi fetch:" + e.Message);
            return;
        }
        StartCoroutine(ie_Fetched(task, completionHandler));
    }

    private IEnumerator ie_Fetched(Task task, Action<bool> completion)
    {
        while (!task.IsCompleted) yield return null;
        is_remote_config_done = true;
        var rc = remoteConfig!;
        foreach (var p in rc.Problems) Log.Warning("RemoteConfig: " + p);
        if (task.IsCanceled || task.IsFaulted)
        {
            Log.Error("Lỗi RemoteConfig: fetch failed");
            is_remote_config_success = false;
            Complete(completion, false);
            yield break;
        }
        Log.Warning("RemoteConfig fetch completed");
        Log.Warning("RemoteConfig count0s_" + rc.Count.ToString(CultureInfo.InvariantCulture));
        rc.Activate();
        if (rc.Count > 0) { RefrectProperties(); Complete(completion, true); yield break; }
        yield return new WaitForSecondsRealtime(0.5f);
        Log.Warning("RemoteConfig count0.5s_" + rc.Count.ToString(CultureInfo.InvariantCulture));
        if (rc.Count > 0) { RefrectProperties(); Complete(completion, true); yield break; }
        yield return new WaitForSecondsRealtime(1.5f);
        Log.Warning("RemoteConfig count2s_" + rc.Count.ToString(CultureInfo.InvariantCulture));
        if (rc.Count > 0) { RefrectProperties(); Complete(completion, true); yield break; }
        is_remote_config_success = false;
        // A desktop player with no configuration set is not a failure: the build's values are the configuration.
        if (rc.Source == "none" && rc.Problems.Count == 0)
        {
            is_remote_config_unset = true;
            Log.Warning("RemoteConfig: no remote configuration is set; the flags keep the build's values");
        }
        else Log.Error("Lỗi RemoteConfig: fetch failed");
        Complete(completion, false);
    }

    private static void Complete(Action<bool> completion, bool ok)
    {
        try { completion(ok); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi fetch: " + e.Message); }
    }

    /// <summary>Copies the seven remote keys into the flags, in their order; a key that is missing or of the wrong type keeps its flag.</summary>
    public void RefrectProperties()
    {
        try
        {
            var rc = remoteConfig;
            var p = PluginManager.Existing;
            if (rc == null || rc.Count == 0)
            {
                Log.Error("Lỗi RemoteConfig bị Null");
                return;
            }
            if (p == null) throw new InvalidOperationException("PluginManager is missing");
            p.isHideQuickPlay = Read("isHideQuickPlay", p.isHideQuickPlay);
            p.isNoInter_NoBanner = Read("isNoInter_NoBanner", p.isNoInter_NoBanner);
            p.ShowInter_ByEndgame = Read("ShowInter_ByEndgame", p.ShowInter_ByEndgame);
            p.ShowInter_ByWin = Read("ShowInter_ByWin", p.ShowInter_ByWin);
            // The content has no separate order for iOS devices: the one order serves both.
            p.NodeStart_WinAll = Read("NodeStart_WinAll", p.NodeStart_WinAll);
            p.NodeIncease_WinAll = Read("NodeIncease_WinAll", p.NodeIncease_WinAll);
            p.Capping_Inter = Read("Capping_Inter", p.Capping_Inter);
            is_remote_config_success = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi RemoteConfig: " + e.Message); }
    }

    private bool Read(string key, bool current)
    {
        GetValue_RemoteConfig(key, out bool v, current);
        Log.Warning("RemoteConfig: " + key + " = " + (v ? "True" : "False"));
        return v;
    }

    private long Read(string key, long current)
    {
        GetValue_RemoteConfig(key, out long v, current);
        Log.Warning("RemoteConfig: " + key + " = " + v.ToString(CultureInfo.InvariantCulture));
        return v;
    }

    /// <summary>The remote value of <paramref name="key"/>; the flag's own value when the configuration lacks it, or it has the wrong type (one warning).</summary>
    public bool GetValue_RemoteConfig(string key, out bool value, bool fallback = false)
    {
        value = fallback;
        var state = remoteConfig != null ? remoteConfig.TryGetBool(key, out value) : RemoteValueState.Missing;
        if (state != RemoteValueState.Ok) value = fallback;
        if (state == RemoteValueState.WrongType) Log.Warning("RemoteConfig: " + key + " is not true or false; the flag keeps its value");
        return state == RemoteValueState.Ok;
    }

    /// <inheritdoc cref="GetValue_RemoteConfig(string, out bool, bool)"/>
    public bool GetValue_RemoteConfig(string key, out long value, long fallback = 0)
    {
        value = fallback;
        var state = remoteConfig != null ? remoteConfig.TryGetLong(key, out value) : RemoteValueState.Missing;
        if (state != RemoteValueState.Ok) value = fallback;
        if (state == RemoteValueState.WrongType) Log.Warning("RemoteConfig: " + key + " is not a whole number; the flag keeps its value");
        return state == RemoteValueState.Ok;
    }
}
