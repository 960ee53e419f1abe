namespace ChromaRoll.Engine.Logging;

/// <summary>Writes entries at or above a severity to a text writer, one line each.</summary>
public sealed class TextWriterLogSink : ILogSink
{
    private readonly TextWriter _writer;
    private readonly LogType _mostVerbose;
    private readonly bool _stackTraces;

    /// <param name="mostVerbose">The least serious level still written (Warning keeps the game quiet).</param>
    /// <param name="stackTraces">Whether errors and exceptions are followed by their stack traces; without, every entry is one line.</param>
    public TextWriterLogSink(TextWriter writer, LogType mostVerbose, bool stackTraces = true)
    {
        ArgumentNullException.ThrowIfNull(writer);
        _writer = writer;
        _mostVerbose = mostVerbose;
        _stackTraces = stackTraces;
    }

    public void Write(in LogEntry entry)
    {
        if (!EngineLog.Passes(entry.Type, _mostVerbose))
        {
            return;
        }

        _writer.Write('[');
        _writer.Write(EngineLog.LevelName(entry.Type));
        _writer.Write("] ");
        _writer.WriteLine(entry.Condition);
        if (_stackTraces && entry.Type is LogType.Exception or LogType.Error && entry.StackTrace.Length > 0)
        {
            _writer.WriteLine(entry.StackTrace);
        }

        _writer.Flush();
    }
}
