/*
 * Loads the installed font inside a hidden window and checks the resulting atlas: mipmaps come
 * from a separate call, and each codepoint needs a glyph of its own. Both tests fail with an
 * install hint when the font is not found, then assert that no fallback was taken, since they
 * would otherwise measure the built-in font. The window is opened before the font because a
 * texture needs a graphics context, and the using declarations release the two in reverse order.
 */
using ChromaRoll.Desktop.Drawing2D;
using ChromaRoll.Desktop.Tests.Window;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Gui.Screens.Developer;
using Raylib_cs;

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
        Assert.False(font.IsFallback);

        // The first frame draws with the plain atlas; the host completes it afterwards.
        Assert.Equal(1, font.Font.Texture.Mipmaps);
        font.CompleteMipmaps();
        int levels = font.Font.Texture.Mipmaps;
        Assert.True(levels > 1, $"{levels} mipmap levels");
        font.CompleteMipmaps();
        Assert.Equal(levels, font.Font.Texture.Mipmaps);

        // The built-in font is not the host's to change.
        using var builtIn = RaylibFont.Load(null, log);
        builtIn.CompleteMipmaps();
        Assert.Equal(1, builtIn.Font.Texture.Mipmaps);
    }

    [WindowFact]
    public unsafe void EveryLoadedCodepoint_HasItsOwnGlyph_TheLogsCutMarkToo()
    {
        string? path = FontLocator.Find(FontLocator.DefaultRoots());
        Assert.True(path != null, $"{FontLocator.c_FontFileName} is not installed (Debian: fonts-dejavu-core); .ci/run installs it.");
        using var window = new HiddenWindow();
        using var font = RaylibFont.Load(path, new EngineLog { OutputEnabled = false });
        Assert.False(font.IsFallback);

        // A codepoint the atlas lacks resolves to the glyph of '?', which is what the screen then shows.
        var missing = new List<string>();
        // The cut mark is appended so it is checked even if the set lacks it; index 0 reads its
        // first codepoint only.
        foreach (int cp in RaylibFont.Codepoints().Append(char.ConvertToUtf32(DeveloperWidgetsScreen.c_CutMark, 0)))
        {
            int index = Raylib.GetGlyphIndex(font.Font, cp);
            var glyph = font.Font.Glyphs[index];
            // Space, no-break space (U+00A0) and soft hyphen (U+00AD) may have an empty rectangle,
            // but must still resolve to their own entry.
            bool blank = cp == ' ' || cp == 0xA0 || cp == 0xAD;
            if (glyph.Value != cp || (!blank && font.Font.Recs[index].Width <= 0))
            {
                missing.Add($"U+{cp:X4}");
            }
        }

        Assert.True(missing.Count == 0, "no glyph for " + string.Join(", ", missing));
        Assert.True(font.GetAdvance(0x2026, 64f) > font.GetAdvance('.', 64f), "the ellipsis is measured as its own glyph");
    }
}
