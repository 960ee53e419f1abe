using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.UI.Drawing;
using Raylib_cs;

namespace ChromaRoll.Desktop.Drawing2D;

/// <summary>
/// The UI font, loaded once with Latin and Cyrillic glyphs, and its metrics for layout. Falls back,
/// with one warning, to raylib's built-in font (Latin only) when no font file is found.
/// </summary>
public sealed unsafe class RaylibFont : ITextMeasurer, IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; smaller text is scaled down from it.</summary>
    public const int c_BaseSize = 64;

    /// <summary>Line height in font sizes; the glyph cell is centred in it.</summary>
    public const float c_LineHeight = 1.2f;

    private const int c_CachedCodepoints = 0x500;

    // Dashes, quotes, bullet, ellipsis, per mille, numero sign, minus and the rouble sign.
    private static readonly int[] s_marks = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2030, 0x2116, 0x2212, 0x20BD];

    private readonly float[] _advances = new float[c_CachedCodepoints];
    private readonly Dictionary<int, float> _markAdvances = new();
    private readonly bool _owned;
    private bool _mipmapped;

    private RaylibFont(Font font, bool owned, string? path)
    {
        Font = font;
        _owned = owned;
        Path = path;

        // The default font spaces its glyphs by one pixel of its base size, as DrawTextEx does.
        Spacing = owned ? 0f : 1f;
        for (int cp = 0; cp < c_CachedCodepoints; cp++)
        {
            _advances[cp] = MeasureGlyph(cp);
        }

        foreach (int cp in s_marks)
        {
            _markAdvances[cp] = MeasureGlyph(cp);
        }
    }

    public Font Font { get; private set; }

    /// <summary>The font file, or null for the built-in font.</summary>
    public string? Path { get; }

    public bool IsFallback => !_owned;

    /// <summary>Extra advance per glyph, in base-size pixels.</summary>
    public float Spacing { get; }

    /// <summary>
    /// The codepoints loaded from the font file: printable ASCII, Latin-1 (±, ×, «», °, accented
    /// letters), the Cyrillic block and the typographic marks that texts and log lines use. A
    /// character outside them draws as '?'.
    /// </summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int cp = 32; cp <= 126; cp++)
        {
            list.Add(cp);
        }

        for (int cp = 0xA0; cp <= 0xFF; cp++)
        {
            list.Add(cp);
        }

        for (int cp = 0x400; cp <= 0x4FF; cp++)
        {
            // Combining signs with no glyph of their own in the font.
            if (cp is not (0x488 or 0x489))
            {
                list.Add(cp);
            }
        }

        list.AddRange(s_marks);
        return list.ToArray();
    }

    /// <summary>Loads the font at <paramref name="path"/>, or the built-in font when it is null or fails.</summary>
    public static RaylibFont Load(string? path, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (path == null)
        {
            log.LogWarning($"Font {FontLocator.c_FontFileName} was not found; using the built-in font, which has no Cyrillic.");
            return new RaylibFont(Raylib.GetFontDefault(), false, null);
        }

        var codepoints = Codepoints();
        var font = Raylib.LoadFontEx(path, c_BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            log.LogWarning($"Font {path} could not be loaded; using the built-in font, which has no Cyrillic.");
            return new RaylibFont(Raylib.GetFontDefault(), false, null);
        }

        // Smooth until the mipmaps are made: making them costs tens of milliseconds on a software
        // renderer, which the first frame should not wait for.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new RaylibFont(font, true, path);
    }

    /// <summary>
    /// Gives the glyph atlas its mipmaps, so small text stays crisp; once, after the first frame is
    /// shown. Nothing to do for the built-in font.
    /// </summary>
    public void CompleteMipmaps()
    {
        if (!_owned || _mipmapped)
        {
            return;
        }

        _mipmapped = true;
        var font = Font;
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        Font = font;
    }

    public float GetAdvance(int codepoint, float fontSize)
    {
        if (codepoint < 32)
        {
            return 0f;
        }

        float advance = codepoint < c_CachedCodepoints ? _advances[codepoint]
            : _markAdvances.TryGetValue(codepoint, out float mark) ? mark : MeasureGlyph(codepoint);
        return advance * (fontSize / Font.BaseSize);
    }

    public float GetLineHeight(float fontSize) => c_LineHeight * fontSize;

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(Font);
        }
    }

    private float MeasureGlyph(int codepoint)
    {
        if (codepoint < 32)
        {
            return 0f;
        }

        int index = Raylib.GetGlyphIndex(Font, codepoint);
        var glyph = Font.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[index].Width;
        return advance + Spacing;
    }
}
