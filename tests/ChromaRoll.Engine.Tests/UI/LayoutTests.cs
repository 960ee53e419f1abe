/*
 * Checks where anchors and layout components place rectangles, mostly by comparing them in screen
 * coordinates, where y grows upwards. A test creates a fixture for its screen size, builds a small
 * hierarchy, steps so that layout runs, and then reads the results. Child supplies plain
 * rectangles and AssertRect compares with a small tolerance. Expected numbers are written as sums
 * of padding, spacing and sizes so that the parts stay visible.
 */
using System.Numerics;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Layout;

namespace ChromaRoll.Engine.Tests.UI;

public sealed class LayoutTests
{
    [Theory]
    [InlineData(1080, 1920, 1080f)]
    [InlineData(540, 960, 1080f)]
    [InlineData(720, 1280, null)]
    [InlineData(1080, 1920, null)]
    public void Anchors_PlaceChildrenOnEveryScreen(int width, int height, float? designWidth)
    {
        using var ui = new UiFixture(width, height);
        var canvas = ui.CreateCanvas(designWidth: designWidth);
        // With a design width the canvas scales to fit it, so 540 pixels for 1080 units give 0.5.
        // Without one, a unit is a pixel.
        float s = designWidth is { } w ? width / w : 1f;

        var topBar = RectTransform.Create("TopBar", canvas.RectTransform);
        topBar.AnchorMin = new Vector2(0, 1);
        topBar.AnchorMax = new Vector2(1, 1);
        topBar.Pivot = new Vector2(0.5f, 1);
        topBar.SizeDelta = new Vector2(0, 200);

        var corner = RectTransform.Create("Corner", canvas.RectTransform);
        corner.AnchorMin = corner.AnchorMax = new Vector2(1, 0);
        corner.Pivot = new Vector2(1, 0);
        corner.AnchoredPosition = new Vector2(-20, 20);
        corner.SizeDelta = new Vector2(100, 100);

        var inset = UiFixture.Stretch("Inset", canvas.RectTransform, new Vector2(30, 40), new Vector2(-30, -240));
        ui.Step();

        // Hangs from the top edge: at 540 by 960 the 200 units become 100 pixels, so y = 860. Its
        // width delta of 0 keeps it as wide as the canvas.
        AssertRect(new(0, height - (200 * s), width, 200 * s), topBar.GetScreenRect());
        // The pivot is the lower right corner, so the left edge is the margin plus the width, 20 +
        // 100 units, from the right.
        AssertRect(new(width - (120 * s), 20 * s, 100 * s, 100 * s), corner.GetScreenRect());
        // The offsets are insets from opposite corners, so both are subtracted from the size: 30 +
        // 30 across and 40 + 240 up.
        AssertRect(new(30 * s, 40 * s, width - (60 * s), height - (280 * s)), inset.GetScreenRect());
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    public void VerticalGroup_StacksFromTheTop_WithPaddingSpacingAndWidthControl(int width, int height)
    {
        using var ui = new UiFixture(width, height);
        var canvas = ui.CreateCanvas();
        var column = UiFixture.Stretch("Column", canvas.RectTransform);
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 20, 20);
        group.Spacing = 5;
        // Heights stay those of the children, while width control remains on and stretches them
        // from 50 to the column's width without padding.
        group.ChildControlHeight = false;
        group.ChildForceExpandHeight = false;
        var first = Child(column, new Vector2(50, 100));
        var second = Child(column, new Vector2(50, 50));
        var ignored = Child(column, new Vector2(50, 50));
        ignored.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var inactive = Child(column, new Vector2(50, 50));
        inactive.SceneObject.SetActive(false);
        ui.Step();

        // Rows count down from the top: on a 1920 high screen the first is at 1920 - 20 - 100 =
        // 1800 and the second at 1745.
        AssertRect(new(10, height - 20 - 100, width - 20, 100), first.GetScreenRect());
        AssertRect(new(10, height - 20 - 100 - 5 - 50, width - 20, 50), second.GetScreenRect());
        // The ignored child keeps its centred anchors, so the group has not touched it.
        Assert.Equal(new Vector2(0.5f), ignored.AnchorMin);
        // 195 in total: neither the ignored nor the inactive child adds height or spacing.
        Assert.Equal(20 + 100 + 5 + 50 + 20, group.PreferredHeight);
    }

    /// <summary>
    /// The children and the gap take 100 + 10 + 200 = 310 of 1000, leaving 690 spare. Alignment
    /// puts none, half or all of it on the left.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 345f)]
    [InlineData(TextAnchor.LowerRight, 690f)]
    public void HorizontalGroup_AlignsFixedChildren_InTheSpareSpace(TextAnchor alignment, float startX)
    {
        using var ui = new UiFixture(1000, 400);
        var canvas = ui.CreateCanvas();
        var row = UiFixture.Stretch("Row", canvas.RectTransform);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildAlignment = alignment;
        group.Spacing = 10;
        group.ChildControlWidth = group.ChildControlHeight = false;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        var a = Child(row, new Vector2(100, 100));
        var b = Child(row, new Vector2(200, 50));
        ui.Step();

        // Relies on TextAnchor running row by row with three values per row, so whole division by
        // 3 gives row 0, 1 or 2 and the factor 0, 0.5 or 1 from top to bottom.
        float rowY = ((int)alignment / 3) * 0.5f;
        AssertRect(new(startX, (400 - 100) * (1 - rowY), 100, 100), a.GetScreenRect());
        // Children are aligned vertically by their own height: in the middle row the first is at y
        // = 150 and this one at 175.
        AssertRect(new(startX + 110, (400 - 50) * (1 - rowY), 200, 50), b.GetScreenRect());
    }

