/*
 * Checks how queued pointer input turns into enter, down, up, click and drag events on UI objects.
 * Tests build canvases and targets through the fixture, step once, queue pointer actions and step
 * again so that they are processed. Handlers made by Target write "name:event" into one shared
 * log, so the order of events across objects can be compared too. Pointer 0 acts as the mouse and
 * goes on hovering after a release, while other ids leave on release.
 */
using System.Numerics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Events;
using R3;

namespace ChromaRoll.Engine.Tests.UI;

public sealed class EventSystemTests : IDisposable
{
    private static readonly Vector2 s_centre = new(540, 960);
    private readonly UiFixture _ui = new();
    private readonly List<string> _log = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Makes an image that can be hit, with a handler recording into the shared log. The centre is
    /// measured from the parent's lower left corner, so (200, 200) is the middle of a 400 by 400
    /// parent. The default suits a parent that covers the screen; nested targets pass their own.
    /// </summary>
    private RecordingHandler Target(RectTransform parent, string name, Vector2? center = null, Vector2? size = null)
    {
        var rect = UiFixture.Box(name, parent, center ?? s_centre, size ?? new Vector2(400, 400));
        UiFixture.AddImage(rect);
        var handler = rect.SceneObject.AddComponent<RecordingHandler>();
        handler.Log = _log;
        return handler;
    }

    private void Tap(Vector2 at)
    {
        _ui.Pointer.Tap(at);
        _ui.Step();
    }

    [Fact]
    public void Tap_ReachesTheTopmostTarget_LaterSiblingOnTop()
    {
        var canvas = _ui.CreateCanvas();
        Target(canvas.RectTransform, "Below");
        Target(canvas.RectTransform, "Above");
        _ui.Step();

        Tap(s_centre);
        // Pointer 0 is the mouse: it keeps hovering after the release.
        Assert.Equal(["Above:enter", "Above:down", "Above:up", "Above:click"], _log);

        _ui.Pointer.Tap(s_centre, pointerId: 5);
        _ui.Step();
        // Hover is kept per pointer: pointer 5 enters although the mouse is still over the same
        // object, and it exits when released.
        Assert.Equal(["Above:enter", "Above:down", "Above:up", "Above:click", "Above:enter", "Above:down", "Above:up", "Above:click", "Above:exit"], _log);
    }

    [Fact]
    public void CanvasesAreHitTopFirst_BySortingOrderThenHierarchy()
    {
        var top = _ui.CreateCanvas("Top", sortingOrder: 2);
        var bottom = _ui.CreateCanvas("Bottom", sortingOrder: 1);
        Target(top.RectTransform, "OnTop");
        Target(bottom.RectTransform, "Underneath");
        // A canvas nested in the lowest canvas, which still sorts by its own order because
        // OverrideSorting is on. It has its own raycaster and is stretched over its parent, so
        // child positions match screen positions.
        var nested = new SceneObject("Popup", bottom.Transform).AddComponent<Canvas>();
        nested.RectTransform.AnchorMin = Vector2.Zero;
        nested.RectTransform.AnchorMax = Vector2.One;
        nested.RectTransform.SizeDelta = Vector2.Zero;
        nested.OverrideSorting = true;
        nested.SortingOrder = 3;
        nested.SceneObject.AddComponent<GraphicRaycaster>();
        Target(nested.RectTransform, "Popup", new Vector2(200, 200), new Vector2(100, 100));
        _ui.Step();

        Tap(s_centre);
        // This point lies outside OnTop, which spans 340 to 740 across, so the tap belongs to
        // Popup.
        Tap(new Vector2(200, 200));
        Assert.Contains("OnTop:click", _log);
        Assert.Contains("Popup:click", _log);
        Assert.DoesNotContain("Underneath:click", _log);

        // Disabling the top canvas uncovers the target below at the same point, which shows that
        // it was hidden by sorting and not unreachable.
        top.Enabled = false;
        _ui.Step();
        Tap(s_centre);
        Assert.Contains("Underneath:click", _log);
    }

    [Fact]
    public void CanvasGroups_NotBlockingMakesASubtreeTransparent_UnlessAChildGroupIgnoresParents()
    {
        var canvas = _ui.CreateCanvas();
        Target(canvas.RectTransform, "Back");
        var front = Target(canvas.RectTransform, "Front");
        var group = front.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        _ui.Step();

        Tap(s_centre);
        Assert.Contains("Back:click", _log);
        Assert.DoesNotContain("Front:click", _log);

        _log.Clear();
        // Inner sits in the middle of Front, under the same tap point, and would be transparent
        // too if its own group did not ignore the parent's.
        var inner = Target(front.SceneObject.GetComponent<RectTransform>()!, "Inner", new Vector2(200, 200), new Vector2(50, 50));
        var innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        innerGroup.IgnoreParentGroups = true;
        _ui.Step();
        Tap(s_centre);
        Assert.Contains("Inner:click", _log);

        _log.Clear();
        // A disabled group has no effect, so Front can be hit again. Inner is deactivated because
        // it would otherwise lie on top and take the tap.
        group.Enabled = false;
        innerGroup.Enabled = false;
        inner.SceneObject.SetActive(false);
        _ui.Step();
        Tap(s_centre);
        Assert.Contains("Front:click", _log);
    }

