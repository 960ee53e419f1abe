/*
 * Checks how canvases scale with the window, outlive scene loads, keep their shared instance and
 * switch child canvases. Each test has its own engine scope, which is disposed afterwards, and
 * builds canvases through CanvasObjects. Scaling is read after an engine step, whereas instance
 * changes caused by DestroyImmediate are read straight away. The static canvas keeps its first
 * instance, the dynamic one its latest.
 */
using System.Numerics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Engine.UI;
using ChromaRoll.Gui.Canvases;
using ChromaRoll.Tests.Ecs;

namespace ChromaRoll.Tests.Gui.Canvases;

public sealed class CanvasTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The factor is the window's width over the design width of 1080: 1440 / 1080 is about 1.333
    /// and 540 / 1080 is 0.5. The height stays at 1920 and plays no part.
    /// </summary>
    [Theory]
    [InlineData(1440, 1440f / 1080f)]
    [InlineData(1080, 1f)]
    [InlineData(540, 0.5f)]
    public void ConstantPixelSizeCanvas_ScalesToTheDesignWidth(int width, float expected)
    {
        _scope.Runtime.Screen.Resize(width, 1920);
        var canvas = CanvasObjects.Static(_scope.Runtime);

        _scope.Step();

        Assert.Equal(expected, canvas.GetComponent<CanvasScaler>()!.ScaleFactor, 5);
    }

    [Fact]
    public void OtherScaleModes_AreLeftAlone()
    {
        _scope.Runtime.Screen.Resize(1440, 2560);
        var canvas = CanvasObjects.Dynamic(_scope.Runtime);
        // The mode is changed after the canvas woke but before the first step. The window of 1440
        // would give 1.333 if the canvas still scaled it, so a factor of one shows that it kept
        // away. GetUiScaleMode still reports the constant pixel size.
        canvas.GetComponent<CanvasScaler>()!.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;

        _scope.Step();

        Assert.Equal(1f, canvas.GetComponent<CanvasScaler>()!.ScaleFactor);
        Assert.Equal(CanvasScaleMode.ConstantPixelSize, canvas.GetUiScaleMode());
    }

    [Fact]
    public void ResizedWindow_IsScaledAgain()
    {
        _scope.Runtime.Screen.Resize(540, 960);
        var scaler = CanvasObjects.Static(_scope.Runtime).GetComponent<CanvasScaler>()!;
        _scope.Step();

        // The second size must replace the first factor of 0.5: 810 / 1080 = 0.75.
        _scope.Runtime.Screen.Resize(810, 1440);
        _scope.Step();

        Assert.Equal(0.75f, scaler.ScaleFactor, 5);
    }

    [Fact]
    public void Canvases_SurviveSceneLoads_ButOneWithoutAScalerLogsAndStaysInItsScene()
    {
        _scope.Runtime.Scenes.Register(new SceneDefinition("Level", 1, _ => { }));
        var kept = CanvasObjects.Dynamic(_scope.Runtime);
        var plain = CanvasObjects.Static(_scope.Runtime, withScaler: false);

        // This load replaces the current scene. The canvas with a scaler was moved to the
        // persistent scene and stays; the one without logged an error, was never moved and is
        // destroyed with its scene.
        _scope.Runtime.Scenes.LoadScene("Level");

        Assert.False(kept.IsDestroyed);
        Assert.Same(_scope.Runtime.Scenes.PersistentScene, kept.SceneObject.Scene);
        Assert.True(plain.IsDestroyed);
        Assert.Equal(["[StaticCanvas]: No canvas scaler found on 'StaticCanvas'."], _scope.Errors);
        Assert.Throws<InvalidOperationException>(() => plain.ReferenceResolution);
    }

    [Fact]
    public void SecondStaticCanvas_DestroysItself_AndTheFirstStays()
    {
        var first = CanvasObjects.Static(_scope.Runtime);
        var second = CanvasObjects.Static(_scope.Runtime);
        // The step gives the second canvas time to be destroyed before the checks.
        _scope.Step();

        Assert.Same(first, StaticCanvas.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Equal(new Vector2(1080f, 1920f), first.ReferenceResolution);
        Assert.NotNull(first.CanvasObject);
        Assert.Same(first.GetComponent<RectTransform>(), first.CanvasTransform);
    }

    [Fact]
    public void DestroyedStaticCanvas_MakesWayForANewOne()
    {
        var first = CanvasObjects.Static(_scope.Runtime);
        // The instance is cleared within the destroy call, with no step between. If it stayed set,
        // the next canvas would take itself for a duplicate and destroy itself.
        SceneObject.DestroyImmediate(first.SceneObject);
        Assert.Null(StaticCanvas.Instance);

        var next = CanvasObjects.Static(_scope.Runtime);
        _scope.Step();

        Assert.Same(next, StaticCanvas.Instance);
        Assert.False(next.IsDestroyed);
    }

    [Fact]
    public void DynamicCanvas_LatestIsTheInstance_ClearedOnlyWhenThatOneGoes()
    {
        var first = CanvasObjects.Dynamic(_scope.Runtime);
        var second = CanvasObjects.Dynamic(_scope.Runtime);
        Assert.Same(second, DynamicCanvas.Instance);

        // Destroying the older canvas must not clear the instance, since it now belongs to the
        // second one.
        SceneObject.DestroyImmediate(first.SceneObject);
        Assert.Same(second, DynamicCanvas.Instance);
        SceneObject.DestroyImmediate(second.SceneObject);
        Assert.Null(DynamicCanvas.Instance);
    }

    [Fact]
    public void SetCanvasesEnabled_SwitchesTheCanvasesOfActiveChildrenOnly()
    {
        var dynamicCanvas = CanvasObjects.Dynamic(_scope.Runtime);
        var active = _scope.Object("Active", dynamicCanvas.SceneObject).AddComponent<Canvas>();
        var inactive = _scope.Object("Inactive", dynamicCanvas.SceneObject).AddComponent<Canvas>();
        // The child's object is inactive, but its Canvas component is still enabled, and the call
        // must leave that flag as it is.
        inactive.SceneObject.SetActive(false);
        // A child without a Canvas must be passed over without an error and without gaining one.
        var bare = _scope.Object("Bare", dynamicCanvas.SceneObject).AddComponent<RectTransform>();

        dynamicCanvas.SetCanvasesEnabled(false);

        Assert.False(active.Enabled);
        Assert.True(inactive.Enabled);
        Assert.Null(bare.GetComponent<Canvas>());
        dynamicCanvas.SetCanvasesEnabled(true);
        Assert.True(active.Enabled);
    }
}
