using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.UI.Drawing;
using ChromaRoll.Engine.UI.Effects;

namespace ChromaRoll.Gui.Effects;

/// <summary>
/// A text outline: eight copies of the glyphs in the effect colour, offset around them by
/// <see cref="Size"/>, drawn beneath the label; optionally a glint that colours chosen corners of
/// every glyph quad. The base's effect distance is not used.
/// </summary>
/// <remarks>
/// The glint picks corners by vertex index mod 6 in the six-vertex stream of each glyph quad
/// (0 top-left, 1 top-right, 2 bottom-right, 3 bottom-right, 4 bottom-left, 5 top-left), which is
/// the order our drawer emits a glyph's two triangles in; since the rule depends on the corner
/// alone, the drawn label gets it as one colour per corner.
/// </remarks>
public sealed class CustomOutline : Shadow
{
    private const int c_Copies = 8;

    private readonly Vector2[] _offsets = new Vector2[c_Copies];
    private float _size = 3f;
    private bool _glintEffect;
    private int _glintVertex;
    private int _glintWidth;
    private Color _glintColor = new(0f, 0f, 0f, 0f);

    public CustomOutline()
        : base(c_Copies)
    {
    }

    /// <summary>The outline's thickness in the label's units.</summary>
    public float Size
    {
        get => _size;
        set
        {
            _size = value;
            Refresh();
        }
    }

    public bool GlintEffect
    {
        get => _glintEffect;
        set
        {
            _glintEffect = value;
            Refresh();
        }
    }

    /// <summary>The quad corner at the centre of the glint; any int, wrapped into 0 to 5.</summary>
    public int GlintVertex
    {
        get => _glintVertex;
        set
        {
            _glintVertex = value;
            Refresh();
        }
    }

    /// <summary>How many corners on each side of <see cref="GlintVertex"/> the glint also covers; negative covers none.</summary>
    public int GlintWidth
    {
        get => _glintWidth;
        set
        {
            _glintWidth = value;
            Refresh();
        }
    }

    public Color GlintColor
    {
        get => _glintColor;
        set
        {
            _glintColor = value;
            Refresh();
        }
    }

    /// <summary>
    /// Tints the glint corners, then applies the shadow step once per outline offset, each on the
    /// next block of n vertices: a stream of n vertices leaves with 9 n, the eight outline copies in
    /// offset order and then the glyphs, drawn last and so on top.
    /// </summary>
    public override void ModifyMesh(List<UIVertex> vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        if (!IsActiveAndEnabled)
        {
            return;
        }

        int n = vertices.Count;
        if (_glintEffect)
        {
            for (int i = 0; i < n; i++)
            {
                if (IsGlintCorner(i % GlyphEffect.c_CornersPerGlyph))
                {
                    vertices[i] = vertices[i] with { Color = _glintColor };
                }
            }
        }

        FillOffsets();
        for (int j = 0; j < c_Copies; j++)
        {
            ApplyShadow(vertices, EffectColor, j * n, (j + 1) * n, _offsets[j].X, _offsets[j].Y);
        }
    }

    protected override void UpdateGlyphEffect(GlyphEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        FillOffsets();
        effect.SetShadows(_offsets);
        effect.ShadowColor = EffectColor;
        effect.UseGraphicAlpha = UseGraphicAlpha;
        for (int c = 0; c < GlyphEffect.c_CornersPerGlyph; c++)
        {
            effect.SetCornerColor(c, _glintEffect && IsGlintCorner(c) ? _glintColor : null);
        }
    }

    /// <summary>Whether quad corner <paramref name="corner"/> lies within the glint: some k in ±width with (k + vertex) wrapped into [0, 6) equal to it.</summary>
    private bool IsGlintCorner(int corner)
    {
        // Seven steps already reach every corner; a larger width changes nothing and must not loop for ever.
        int width = Math.Min(_glintWidth, GlyphEffect.c_CornersPerGlyph);
        for (int k = -width; k <= width; k++)
        {
            float wrapped = Repeat(k + _glintVertex, GlyphEffect.c_CornersPerGlyph);
            if (wrapped == corner)
            {
                return true;
            }
        }

        return false;
    }

    private static float Repeat(float t, float length) => Math.Clamp(t - (MathF.Floor(t / length) * length), 0f, length);

    private void FillOffsets()
    {
        float s = _size;
        _offsets[0] = new Vector2(s, s);
        _offsets[1] = new Vector2(s, -s);
        _offsets[2] = new Vector2(-s, s);
        _offsets[3] = new Vector2(-s, -s);
        _offsets[4] = new Vector2(0f, 1.5f * s);
        _offsets[5] = new Vector2(1.5f * s, 0f);
        _offsets[6] = new Vector2(-1.5f * s, 0f);
        _offsets[7] = new Vector2(0f, -1.5f * s);
    }
}