    [Fact]
    public void NonTargets_MasksAndInactiveObjects_LetPointersThrough()
    {
        var canvas = _ui.CreateCanvas();
        Target(canvas.RectTransform, "Back", size: new Vector2(1000, 1000));
        var clear = Target(canvas.RectTransform, "NotATarget");
        clear.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        var viewport = UiFixture.Box("Viewport", canvas.RectTransform, s_centre, new Vector2(100, 100));
        viewport.SceneObject.AddComponent<RectMask2D>();
        Target(viewport, "Clipped", new Vector2(50, 50), new Vector2(600, 600));
        var hidden = Target(canvas.RectTransform, "Hidden");
        hidden.SceneObject.SetActive(false);
        _ui.Step();

        // At x = 690 the tap is inside the unmasked areas of Clipped, NotATarget and Hidden, but
        // outside the 100 wide viewport. None of them may take it, so it falls through to Back.
        Tap(s_centre + new Vector2(150, 0));
        Assert.Contains("Back:click", _log);
        _log.Clear();
        Tap(s_centre);
        Assert.Contains("Clipped:click", _log);
        Assert.True(_ui.Runtime.UI.Events.IsPointerOverUI(0));
        // Back covers x from 40 to 1040, so (5, 5) is over the bare canvas, which does not count
        // as UI.
        _ui.Pointer.Move(new Vector2(5, 5));
        _ui.Step();
        Assert.False(_ui.Runtime.UI.Events.IsPointerOverUI(0));
    }

    /// <summary>
    /// The threshold is inclusive: 9 pixels still click, 10 drag. Distance is measured from the
    /// press, so 60 pixels in three steps cross it at once with 20. Begin and the first drag come
    /// in the same step, and a press that became a drag ends without a click.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(10f, true)]
    [InlineData(60f, true)]
    public void APressMovedPastTheThreshold_Drags_BelowIt_Clicks(float distance, bool drags)
    {
        var canvas = _ui.CreateCanvas();
        Target(canvas.RectTransform, "Box");
        _ui.Step();

        _ui.Drag(s_centre, s_centre + new Vector2(distance, 0), steps: 3);
        string[] expected = (drags, distance) switch
        {
            (false, _) => ["Box:enter", "Box:down", "Box:up", "Box:click"],

            // Only the last of the three steps reaches 10 pixels.
            (true, 10f) => ["Box:enter", "Box:down", "Box:begin", "Box:drag", "Box:up", "Box:end"],
            _ => ["Box:enter", "Box:down", "Box:begin", "Box:drag", "Box:drag", "Box:drag", "Box:up", "Box:end"],
        };
        Assert.Equal(expected, _log);
    }

