using System.Globalization;
using System.Text.Json;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Storage;

namespace PocketParty.Game;

/// <summary>
/// Ad settings of a build: the mediation key, the six ad units and how our ad service behaves (fill,
/// latency, failures, how long a house ad runs). Read from an optional JSON file and then from the stored
/// settings (keys "Ads.&lt;field&gt;"). The key and the units are never written to the log; a bad value
/// is named in one warning (without its text) and the default is kept.
/// </summary>
public sealed class AdSettings
{
    public const string StorePrefix = "Ads.";

    public string sdkKey = "";
    public string interstitialUnit_Android = "";
    public string rewardedUnit_Android = "";
    public string bannerUnit_Android = "";
    public string interstitialUnit_IOS = "";
    public string rewardedUnit_IOS = "";
    public string bannerUnit_IOS = "";

    /// <summary>The device has a connection (loads are started only then).</summary>
    public bool online = true;

    /// <summary>Share of load requests that get an ad (0 … 1); the rest fail with "No fill".</summary>
    public float fillRate = 0.9f;

    /// <summary>Real seconds a load takes, drawn between these; an infinite value never answers.</summary>
    public float latencyMin = 0.4f, latencyMax = 1.5f;

    /// <summary>Share of shows that fail to display (0 … 1).</summary>
    public float failureRate = 0.02f;

    /// <summary>Real seconds an interstitial runs before it can be closed; a rewarded ad before it pays.</summary>
    public float interstitialSeconds = 5f, rewardedSeconds = 15f;

    /// <summary>Seconds between paid banner impressions while it shows.</summary>
    public float bannerRefreshSeconds = 30f;

    /// <summary>Real seconds after which a show the service has not answered counts as failed.</summary>
    public float showTimeoutSeconds = 10f;

    /// <summary>Revenue in US dollars reported per impression.</summary>
    public double revenueInterstitial = 0.004, revenueRewarded = 0.012, revenueBanner = 0.0004;

    public string networkName = "PocketHouse";
    public string countryCode = "US";

    public string InterstitialUnit(bool ios) => ios ? interstitialUnit_IOS : interstitialUnit_Android;
    public string RewardedUnit(bool ios) => ios ? rewardedUnit_IOS : rewardedUnit_Android;
    public string BannerUnit(bool ios) => ios ? bannerUnit_IOS : bannerUnit_Android;

