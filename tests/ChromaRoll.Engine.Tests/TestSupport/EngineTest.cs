/*
 * Prepares the state an engine test shares: the journal is emptied before the host is built, and
 * the log sink joins afterwards, so messages from the host's own construction are not captured.
 */
using ChromaRoll.Engine.Hosting;

namespace ChromaRoll.Engine.Tests.TestSupport;

/// <summary>A fresh headless engine per test, its log captured, the journal cleared.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest(EngineOptions? options = null, float frameTime = 1f / 60f)
    {
        Journal.Clear();
        Host = new HeadlessHost(options, frameTime);
        Logs = new LogCapture();
        Runtime.Log.AddSink(Logs);
    }

    protected HeadlessHost Host { get; }

    protected EngineRuntime Runtime => Host.Runtime;

    protected LogCapture Logs { get; }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
