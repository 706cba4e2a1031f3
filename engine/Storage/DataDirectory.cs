namespace PocketParty.Engine.Storage;

/// <summary>Where the game keeps its settings, save and log.</summary>
public static class DataDirectory
{
    /// <summary>App folder name under the user's data folder.</summary>
    public const string AppFolder = "pocket-party";

    /// <summary>
    /// The per-user data folder: <c>$XDG_DATA_HOME/pocket-party</c> or <c>~/.local/share/pocket-party</c> on
    /// Linux, the platform's application-data folder elsewhere; <paramref name="overrideDir"/> wins when given.
    /// </summary>
    public static string Resolve(string? overrideDir = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", AppFolder);
        }
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(appData, AppFolder);
    }

    /// <summary>
    /// Whether files can be written in <paramref name="dir"/> (made if missing): a probe file is written and
    /// removed. <paramref name="reason"/> says why not.
    /// </summary>
    public static bool IsWritable(string dir, out string reason)
    {
        reason = "";
        try
        {
            Directory.CreateDirectory(dir);
            string probe = Path.Combine(dir, $".write-test-{Environment.ProcessId}");
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                fs.WriteByte(0);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            reason = e.Message;
            return false;
        }
    }
}
