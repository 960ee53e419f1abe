/*
 * Entries exposes the live list and OfType filters it lazily, so a result obtained earlier also
 * shows entries written later.
 */
using ChromaRoll.Engine.Logging;

namespace ChromaRoll.Engine.Tests.TestSupport;

/// <summary>A log sink that keeps every entry for assertions.</summary>
public sealed class LogCapture : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries => _entries;

    public IEnumerable<LogEntry> OfType(LogType type) => _entries.Where(e => e.Type == type);

    public void Write(in LogEntry entry) => _entries.Add(entry);

    public void Clear() => _entries.Clear();
}
