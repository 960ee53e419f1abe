/*
 * Turns each wait into a pooled source held in one of three lists (frame, fixed step, end of
 * frame) and returned to the awaiting code as a ValueTask. The runtime's loop drives it through
 * the Update methods, each of which runs Drain over a list to complete, fail or keep its sources
 * according to the clock. A wait therefore ends only during a pass over its list or in CancelAll,
 * unless Schedule can settle it at once. The lists and pool have no locking, so calls must not
 * overlap across threads.
 */
using ChromaRoll.Engine.Timing;

namespace ChromaRoll.Engine.Awaitables;

/// <summary>Completes the engine's awaitables at their loop phase. Allocation-free once warmed up.</summary>
public sealed class AwaitScheduler
{
    private readonly EngineRuntime _runtime;
    private readonly Stack<WaitSource> _pool = new();
    /// <summary>
    /// Each list is paired with a scratch list that Drain swaps in, so both keep their capacity and
    /// passes need no new lists.
    /// </summary>
    private List<WaitSource> _frameWaits = new();
    private List<WaitSource> _frameScratch = new();
    private List<WaitSource> _fixedWaits = new();
    private List<WaitSource> _fixedScratch = new();
    private List<WaitSource> _endWaits = new();
    private List<WaitSource> _endScratch = new();

    internal AwaitScheduler(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>
    /// During a pass, sources still waiting in scratch for their turn are not counted.
    /// </summary>
    public int Pending => _frameWaits.Count + _fixedWaits.Count + _endWaits.Count;

    /// <summary>
    /// The condition must be non-null for Until. It runs once here, so an exception from that first
    /// check reaches the caller directly, while one from a later check fails the task.
    /// </summary>
    internal ValueTask Schedule(WaitKind kind, double amount, Func<bool>? condition, CancellationToken cancellation)
    {
        if (cancellation.IsCancellationRequested)
        {
            return ValueTask.FromCanceled(cancellation);
        }

        if (kind == WaitKind.Until && condition!())
        {
            return ValueTask.CompletedTask;
        }

        var source = _pool.Count > 0 ? _pool.Pop() : new WaitSource();
        source.Reset(this);
        source.Kind = kind;
        source.Condition = condition;
        source.Cancellation = cancellation;
        source.Frame = _runtime.Clock.FrameCount;
        var clock = _runtime.Clock;
        // With FrameTime at 10.0, a Delay of 0.5 stores 10.5 and ends in the first frame pass that
        // reaches it, within the clock's tolerance.
        source.Until = kind switch
        {
            WaitKind.Delay => clock.FrameTime + amount,
            WaitKind.DelayUnscaled => clock.UnscaledTime + amount,

            // A later fixed step than the current one, even when awaited inside a fixed step.
            WaitKind.FixedStep => clock.FixedTime,
            _ => 0,
        };

        var list = kind switch
        {
            WaitKind.FixedStep => _fixedWaits,
            WaitKind.EndOfFrame => _endWaits,
            _ => _frameWaits,
        };
        list.Add(source);
        return new ValueTask(source, source.Version);
    }

    /// <summary>
    /// Return a source only once per use; pushed twice, it would be handed to two waits.
    /// </summary>
    internal void Return(WaitSource source) => _pool.Push(source);

    /// <summary>
    /// Frame phase: next-frame, delay and condition waits; and cancelled fixed-step waits, which
    /// must not hang on while the time scale is 0 and no fixed step runs.
    /// </summary>
    internal void UpdateFrame()
    {
        Drain(ref _frameWaits, ref _frameScratch);
        Drain(ref _fixedWaits, ref _fixedScratch, cancellationOnly: true);
    }

    /// <summary>After each fixed step.</summary>
    internal void UpdateFixed() => Drain(ref _fixedWaits, ref _fixedScratch);

    /// <summary>End of frame.</summary>
    internal void UpdateEndOfFrame() => Drain(ref _endWaits, ref _endScratch);

    /// <summary>Cancels every pending wait (runtime shutdown).</summary>
    internal void CancelAll()
    {
        foreach (var list in new[] { _frameWaits, _fixedWaits, _endWaits })
        {
            // Copied and cleared first, because a continuation run by Fail may schedule into this
            // list and break the enumeration.
            var pending = list.ToArray();
            list.Clear();
            foreach (var source in pending)
            {
                source.Fail(new OperationCanceledException("The engine stopped."));
            }
        }
    }

    private void Drain(ref List<WaitSource> waits, ref List<WaitSource> scratch, bool cancellationOnly = false)
    {
        if (waits.Count == 0)
        {
            return;
        }

        // Swap so waits added by continuations land in the fresh list for a later pass.
        (waits, scratch) = (scratch, waits);
        var clock = _runtime.Clock;
        for (int i = 0; i < scratch.Count; i++)
        {
            var source = scratch[i];
            if (source.Cancellation.IsCancellationRequested)
            {
                source.Fail(new OperationCanceledException(source.Cancellation));
                continue;
            }

            if (cancellationOnly)
            {
                waits.Add(source);
                continue;
            }

            bool done;
            try
            {
                // A NextFrame wait made in frame 7 fails 7 > 7 and ends in frame 8. EndOfFrame
                // takes the default arm and ends on its first pass.
                done = source.Kind switch
                {
                    WaitKind.NextFrame => clock.FrameCount > source.Frame,
                    WaitKind.Delay => clock.FrameTime >= source.Until - GameClock.c_TimeTolerance,
                    WaitKind.DelayUnscaled => clock.UnscaledTime >= source.Until - GameClock.c_TimeTolerance,
                    WaitKind.Until => source.Condition!(),
                    WaitKind.FixedStep => clock.FixedTime > source.Until,
                    _ => true,
                };
            }
            catch (Exception e)
            {
                // Caught per source, so one throwing condition cannot strand the sources behind it
                // in scratch.
                source.Fail(e);
                continue;
            }

            if (done)
            {
                source.Succeed();
            }
            else
            {
                waits.Add(source);
            }
        }

        // Scratch receives new waits after the next swap, so leftovers would be processed again.
        scratch.Clear();
    }
}