    /// <summary>
    /// The button takes the press but does not handle drags, so the drag goes to the list above it
    /// in the hierarchy. The list therefore logs begin, drag and end but neither down nor up.
    /// </summary>
    [Fact]
    public void DragHandledAbove_TakesThePressFromTheButton_NoClick()
    {
        var canvas = _ui.CreateCanvas();
        var list = Target(canvas.RectTransform, "List", size: new Vector2(800, 800));
        var item = UiFixture.Box("Item", list.SceneObject.GetComponent<RectTransform>()!, new Vector2(400, 400), new Vector2(200, 200));
        UiFixture.AddImage(item);
        var button = item.SceneObject.AddComponent<Button>();
        int clicks = 0;
        using var subscription = button.OnClick.Subscribe(_ => clicks++);
        _ui.Step();

        _ui.Drag(s_centre, s_centre + new Vector2(0, 100));
        Assert.Equal(0, clicks);
        Assert.Equal(["List:enter", "List:begin", "List:drag", "List:drag", "List:drag", "List:drag", "List:drag", "List:end"], _log);
        // The button must also be released internally when the drag takes over, or it would keep
        // looking pressed.
        Assert.False(button.IsPointerDown);

        // A later tap still clicks, so losing one press leaves the button usable.
        Tap(s_centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void EventData_IsReusedPerPointer_AndCarriesPressPositionAndDelta()
    {
        var canvas = _ui.CreateCanvas();
        var box = Target(canvas.RectTransform, "Box");
        _ui.Step();

        _ui.Drag(s_centre, s_centre + new Vector2(50, 0), steps: 2, pointerId: 3);
        // Handlers receive the same object for the whole gesture. Code that needs a value later
        // has to copy it, because the next event changes it.
        Assert.All(box.Data, d => Assert.Same(box.Data[0], d));
        var step = new Vector2(25, 0);
        Assert.Equal(["Box:enter", "Box:down", "Box:begin", "Box:drag", "Box:drag", "Box:up", "Box:end", "Box:exit"], _log);
        // The delta is that of the current move, not the total: 50 pixels in two steps give 25
        // each. Begin and the first drag share a step and see the same delta; up, end and exit
        // come without movement and see zero.
        Assert.Equal([Vector2.Zero, Vector2.Zero, step, step, step, Vector2.Zero, Vector2.Zero, Vector2.Zero], box.Deltas);
        // The data of a released pointer can still be read, whereas an id that was never used
        // gives null.
        var data = _ui.Runtime.UI.Events.GetPointerData(3)!;
        Assert.Equal(3, data.PointerId);
        Assert.Equal(s_centre, data.PressPosition);
        Assert.Equal(s_centre + new Vector2(50, 0), data.Position);
        Assert.Equal(Vector2.Zero, data.Delta);
        Assert.False(data.Dragging);
        Assert.Null(_ui.Runtime.UI.Events.GetPointerData(7));
    }

    [Fact]
    public void Hover_EntersAndExitsUpToTheCommonAncestor_MouseKeepsHovering()
    {
        var canvas = _ui.CreateCanvas();
        var parent = Target(canvas.RectTransform, "Parent", size: new Vector2(800, 800));
        Target(parent.SceneObject.GetComponent<RectTransform>()!, "Child", new Vector2(400, 400), new Vector2(100, 100));
        _ui.Step();

        // Four moves are queued in one frame and are handled one by one. Going from the parent
        // into the child does not exit the parent, since it is the common ancestor of both.
        _ui.Pointer.Move(s_centre + new Vector2(300, 0)).Move(s_centre).Move(s_centre + new Vector2(300, 0)).Move(new Vector2(5, 5));
        _ui.Step();
        Assert.Equal(["Parent:enter", "Child:enter", "Child:exit", "Parent:exit"], _log);

        _log.Clear();
        _ui.Pointer.Tap(s_centre);
        _ui.Step();
        // Coming straight from outside, enter runs from the child up to the parent. The press
        // itself goes to the child alone.
        Assert.Equal(["Child:enter", "Parent:enter", "Child:down", "Child:up", "Child:click"], _log);
        Assert.True(_ui.Runtime.UI.Events.IsPointerOverUI(0));
    }

    [Fact]
    public void ObjectsDestroyedOrHiddenMidPress_GetNothingMore()
    {
        var canvas = _ui.CreateCanvas();
        Target(canvas.RectTransform, "Back", size: new Vector2(1000, 1000));
        var front = Target(canvas.RectTransform, "Front");
        _ui.Step();

        _ui.Pointer.Down(s_centre, 2);
        _ui.Step();
        SceneObject.Destroy(front.SceneObject);
        _ui.Step();
        _ui.Pointer.Move(s_centre + new Vector2(50, 0), 2).Up(s_centre + new Vector2(50, 0), 2);
        _ui.Step();
        // Front gets no exit, up or drag once destroyed. Back is hovered in its place but gets no
        // down, up or click, because the press did not begin on it.
        Assert.Equal(["Front:enter", "Front:down", "Back:enter", "Back:exit"], _log);

        _log.Clear();
        // Back was created first, so it is child 0.
        var back = canvas.RectTransform.Transform.GetChild(0).SceneObject;
        _ui.Pointer.Down(s_centre, 2);
        _ui.Step();
        // Hidden after the press but before the release is processed, so up, click and exit must
        // not arrive.
        back.SetActive(false);
        _ui.Pointer.Up(s_centre, 2);
        _ui.Step();
        Assert.Equal(["Back:enter", "Back:down"], _log);
    }

    [Fact]
    public void ThresholdAndSourceSettings()
    {
        var events = _ui.Runtime.UI.Events;
        Assert.Equal(10, events.PixelDragThreshold);
        Assert.Throws<ArgumentOutOfRangeException>(() => events.PixelDragThreshold = -1);
        var canvas = _ui.CreateCanvas();
        Target(canvas.RectTransform, "Box");
        _ui.Step();

        events.Enabled = false;
        Tap(s_centre);
        Assert.Empty(_log);
        // Input is still taken off the queue while events are off, so old taps do not pile up and
        // fire once it is enabled again.
        Assert.Equal(0, _ui.Pointer.PendingCount);
    }
}
