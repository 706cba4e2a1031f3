namespace PocketParty.Engine.Particles;

/// <summary>Whether live particles stay where they were born or move with their emitter.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Born particles stay in the world (trails, splashes left behind).</summary>
    World,

    /// <summary>Particles ride along with the emitter's object.</summary>
    Local,
}
