namespace ChromaRoll.Engine.Logging;

/// <summary>Somewhere the engine log writes to: standard error, a file, a test's list.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
