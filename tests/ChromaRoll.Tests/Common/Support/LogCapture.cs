/*
 * Listens to one runtime's log from construction to disposal and keeps message and type in arrival
 * order for a test to assert on, with the log's output switched off.
 */
using ChromaRoll.Engine;
using ChromaRoll.Engine.Logging;

namespace ChromaRoll.Tests.Common.Support;

/// <summary>Records what reaches an engine log's message stream.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly EngineLog _log;

    public LogCapture(EngineRuntime runtime)
    {
        _log = runtime.Log;
        _log.OutputEnabled = false;
        _log.MessageReceived += OnMessage;
    }

    public List<(LogType Type, string Text)> Entries { get; } = new();

    public IEnumerable<string> Texts => Entries.Select(e => e.Text);

    public void Clear() => Entries.Clear();

    public void Dispose() => _log.MessageReceived -= OnMessage;

    /// <summary>
    /// The stack trace is dropped, so assertions see just the type and text.
    /// </summary>
    private void OnMessage(string condition, string stackTrace, LogType type) => Entries.Add((type, condition));
}
