/*
 * Checks how screenshot requests are queued and written. CaptureScreenshot returns the full path
 * at once, and the file is handed to the backend only when ProcessPending runs. Each test gets a
 * fresh HeadlessHost, which Dispose releases.
 */
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Platform;

namespace ChromaRoll.Engine.Tests.Platform;

public sealed class ScreenCaptureTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private ScreenCapture Capture => _host.Runtime.ScreenCapture;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void WithoutABackend_ARequestIsReportedAndDropped()
    {
        var warnings = new List<string>();
        // A named local function, so that the same handler can be removed in the finally block.
        void OnMessage(string text, string stack, LogType type) => warnings.Add(text);
        _host.Runtime.Log.MessageReceived += OnMessage;
        try
        {
            Capture.DefaultDirectory = "/tmp/shots";
            string path = Capture.CaptureScreenshot("a.png");

            Assert.Equal("/tmp/shots/a.png", path);
            // Without a backend the request must not stay queued, or it would wait for a writer
            // that may never come.
            Assert.Empty(Capture.Pending);
            Assert.Contains(warnings, w => w.Contains("\"/tmp/shots/a.png\" was not written", StringComparison.Ordinal));
        }
        finally
        {
            _host.Runtime.Log.MessageReceived -= OnMessage;
        }
    }

    [Fact]
    public void Requests_WaitForTheHost_ThenEachIsWrittenOnce()
    {
        var backend = new RecordingBackend();
        Capture.Backend = backend;
        Capture.DefaultDirectory = "/tmp/shots";

        Capture.CaptureScreenshot("one.png");
        // A rooted path is kept as given, while the relative one above is joined to
        // DefaultDirectory.
        Capture.CaptureScreenshot("/abs/two.png");
        // Stepping the engine must not write; only ProcessPending does.
        _host.Step();
        Assert.Empty(backend.Written);

        Assert.Equal(2, Capture.ProcessPending());
        Assert.Equal(["/tmp/shots/one.png", "/abs/two.png"], backend.Written);
        Assert.Equal(0, Capture.ProcessPending());
        Assert.Throws<ArgumentException>(() => Capture.CaptureScreenshot(" "));
    }

    private sealed class RecordingBackend : IScreenCaptureBackend
    {
        public List<string> Written { get; } = new();

        public bool Capture(string fullPath)
        {
            Written.Add(fullPath);
            return true;
        }
    }
}
