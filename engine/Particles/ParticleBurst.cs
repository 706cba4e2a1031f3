namespace PocketParty.Engine.Particles;

/// <summary>A number of particles emitted at once at <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int MinCount, int MaxCount)
{
    public ParticleBurst(float time, int count) : this(time, count, count) { }
}
