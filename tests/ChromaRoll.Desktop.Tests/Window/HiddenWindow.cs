using System.Runtime.InteropServices;
using ChromaRoll.Desktop.Host;
using ChromaRoll.Engine.Logging;
using Raylib_cs;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>
/// A hidden raylib window in the test process, for code that needs its GL context; closed on dispose.
/// Raylib's warnings are kept in <see cref="Messages"/> and reported when the window does not open.
/// </summary>
public sealed partial class HiddenWindow : IDisposable
{
    // An X server started without -noreset (xvfb-run's default) resets when its last client leaves and
    // refuses connections meanwhile, so a window opened just after another closed fails now and then.
    // One connection held for the rest of the test process keeps the server from resetting.
    private static readonly Lazy<IntPtr> s_keepServerUp = new(() => XOpenDisplay(IntPtr.Zero));

    private readonly EngineLog _log = new();
    private readonly List<string> _messages = new();

    public HiddenWindow(int width = 64, int height = 64)
    {
        _ = s_keepServerUp.Value;
        _log.MessageReceived += OnMessage;
        RaylibLogBridge.Attach(_log);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, "ChromaRoll test");
        if (!Raylib.IsWindowReady())
        {
            RaylibLogBridge.Detach();
            throw new InvalidOperationException("The test window could not be opened: " + string.Join(" | ", _messages));
        }
    }

    public IReadOnlyList<string> Messages => _messages;

    public void Dispose()
    {
        Raylib.CloseWindow();
        RaylibLogBridge.Detach();
    }

    private void OnMessage(string message, string stack, LogType type) => _messages.Add(message);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);
}
