/*
 * Checks how two components turn the screen's safe area into panel anchors, as fractions of the
 * screen size. SafeArea does this once, at the end of its first frame, while SafeAreaFitter
 * repeats it each frame on its chosen axes unless its platform setting rules it out. The
 * constructor sizes the screen first; the tests then create an object and step the engine, since
 * the components act while a frame runs.
 */
using System.Numerics;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Gui.Canvases;
using ChromaRoll.Tests.Ecs;

namespace ChromaRoll.Tests.Gui.Canvases;

public sealed class SafeAreaTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public SafeAreaTests()
    {
        _scope.Runtime.Screen.Resize(1000, 2000);
        // On a 1000 × 2000 screen this gives a minimum anchor of (50/1000, 100/2000) = (0.05,
        // 0.05) and a maximum of (950/1000, 1800/2000) = (0.95, 0.9).
        _scope.Runtime.Screen.SafeArea = new RectangleF(50f, 100f, 900f, 1700f);
    }

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void SafeArea_AnchorsToTheSafeArea_OnceAtTheEndOfTheFirstFrame()
    {
        var rect = Panel<SafeArea>("Panel");
        Vector2? duringFrame = null;
        // Samples the anchor inside the render phase, where it must still be the untouched 0.5.
        _scope.Runtime.AddSystem(EnginePhase.Render, new Probe(() => duringFrame = rect.AnchorMin));

        _scope.Step();

        Assert.Equal(new Vector2(0.5f), duringFrame);
        Assert.Equal(new Vector2(0.05f, 0.05f), rect.AnchorMin);
        Assert.Equal(new Vector2(0.95f, 0.9f), rect.AnchorMax);
        Assert.Equal(new RectangleF(50f, 100f, 900f, 1700f), rect.GetComponent<SafeArea>()!.SafeAreaRect);

        // A full-screen area would give a minimum of 0, so an unchanged 0.05 shows that the first
        // result is kept.
        _scope.Runtime.Screen.SafeArea = new RectangleF(0f, 0f, 1000f, 2000f);
        _scope.Step(2);
        Assert.Equal(new Vector2(0.05f, 0.05f), rect.AnchorMin);
    }

    [Fact]
    public void SafeArea_WithoutARectangle_LogsAndRemovesItsObject()
    {
        var plain = new Template("Plain", root => root.AddComponent<SafeArea>()).Instantiate(_scope.Runtime);

        _scope.Step();

        Assert.True(plain.IsDestroyed);
        Assert.Equal(["Cannot apply the safe area: 'Plain' has no rectangle."], _scope.Errors);
    }

    /// <summary>
    /// An axis that is not fitted spans the whole screen, from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0.05f, 0.05f, 0.95f, 0.9f)]
    [InlineData(false, true, 0f, 0.05f, 1f, 0.9f)]
    [InlineData(true, false, 0.05f, 0f, 0.95f, 1f)]
    [InlineData(false, false, 0f, 0f, 1f, 1f)]
    public void Fitter_AnchorsToTheSafeArea_OnTheAxesItFits(bool horizontal, bool vertical, float minX, float minY, float maxX, float maxY)
    {
        var rect = Panel<SafeAreaFitter>("Fitted");
        var fitter = rect.GetComponent<SafeAreaFitter>()!;
        fitter.FitHorizontaly = horizontal;
        fitter.FitVerticaly = vertical;

        _scope.Step();

        Assert.Equal((new Vector2(minX, minY), new Vector2(maxX, maxY)), (rect.AnchorMin, rect.AnchorMax));
    }

    [Fact]
    public void Fitter_FollowsTheSafeAreaEveryFrame_ButNotOnIOS()
    {
        var rect = Panel<SafeAreaFitter>("Fitted");
        _scope.Step();

        _scope.Runtime.Screen.SafeArea = new RectangleF(0f, 200f, 1000f, 1600f);
        _scope.Step();
        // Vertically, 200/2000 = 0.1 and (200 + 1600)/2000 = 0.9.
        Assert.Equal((new Vector2(0f, 0.1f), new Vector2(1f, 0.9f)), (rect.AnchorMin, rect.AnchorMax));

        rect.GetComponent<SafeAreaFitter>()!.Platforms = SafeAreaFitter.TargetPlatforms.IOS;
        _scope.Runtime.Screen.SafeArea = new RectangleF(0f, 0f, 1000f, 2000f);
        _scope.Step();
        Assert.Equal((new Vector2(0f, 0.1f), new Vector2(1f, 0.9f)), (rect.AnchorMin, rect.AnchorMax));
    }

    /// <summary>
    /// The RectTransform is added before the tested component, which needs it to be there.
    /// </summary>
    private RectTransform Panel<T>(string name) where T : Component, new() =>
        new Template(name, root =>
        {
            root.AddComponent<RectTransform>();
            root.AddComponent<T>();
        }).Instantiate(_scope.Runtime).GetComponent<RectTransform>()!;

    private sealed class Probe(Action read) : IEngineSystem
    {
        public void Run(EngineRuntime runtime, EnginePhase phase) => read();
    }
}
