using ChromaRoll.Engine.Logging;

namespace ChromaRoll.Desktop.Host;

/// <summary>
/// The run's log file. The previous run's file is kept beside it under another name; the file is
/// written line by line as the game runs, so a crash still leaves everything up to it.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly StreamWriter _writer;

    private LogFile(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
        Sink = new TextWriterLogSink(writer, LogType.Log);
    }

    public string Path { get; }

    public ILogSink Sink { get; }

    /// <summary>Opens the log file; null, with the reason in <paramref name="error"/>, when it cannot.</summary>
    public static LogFile? TryOpen(string path, out string? error)
    {
        try
        {
            string directory = System.IO.Path.GetDirectoryName(path) ?? ".";
            Directory.CreateDirectory(directory);
            if (File.Exists(path))
            {
                File.Move(path, System.IO.Path.Combine(directory, HostPaths.c_PreviousLogFileName), overwrite: true);
            }

            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            error = null;
            return new LogFile(path, new StreamWriter(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    public void Dispose() => _writer.Dispose();
}
