using PocketParty.Engine.Logging;
using Rl = Raylib_cs;

namespace PocketParty.Engine.Rendering;

/// <summary>Whether a window with a GL context is open; false headless (tests, servers) without touching GL.</summary>
public static class GraphicsDevice
{
    private static bool _nativeMissing;
    private static Core.World? _cachedWorld;
    private static long _cachedFrame;
    private static bool _cachedReady;

    /// <summary>True while a Raylib window is open and drawable.</summary>
    public static bool IsReady
    {
        get
        {
            if (_nativeMissing) return false;
            // Asked by many components every frame; a window does not open or close in the middle of a frame.
            var world = Core.World.Current;
            long frame = world?.Time.FrameCount ?? 0;
            if (frame > 0 && ReferenceEquals(world, _cachedWorld) && frame == _cachedFrame) return _cachedReady;
            bool ready = Query();
            _cachedWorld = world;
            _cachedFrame = frame;
            _cachedReady = ready;
            return ready;
        }
    }

    /// <summary>Forgets the cached answer; the window host calls it when it opens or closes the window.</summary>
    public static void Invalidate() => _cachedWorld = null;

    private static bool Query()
    {
        {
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
