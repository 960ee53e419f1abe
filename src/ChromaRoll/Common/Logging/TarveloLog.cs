using ChromaRoll.Engine;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Common.Logging;

/// <summary>
/// The program's logging front: forwards to the engine log at the right level and keeps a bounded
/// history of recent serious messages, fed from the engine log's message stream.
/// </summary>
public sealed partial class TarveloLog : Behaviour
{
    public const int c_BufferSize = 100;

    private static readonly EngineLog s_detachedLog = CreateDetachedLog();
    private static EngineLog? s_attachedLog;

    private static ExtendedStack<Message> s_currentMessages = new(c_BufferSize);

    /// <summary>A switch for an on-screen view of the history; nothing reads it yet.</summary>
    public static bool GUIEnabled { get; set; }

    public static bool HandlingEnabled { get; private set; }

    /// <summary>Messages whose level number is at most this enter the history; exceptions always do.</summary>
    public static LogType LogFilter { get; private set; } = LogType.Error;

    /// <summary>The history, newest first.</summary>
    public static ExtendedStack<Message> CurrentMessages => s_currentMessages;

    /// <summary>The engine log of the running engine, or a stderr log when none runs.</summary>
    private static EngineLog PlatformLog => EngineRuntime.IsRunning ? EngineRuntime.Current.Log : s_detachedLog;

    /// <summary>Creates the persistent logger object and starts the history; run once before the first scene loads.</summary>
    public static void Init()
    {
        var host = new SceneObject("TarveloLog [Created in runtime]");
        host.AddComponent<TarveloLog>();
        SceneObject.DontDestroyOnLoad(host);
        s_currentMessages = new ExtendedStack<Message>(c_BufferSize);
        SetHandlingEnabled(true);
        LogFilter = LogType.Error;
        GUIEnabled = false;
        PlatformLog.OutputEnabled = true;
    }

    public static void Log(object? message) => CheckLog(() => PlatformLog.Log(message));

    public static void Log(string? message) => CheckLog(() => PlatformLog.Log(message));

    public static void Log(object? message, object? context) => CheckLog(() => PlatformLog.Log(message, context));

    public static void LogWarning(object? message) => CheckLog(() => PlatformLog.LogWarning(message));

    public static void LogWarning(object? message, object? context) => CheckLog(() => PlatformLog.LogWarning(message, context));

    public static void LogError(object? message) => CheckLog(() => PlatformLog.LogError(message));

    public static void LogError(object? message, object? context) => CheckLog(() => PlatformLog.LogError(message, context));

    public static void LogFormat(string format, params object?[] args) => CheckLog(() => PlatformLog.Log(Format(format, args)));

    public static void LogWarningFormat(string format, params object?[] args) => CheckLog(() => PlatformLog.LogWarning(Format(format, args)));

    public static void LogErrorFormat(string format, params object?[] args) => CheckLog(() => PlatformLog.LogError(Format(format, args)));

    public static void LogException(Exception? e) => CheckLog(() =>
    {
        if (e != null)
        {
            PlatformLog.LogException(e);
        }
    });

    public static void SetLogFilter(LogType type) => LogFilter = type;

    /// <summary>Attaches or detaches the history feed; attached at most once however often this is called.</summary>
    public static void SetHandlingEnabled(bool value)
    {
        HandlingEnabled = value;
        if (s_attachedLog != null)
        {
            s_attachedLog.MessageReceived -= HandleLog;
            s_attachedLog = null;
        }

        if (value)
        {
            s_attachedLog = PlatformLog;
            s_attachedLog.MessageReceived += HandleLog;
        }
    }

    public static void Clear() => s_currentMessages.Clear();

    protected override void OnDestroyed() => SetHandlingEnabled(false);

    private static void HandleLog(string condition, string stackTrace, LogType type)
    {
        if (type != LogType.Exception && (int)type > (int)LogFilter)
        {
            return;
        }

        s_currentMessages.Push(new Message(type, condition, stackTrace));
    }

    private void RemoveAll(Predicate<Message>? predicate) => s_currentMessages.RemoweAll(predicate);

    // The single gate all logging passes through.
    private static void CheckLog(Action? action) => action?.Invoke();

    // A bad format string must not turn a log call into a crash: log the raw format instead.
    private static string Format(string format, object?[] args)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format ?? string.Empty, args ?? []);
        }
        catch (FormatException)
        {
            return format ?? string.Empty;
        }
    }

    private static EngineLog CreateDetachedLog()
    {
        var log = new EngineLog();
        log.AddSink(new TextWriterLogSink(Console.Error, LogType.Warning));
        return log;
    }
}
