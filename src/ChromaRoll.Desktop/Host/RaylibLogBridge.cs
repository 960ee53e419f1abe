using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ChromaRoll.Engine.Logging;
using Raylib_cs;

namespace ChromaRoll.Desktop.Host;

/// <summary>
/// Sends raylib's own log, warnings and up, into the engine log. Attach before the window opens.
/// While the window opens it also watches for raylib's report that it could not, and ends the
/// process with the player's message there: raylib would go on and crash on the missing context.
/// </summary>
public static unsafe class RaylibLogBridge
{
    private static EngineLog? s_log;
    private static readonly List<(LogType Type, string Line)> s_held = new();
    private static bool s_openingWindow;
    private static string? s_lastGlfwError;

    /// <summary>
    /// Called just before <c>InitWindow</c>: raylib's lines are held until <see cref="EndOpeningWindow"/>,
    /// so a window that cannot open is told in one line and its details go to the log file only.
    /// </summary>
    public static void BeginOpeningWindow()
    {
        s_openingWindow = true;
        s_lastGlfwError = null;
        s_held.Clear();
    }

    /// <summary>Called once <c>InitWindow</c> has returned: the held lines are written as they came.</summary>
    public static void EndOpeningWindow()
    {
        s_openingWindow = false;
        foreach (var (type, line) in s_held)
        {
            s_log?.Write(type, line);
        }

        s_held.Clear();
    }

    public static void Attach(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        s_log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    public static void Detach()
    {
        s_log = null;
        Raylib.SetTraceLogCallback(null);
    }

    /// <summary>Maps a raylib level to the engine's; null for levels below a warning.</summary>
    public static LogType? Map(int level) => level switch
    {
        (int)TraceLogLevel.Warning => LogType.Warning,
        (int)TraceLogLevel.Error or (int)TraceLogLevel.Fatal => LogType.Error,
        _ => null,
    };

    private static void WatchWindowOpening(EngineLog log, string line)
    {
        s_lastGlfwError = WindowFailure.GlfwError(line) ?? s_lastGlfwError;
        if (!WindowFailure.IsFatal(line))
        {
            return;
        }

        foreach (var (_, held) in s_held)
        {
            log.Log(held);
        }

        log.LogError(WindowFailure.Message(line, s_lastGlfwError));

        // Unwinding through native code is not possible; exiting here is the one safe way out.
        Environment.Exit(DesktopHost.c_ExitNoWindow);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code.
        try
        {
            var log = s_log;
            if (log == null || Map(level) is not LogType type)
            {
                return;
            }

            string line = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (s_openingWindow)
            {
                s_held.Add((type, "raylib: " + line));
                WatchWindowOpening(log, line);
                return;
            }

            log.Write(type, "raylib: " + line);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"[Error] raylib log: {e.Message}");
        }
    }
}
