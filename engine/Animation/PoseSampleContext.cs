namespace PocketParty.Engine.Animation;

/// <summary>Where a state's playback is when its clip is sampled.</summary>
public readonly struct PoseSampleContext
{
    public PoseSampleContext(Animator? animator, float time, float normalizedTime, float phase)
    {
        Animator = animator;
        Time = time;
        NormalizedTime = normalizedTime;
        Phase = phase;
    }

    /// <summary>The animator being evaluated (read its parameters); null when sampled on its own.</summary>
    public Animator? Animator { get; }

    /// <summary>Clip seconds since the state was entered (after speed), growing across loops.</summary>
    public float Time { get; }

    /// <summary>Time over clip length, growing across loops (2.25 = a quarter into the third cycle).</summary>
    public float NormalizedTime { get; }

    /// <summary>Position in the current cycle, 0 … 1 (held at 1 once a one-shot clip has ended).</summary>
    public float Phase { get; }

    /// <summary>A float parameter of the animator, or <paramref name="fallback"/> without one.</summary>
    public float GetFloat(int id, float fallback = 0f) => Animator != null ? Animator.SampleFloat(id, fallback) : fallback;
}
