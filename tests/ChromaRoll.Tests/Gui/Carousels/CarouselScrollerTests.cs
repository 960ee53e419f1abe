/*
 * Checks the scroller on its own: where it pins its content, how it treats the edges, and how
 * drags, the wheel, inertia, saved positions and a scrollbar move it. Most tests get their view
 * from Column, which fills it with plain cards, and then drive the pointer or set properties and
 * step frames through the rig. The outcome is read from the content's anchored position, which
 * grows as a vertical list scrolls from its first card towards its last.
 */
using System.Numerics;
using ChromaRoll.Gui.Carousels;
using R3;
using static ChromaRoll.Tests.Gui.Carousels.CarouselRig;

namespace ChromaRoll.Tests.Gui.Carousels;

public sealed class CarouselScrollerTests : IDisposable
{
    private readonly CarouselRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>A vertical view 500 tall over ten finite 100-unit cards, with no carousel behind it (no swaps).</summary>
    private CarouselScroller Column(CarouselScroller.MovementType movement)
    {
        var scroller = _rig.View(CarouselLayout.Vertical, looped: false, new Vector2(400, 500));
        scroller.Movement = movement;
        var factory = new LabelCarouselFactory<string>(new Vector2(300, 100), s => s);
        foreach (var record in Records(10))
        {
            // Ten cards of 100 with nine gaps of 10 make the content 1090 tall, so in a 500 view
            // it can scroll by 590. The tests below rely on both numbers.
            factory.Create(scroller.Content!).Init(record);
        }

        // The scroller leaves its content alone in its first frame, so a second one is run before
        // a test starts to act on it.
        _rig.Step(2);
        return scroller;
    }

