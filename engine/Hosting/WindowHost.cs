using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Input;
using PocketParty.Engine.Logging;
using Raylib_cs;

namespace PocketParty.Engine.Hosting;

/// <summary>
/// Runs the world in a native window through Raylib: feeds pointer, keys and text into the world's input,
/// ticks a frame between BeginDrawing and EndDrawing, and can save a screenshot.
/// </summary>
public sealed class WindowHost
{
    private static readonly (KeyboardKey raylib, Key key)[] KeyMap =
    {
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.LeftShift, Key.LeftShift),
        (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3),
    };

    private readonly World _world;
    private readonly HostOptions _options;

    public WindowHost(World world, HostOptions options)
    {
        _world = world;
        _options = options;
    }

    /// <summary>Called once after the window opens (GL ready), before the first frame.</summary>
    public event Action? WindowOpened;

    /// <summary>Called before the window closes, while GL is still up.</summary>
    public event Action? WindowClosing;

    /// <summary>
    /// Drawn alone as the window's first frame, before <see cref="Prepare"/> and the first world frame: a title
    /// card is on screen while the rest loads.
    /// </summary>
    public Action? FirstPicture { get; set; }

    /// <summary>Called after the first picture is on screen; false ends the run with exit code 1.</summary>
    public Func<bool>? Prepare { get; set; }

    /// <summary>Called once, when the first frame (the first picture, or else the first world frame) is on screen.</summary>
    public event Action? FirstFramePresented;

    private bool _presented;

    private void Presented()
    {
        if (_presented) return;
        _presented = true;
        FirstFramePresented?.Invoke();
    }

    /// <summary>Opens the window and runs until it is closed or the world quits. Returns the exit code.</summary>
    public int Run()
    {
        // Raylib's own notices stay quiet; the game logs what went wrong in its own words.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (_options.AntiAliasing ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(_options.WindowWidth, _options.WindowHeight, _options.Title);
        Rendering.GraphicsDevice.Invalidate();
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Lỗi InitWindow: the window could not be opened (is a display available? try --headless)");
            return 1;
        }
        Raylib.SetTargetFPS(_options.TargetFps);
        Raylib.SetExitKey(KeyboardKey.Null);
        int code = 0;
        try
        {
            if (FirstPicture != null)
            {
                Raylib.BeginDrawing();
                FirstPicture();
                Raylib.EndDrawing();
                Presented();
            }
            WindowOpened?.Invoke();
            if (Prepare != null && !Prepare()) return 1;
            code = Loop();
        }
        finally
        {
            try { WindowClosing?.Invoke(); }
            catch (Exception e) { Log.Error($"Lỗi WindowClosing: {e.Message}"); }
            Raylib.CloseWindow();
            Rendering.GraphicsDevice.Invalidate();
        }
        return code;
    }

    private int Loop()
    {
        var clock = new RunClock();
        bool shotTaken = false;
        int appliedFps = _options.TargetFps;
        bool appliedVSync = false;
        while (!_world.IsQuitting)
        {
            if (_world.TargetFrameRate != appliedFps)
            {
                appliedFps = _world.TargetFrameRate;
                Raylib.SetTargetFPS(Math.Max(0, appliedFps));
            }
            if (_world.VSync != appliedVSync)
            {
                appliedVSync = _world.VSync;
                if (appliedVSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            if (Raylib.WindowShouldClose())
            {
                _world.Quit();
                break;
            }
            WatchFocus();
            FeedInput();
            float dt = Raylib.GetFrameTime();
            Raylib.BeginDrawing();
            _world.Tick(dt);
            clock.Advance(_world);
            if (_options.ScreenshotPath != null && !shotTaken && clock.Seconds >= _options.ScreenshotAfter - 1e-9)
            {
                Rlgl.DrawRenderBatchActive();
                shotTaken = true;
                if (!SaveScreenshot(_options.ScreenshotPath)) { Raylib.EndDrawing(); return 1; }
                _world.Quit();
            }
            Raylib.EndDrawing();
            if (!_presented) Presented();
            if (_options.QuitAfter is double q && clock.Seconds >= q - 1e-9) _world.Quit();
        }
        return 0;
    }

    private bool _everFocused, _away;

    // Minimising or losing focus counts as going to the background, coming back as a return. Focus is only
    // watched once the window has had it (a display without a window manager never gives it).
    private void WatchFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused) _everFocused = true;
        bool away = Raylib.IsWindowMinimized() || (_everFocused && !focused);
        if (away == _away) return;
        _away = away;
        _world.Pause(away);
    }

    /// <summary>Reads the current frame buffer and writes it as a PNG.</summary>
    public static bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok) Log.Error($"Lỗi Screenshot: could not write {full}");
            else Log.Info($"Screenshot written to {full}");
            return ok;
        }
        catch (Exception e)
        {
            Log.Error($"Lỗi Screenshot: {e.Message}");
            return false;
        }
    }

    private void FeedInput()
    {
        var input = _world.Input;
        input.BeginFrame();
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib.GetTouchPointCount() > 0)
        {
            input.SetPointer(Raylib.GetTouchPosition(0), true);
        }
        else
        {
            input.SetPointer(Raylib.GetMousePosition(), held);
        }
        input.AddWheel(Raylib.GetMouseWheelMove());
        foreach (var (rk, k) in KeyMap) input.SetKey(k, Raylib.IsKeyDown(rk));
        int ch;
        while ((ch = Raylib.GetCharPressed()) > 0)
            if (ch < 0x110000 && !char.IsControl((char)Math.Min(ch, 0xFFFF))) input.AddText(char.ConvertFromUtf32(ch));
        if (Raylib.IsGamepadAvailable(0))
        {
            float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            float y = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            input.SetStick(new Vector2(MathF.Abs(x) > 0.15f ? x : 0, MathF.Abs(y) > 0.15f ? y : 0));
        }
        else input.SetStick(Vector2.Zero);
    }
}
