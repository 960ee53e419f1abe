using System.Diagnostics;

namespace ChromaRoll.Engine.Logging;

/// <summary>
/// The engine's log: every message goes to the sinks and to <see cref="MessageReceived"/>,
/// the message stream that the game's log history listens to. Main thread only.
/// </summary>
public sealed class EngineLog
{
    private readonly List<ILogSink> _sinks = new();
    private bool _dispatching;

    /// <summary>When false nothing is written to the sinks; the message stream still runs.</summary>
    public bool OutputEnabled { get; set; } = true;

    /// <summary>Raised for every message with (condition, stack trace, level), on the thread that logged it.</summary>
    public event Action<string, string, LogType>? MessageReceived;

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sinks.Add(sink);
    }

    public bool RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Log(object? message, object? context = null) => Write(LogType.Log, message, context);

    public void LogWarning(object? message, object? context = null) => Write(LogType.Warning, message, context);

    public void LogError(object? message, object? context = null) => Write(LogType.Error, message, context);

    public void LogException(Exception exception, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Emit(new LogEntry(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty, context));
    }

    public void Write(LogType type, object? message, object? context = null)
    {
        string stack = type is LogType.Error or LogType.Assert ? CallerStack() : string.Empty;
        Emit(new LogEntry(type, message?.ToString() ?? "Null", stack, context));
    }

    private void Emit(in LogEntry entry)
    {
        if (OutputEnabled)
        {
            foreach (var sink in _sinks)
            {
                sink.Write(entry);
            }
        }

        // A listener that logs must not recurse forever.
        if (_dispatching)
        {
            return;
        }

        _dispatching = true;
        try
        {
            MessageReceived?.Invoke(entry.Condition, entry.StackTrace, entry.Type);
        }
        catch (Exception e)
        {
            // Whoever logged must not fail because a listener did; the sinks still hear of it.
            Emit(new LogEntry(LogType.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace ?? string.Empty, null));
        }
        finally
        {
            _dispatching = false;
        }
    }

    /// <summary>The stack from the caller that logged, whichever of the log's methods it called.</summary>
    private static string CallerStack()
    {
        var frames = new StackTrace(1, false).GetFrames();
        int skip = 1;
        while (skip <= frames.Length && frames[skip - 1].GetMethod()?.DeclaringType == typeof(EngineLog))
        {
            skip++;
        }

        return new StackTrace(skip, false).ToString();
    }

    /// <summary>Whether a message of <paramref name="type"/> passes a filter that keeps levels up to <paramref name="mostVerbose"/>.</summary>
    public static bool Passes(LogType type, LogType mostVerbose) => type == LogType.Exception || (int)type <= (int)mostVerbose;

    public static string LevelName(LogType type) => type switch
    {
        LogType.Error => "Error",
        LogType.Assert => "Assert",
        LogType.Warning => "Warning",
        LogType.Log => "Log",
        LogType.Exception => "Exception",
        _ => type.ToString(),
    };
}
