/*
 * Covers helpers that need a running engine: material blend modes, physics layer masks, click
 * throttling and moving one UI rect onto another. Each test gets its own headless host. Tests that
 * depend on time or layout set up their objects, move frames on with Step, then read the results.
 */
using System.Numerics;
using ChromaRoll.Common;
using ChromaRoll.Common.Reactive;
using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using R3;

namespace ChromaRoll.Tests.Common;

public sealed class EngineBackedUtilsTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.1f);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(Utils.BlendMode.Opaque, false, 0f, 2000)]
    [InlineData(Utils.BlendMode.Cutout, false, 0.5f, 2450)]
    [InlineData(Utils.BlendMode.Fade, true, 0f, 3000)]
    [InlineData(Utils.BlendMode.Transparent, true, 0f, 3000)]
    public void ChangeRenderMode_SetsBlendingAndQueue(Utils.BlendMode mode, bool transparent, float cutoff, int queue)
    {
        // Transparency starts reversed and the cutoff at 0.3, which no case expects, so a mode
        // that left either untouched would fail.
        var material = new Material { Transparent = !transparent, AlphaCutoff = 0.3f };
        Utils.ChangeRenderMode(material, mode);
        Assert.Equal((transparent, cutoff, queue), (material.Transparent, material.AlphaCutoff, material.RenderQueue));
    }

    [Fact]
    public void GetPhysicsLayerMask_LeavesOutIgnoredLayers()
    {
        _host.Runtime.Physics.CollisionMatrix.IgnoreLayerCollision(8, 11);
        int mask = Utils.GetPhysicsLayerMask(8);
        Assert.Equal(0, mask & (1 << 11));
        Assert.NotEqual(0, mask & (1 << 12));
        // Layer indexes run from 0 to 31, one for each bit of an int, so 32 is the first out of
        // range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Utils.GetPhysicsLayerMask(32));
    }

    [Fact]
    public void ThrottledClicks_PassOneThenDropForHalfASecond()
    {
        var button = new SceneObject("Button").AddComponent<Button>();
        int clicks = 0;
        using var subscription = button.OnThrottledClickAsObservable().Subscribe(_ => clicks++);

        button.InvokeClick();
        _host.Step(2);
        button.InvokeClick();
        Assert.Equal(1, clicks);

        // Frames last 0.1 s: the second click came at 0.2 s and was dropped, and the next comes at
        // 0.6 s. Only 0.4 s have passed since the dropped click, so a dropped click must not
        // restart the half-second wait.
        _host.Step(4);
        button.InvokeClick();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void SwitchToRect_PutsTheTargetWhereTheSourceShows_AndRectAccessorsFindRects()
    {
        var canvas = RectTransform.Create("Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        var from = RectTransform.Create("From", canvas);
        from.AnchorMin = from.AnchorMax = Vector2.Zero;
        from.SizeDelta = new Vector2(100, 100);
        from.AnchoredPosition = new Vector2(300, 400);
        var to = RectTransform.Create("To", canvas);
        to.AnchorMin = to.AnchorMax = Vector2.Zero;
        to.SizeDelta = new Vector2(40, 40);
        to.AnchoredPosition = new Vector2(50, 60);
        _host.Step();

        to.AnchoredPosition = Utils.UI.SwitchToRect(from, to);
        _host.Step();

        // Centres are compared, to two decimals, because the sizes stay 100 and 40.
        Assert.Equal(from.GetScreenRect().Center.X, to.GetScreenRect().Center.X, 2);
        Assert.Equal(from.GetScreenRect().Center.Y, to.GetScreenRect().Center.Y, 2);
        Assert.Same(from, from.SceneObject.GetRectTransform());
        Assert.Null(new SceneObject("Plain").GetRectTransform());
    }
}
