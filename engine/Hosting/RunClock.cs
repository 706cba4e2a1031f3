using PocketParty.Engine.Core;

namespace PocketParty.Engine.Hosting;

/// <summary>
/// The clock behind "quit after" and "screenshot after": it counts game seconds, and real seconds while the
/// game clock is stopped (a popup at time scale 0), so a run that waits on a stopped clock still ends.
/// </summary>
public sealed class RunClock
{
    /// <summary>Seconds of play counted so far.</summary>
    public double Seconds { get; private set; }

    /// <summary>Adds one frame.</summary>
    public void Advance(World world)
    {
        var t = world.Time;
        Seconds += t.TimeScale > 0f ? t.FrameDelta : t.UnscaledDeltaTime;
    }
}
