/*
 * Checks the outline and glint that CustomOutline adds to text, in the two forms it offers.
 * ModifyMesh rewrites a list of vertices in place, while the label holds a GlyphEffect that
 * describes the same look for its own drawing. Tests build small glyph meshes with Quads, run
 * ModifyMesh on them and compare the result with the label's effect, so that the two forms cannot
 * drift apart.
 */
using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Drawing;
using ChromaRoll.Gui.Effects;

namespace ChromaRoll.Tests.Gui.Effects;

public sealed class CustomOutlineTests : IDisposable
{
    /// <summary>
    /// Half alpha makes the multiplication visible: an outline of alpha 0.8 over this glyph comes
    /// out at 0.4.
    /// </summary>
    private static readonly Color s_glyph = new(1f, 1f, 1f, 0.5f);
    private static readonly Color s_glint = new(1f, 0.9f, 0f, 1f);
    private static readonly Color s_outline = new(0f, 0f, 0.2f, 0.8f);
    private readonly GuiRig _rig = new();
    private readonly TextLabel _label;
    private readonly CustomOutline _outline;

    public CustomOutlineTests()
    {
        _label = _rig.Box("Label", new Vector2(200f, 200f), new Vector2(300f, 80f)).SceneObject.AddComponent<TextLabel>();
        _label.Text = "Hi";
        _outline = _label.SceneObject.AddComponent<CustomOutline>();
        _outline.EffectColor = s_outline;
        _outline.GlintColor = s_glint;
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The tinted corners run from vertex - width to vertex + width, wrapped into 0 to 5: vertex 0
    /// with width 1 gives 5, 0, 1, and vertex -1 gives 5. A width of 3 or more covers the whole
    /// glyph, and a negative width tints nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { 0 })]
    [InlineData(-1, 0, new[] { 5 })]
    [InlineData(7, 0, new[] { 1 })]
    [InlineData(2, 1, new[] { 1, 2, 3 })]
    [InlineData(0, 1, new[] { 5, 0, 1 })]
    [InlineData(0, 3, new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(4, 9, new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(0, -1, new int[0])]
    public void Glint_TintsTheCornersByVertexIndexModSix_AndTheLabelIsDrawnTheSameWay(int vertex, int width, int[] corners)
    {
        _outline.GlintEffect = true;
        _outline.GlintVertex = vertex;
        _outline.GlintWidth = width;
        var mesh = Quads(2);

        _outline.ModifyMesh(mesh);

        Assert.Equal(9 * 12, mesh.Count);
        // Eight outline copies of 12 vertices come first, so the glyphs themselves start at index
        // 96.
        var glyphs = mesh.GetRange(8 * 12, 12);
        for (int i = 0; i < 12; i++)
        {
            bool tinted = corners.Contains(i % 6);
            Assert.Equal(tinted ? s_glint : s_glyph, glyphs[i].Color);
        }

        var effect = _label.GlyphEffect!;
        for (int c = 0; c < 6; c++)
        {
            Assert.Equal(corners.Contains(c), effect.TryGetCornerColor(c, out var color));
            // The colour is compared for tinted corners only; for the others the false result is
            // what counts.
            Assert.True(!corners.Contains(c) || color == s_glint);
        }
    }

    [Fact]
    public void Outline_IsEightOffsetCopiesInOrder_BeneathTheGlyphs()
    {
        _outline.Size = 2f;
        var mesh = Quads(1);
        // A copy is needed because ModifyMesh changes the list it is given.
        var source = mesh.ToArray();

        _outline.ModifyMesh(mesh);

        // With Size 2 the diagonal copies move by 2 on both axes and the straight ones by 3 on one
        // axis. The order matters, since the label's Shadows are compared in sequence.
        Vector2[] offsets = [new(2, 2), new(2, -2), new(-2, 2), new(-2, -2), new(0, 3), new(3, 0), new(-3, 0), new(0, -3)];
        for (int j = 0; j < 8; j++)
        {
            for (int i = 0; i < 6; i++)
            {
                var v = mesh[(j * 6) + i];
                Assert.Equal(source[i].Position + offsets[j], v.Position);
                Assert.Equal(s_outline.WithAlpha(s_outline.A * s_glyph.A), v.Color);
            }
        }

        Assert.Equal(source, mesh.GetRange(48, 6));
        Assert.Equal(offsets, _label.GlyphEffect!.Shadows.ToArray());
    }

    [Fact]
    public void WithoutGraphicAlpha_TheOutlineKeepsItsOwnAlpha()
    {
        _outline.UseGraphicAlpha = false;
        var mesh = Quads(1);

        _outline.ModifyMesh(mesh);

        Assert.All(mesh.Take(48), v => Assert.Equal(s_outline, v.Color));
        Assert.False(_label.GlyphEffect!.UseGraphicAlpha);
    }

    [Fact]
    public void DisabledEffect_LeavesTheMeshAndTheLabelAlone()
    {
        _outline.Enabled = false;
        var mesh = Quads(2);

        _outline.ModifyMesh(mesh);

        Assert.Equal(12, mesh.Count);
        // Disabling takes the effect off the label, and enabling hands the same object back.
        Assert.Null(_label.GlyphEffect);

        _outline.Enabled = true;
        Assert.Same(_outline.GlyphEffect, _label.GlyphEffect);
    }

    /// <summary>
    /// Builds each glyph as two triangles of three vertices, 8 wide and 10 apart. Corners 2 and 3
    /// share a point, as do 0 and 5, yet they count as separate corners for the glint.
    /// </summary>
    private static List<UIVertex> Quads(int glyphs)
    {
        var list = new List<UIVertex>();
        for (int g = 0; g < glyphs; g++)
        {
            float x = g * 10f;
            Vector2[] corners = [new(x, 10), new(x + 8, 10), new(x + 8, 0), new(x + 8, 0), new(x, 0), new(x, 10)];
            foreach (var corner in corners)
            {
                list.Add(new UIVertex(corner, s_glyph));
            }
        }

        return list;
    }
}
