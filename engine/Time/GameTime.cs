namespace PocketParty.Engine.Time;

/// <summary>
/// The world's clocks. Game time follows <see cref="TimeScale"/>; real time does not. While a physics step
/// runs, <see cref="DeltaTime"/> reports the fixed step.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float FixedStep = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Multiplier of game time; 0 stops game-time waits, physics steps and scaled motion.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : _timeScale;
    }

    /// <summary>Game seconds since the world started.</summary>
    public double Time { get; internal set; }

    /// <summary>Real seconds since the world started.</summary>
    public double RealTime { get; internal set; }

    /// <summary>Game seconds of this frame, or the fixed step while a physics step runs.</summary>
    public float DeltaTime => InFixedStep ? FixedStep * (_timeScale > 0 ? 1f : 0f) : FrameDelta;

    /// <summary>Game seconds of this frame.</summary>
    public float FrameDelta { get; internal set; }

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game time at the current physics step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Physics steps run so far.</summary>
    public long FixedStepCount { get; internal set; }

    /// <summary>True while physics-step callbacks run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Longest game time one frame may advance; a longer stall is cut here.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Most physics steps run in one frame to catch up; the remainder is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Game time not yet consumed by physics steps.</summary>
    internal double Accumulator;
}
