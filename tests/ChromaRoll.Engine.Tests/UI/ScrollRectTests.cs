/*
 * Drives a vertical ScrollRect with simulated pointer input and frame steps, and checks the
 * content's position, velocity and normalised position. Build makes the scene and steps once
 * before a test touches it. The content hangs from the view's top edge, so an anchored Y of 0 is
 * the top, larger values scroll towards the end, and with the default 1500 in a 500 view the range
 * is 1000. The normalised position runs the other way: 1 at the top, 0 at the end.
 */
using System.Numerics;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using R3;

namespace ChromaRoll.Engine.Tests.UI;

public sealed class ScrollRectTests : IDisposable
{
    private static readonly Vector2 s_centre = new(500, 500);
    private readonly UiFixture _ui = new(1000, 1000);

    public void Dispose() => _ui.Dispose();

    /// <summary>A 500 x 500 view in the middle of the screen over a column of <paramref name="contentHeight"/>, hanging from the top.</summary>
    private ScrollRect Build(ScrollMovementType movement, float contentHeight = 1500)
    {
        var canvas = _ui.CreateCanvas();
        var view = UiFixture.Box("View", canvas.RectTransform, s_centre, new Vector2(500, 500));
        UiFixture.AddImage(view);
        view.SceneObject.AddComponent<RectMask2D>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        var content = RectTransform.Create("Content", view);
        // Anchors and pivot on the top edge make AnchoredPosition.Y the scrolled distance itself.
        // The anchors also stretch the width, so a SizeDelta.X of 0 means as wide as the view.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, contentHeight);
        scroll.Content = content;
        _ui.Step();
        return scroll;
    }

