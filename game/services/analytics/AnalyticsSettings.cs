using System.Globalization;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Storage;

namespace PocketParty.Game;

/// <summary>
/// Where the analytics go besides the record file, and how hard delivery tries. Read from the stored
/// settings or handed over by the host. The collector key is a setting and is never logged.
/// </summary>
public sealed class AnalyticsSettings
{
    public const string KeyCollectorUrl = "Analytics_CollectorUrl";
    public const string KeyCollectorKey = "Analytics_CollectorKey";
    public const string KeyForceOffline = "Analytics_ForceOffline";

    /// <summary>The collector's address (https, or http on this machine only); empty sends nothing out.</summary>
    public string CollectorUrl = "";

    /// <summary>Sent as a bearer token when set.</summary>
    public string CollectorKey = "";

    /// <summary>Acts as if the device had no connection (testing the offline paths).</summary>
    public bool ForceOffline;

    /// <summary>The most lines kept waiting for the collector; the oldest go first beyond it.</summary>
    public int MaxQueuedLines = 5000;

    /// <summary>Lines per request.</summary>
    public int BatchSize = 50;

    /// <summary>A request taking longer than this counts as failed.</summary>
    public TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    /// <summary>First wait after a failed delivery; doubles per failure up to <see cref="RetryMax"/>.</summary>
    public TimeSpan RetryMin = TimeSpan.FromSeconds(2);

    public TimeSpan RetryMax = TimeSpan.FromMinutes(2);

    /// <summary>
    /// The settings kept in the store: "Analytics_CollectorUrl", "Analytics_CollectorKey" (strings) and
    /// "Analytics_ForceOffline" (an int, 1 for on, or the text "true").
    /// </summary>
    public static AnalyticsSettings FromStore(KeyValueStore? store)
    {
        var s = new AnalyticsSettings();
        if (store == null) return s;
        s.CollectorUrl = store.GetString(KeyCollectorUrl).Trim();
        s.CollectorKey = store.GetString(KeyCollectorKey).Trim();
        s.ForceOffline = store.GetInt(KeyForceOffline) != 0
            || string.Equals(store.GetString(KeyForceOffline).Trim(), "true", StringComparison.OrdinalIgnoreCase);
        return s;
    }

    /// <summary>
    /// The collector address when it may be used: absolute http(s), and plain http only to this machine
    /// (the key and the player's events would otherwise cross the network in the clear). Anything else
    /// logs one error and sends nothing out.
    /// </summary>
    public Uri? CollectorUri()
    {
        if (string.IsNullOrWhiteSpace(CollectorUrl)) return null;
        switch (ServiceAddress.Check(CollectorUrl, out var uri))
        {
            case ServiceAddressProblem.None:
                return uri;
            case ServiceAddressProblem.HasCredentials:
                Log.Error("Lỗi Analytics: the collector address carries a user name or password; put the key in "
                    + KeyCollectorKey + " instead; nothing is sent out");
                return null;
            case ServiceAddressProblem.PlainHttpRemote:
                Uri.TryCreate(CollectorUrl.Trim(), UriKind.Absolute, out var remote);
                Log.Error("Lỗi Analytics: the collector " + remote?.Host + " must be reached over https; nothing is sent out");
                return null;
            default:
                Log.Error("Lỗi Analytics: the collector address is not an http(s) address; nothing is sent out");
                return null;
        }
    }

    /// <summary>The address without path or query, for log lines.</summary>
    public static string Describe(Uri uri) => uri.Scheme + "://" + uri.Authority;

    internal int QueueLimit => Math.Max(1, MaxQueuedLines);
    internal int Batch => Math.Clamp(BatchSize, 1, 1000);

    /// <summary>The wait after <paramref name="failures"/> failures in a row (1 → RetryMin).</summary>
    public TimeSpan RetryDelay(int failures)
    {
        if (failures <= 0) return TimeSpan.Zero;
        double min = Math.Max(1, RetryMin.TotalMilliseconds);
        double max = Math.Max(min, RetryMax.TotalMilliseconds);
        double ms = min * Math.Pow(2, Math.Min(failures - 1, 30));
        return TimeSpan.FromMilliseconds(Math.Min(ms, max));
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "collector {0}, offline {1}", string.IsNullOrEmpty(CollectorUrl) ? "none" : "set", ForceOffline);
}
