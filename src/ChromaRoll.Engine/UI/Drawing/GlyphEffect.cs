using System.Numerics;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Engine.UI.Drawing;

/// <summary>
/// How a label's glyph quads are drawn when a mesh effect rewrites them: shadow copies at offsets
/// (in the label's units, drawn first and so beneath), then the glyphs, each corner in its own
/// colour or the label's. Corners follow the six-vertex triangle stream of a glyph quad:
/// 0 top-left, 1 top-right, 2 bottom-right, 3 bottom-right, 4 bottom-left, 5 top-left.
/// Owned and refilled by the effect; drawers read it without copying.
/// </summary>
public sealed class GlyphEffect
{
    public const int c_CornersPerGlyph = 6;

    private readonly Vector2[] _shadows;
    private readonly Color[] _cornerColors = new Color[c_CornersPerGlyph];
    private int _coloredCorners;

    public GlyphEffect(int maxShadows)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxShadows);
        _shadows = new Vector2[maxShadows];
    }

    public int ShadowCount { get; private set; }

    /// <summary>Shadow offsets in drawing order, in the label's units, y up.</summary>
    public ReadOnlySpan<Vector2> Shadows => _shadows.AsSpan(0, ShadowCount);

    public Color ShadowColor { get; set; } = Color.Black;

    /// <summary>Multiply each shadow corner's alpha by the alpha of the glyph corner it copies.</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    public void SetShadows(ReadOnlySpan<Vector2> offsets)
    {
        if (offsets.Length > _shadows.Length)
        {
            throw new ArgumentException($"At most {_shadows.Length} shadows fit this effect.", nameof(offsets));
        }

        offsets.CopyTo(_shadows);
        ShadowCount = offsets.Length;
    }

    /// <summary>Gives <paramref name="corner"/> (0 to 5) of every glyph its own colour, or the label's again with null.</summary>
    public void SetCornerColor(int corner, Color? color)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(corner);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(corner, c_CornersPerGlyph);
        if (color is Color c)
        {
            _cornerColors[corner] = c;
            _coloredCorners |= 1 << corner;
        }
        else
        {
            _coloredCorners &= ~(1 << corner);
        }
    }

    /// <summary>The colour of <paramref name="corner"/> (0 to 5) when it has its own.</summary>
    public bool TryGetCornerColor(int corner, out Color color)
    {
        bool own = corner is >= 0 and < c_CornersPerGlyph && (_coloredCorners & (1 << corner)) != 0;
        color = own ? _cornerColors[corner] : default;
        return own;
    }
}
