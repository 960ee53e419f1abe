using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Drawing;

namespace ChromaRoll.Engine.UI.Effects;

/// <summary>
/// A mesh effect on a text label: a copy of the glyphs at <see cref="EffectDistance"/>, in
/// <see cref="EffectColor"/>, beneath them.
/// </summary>
/// <remarks>
/// Our labels keep no vertex buffer of their own: the backend draws each glyph as a quad, and the
/// label's vertex stream is that sequence of quads, six vertices each (two triangles: top-left,
/// top-right, bottom-right, bottom-right, bottom-left, top-left), so vertex i is corner i mod 6 of
/// glyph i / 6. <see cref="ModifyMesh"/> rewrites such a stream as the effect defines it; what it
/// does to every glyph alike is handed to the label as a <see cref="GlyphEffect"/> (the shadow
/// offsets in order, and the colour of each of the six corners) that the drawer applies to the
/// glyph quads it draws. Derived effects override both in step.
/// </remarks>
public class Shadow : UIBehaviour
{
    private readonly GlyphEffect _effect;
    private Color _effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 _effectDistance = new(1f, -1f);
    private bool _useGraphicAlpha = true;
    private TextLabel? _label;

    public Shadow()
        : this(1)
    {
    }

    protected Shadow(int maxShadows) => _effect = new GlyphEffect(maxShadows);

    public Color EffectColor
    {
        get => _effectColor;
        set
        {
            _effectColor = value;
            Refresh();
        }
    }

    /// <summary>The shadow's offset in the label's units, y up.</summary>
    public Vector2 EffectDistance
    {
        get => _effectDistance;
        set
        {
            _effectDistance = value;
            Refresh();
        }
    }

    /// <summary>Scale the shadow's alpha by the alpha of the glyph it copies.</summary>
    public bool UseGraphicAlpha
    {
        get => _useGraphicAlpha;
        set
        {
            _useGraphicAlpha = value;
            Refresh();
        }
    }

    /// <summary>What the label is drawn with while the effect is on.</summary>
    public GlyphEffect GlyphEffect => _effect;

    /// <summary>Rewrites a glyph vertex stream in place; an inactive effect leaves it unchanged.</summary>
    public virtual void ModifyMesh(List<UIVertex> vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        if (!IsActiveAndEnabled)
        {
            return;
        }

        ApplyShadow(vertices, _effectColor, 0, vertices.Count, _effectDistance.X, _effectDistance.Y);
    }

    /// <summary>Re-derives the drawn effect after a setting changed.</summary>
    public void Refresh()
    {
        UpdateGlyphEffect(_effect);
        if (_label is { IsAlive: true } label && IsActiveAndEnabled)
        {
            label.GlyphEffect = _effect;
        }
    }

    /// <summary>
    /// The shadow step: for each vertex from <paramref name="start"/> up to <paramref name="end"/>,
    /// appends an unchanged copy at the end of the list and turns the vertex itself into its shadow,
    /// moved by (<paramref name="x"/>, <paramref name="y"/>) and coloured <paramref name="color"/>
    /// (its alpha scaled by the vertex's own when <see cref="UseGraphicAlpha"/>).
    /// </summary>
    protected void ApplyShadow(List<UIVertex> vertices, Color color, int start, int end, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        int needed = vertices.Count + (end - start);
        if (vertices.Capacity < needed)
        {
            vertices.Capacity = needed;
        }

        for (int i = start; i < end; i++)
        {
            var vertex = vertices[i];
            vertices.Add(vertex);
            float alpha = _useGraphicAlpha ? color.A * vertex.Color.A : color.A;
            vertices[i] = new UIVertex(vertex.Position + new Vector2(x, y), color.WithAlpha(alpha));
        }
    }

    /// <summary>Fills the drawn effect: here one shadow in the effect colour, corners in the label's colour.</summary>
    protected virtual void UpdateGlyphEffect(GlyphEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        effect.SetShadows([_effectDistance]);
        effect.ShadowColor = _effectColor;
        effect.UseGraphicAlpha = _useGraphicAlpha;
    }

    protected internal override void OnEnabled()
    {
        _label = GetComponent<TextLabel>();
        Refresh();
    }

    protected internal override void OnDisabled()
    {
        if (_label is { IsAlive: true } label && label.GlyphEffect == _effect)
        {
            label.GlyphEffect = null;
        }
    }
}
