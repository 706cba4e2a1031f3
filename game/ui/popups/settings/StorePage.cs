using System.Diagnostics;
using System.Text.RegularExpressions;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Storage;

namespace PocketParty.Game;

/// <summary>
/// The app's page in the platform store, opened by a five-star rating. Both addresses are settings
/// ("Store_PageIOS": the whole https address; "Store_AppId": the application identifier whose details
/// page is shown elsewhere). The page is handed to the system browser as one checked https address,
/// never through a command line.
/// </summary>
public static partial class StorePage
{
    public const string KeyPageIOS = "Store_PageIOS";
    public const string KeyAppId = "Store_AppId";

    /// <summary>No iOS page until one is configured (a guessed one could be another app's).</summary>
    public const string DefaultPageIOS = "";
    public const string DefaultAppId = "com.pocketparty.game";
    public const string DetailsPrefix = "https://play.google.com/store/apps/details?id=";

    /// <summary>Opens an address; false when it could not. Tests replace it; null uses the system browser.</summary>
    public static Func<Uri, bool>? opener;

    /// <summary>The page for the platform from the stored settings, or null (one error line) when it is not usable.</summary>
    public static Uri? PageFor(bool isIOS, KeyValueStore? store)
    {
        if (isIOS) return CheckedPage(Setting(store, KeyPageIOS, DefaultPageIOS));
        string id = Setting(store, KeyAppId, DefaultAppId);
        if (!AppId().IsMatch(id))
        {
            Log.Error("Lỗi OpenStore: the application identifier in " + KeyAppId + " is not a valid identifier; no page is opened");
            return null;
        }
        return CheckedPage(DetailsPrefix + id);
    }

    /// <summary>
    /// An absolute https address with a host and without a user name or password; anything else logs
    /// one error and gives null.
    /// </summary>
    public static Uri? CheckedPage(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)
            || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)
            || uri.Scheme != Uri.UriSchemeHttps
            || string.IsNullOrEmpty(uri.Host)
            || !string.IsNullOrEmpty(uri.UserInfo))
        {
            Log.Error("Lỗi OpenStore: the store page setting is not a plain https address; no page is opened");
            return null;
        }
        return uri;
    }

    /// <summary>Opens the platform's page; false (with one error line) when there is none or it fails to open.</summary>
    public static bool Open(bool isIOS, KeyValueStore? store)
    {
        var uri = PageFor(isIOS, store);
        if (uri == null) return false;
        try
        {
            bool ok = (opener ?? SystemBrowser)(uri);
            if (!ok) Log.Error("Lỗi OpenStore: the system browser did not start");
            return ok;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Lỗi OpenStore: " + e.Message);
            return false;
        }
    }

    /// <summary>Hands the address to the desktop's own opener as a single argument.</summary>
    public static bool SystemBrowser(Uri uri)
    {
        var info = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        using var p = Process.Start(info);
        return true;
    }

    private static string Setting(KeyValueStore? store, string key, string fallback)
    {
        if (store == null || !store.HasKey(key)) return fallback;
        return store.GetString(key, fallback).Trim();
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex AppId();
}
