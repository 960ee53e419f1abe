namespace ChromaRoll.Engine.Awaitables;

/// <summary>
/// Main-thread waits for async code: the next frame, game or unscaled seconds, a condition, the
/// next fixed step or the end of the frame. A cancelled token ends the wait with
/// <see cref="OperationCanceledException"/> at the wait's next check.
/// </summary>
public static class Awaitable
{
    private static AwaitScheduler Scheduler => EngineRuntime.Current.Awaits;

    public static ValueTask NextFrame(CancellationToken cancellation = default) =>
        Scheduler.Schedule(WaitKind.NextFrame, 0, null, cancellation);

    /// <summary>Waits for game seconds: stops while the time scale is 0.</summary>
    public static ValueTask Delay(double seconds, CancellationToken cancellation = default) =>
        Scheduler.Schedule(WaitKind.Delay, seconds, null, cancellation);

    public static ValueTask Delay(TimeSpan delay, CancellationToken cancellation = default) =>
        Delay(delay.TotalSeconds, cancellation);

    /// <summary>Waits for real seconds as the loop counts them, whatever the time scale.</summary>
    public static ValueTask DelayUnscaled(double seconds, CancellationToken cancellation = default) =>
        Scheduler.Schedule(WaitKind.DelayUnscaled, seconds, null, cancellation);

    /// <summary>Completes at once when the condition already holds; otherwise checks it once per frame.</summary>
    public static ValueTask Until(Func<bool> condition, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Scheduler.Schedule(WaitKind.Until, 0, condition, cancellation);
    }

    public static ValueTask FixedStep(CancellationToken cancellation = default) =>
        Scheduler.Schedule(WaitKind.FixedStep, 0, null, cancellation);

    public static ValueTask EndOfFrame(CancellationToken cancellation = default) =>
        Scheduler.Schedule(WaitKind.EndOfFrame, 0, null, cancellation);
}
