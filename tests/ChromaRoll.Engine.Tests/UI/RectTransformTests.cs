/*
 * Checks how anchors, pivot, offsets and size turn into positions, and how changes made through
 * the plain transform come back as anchored values. The tests build small trees without a canvas
 * and read results right after setting them, with no frame stepped between, so the geometry must
 * be current whenever it is read. Parents have a centred pivot, so a 400 x 200 parent at the
 * origin spans -200 to 200 and -100 to 100.
 */
using System.Numerics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Create_Defaults_CentredHundredSquare()
    {
        var rect = RectTransform.Create("Box");
        Assert.Equal(new Vector2(0.5f), rect.AnchorMin);
        Assert.Equal(new Vector2(0.5f), rect.AnchorMax);
        Assert.Equal(new Vector2(0.5f), rect.Pivot);
        Assert.Equal(new RectangleF(-50, -50, 100, 100), rect.Rect);
        Assert.Same(rect, RectTransform.Of(rect.SceneObject));
    }

    /// <summary>
    /// With stretched anchors SizeDelta is OffsetMax - OffsetMin: (-30 - 10, -40 - 20) = (-40,
    /// -60), which is added to the parent's 400 x 200. Moving the lower left corner to the parent's
    /// corner leaves the upper right one at (170, 60), so the size becomes 370 x 160.
    /// </summary>
    [Fact]
    public void Offsets_AreCornersFromAnchors_AndSettingThemKeepsTheOtherCorner()
    {
        var parent = RectTransform.Create("Parent");
        parent.SizeDelta = new Vector2(400, 200);
        var child = UiFixture.Stretch("Child", parent, new Vector2(10, 20), new Vector2(-30, -40));

        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
        Assert.Equal(new Vector2(-40, -60), child.SizeDelta);
        Assert.Equal(new Vector2(360, 140), child.Rect.Size);

        child.OffsetMin = new Vector2(0, 0);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
        Assert.Equal(new RectangleF(-200, -100, 370, 160), WorldRect(child));
    }

    [Fact]
    public void TransformFollowsPivotPosition_AndExternalMovesBecomeAnchoredPosition()
    {
        var parent = RectTransform.Create("Parent");
        parent.SizeDelta = new Vector2(400, 200);
        var child = RectTransform.Create("Child", parent);
        child.AnchorMin = child.AnchorMax = new Vector2(1, 1);
        child.Pivot = new Vector2(1, 1);
        child.AnchoredPosition = new Vector2(-5, -5);
        // The anchor is the parent's upper right corner, (200, 100), and the pivot sits 5 inside
        // it.
        Assert.Equal(new Vector3(195, 95, 0), child.Transform.LocalPosition);

        // A tween or a clip moving the transform moves the anchored position with it.
        child.Transform.LocalPosition = new Vector3(100, 50, 3);
        Assert.Equal(new Vector2(-100, -50), child.AnchoredPosition);
        // Widening the parent moves the anchor corner from x 200 to 300. The anchored position
        // stays at -100, so the local x becomes 200, and the z of 3 set from outside is kept.
        parent.SizeDelta = new Vector2(600, 200);
        Assert.Equal(new Vector3(200, 50, 3), child.Transform.LocalPosition);
    }

    /// <summary>
    /// Without keeping the world position, the anchored (10, 10) is what survives and the child
    /// jumps to B's lower left corner. When it is kept, the centre stays at (810, -190) and the
    /// anchored position is worked out anew from A's corner at (-100, -100), giving (910, -90).
    /// </summary>
    [Fact]
    public void Reparent_WithoutKeepingWorld_PlacesByAnchors_KeepingWorld_KeepsScreenPosition()
    {
        var a = RectTransform.Create("A");
        a.SizeDelta = new Vector2(200, 200);
        var b = RectTransform.Create("B");
        b.SizeDelta = new Vector2(400, 400);
        b.Transform.LocalPosition = new Vector3(1000, 0, 0);
        var child = RectTransform.Create("Child", a);
        child.AnchorMin = child.AnchorMax = Vector2.Zero;
        child.AnchoredPosition = new Vector2(10, 10);

        child.Transform.SetParent(b.Transform, worldPositionStays: false);
        Assert.Equal(new Vector2(10, 10), child.AnchoredPosition);
        Assert.Equal(new Vector2(1000 - 200 + 10, -200 + 10), WorldCentre(child));

        var before = WorldCentre(child);
        child.Transform.SetParent(a.Transform, worldPositionStays: true);
        Assert.Equal(before, WorldCentre(child));
        Assert.Equal(before - new Vector2(-100, -100), child.AnchoredPosition);
    }

    [Fact]
    public void SizeHelpers_SetSizesAgainstAnchorsAndEdges()
    {
        var parent = RectTransform.Create("Parent");
        parent.SizeDelta = new Vector2(300, 100);
        var child = RectTransform.Create("Child", parent);
        child.AnchorMin = new Vector2(0, 0);
        child.AnchorMax = new Vector2(0.5f, 1);
        // The anchors span half of 300, so 150 is already covered and SizeDelta.X holds just the
        // missing 50.
        child.SetSizeWithCurrentAnchors(RectTransformAxis.Horizontal, 200);
        Assert.Equal(200, child.Rect.Width);
        Assert.Equal(50, child.SizeDelta.X);

        child.SetInsetAndSizeFromParentEdge(RectTransformEdge.Top, 10, 30);
        // The anchors' middle is at x = -75, so a width of 200 starts at -175. The inset changes
        // the vertical axis alone: 10 below the top edge at 50, then 30 down, puts the lower edge
        // at 10.
        Assert.Equal(new RectangleF(-175, 50 - 10 - 30, 200, 30), WorldRect(child));
    }

    /// <summary>
    /// Corners run clockwise from the lower left. Scale 2 makes the box 200 x 100, and a quarter
    /// turn swaps the sides of its screen rectangle. An array with fewer than four places is
    /// refused.
    /// </summary>
    [Fact]
    public void WorldCorners_FollowRotationAndScale_InTheDocumentedOrder()
    {
        var rect = RectTransform.Create("Box");
        rect.SizeDelta = new Vector2(100, 50);
        rect.Transform.LocalScale = new Vector3(2, 2, 1);
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        Assert.Equal(new Vector3(-100, -50, 0), corners[0]);
        Assert.Equal(new Vector3(-100, 50, 0), corners[1]);
        Assert.Equal(new Vector3(100, 50, 0), corners[2]);
        Assert.Equal(new Vector3(100, -50, 0), corners[3]);
        Assert.Throws<ArgumentException>(() => rect.GetWorldCorners(new Vector3[3]));

        rect.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var screen = rect.GetScreenRect();
        Assert.Equal(100, screen.Width, 3);
        Assert.Equal(200, screen.Height, 3);
    }

    /// <summary>
    /// The index set on the rectangle must reorder the transform's real children, so the last check
    /// asks the parent.
    /// </summary>
    [Fact]
    public void SiblingIndex_ForwardsToTheTransform()
    {
        var parent = RectTransform.Create("Parent");
        var first = RectTransform.Create("First", parent);
        var second = RectTransform.Create("Second", parent);
        second.SetAsFirstSibling();
        Assert.Equal(0, second.SiblingIndex);
        Assert.Equal(1, first.SiblingIndex);
        first.SiblingIndex = 0;
        Assert.Same(first.Transform, parent.Transform.GetChild(0));
    }

    private static RectangleF WorldRect(RectTransform rect) => rect.GetScreenRect();

    /// <summary>
    /// Equals the pivot's position only for a centred pivot, as the reparenting test has.
    /// </summary>
    private static Vector2 WorldCentre(RectTransform rect) => rect.GetScreenRect().Center;
}
