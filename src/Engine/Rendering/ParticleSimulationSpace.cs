namespace Quarnel.Engine.Rendering;

public enum ParticleSimulationSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves (dust, smoke).</summary>
    World,

    /// <summary>Particles move with the emitter.</summary>
    Local,
}