    /// <summary>Never shows the key or the units.</summary>
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "AdSettings(key {0}, online {1}, fill {2}, latency {3}…{4} s, failure {5})",
            sdkKey.Length > 0 ? "set" : "not set", online, fillRate, latencyMin, latencyMax, failureRate);

    private static readonly string[] Secret =
    {
        nameof(sdkKey), nameof(interstitialUnit_Android), nameof(rewardedUnit_Android), nameof(bannerUnit_Android),
        nameof(interstitialUnit_IOS), nameof(rewardedUnit_IOS), nameof(bannerUnit_IOS),
    };

    /// <summary>The defaults, then the file (when given and present), then the stored settings.</summary>
    public static AdSettings Load(KeyValueStore? store, string? filePath = null)
    {
        var s = new AdSettings();
        if (!string.IsNullOrEmpty(filePath)) s.ApplyFile(filePath);
        if (store != null) s.ApplyStore(store);
        s.Check();
        return s;
    }

    public void ApplyFile(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("Ad settings file is not a JSON object; defaults kept");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string? text = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => null,
                };
                if (text == null || !Set(p.Name, text)) Log.Warning($"Ad setting '{p.Name}' in the file is unknown or malformed; ignored");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // The exception text may quote the file; only its kind is logged.
            Log.Warning("Ad settings file could not be read (" + e.GetType().Name + "); defaults kept");
        }
    }

    public void ApplyStore(KeyValueStore store)
    {
        foreach (var name in Names)
        {
            string key = StorePrefix + name;
            if (!store.HasKey(key)) continue;
            string text = store.GetString(key, "\u0000");
            if (text == "\u0000")
            {
                // Stored as a number.
                float f = store.GetFloat(key, float.NaN);
                text = float.IsNaN(f) ? store.GetInt(key).ToString(CultureInfo.InvariantCulture) : f.ToString("R", CultureInfo.InvariantCulture);
            }
            if (!Set(name, text)) Log.Warning($"Ad setting '{key}' is malformed; ignored");
        }
    }

    private static readonly string[] Names =
    {
        nameof(sdkKey), nameof(interstitialUnit_Android), nameof(rewardedUnit_Android), nameof(bannerUnit_Android),
        nameof(interstitialUnit_IOS), nameof(rewardedUnit_IOS), nameof(bannerUnit_IOS), nameof(online), nameof(fillRate),
        nameof(latencyMin), nameof(latencyMax), nameof(failureRate), nameof(interstitialSeconds), nameof(rewardedSeconds),
        nameof(bannerRefreshSeconds), nameof(showTimeoutSeconds), nameof(revenueInterstitial),
        nameof(revenueRewarded), nameof(revenueBanner), nameof(networkName), nameof(countryCode),
    };

    /// <summary>Sets one field from text; false when the name is unknown or the value does not parse.</summary>
    public bool Set(string name, string text)
    {
        text = (text ?? "").Trim();
        switch (name)
        {
            case nameof(sdkKey): sdkKey = text; return true;
            case nameof(interstitialUnit_Android): interstitialUnit_Android = text; return true;
            case nameof(rewardedUnit_Android): rewardedUnit_Android = text; return true;
            case nameof(bannerUnit_Android): bannerUnit_Android = text; return true;
            case nameof(interstitialUnit_IOS): interstitialUnit_IOS = text; return true;
            case nameof(rewardedUnit_IOS): rewardedUnit_IOS = text; return true;
            case nameof(bannerUnit_IOS): bannerUnit_IOS = text; return true;
            case nameof(networkName): networkName = text; return true;
            case nameof(countryCode): countryCode = text; return true;
            case nameof(online):
                if (!bool.TryParse(text, out bool b)) return false;
                online = b;
                return true;
            case nameof(fillRate): return Float(text, ref fillRate);
            case nameof(latencyMin): return Float(text, ref latencyMin);
            case nameof(latencyMax): return Float(text, ref latencyMax);
            case nameof(failureRate): return Float(text, ref failureRate);
            case nameof(interstitialSeconds): return Float(text, ref interstitialSeconds);
            case nameof(rewardedSeconds): return Float(text, ref rewardedSeconds);
            case nameof(bannerRefreshSeconds): return Float(text, ref bannerRefreshSeconds);
            case nameof(showTimeoutSeconds): return Float(text, ref showTimeoutSeconds);
            case nameof(revenueInterstitial): return Double(text, ref revenueInterstitial);
            case nameof(revenueRewarded): return Double(text, ref revenueRewarded);
            case nameof(revenueBanner): return Double(text, ref revenueBanner);
            default: return false;
        }
    }

    private static bool Float(string text, ref float field)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || float.IsNaN(v)) return false;
        field = v;
        return true;
    }

    private static bool Double(string text, ref double field)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v)) return false;
        field = v;
        return true;
    }

    /// <summary>Brings the numbers into range; an infinite latency is allowed (a service that never answers).</summary>
    public void Check()
    {
        fillRate = Rate(fillRate, 0.9f, nameof(fillRate));
        failureRate = Rate(failureRate, 0.02f, nameof(failureRate));
        if (!(latencyMin >= 0f)) { Log.Warning("Ad setting 'latencyMin' is out of range; 0 used"); latencyMin = 0f; }
        if (!(latencyMax >= latencyMin)) latencyMax = latencyMin;
        interstitialSeconds = NonNegative(interstitialSeconds, 5f, nameof(interstitialSeconds));
        rewardedSeconds = NonNegative(rewardedSeconds, 15f, nameof(rewardedSeconds));
        bannerRefreshSeconds = bannerRefreshSeconds > 1f ? bannerRefreshSeconds : 30f;
        showTimeoutSeconds = showTimeoutSeconds > 0f && float.IsFinite(showTimeoutSeconds) ? showTimeoutSeconds : 10f;
        if (sdkKey.Length == 0) Log.Warning("Ad SDK key is not set; the house ads run without it");
        else if (sdkKey.Length != 86) Log.Warning("Ad SDK key does not have the expected 86 characters");
        // Unit ids are 16 hex digits; only whether they are, never what they are, goes to the log.
        foreach (var n in Secret)
        {
            if (n == nameof(sdkKey)) continue;
            string v = Unit(n);
            if (v.Length > 0 && !IsHex16(v)) Log.Warning($"Ad setting '{n}' is not 16 hexadecimal digits");
        }
    }

    private string Unit(string n) => n switch
    {
        nameof(interstitialUnit_Android) => interstitialUnit_Android,
        nameof(rewardedUnit_Android) => rewardedUnit_Android,
        nameof(bannerUnit_Android) => bannerUnit_Android,
        nameof(interstitialUnit_IOS) => interstitialUnit_IOS,
        nameof(rewardedUnit_IOS) => rewardedUnit_IOS,
        _ => bannerUnit_IOS,
    };

    private static bool IsHex16(string v)
    {
        if (v.Length != 16) return false;
        foreach (char c in v)
            if (!Uri.IsHexDigit(c)) return false;
        return true;
    }

    private static float Rate(float v, float fallback, string name)
    {
        if (v >= 0f && v <= 1f) return v;
        Log.Warning($"Ad setting '{name}' is outside 0 … 1; {fallback.ToString(CultureInfo.InvariantCulture)} used");
        return fallback;
    }

    private static float NonNegative(float v, float fallback, string name)
    {
        if (v >= 0f && float.IsFinite(v)) return v;
        Log.Warning($"Ad setting '{name}' is out of range; {fallback.ToString(CultureInfo.InvariantCulture)} used");
        return fallback;
    }
}
