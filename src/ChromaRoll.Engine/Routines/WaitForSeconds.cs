namespace ChromaRoll.Engine.Routines;

/// <summary>Waits for game (scaled) or unscaled seconds.</summary>
public sealed class WaitForSeconds : RoutineWait
{
    private double _until;

    public WaitForSeconds(float seconds, bool unscaled = false)
    {
        Seconds = seconds;
        Unscaled = unscaled;
    }

    public float Seconds { get; }

    public bool Unscaled { get; }

    protected internal override void Begin(EngineRuntime runtime) => _until = Now(runtime) + Seconds;

    protected internal override bool IsDone(EngineRuntime runtime) => Now(runtime) >= _until - 1e-9;

    private double Now(EngineRuntime runtime) => Unscaled ? runtime.Clock.UnscaledTime : runtime.Clock.FrameTime;
}
