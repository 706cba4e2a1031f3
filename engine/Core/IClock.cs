namespace PocketParty.Engine.Core;

/// <summary>Wall-clock source, injectable so day counting can be tested.</summary>
public interface IClock
{
    /// <summary>Local date and time.</summary>
    DateTime Now { get; }
}

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that stands still until moved; for tests.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime start) => Now = start;
    public DateTime Now { get; set; }
    public void Advance(TimeSpan by) => Now += by;
}