    [Fact]
    public void HorizontalGroup_FlexibleChildrenShareTheRest()
    {
        using var ui = new UiFixture(1000, 400);
        var canvas = ui.CreateCanvas();
        var row = UiFixture.Stretch("Row", canvas.RectTransform);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.ChildForceExpandWidth = false;
        var a = Child(row, Vector2.Zero);
        var fixedElement = a.SceneObject.AddComponent<LayoutElement>();
        fixedElement.PreferredWidth = 100;
        var b = Child(row, Vector2.Zero);
        var flexible = b.SceneObject.AddComponent<LayoutElement>();
        flexible.PreferredWidth = 100;
        flexible.FlexibleWidth = 1;
        ui.Step();

        AssertRect(new(0, 0, 100, 400), a.GetScreenRect());
        // After the preferred widths and the gap, 1000 - 100 - 100 - 10 = 790 is left. The one
        // flexible child gets it on top of its own 100. Heights are still expanded to the full
        // 400.
        AssertRect(new(110, 0, 890, 400), b.GetScreenRect());
    }

    /// <summary>
    /// The start corner changes the order of the cells, not the place of the block, which stays at
    /// the upper left. Three rows take 320, so starting at the lower right puts the first cell at y
    /// = 1000 - 320 = 680 and x = 220.
    /// </summary>
    [Theory]
    [InlineData(GridCorner.UpperLeft, 0f, 900f)]
    [InlineData(GridCorner.LowerRight, 220f, 680f)]
    [InlineData(GridCorner.UpperRight, 220f, 900f)]
    public void Grid_FillsCellsRowByRow_FromTheStartCorner(GridCorner corner, float firstX, float firstY)
    {
        using var ui = new UiFixture(330, 1000);
        var canvas = ui.CreateCanvas();
        var area = UiFixture.Stretch("Grid", canvas.RectTransform);
        var grid = area.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.StartCorner = corner;
        var cells = Enumerable.Range(0, 7).Select(_ => Child(area, Vector2.Zero)).ToArray();
        ui.Step();

        // Seven cells in three columns make three rows; cell 4 is in the middle either way.
        AssertRect(new(firstX, firstY, 100, 100), cells[0].GetScreenRect());
        AssertRect(new(110, 790, 100, 100), cells[4].GetScreenRect());
        Assert.Equal(3 * 100 + 2 * 10, grid.PreferredWidth);
        Assert.Equal(3 * 100 + 2 * 10, grid.PreferredHeight);
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.ConstraintCount = 0);
    }

    [Fact]
    public void ContentSizeFitter_SizesAColumnToItsChildren_AndALabelToItsText()
    {
        using var ui = new UiFixture(1000, 1000);
        var canvas = ui.CreateCanvas();
        var column = UiFixture.Box("Column", canvas.RectTransform, new Vector2(500, 500), new Vector2(300, 10));
        // With the pivot on the top edge, the fitted column grows downwards and its top stays at y
        // = 500.
        column.Pivot = new Vector2(0.5f, 1f);
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(0, 0, 8, 2);
        group.Spacing = 4;
        column.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitMode.PreferredSize;
        Child(column, Vector2.Zero).SceneObject.AddComponent<LayoutElement>().PreferredHeight = 30;
        var labelRect = Child(column, Vector2.Zero);
        var label = labelRect.SceneObject.AddComponent<TextLabel>();
        label.FontSize = 20;
        label.Text = "hello";

        var badge = UiFixture.Box("Badge", canvas.RectTransform, new Vector2(100, 100), new Vector2(10, 10));
        var badgeText = badge.SceneObject.AddComponent<TextLabel>();
        badgeText.FontSize = 10;
        badgeText.Text = "abc d";
        var fitter = badge.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitMode.PreferredSize;
        ui.Step();

        float line = 1.2f * 20;
        // Top padding, element, gap, one line of text and bottom padding: 8 + 30 + 4 + 24 + 2 =
        // 68.
        Assert.Equal(8 + 30 + 4 + line + 2, column.Rect.Height, 3);
        Assert.Equal(500, column.GetScreenRect().YMax, 3);
        // Four characters of 5.5 and a space of 3 make 25 wide, and one line at size 10 is 12
        // high.
        Assert.Equal(new Vector2((4 * 0.55f * 10) + (0.3f * 10), 12), badge.Rect.Size);
    }

    /// <summary>
    /// The size is just a starting value: a group that controls a dimension overwrites it, which is
    /// why several tests pass zero.
    /// </summary>
    private static RectTransform Child(RectTransform parent, Vector2 size)
    {
        var rect = RectTransform.Create("Child", parent);
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// Compares to two decimals, since scaling and division can leave small rounding differences.
    /// </summary>
    private static void AssertRect(Engine.RectangleF expected, Engine.RectangleF actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
