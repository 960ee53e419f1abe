namespace ChromaRoll.Engine.Logging;

/// <summary>One message as it passes through the engine log.</summary>
public readonly record struct LogEntry(LogType Type, string Condition, string StackTrace, object? Context);
