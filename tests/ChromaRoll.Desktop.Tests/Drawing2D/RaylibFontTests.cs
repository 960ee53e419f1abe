/*
 * Loads the real font file in a hidden window and checks that CompleteMipmaps adds the mipmap
 * levels once, and leaves the built-in font alone.
 */
using ChromaRoll.Desktop.Drawing2D;
using ChromaRoll.Desktop.Tests.Window;
using ChromaRoll.Engine.Logging;

namespace ChromaRoll.Desktop.Tests.Drawing2D;

public sealed class RaylibFontTests
{
    [WindowFact]
    public void Mipmaps_ComeAfterTheLoad_Once()
    {
        string? path = FontLocator.Find(FontLocator.DefaultRoots());
        Assert.True(path != null, $"{FontLocator.c_FontFileName} is not installed (Debian: fonts-dejavu-core); .ci/run installs it.");
        using var window = new HiddenWindow();
        var log = new EngineLog { OutputEnabled = false };
        using var font = RaylibFont.Load(path, log);
        // Without this check a failed load would go on with the built-in font, whose level count
        // stays at 1.
        Assert.False(font.IsFallback);

        // The first frame draws with the plain atlas; the host completes it afterwards.
        Assert.Equal(1, font.Font.Texture.Mipmaps);
        font.CompleteMipmaps();
        int levels = font.Font.Texture.Mipmaps;
        Assert.True(levels > 1, $"{levels} mipmap levels");
        // A second call must change nothing, so the count is compared with the one read after the
        // first.
        font.CompleteMipmaps();
        Assert.Equal(levels, font.Font.Texture.Mipmaps);

        // The built-in font is not the host's to change.
        using var builtIn = RaylibFont.Load(null, log);
        builtIn.CompleteMipmaps();
        Assert.Equal(1, builtIn.Font.Texture.Mipmaps);
    }
}
