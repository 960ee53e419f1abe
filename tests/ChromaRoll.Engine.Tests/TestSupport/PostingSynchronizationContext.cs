namespace ChromaRoll.Engine.Tests.TestSupport;

/// <summary>
/// A context that only queues what is posted to it, and runs nothing until asked. Installed while
/// a test runs, it shows whether a continuation ran inline or was posted away.
/// </summary>
public sealed class PostingSynchronizationContext : SynchronizationContext, IDisposable
{
    private readonly SynchronizationContext? _previous = Current;
    private readonly Queue<(SendOrPostCallback, object?)> _posted = new();

    public PostingSynchronizationContext() => SetSynchronizationContext(this);

    public int PostedCount => _posted.Count;

    public override void Post(SendOrPostCallback d, object? state) => _posted.Enqueue((d, state));

    public void Dispose() => SetSynchronizationContext(_previous);

    /// <summary>Installs no context at all for the scope (plain main-thread awaits).</summary>
    public static IDisposable None() => new Scope();

    private sealed class Scope : IDisposable
    {
        private readonly SynchronizationContext? _previous = Current;

        public Scope() => SetSynchronizationContext(null);

        public void Dispose() => SetSynchronizationContext(_previous);
    }
}
