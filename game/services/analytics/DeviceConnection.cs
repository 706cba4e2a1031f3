using System.Net.NetworkInformation;
using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>
/// Whether the device has a network connection, from its network interfaces. Screens ask when they
/// open and the analytics sender before each delivery; the answer is cached for a moment because the
/// interface list is slow to read.
/// </summary>
public static class DeviceConnection
{
    private static readonly object Gate = new();
    private static long _checkedAt = long.MinValue;
    private static bool _online = true;
    private static bool _failureLogged;

    /// <summary>Acts as offline whatever the interfaces say (testing the no-connection paths).</summary>
    public static volatile bool ForceOffline;

    /// <summary>Replaces the interface check (tests); null reads the real interfaces.</summary>
    public static Func<bool>? probe;

    /// <summary>How long an answer is reused.</summary>
    public static TimeSpan CacheFor = TimeSpan.FromSeconds(2);

    /// <summary>
    /// True when some interface other than loopback is up. If the interfaces cannot be read the device
    /// counts as online: a wrong "offline" would hold the player behind the no-connection notice.
    /// </summary>
    public static bool IsOnline
    {
        get
        {
            if (ForceOffline) return false;
            var p = probe;
            if (p != null) return Guarded(p);
            lock (Gate)
            {
                long now = Environment.TickCount64;
                if (_checkedAt != long.MinValue && now - _checkedAt < (long)CacheFor.TotalMilliseconds) return _online;
                _online = Guarded(ReadInterfaces);
                _checkedAt = now;
                return _online;
            }
        }
    }

    /// <summary>Forgets the cached answer.</summary>
    public static void Refresh()
    {
        lock (Gate) _checkedAt = long.MinValue;
    }

    private static bool Guarded(Func<bool> check)
    {
        try { return check(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (!_failureLogged)
            {
                _failureLogged = true;
                Log.Error("Lỗi DeviceConnection: " + e.Message);
            }
            return true;
        }
    }

    private static bool ReadInterfaces()
    {
        if (!NetworkInterface.GetIsNetworkAvailable()) return false;
        foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (ni.OperationalStatus != OperationalStatus.Up) continue;
            if (ni.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
            return true;
        }
        return false;
    }
}
