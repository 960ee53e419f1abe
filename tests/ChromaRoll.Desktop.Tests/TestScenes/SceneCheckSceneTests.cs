/*
 * Builds the check scene without drawing it and tests the expected colours of its probes against
 * each other. If lit, shaded, fogged and textured surfaces had similar colours, a renderer lacking
 * one of those effects could still match them. Two frame shapes, portrait and landscape, are tried
 * because the probes' points depend on the screen size, which is set before the scene is built.
 */
using ChromaRoll.Desktop.TestScenes;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Desktop.Tests.TestScenes;

// The window test trusts these probes; here, without a window, the layout is checked to make them telling.
public sealed class SceneCheckSceneTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 480)]
    public void Probes_LieOnTheFrame_AndTellLightFogAndTextureApart(int width, int height)
    {
        using var runtime = new EngineRuntime();
        runtime.Screen.Resize(width, height);
        var list = SceneCheckScene.Probes(SceneCheckScene.Build(runtime));
        // Throws if two probes share a name, so names must stay unique.
        var probes = list.ToDictionary(p => p.Name, p => p.Expected);

        foreach (var probe in list)
        {
            // Two pixels of margin keep a probe off the frame's edge.
            Assert.InRange(probe.Point.X, 2f, width - 2f);
            Assert.InRange(probe.Point.Y, 2f, height - 2f);
        }

        var lit = probes["near box, lit face"];
        var shaded = probes["near box, shaded face"];
        var fogged = probes["far box in the fog, lit face"];
        Assert.True(Luma(lit) - Luma(shaded) > 0.25f, $"lit {lit.ToHex()}, shaded {shaded.ToHex()}");
        Assert.True(Apart(lit, SceneCheckScene.BoxColour) > 0.1f, "the lit face looks as it would unlit");
        // Fog must bring the far box nearer to the fog colour than the near box by at least 0.3 in
        // the widest channel.
        Assert.True(Apart(fogged, SceneCheckScene.FogColour) < Apart(lit, SceneCheckScene.FogColour) - 0.3f, $"fogged {fogged.ToHex()}, near {lit.ToHex()}");
        Assert.True(Apart(SceneCheckScene.CheckerLight, SceneCheckScene.CheckerDark) > 0.5f);
        // Cell (0, 1) is compared with a neighbour along each axis, so a texture that varies in
        // one direction only would fail.
        Assert.NotEqual(probes["quad checker cell (0, 1)"], probes["quad checker cell (0, 0)"]);
        Assert.NotEqual(probes["quad checker cell (0, 1)"], probes["quad checker cell (1, 1)"]);
    }

    /// <summary>
    /// Brightness weighted by the Rec. 709 factors, which add up to 1.
    /// </summary>
    private static float Luma(Color c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);

    /// <summary>
    /// The largest difference in any one channel, from 0 for equal colours to 1 for black against
    /// white; alpha is ignored.
    /// </summary>
    private static float Apart(Color a, Color b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));
}
