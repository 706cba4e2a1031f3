using System.Threading;
using System.Runtime.InteropServices;
using PocketParty.Engine.Core;

namespace PocketParty.App;

/// <summary>
/// Turns the first termination signal into an orderly quit (the game saves on quit); a second one, while that
/// quit is under way, ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly World _world;
    private int _count;

    private QuitSignals(World world) => _world = world;

    public static QuitSignals Install(World world)
    {
        var q = new QuitSignals(world);
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
        {
            try { q._registrations.Add(PosixSignalRegistration.Create(signal, q.OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
        }
        return q;
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _count) > 1)
        {
            // The orderly quit is stuck or too slow for the user: let the default action end the process.
            context.Cancel = false;
            return;
        }
        context.Cancel = true;
        _world.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
