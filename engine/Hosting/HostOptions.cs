namespace PocketParty.Engine.Hosting;

/// <summary>How a host runs the world: window or headless, pacing, and when to stop.</summary>
public sealed class HostOptions
{
    /// <summary>No window, no audio device.</summary>
    public bool Headless { get; set; }

    /// <summary>Headless only: simulate frames of exactly 1/60 s as fast as the CPU allows.</summary>
    public bool Fast { get; set; }

    /// <summary>Quit after this many seconds of play (see <see cref="RunClock"/>); null runs until closed.</summary>
    public double? QuitAfter { get; set; }

    /// <summary>Write a PNG of the window here after <see cref="ScreenshotAfter"/> seconds, then quit.</summary>
    public string? ScreenshotPath { get; set; }

    public double ScreenshotAfter { get; set; } = 1.0;

    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;

    /// <summary>Target frames per second (the game's boot sets it too).</summary>
    public int TargetFps { get; set; } = 60;

    public string Title { get; set; } = "Pocket Party";

    /// <summary>Open the window with 4× multisampling (it cannot change while the window is open).</summary>
    public bool AntiAliasing { get; set; } = true;
}
