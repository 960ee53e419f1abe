/*
 * Turns a duration into a deadline on the scaled or unscaled clock: Begin returns it, the routine
 * stores it, and IsDone checks the same clock against it, so the instance holds no per-routine
 * state.
 */
using ChromaRoll.Engine.Timing;

namespace ChromaRoll.Engine.Routines;

/// <summary>Waits for game (scaled) or unscaled seconds; one instance can be shared and reused.</summary>
public sealed class WaitForSeconds : RoutineWait
{
    public WaitForSeconds(float seconds, bool unscaled = false)
    {
        Seconds = seconds;
        Unscaled = unscaled;
    }

    public float Seconds { get; }

    public bool Unscaled { get; }

    protected internal override double Begin(EngineRuntime runtime) => Now(runtime) + Seconds;

    /// <summary>
    /// The tolerance accepts a clock that lands a rounding error short of the deadline, which would
    /// otherwise cost another frame.
    /// </summary>
    protected internal override bool IsDone(EngineRuntime runtime, double state) => Now(runtime) >= state - GameClock.c_TimeTolerance;

    private double Now(EngineRuntime runtime) => Unscaled ? runtime.Clock.UnscaledTime : runtime.Clock.FrameTime;
}
