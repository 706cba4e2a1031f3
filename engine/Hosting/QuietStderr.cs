using System.Runtime.InteropServices;

namespace PocketParty.Engine.Hosting;

/// <summary>
/// Runs a native call with the process's standard error pointed at the null device, for libraries that print
/// pages of their own chatter there (the sound system's probing of missing devices). Elsewhere than Linux and
/// macOS, or if anything fails, the call just runs.
/// </summary>
public static partial class QuietStderr
{
    public static void Run(Action call)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            call();
            return;
        }
        int saved = -1, sink = -1;
        try
        {
            Console.Error.Flush();
            saved = dup(2);
            sink = open("/dev/null", 1 /* O_WRONLY */);
            if (saved >= 0 && sink >= 0) dup2(sink, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { saved = -1; }
        try { call(); }
        finally
        {
            try
            {
                if (saved >= 0) { dup2(saved, 2); close(saved); }
                if (sink >= 0) close(sink);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = false)]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc", SetLastError = false)]
    private static partial int close(int fd);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = false)]
    private static partial int open(string path, int flags);
}
