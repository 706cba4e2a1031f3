namespace PocketParty.Engine.Audio.Synth;

/// <summary>
/// Attack, decay, sustain, release envelope in seconds (sustain is a level 0 … 1). The note is held for a gate
/// time, then released; the level is exactly 0 from gate + release on.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Shortest attack: starting a sound at full level clicks.</summary>
    public const float MinAttack = 0.001f;

    /// <summary>A plucked shape: instant attack, decays to silence.</summary>
    public static Adsr Pluck(float decay, float release = 0.01f) => new(MinAttack, decay, 0f, release);

    /// <summary>Level at <paramref name="t"/> seconds for a note held <paramref name="gate"/> seconds.</summary>
    public float At(float t, float gate)
    {
        if (!(t >= 0f)) return 0f;
        if (gate < 0f) gate = 0f;
        if (t < gate) return Held(t);
        float r = Release;
        if (!(r > 0f)) return 0f;
        float x = (t - gate) / r;
        if (x >= 1f) return 0f;
        float y = 1f - x;
        return Held(gate) * y * y;
    }

    private float Held(float t)
    {
        float a = MathF.Max(Attack, MinAttack);
        if (t < a) return t / a;
        float s = Math.Clamp(Sustain, 0f, 1f);
        float d = Decay;
        if (!(d > 0f)) return s;
        float x = (t - a) / d;
        if (x >= 1f) return s;
        float y = 1f - x;
        return s + (1f - s) * y * y;
    }

    /// <summary>Length of a note held <paramref name="gate"/> seconds, release included.</summary>
    public float Length(float gate) => MathF.Max(0f, gate) + MathF.Max(0f, Release);
}