    [Fact]
    public void Elastic_PullPastTheEdge_GivesARubberBand_ThenSpringsBack()
    {
        var scroll = Build(ScrollMovementType.Elastic);
        _ui.Pointer.Down(s_centre);
        _ui.Step();
        // Five moves of 20, a frame for each, pull the content down 100 while it is already at its
        // top.
        for (int i = 1; i <= 5; i++)
        {
            _ui.Pointer.Move(s_centre - new Vector2(0, 20 * i));
            _ui.Step();
        }

        // 100 past the top of a 500 view shows (1 - 1 / (100 * 0.55 / 500 + 1)) * 500.
        float rubber = (1f - (1f / ((100f * 0.55f / 500f) + 1f))) * 500f;
        // About 49.55 for the 100 pulled, negative because the content sits below its resting
        // place.
        Assert.Equal(-rubber, scroll.Content!.AnchoredPosition.Y, 3);
        Assert.True(scroll.IsDragging);

        _ui.Pointer.Up(s_centre - new Vector2(0, 100));
        _ui.Step();
        Assert.False(scroll.IsDragging);
        // The spring nears the edge from one side: after half a second less than half a unit is
        // left, and a second later it is at rest with a velocity of exactly zero.
        _ui.Host.StepFor(0.5);
        Assert.InRange(scroll.Content.AnchoredPosition.Y, -0.5f, 0f);
        _ui.Host.StepFor(1.0);
        Assert.InRange(scroll.Content.AnchoredPosition.Y, -0.01f, 0f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Clamped_NeverPassesTheEdge_AndDragsFollowTheFingerInside()
    {
        var scroll = Build(ScrollMovementType.Clamped);
        _ui.Drag(s_centre, s_centre - new Vector2(0, 100));
        Assert.Equal(0f, scroll.Content!.AnchoredPosition.Y, 3);

        // Without this the content would coast on after release, and the exact 300 after 30 more
        // frames couldn't hold.
        scroll.Inertia = false;
        _ui.Drag(s_centre, s_centre + new Vector2(0, 300));
        _ui.Step(30);
        Assert.Equal(300f, scroll.Content.AnchoredPosition.Y, 3);
        // 1 - 300 / 1000.
        Assert.Equal(0.7f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(new Vector2(500, 1500), scroll.ContentSize);

        _ui.Drag(s_centre, s_centre + new Vector2(0, 2000));
        Assert.Equal(1000f, scroll.Content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Inertia_SlowsByTheDecelerationRatePerSecondOfFrameTime_AndStopsBelowOne()
    {
        // 3000 leaves a range of 2500, so the coasting content, which covers roughly 490, never
        // meets an edge and its spring.
        var scroll = Build(ScrollMovementType.Elastic, contentHeight: 3000);
        scroll.Velocity = new Vector2(0, 1000);
        float expectedY = 0f;
        float v = 1000f;
        for (int frame = 0; frame < 60; frame++)
        {
            // The velocity is slowed first and then moves the content, in that order within a
            // frame. After 60 frames of 1/60 second it is 1000 * 0.135 = 135.
            v *= MathF.Pow(0.135f, 1f / 60f);
            expectedY += v / 60f;
            _ui.Step();
        }

        Assert.Equal(135f, scroll.Velocity.Y, 0);
        Assert.Equal(expectedY, scroll.Content!.AnchoredPosition.Y, 1);

        // Falling below 1 unit per second takes about 3.5 seconds in total, so after 4 the
        // velocity must have been cut to zero and the position must stand still.
        _ui.Host.StepFor(3.0);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        float resting = scroll.Content.AnchoredPosition.Y;
        _ui.Step(10);
        Assert.Equal(resting, scroll.Content.AnchoredPosition.Y);
        Assert.InRange(resting, 480f, 500f);
    }

    [Fact]
    public void ReleaseDuringADrag_KeepsMovingTheWayOfTheDrag_AndReportsPositions()
    {
        var scroll = Build(ScrollMovementType.Elastic, contentHeight: 3000);
        var reported = new List<Vector2>();
        using var subscription = scroll.OnValueChanged.Subscribe(reported.Add);
        _ui.Drag(s_centre, s_centre + new Vector2(0, 200), steps: 10);
        float released = scroll.Content!.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 100f);
        _ui.Step(5);
        Assert.True(scroll.Content.AnchoredPosition.Y > released);
        Assert.NotEmpty(reported);
        // The last reported value has to match the current state, so coasting after the release
        // must be reported too, not just the drag.
        Assert.Equal(scroll.NormalizedPosition.Y, reported[^1].Y, 4);
    }

    [Fact]
    public void NormalizedPosition_SetMovesTheContent_ShortContentIsZeroOrOne()
    {
        var scroll = Build(ScrollMovementType.Clamped);
        scroll.VerticalNormalizedPosition = 0.25f;
        // (1 - 0.25) * 1000.
        Assert.Equal(750f, scroll.Content!.AnchoredPosition.Y, 3);
        Assert.Equal(0.25f, scroll.NormalizedPosition.Y, 3);
        scroll.Velocity = new Vector2(0, 50);
        scroll.VerticalNormalizedPosition = 1f;
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 3);
        // Setting a position also drops the speed on that axis; otherwise the content would drift
        // off the place just set.
        Assert.Equal(0f, scroll.Velocity.Y);

        // Content shorter than the view has no range to divide by, so the value becomes 0 or 1.
        // Here its lower end lies above the view's, which gives 0.
        scroll.Content.SizeDelta = new Vector2(0, 200);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);
    }

    [Fact]
    public void Wheel_ScrollsBySensitivity_AlongTheOnlyAxis()
    {
        var scroll = Build(ScrollMovementType.Clamped);
        scroll.ScrollSensitivity = 10;
        _ui.Pointer.Scroll(s_centre, new Vector2(0, -3));
        _ui.Step();
        // A wheel step of -3 at sensitivity 10 moves 30 towards the end. The following +10 would
        // move 100 back, but is clamped at the top.
        Assert.Equal(30f, scroll.Content!.AnchoredPosition.Y, 3);
        _ui.Pointer.Scroll(s_centre, new Vector2(0, 10));
        _ui.Step();
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 3);
    }
}
