namespace ChromaRoll.Engine.Routines;

/// <summary>Something a routine can yield to wait on; checked once per frame after the frame hooks.</summary>
public abstract class RoutineWait
{
    /// <summary>Called when yielded, so instances can be reused.</summary>
    protected internal virtual void Begin(EngineRuntime runtime)
    {
    }

    protected internal abstract bool IsDone(EngineRuntime runtime);
}
