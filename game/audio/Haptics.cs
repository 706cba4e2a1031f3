using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>
/// The short vibration pulse. A desktop has no motor, so a pulse is recorded and announced through
/// <see cref="Pulsed"/> (the camera turns it into a short nudge). Off while the record's isVibrate is false.
/// </summary>
public sealed class Haptics
{
    /// <summary>Pulses given so far.</summary>
    public int PulseCount { get; private set; }

    /// <summary>Real time of the last pulse, or -1.</summary>
    public double LastPulseRealTime { get; private set; } = -1;

    /// <summary>Raised on every pulse.</summary>
    public event Action? Pulsed;

    /// <summary>One short vibration; does nothing while vibration is switched off.</summary>
    public bool Vibrate()
    {
        var save = DataManager.Existing?.gameSave;
        if (save == null || !save.isVibrate) return false;
        PulseCount++;
        LastPulseRealTime = World.Current?.Time.RealTime ?? 0;
        try { Pulsed?.Invoke(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi Vibrate: " + e.Message); }
        return true;
    }

    /// <summary>The pulse of the running sound manager, when there is one.</summary>
    public static bool Pulse() => SoundManager.Existing?.haptics.Vibrate() ?? false;
}