    /// <summary>
    /// Content that does not loop is pinned to the edge where its first record sits: left for
    /// Horizontal, top for Vertical, bottom for Chat. Looped content can grow both ways and is
    /// centred in each layout.
    /// </summary>
    [Theory]
    [InlineData(CarouselLayout.Horizontal, false, 0f, 0.5f, 0f, 0.5f)]
    [InlineData(CarouselLayout.Vertical, false, 0.5f, 1f, 0.5f, 1f)]
    [InlineData(CarouselLayout.Chat, false, 0.5f, 0f, 0.5f, 0f)]
    [InlineData(CarouselLayout.Horizontal, true, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(CarouselLayout.Vertical, true, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(CarouselLayout.Chat, true, 0.5f, 0.5f, 0.5f, 0.5f)]
    public void Creation_PinsTheContentByModeUnlessLooped(CarouselLayout layout, bool looped, float pivotX, float pivotY, float anchorX, float anchorY)
    {
        var content = _rig.View(layout, looped, new Vector2(400, 500)).Content!;

        Assert.Equal(new Vector2(pivotX, pivotY), content.Pivot);
        Assert.Equal(new Vector2(anchorX, anchorY), content.AnchorMin);
        Assert.Equal(new Vector2(anchorX, anchorY), content.AnchorMax);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }

    [Fact]
    public void Elastic_Pulled100PastTheEdgeOfA500View_Shows49Point5_ThenSpringsBack()
    {
        var scroller = Column(CarouselScroller.MovementType.Elastic);
        var finger = _rig.DragHeld(Centre, new Vector2(0, -100), 5);
        // The shown pull is (1 − 1/(100 × 0.55/500 + 1)) × 500 = (1 − 1/1.11) × 500 ≈ 49.55, so
        // the content lags behind the finger. It can approach but not reach the view size of 500,
        // however far the pull goes.
        float rubber = (1f - (1f / ((100f * 0.55f / 500f) + 1f))) * 500f;
        Assert.Equal(49.5f, rubber, 1);
        Assert.Equal(-rubber, scroller.Content!.AnchoredPosition.Y, 2);

        _rig.Release(finger);
        _rig.StepFor(0.1);
        float afterSmoothingTime = -scroller.Content.AnchoredPosition.Y;
        // After 0.1 s the content must be on its way back, at 60 % of the pull (about 29.7) or
        // less, but not yet home. A snap straight to the edge would fail the lower bound.
        Assert.InRange(afterSmoothingTime, 1f, rubber * 0.6f);
        _rig.StepFor(1);
        Assert.InRange(scroller.Content.AnchoredPosition.Y, -0.05f, 0f);
    }

    [Fact]
    public void Clamped_NeverPassesTheEdge()
    {
        var scroller = Column(CarouselScroller.MovementType.Clamped);
        // The list starts at its top edge, so a pull downwards has nowhere to go.
        _rig.DragHeld(Centre, new Vector2(0, -100), 5);
        Assert.Equal(0f, scroller.Content!.AnchoredPosition.Y, 3);
        _rig.MoveTo(Centre + new Vector2(0, 2000));
        // The finger asks for far more than the list has, and the content stops at 1090 − 500 =
        // 590. The normalized position is 0 there, as it runs from 1 at the top to 0 at the end.
        Assert.Equal(1090f - 500f, scroller.Content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroller.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Unrestricted_FollowsTheFingerAnywhere()
    {
        var scroller = Column(CarouselScroller.MovementType.Unrestricted);
        _rig.DragHeld(Centre, new Vector2(0, -300), 5);
        Assert.Equal(-300f, scroller.Content!.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Inertia_At1000PerSecond_SlowsBy0Point135PerSecond_AndStopsBelow1()
    {
        var scroller = Column(CarouselScroller.MovementType.Unrestricted);
        scroller.Velocity = new Vector2(0, 1000);
        _rig.StepFor(1);
        // The velocity is multiplied by 0.135 over each second, so 1000 becomes 135; 2 % is
        // allowed for the frame steps.
        Assert.Equal(135f, scroller.Velocity.Y, 135f * 0.02f);

        // 1000 × 0.135^t falls below 1 after ln 1000 / ln (1 / 0.135) ≈ 3.45 s.
        double start = _rig.Scope.Runtime.Clock.UnscaledTime - 1;
        Assert.True(_rig.Scope.Host.StepUntil(() => scroller.Velocity == Vector2.Zero, 600));
        double stopped = _rig.Scope.Runtime.Clock.UnscaledTime - start;
        Assert.InRange(stopped, 3.40, 3.50);
        float resting = scroller.Content!.AnchoredPosition.Y;
        _rig.Step(30);
        // Compared without a tolerance: once the velocity is exactly zero, the content must not
        // creep at all.
        Assert.Equal(resting, scroller.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void WithoutInertia_ReleaseStopsDead()
    {
        var scroller = Column(CarouselScroller.MovementType.Unrestricted);
        scroller.Inertia = false;
        var finger = _rig.DragHeld(Centre, new Vector2(0, 200), 4);
        // The content position is read only after the release frame, so the ten frames that follow
        // would show any leftover motion.
        _rig.Release(finger);
        float at = scroller.Content!.AnchoredPosition.Y;
        _rig.Step(10);
        Assert.Equal(at, scroller.Content.AnchoredPosition.Y);
        Assert.Equal(Vector2.Zero, scroller.Velocity);
    }

    [Fact]
    public void FirstLateStep_ChangesNothing()
    {
        // The view is built by hand because Column already runs two frames, which would use up the
        // first one that this test is about.
        var scroller = _rig.View(CarouselLayout.Vertical, looped: false, new Vector2(400, 500));
        var factory = new LabelCarouselFactory<string>(new Vector2(300, 100), s => s);
        foreach (var record in Records(10))
        {
            factory.Create(scroller.Content!).Init(record);
        }

        // Both the offset past the top edge and the velocity would move the content at once if the
        // first frame acted on them. That frame must also raise no value change; the second frame
        // does both.
        scroller.Content!.AnchoredPosition = new Vector2(0, -80);
        scroller.Velocity = new Vector2(0, 500);
        var values = new List<Vector2>();
        using var subscription = scroller.ValueChangedEvent.Subscribe(values.Add);
        _rig.Step();
        Assert.Equal(new Vector2(0, -80), scroller.Content.AnchoredPosition);
        Assert.Empty(values);
        _rig.Step();
        Assert.NotEqual(new Vector2(0, -80), scroller.Content.AnchoredPosition);
        Assert.NotEmpty(values);
    }

    [Fact]
    public void Locked_IgnoresDragsAndTheWheel()
    {
        var scroller = Column(CarouselScroller.MovementType.Unrestricted);
        scroller.Locked = true;
        _rig.DragHeld(Centre, new Vector2(0, 200), 4);
        // The wheel is tried while the drag is still held, so neither input may move a locked
        // scroller.
        _rig.Pointer.Scroll(Centre, new Vector2(0, 3));
        _rig.Step();
        Assert.Equal(0f, scroller.Content!.AnchoredPosition.Y);
    }

    [Fact]
    public void Wheel_MovesBySensitivity()
    {
        var scroller = Column(CarouselScroller.MovementType.Clamped);
        scroller.ScrollSensitivity = 40f;
        _rig.Pointer.Scroll(Centre, new Vector2(0, -2));
        _rig.Step();
        // The wheel delta is negated and scaled by the sensitivity: 2 × 40 = 80 units towards the
        // end.
        Assert.Equal(80f, scroller.Content!.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void NormalizedPosition_SetAndRead()
    {
        var scroller = Column(CarouselScroller.MovementType.Clamped);
        Assert.Equal(1f, scroller.VerticalNormalizedPosition, 3);
        scroller.VerticalNormalizedPosition = 0f;
        // The setter moves the content at once, with no frame in between: 0 gives the full range
        // of 590 and 0.5 gives half of it, 295.
        Assert.Equal(590f, scroller.Content!.AnchoredPosition.Y, 2);
        scroller.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(295f, scroller.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void ScrollTo_OnAnInactiveScroller_NeverCallsBack()
    {
        var scroller = Column(CarouselScroller.MovementType.Elastic);
        var target = scroller.Content!.Transform.GetChild(5).SceneObject.GetComponent<Engine.UI.RectTransform>()!;
        int calls = 0;
        scroller.SceneObject.SetActive(false);
        // A request made while the scroller is inactive is dropped, not queued: activating it
        // again and running five frames must not bring the callback to life.
        scroller.ScrollTo(target, () => calls++);
        scroller.SceneObject.SetActive(true);
        _rig.Step(5);
        Assert.Equal(0, calls);

        scroller.ScrollTo(target, () => calls++);
        // The second request replaces the first before a frame has run. The total of 10, and not
        // 11, shows that only the later callback is called, and that it waits for the next frame.
        scroller.ScrollTo(target, () => calls += 10);
        Assert.Equal(0, calls);
        _rig.Step();
        Assert.Equal(10, calls);
        // Five cards of 100, each with its gap of 10, lie above the sixth, so its top is at 5 ×
        // 110 = 550, still inside the range of 590.
        Assert.Equal(550f, scroller.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void SaveAndRestorePosition()
    {
        var scroller = Column(CarouselScroller.MovementType.Unrestricted);
        scroller.Content!.AnchoredPosition = new Vector2(0, 120);
        scroller.SavePosition(resetSavedPositionOnDrag: false);
        scroller.Content.AnchoredPosition = new Vector2(0, 400);
        scroller.RestorePosition(clearAfter: true);
        Assert.Equal(120f, scroller.Content.AnchoredPosition.Y);
        scroller.Content.AnchoredPosition = new Vector2(0, 400);
        // The first restore cleared the saved position, so this one finds nothing to go back to
        // and leaves the content at 400.
        scroller.RestorePosition(clearAfter: true);
        Assert.Equal(400f, scroller.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void Scrollbar_ShowsTheViewsShareAndPlace_AndDraggingItMovesTheContent()
    {
        var scroller = Column(CarouselScroller.MovementType.Clamped);
        var bar = Engine.UI.RectTransform.Create("Bar", _rig.Root);
        bar.AnchorMin = new Vector2(0.5f, 0.5f);
        bar.AnchorMax = new Vector2(0.5f, 0.5f);
        bar.SizeDelta = new Vector2(20, 500);
        // From the screen centre at 500 this puts the bar at x = 800, reaching from y = 250 to
        // 750. The press at (800, 251) below therefore lands just inside its bottom end.
        bar.AnchoredPosition = new Vector2(300, 0);
        bar.SceneObject.AddComponent<Engine.UI.Controls.Image>();
        var scrollbar = bar.SceneObject.AddComponent<CarouselScrollbar>();
        scrollbar.Axis = 1;
        scrollbar.Handle = Engine.UI.RectTransform.Create("Handle", bar);
        scroller.SceneObject.SetActive(false);
        ((CarouselVerticalScroller)scroller).VerticalScrollbar = scrollbar;
        scroller.SceneObject.SetActive(true);
        _rig.Step(2);
        // The size is the part of the content that the view shows, 500/1090 ≈ 0.46.
        Assert.Equal(500f / 1090f, scrollbar.Size, 3);
        Assert.Equal(1f, scrollbar.Value, 3);

        // A press at the bar's bottom end scrolls to the end of the list.
        _rig.Press(new Vector2(800, 251));
        Assert.Equal(0f, scrollbar.Value, 2);
        Assert.Equal(590f, scroller.Content!.AnchoredPosition.Y, 0);
    }
}
