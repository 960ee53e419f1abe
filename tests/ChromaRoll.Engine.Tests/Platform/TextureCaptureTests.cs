/*
 * Checks that captures of render textures share the queueing rules of screenshots but go to a
 * backend of their own. One recorder serves as both backends and writes to a single list, which
 * makes the order between the two kinds visible. Nothing reaches it until ProcessPending is
 * called.
 */
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Platform;
using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Engine.Tests.Platform;

public sealed class TextureCaptureTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private ScreenCapture Capture => _host.Runtime.ScreenCapture;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TextureRequests_WaitForTheHost_AreWrittenBeforeScreenshots_AndOnce()
    {
        var backend = new Recording();
        Capture.Backend = backend;
        Capture.TextureBackend = backend;
        Capture.DefaultDirectory = "/tmp/captures";
        var texture = new RenderTexture(8, 8);

        // The screenshot is requested first on purpose: the texture must still be written before
        // it, so request order cannot explain the result.
        Capture.CaptureScreenshot("screen.png");
        string path = Capture.CaptureTexture(texture, "items/a.png");

        Assert.Equal("/tmp/captures/items/a.png", path);
        // The waiting screenshot is not part of this count, though ProcessPending below reports
        // both.
        Assert.Equal(1, Capture.PendingTextureCount);
        Assert.Equal(2, Capture.ProcessPending());
        Assert.Equal(["texture /tmp/captures/items/a.png", "screen /tmp/captures/screen.png"], backend.Written);
        Assert.Equal(0, Capture.ProcessPending());
    }

    [Fact]
    public void WithoutATextureBackend_ARequestIsReportedAndDropped()
    {
        var warnings = new List<string>();
        _host.Runtime.Log.MessageReceived += (text, _, _) => warnings.Add(text);

        // No TextureBackend is set, so the request is dropped during this call and leaves only a
        // logged warning.
        Capture.CaptureTexture(new RenderTexture(4, 4), "/tmp/b.png");

        Assert.Equal(0, Capture.PendingTextureCount);
        Assert.Contains(warnings, w => w.Contains("\"/tmp/b.png\" was not written", StringComparison.Ordinal));
    }

    private sealed class Recording : IScreenCaptureBackend, ITextureCaptureBackend
    {
        public List<string> Written { get; } = new();

        public bool Capture(string fullPath)
        {
            Written.Add("screen " + fullPath);
            return true;
        }

        public bool Capture(RenderTexture texture, string fullPath)
        {
            // The prefix tells which overload was called, since both add to the same list.
            Written.Add("texture " + fullPath);
            return true;
        }
    }
}
