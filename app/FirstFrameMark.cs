using System.Diagnostics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.App;

/// <summary>
/// Logs once how long after the process started the first frame was done (headless) or on screen (window), so
/// start-up can be measured from outside with the run's own clock.
/// </summary>
public sealed class FirstFrameMark : IWorldSystem
{
    /// <summary>The start of the line; the seconds follow, e.g. "First frame 0.31 s after the process started".</summary>
    public const string Text = "First frame";

    private readonly bool _headless;
    private bool _done;

    public FirstFrameMark(bool headless) => _headless = headless;

    public int Order => int.MaxValue;

    /// <summary>Seconds from process start to the mark, once it was logged.</summary>
    public double? Seconds { get; private set; }

    public void Render()
    {
        if (_headless) Mark();
    }

    /// <summary>The window host's call after a frame was swapped onto the screen.</summary>
    public void Presented() => Mark();

    private void Mark()
    {
        if (_done) return;
        _done = true;
        double s;
        try { s = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return; }
        Seconds = s;
        Log.Info($"{Text} {s:F3} s after the process started");
    }
}
