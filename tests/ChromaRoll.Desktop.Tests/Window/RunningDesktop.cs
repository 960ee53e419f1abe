/*
 * Starts the game as a child process and lets a test wait for chosen lines of its standard error
 * while it runs. The process's read callback queues the lines; WaitForLine takes them off on the
 * test's side and records them in the seen list, so a later call goes on after the last match.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>The game running in the background; its standard error is read line by line as it comes.</summary>
public sealed class RunningDesktop : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly List<string> _seen = new();

    public RunningDesktop(IEnumerable<string> args, IReadOnlyDictionary<string, string> environment)
    {
        var start = DesktopProcess.StartInfo(args, environment);
        // Nothing here reads standard output, and a redirected pipe left unread could fill up and
        // block the game.
        start.RedirectStandardOutput = false;
        _process = new Process { StartInfo = start };
        _process.ErrorDataReceived += (_, e) =>
        {
            // A null Data marks the end of the stream, not a line.
            if (e.Data != null)
            {
                _lines.Add(e.Data);
            }
        };
        _process.Start();
        _process.BeginErrorReadLine();
    }

    /// <summary>Every line read so far.</summary>
    public IReadOnlyList<string> Seen => _seen;

    /// <summary>Waits for the next line that matches; throws with everything seen when none comes in time.</summary>
    public string WaitForLine(Func<string, bool> match, string what)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < DesktopProcess.Timeout)
        {
            // The short wait lets the loop look again at the deadline and at whether the game has
            // exited.
            if (_lines.TryTake(out var line, TimeSpan.FromMilliseconds(200)))
            {
                _seen.Add(line);
                if (match(line))
                {
                    return line;
                }
            }
            else if (_process.HasExited && _lines.Count == 0)
            {
                break;
            }
        }

        throw new TimeoutException($"No line for {what}. Seen:\n{string.Join("\n", _seen)}");
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(DesktopProcess.Timeout))
        {
            throw new TimeoutException("The game did not exit.");
        }

        // The overload with a timeout can return before the last error lines are delivered; this
        // one also waits for the end of the redirected stream.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
        _lines.Dispose();
    }
}
