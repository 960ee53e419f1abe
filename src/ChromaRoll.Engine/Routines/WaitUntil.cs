namespace ChromaRoll.Engine.Routines;

/// <summary>Waits until a condition holds; the condition is read once per frame.</summary>
public sealed class WaitUntil : RoutineWait
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        _condition = condition;
    }

    protected internal override bool IsDone(EngineRuntime runtime, double state) => _condition();
}
