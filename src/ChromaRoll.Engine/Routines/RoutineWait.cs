namespace ChromaRoll.Engine.Routines;

/// <summary>Something a routine can yield to wait on; checked once per frame after the frame hooks.</summary>
public abstract class RoutineWait
{
    /// <summary>
    /// Called each time a routine yields this wait. The routine keeps what it returns (a deadline,
    /// say) and hands it back to <see cref="IsDone"/>, so one instance can serve several routines at once.
    /// </summary>
    protected internal virtual double Begin(EngineRuntime runtime) => 0;

    protected internal abstract bool IsDone(EngineRuntime runtime, double state);
}
