namespace ChromaRoll.Engine.Rendering;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object (and scale with it).</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}
