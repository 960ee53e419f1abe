using System.ComponentModel;
using System.Diagnostics;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Platform;

namespace ChromaRoll.Desktop.Platform;

/// <summary>
/// Opens web links in the desktop's browser: xdg-open on Linux, open on macOS, the shell on
/// Windows. Only http and https links are handed on, and never through a shell command line.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    private readonly EngineLog _log;

    public DesktopLinkOpener(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    public bool Open(string url)
    {
        if (!Links.IsWebLink(url))
        {
            _log.LogWarning($"Not opening \"{url}\": only http and https links are opened.");
            return false;
        }

        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(url) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        if (!OperatingSystem.IsWindows())
        {
            start.ArgumentList.Add(url);
        }

        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            _log.LogWarning($"The link {url} could not be opened: {e.Message}");
            return false;
        }
    }
}
