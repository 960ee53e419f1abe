using Raylib_cs;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>A hidden raylib window in the test process, for code that needs its GL context; closed on dispose.</summary>
public sealed class HiddenWindow : IDisposable
{
    public HiddenWindow(int width = 64, int height = 64)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, "ChromaRoll test");
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The test window could not be opened.");
        }
    }

    public void Dispose() => Raylib.CloseWindow();
}
