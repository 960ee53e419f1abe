using System.Threading.Tasks.Sources;

namespace ChromaRoll.Engine.Awaitables;

/// <summary>
/// A pooled completion for one await. Continuations run inline on the main thread, inside the
/// loop phase that completes them, so awaiting code resumes within the same frame step.
/// </summary>
internal sealed class WaitSource : IValueTaskSource
{
    private ManualResetValueTaskSourceCore<bool> _core = new() { RunContinuationsAsynchronously = false };
    private AwaitScheduler? _owner;

    public WaitKind Kind;
    public double Until;
    public long Frame;
    public Func<bool>? Condition;
    public CancellationToken Cancellation;

    public short Version => _core.Version;

    public void Reset(AwaitScheduler owner)
    {
        _owner = owner;
        _core.Reset();
    }

    public void Succeed() => _core.SetResult(true);

    public void Fail(Exception exception) => _core.SetException(exception);

    public void GetResult(short token)
    {
        try
        {
            _core.GetResult(token);
        }
        finally
        {
            Condition = null;
            Cancellation = default;
            _owner?.Return(this);
        }
    }

    public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

    /// <summary>
    /// Ignores any captured context or scheduler: the loop completes every wait on the main thread,
    /// so continuing inline is always right, and a context that posts would defer it past its phase.
    /// </summary>
    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        _core.OnCompleted(continuation, state, token, ValueTaskSourceOnCompletedFlags.None);
}
