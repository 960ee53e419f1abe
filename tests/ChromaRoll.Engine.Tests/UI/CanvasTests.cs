/*
 * Checks how canvases are sized and ordered, and how the scaler turns a screen size into a scale
 * factor. Canvas tests create their canvases through the UI fixture, step it so that layout and
 * sorting are brought up to date, then read the results. Scaler tests call the component directly
 * and need no step.
 */
using System.Numerics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Engine.Tests.UI;

public sealed class CanvasTests : IDisposable
{
    private readonly UiFixture _ui = new(1440, 2560);

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void RootCanvas_CoversTheScreen_AtTheScalersFactor()
    {
        // The factor is 1440 / 1080 = 1.3333, and dividing the screen width by it gives back the
        // design width of 1080 canvas units.
        var canvas = _ui.CreateCanvas(designWidth: 1080);
        _ui.Step();
        Assert.Equal(1440f / 1080f, canvas.ScaleFactor, 5);
        Assert.Equal(1080, canvas.CanvasSize.X, 3);
        Assert.Equal(new RectangleF(0, 0, 1440, 2560), Round(canvas.RectTransform.GetScreenRect()));

        _ui.Runtime.Screen.Resize(720, 1280);
        _ui.Step();
        Assert.Equal(new RectangleF(0, 0, 720, 1280), Round(canvas.RectTransform.GetScreenRect()));
    }

    /// <summary>
    /// Against a 500 by 1000 reference, the square screen has a width ratio of 2 and a height ratio
    /// of 1. Match 0 takes the width and 1 the height. A half blends them as powers, the square
    /// root of 2, not as the average 1.5. Expand takes the smaller ratio and Shrink the larger.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0f, 2f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 1f, 1f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.41421f)]
    [InlineData(ScreenMatchMode.Expand, 0f, 1f)]
    [InlineData(ScreenMatchMode.Shrink, 0f, 2f)]
    public void ScaleWithScreenSize_MatchesByMode(ScreenMatchMode mode, float match, float expected)
    {
        var scaler = new SceneObject("Canvas").AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(500, 1000);
        scaler.ScreenMatchMode = mode;
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScaleFactor(new Vector2(1000, 1000)), 4);
    }

    [Fact]
    public void Scaler_RejectsBadValues()
    {
        var scaler = new SceneObject("Canvas").AddComponent<CanvasScaler>();
        Assert.Throws<ArgumentOutOfRangeException>(() => scaler.ScaleFactor = 0f);
        // One zero component is enough for the setter to refuse the size, even though the height
        // is valid.
        Assert.Throws<ArgumentOutOfRangeException>(() => scaler.ReferenceResolution = new Vector2(0, 10));
    }

    [Fact]
    public void SortedCanvases_BySortingOrderThenHierarchy_NestedOverridesSortOnTheirOwn()
    {
        var high = _ui.CreateCanvas("High", sortingOrder: 5);
        var lowFirst = _ui.CreateCanvas("LowFirst");
        var lowSecond = _ui.CreateCanvas("LowSecond");
        var nested = new SceneObject("Nested", lowFirst.Transform).AddComponent<Canvas>();
        var overriding = new SceneObject("Override", lowFirst.Transform).AddComponent<Canvas>();
        overriding.OverrideSorting = true;
        overriding.SortingOrder = 3;
        _ui.Step();

        // The two low canvases share a sorting order, so hierarchy order decides between them. The
        // nested canvas without an override is not listed, while the overriding one is sorted by
        // its own 3 yet keeps its parent's root and scale factor.
        Assert.Equal(["LowFirst", "LowSecond", "Override", "High"], _ui.Runtime.UI.SortedCanvases.Select(c => c.Name));
        Assert.False(nested.IsSortingRoot);
        Assert.Same(lowFirst, overriding.RootCanvas);
        Assert.Equal(lowFirst.ScaleFactor, overriding.ScaleFactor);

        lowSecond.Enabled = false;
        _ui.Step();
        Assert.DoesNotContain(lowSecond, _ui.Runtime.UI.SortedCanvases);
    }

    /// <summary>
    /// Takes out small float errors from scaling, so that rectangles can be compared exactly.
    /// </summary>
    private static RectangleF Round(RectangleF r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));
}
