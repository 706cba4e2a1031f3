using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>Opens a web page in the system browser: https addresses only, handed over as one argument, never through a shell line.</summary>
public static class BrowserLink
{
    /// <summary>Opens the page; tests replace it.</summary>
    public static Action<Uri> Opener = static uri => StorePage.SystemBrowser(uri);

    /// <summary>Opens <paramref name="address"/> when it is an https address; false (with a warning) otherwise.</summary>
    public static bool TryOpen(string? address)
    {
        if (!Uri.TryCreate((address ?? "").Trim(), UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || !string.IsNullOrEmpty(uri.UserInfo))
        {
            Log.Warning("The privacy policy page is not set to an https address; nothing opened");
            return false;
        }
        try
        {
            Opener(uri);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Lỗi OpenURL: " + e.Message);
            return false;
        }
    }
}
