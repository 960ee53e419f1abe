using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Engine.UI.Drawing;

/// <summary>How a text is set: size in screen pixels, alignment in its rectangle, wrapping and outline.</summary>
public readonly record struct TextStyle
{
    public TextStyle(float fontSize)
    {
        FontSize = fontSize;
    }

    /// <summary>Height of the font in screen pixels.</summary>
    public float FontSize { get; init; }

    public HorizontalAlignment Horizontal { get; init; }

    public VerticalAlignment Vertical { get; init; }

    /// <summary>Break lines at spaces (or inside a word too long for a line) to fit the rectangle's width.</summary>
    public bool Wrap { get; init; }

    public Color OutlineColor { get; init; }

    /// <summary>Outline thickness in screen pixels; 0 draws none.</summary>
    public float OutlineWidth { get; init; }

    /// <summary>Multiplies the font's line height; 0 (a default style) means 1.</summary>
    public float LineSpacing { get; init; } = 1f;

    /// <summary>A mesh effect's shadows and corner colours, drawn instead of the plain glyphs and of the outline above; null for none.</summary>
    public GlyphEffect? Effect { get; init; }

    /// <summary>Screen pixels per label unit, for the effect's offsets.</summary>
    public float EffectScale { get; init; } = 1f;

    /// <summary>The alpha of the groups the text was recorded in, for the effect's own colours.</summary>
    public float GroupAlpha { get; init; } = 1f;

    public bool HasOutline => OutlineWidth > 0f && OutlineColor.A > 0f;

    public float EffectiveLineSpacing => LineSpacing > 0f ? LineSpacing : 1f;
}
