using PocketParty.Engine.Logging;
using Rl = Raylib_cs;

namespace PocketParty.Engine.Rendering;

/// <summary>Whether a window with a GL context is open; false headless (tests, servers) without touching GL.</summary>
public static class GraphicsDevice
{
    private static bool _nativeMissing;

    /// <summary>True while a Raylib window is open and drawable.</summary>
    public static bool IsReady
    {
        get
        {
            if (_nativeMissing) return false;
            try { return Rl.Raylib.IsWindowReady(); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                _nativeMissing = true;
                Log.Warning($"Graphics library not available, drawing is off: {e.Message}");
                return false;
            }
        }
    }
}
