namespace ChromaRoll.Engine;

/// <summary>A part of the platform stepped by the loop at one <see cref="EnginePhase"/>.</summary>
public interface IEngineSystem
{
    void Run(EngineRuntime runtime, EnginePhase phase);
}
