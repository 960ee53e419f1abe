using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ChromaRoll.Engine.Logging;
using Raylib_cs;

namespace ChromaRoll.Desktop.Host;

/// <summary>Sends raylib's own log, warnings and up, into the engine log. Attach before the window opens.</summary>
public static unsafe class RaylibLogBridge
{
    private static EngineLog? s_log;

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

            log.Write(type, "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args));
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"[Error] raylib log: {e.Message}");
        }
    }
}
