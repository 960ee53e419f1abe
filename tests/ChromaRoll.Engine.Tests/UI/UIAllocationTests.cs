/*
 * Guards the rule that a running UI frame allocates no managed memory. BuildScreen sets up a busy
 * screen, a few gestures warm up caches and list capacities, and then the bytes allocated are
 * measured over further gestures and over idle frames. The counter covers the current thread
 * alone, so it sees work that Step does on the calling thread. New per-frame work in layout,
 * painting or pointer handling shows up here as a non-zero count.
 */
using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Drawing;
using ChromaRoll.Engine.UI.Layout;

namespace ChromaRoll.Engine.Tests.UI;

public sealed class UIAllocationTests : IDisposable
{
    private readonly UiFixture _ui = new(1080, 1920);

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Frames_WithLayoutPaintingAndPointerDrags_AllocateNothing()
    {
        BuildScreen();
        var centre = new Vector2(540, 960);

        // Warm up: first layouts, pointer data, measurements and the draw list's capacity; the
        // gestures go up and down so the content stays where the warm-up took it.
        for (int i = 0; i < 3; i++)
        {
            Gesture(centre, i % 2 == 0 ? 1 : -1);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Gesture(centre, i % 2 == 0 ? 1 : -1);
        }

        long gestures = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        _ui.Step(100);
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;
        // Both counts are compared after measuring is over, so the assertion's own allocations
        // aren't included, and a failure shows which phase allocated.
        Assert.Equal((0L, 0L), (gestures, idle));
    }

    /// <summary>
    /// One drag of 150 units in ten moves, with a frame after each, then 20 frames in which the
    /// content can coast. Direction is 1 or -1. The release is at the last move's position, 15 * 10
    /// = 150, so it adds no movement of its own.
    /// </summary>
    private void Gesture(Vector2 centre, float direction)
    {
        _ui.Pointer.Down(centre, 1);
        _ui.Step();
        for (int i = 1; i <= 10; i++)
        {
            _ui.Pointer.Move(centre + new Vector2(0, 15 * i * direction), 1);
            _ui.Step();
        }

        _ui.Pointer.Up(centre + new Vector2(0, 150 * direction), 1);
        _ui.Step(20);
    }

    /// <summary>
    /// Builds a masked scroll view with a fitted column of 30 rows, plus a slider bar under a half
    /// transparent group. The view leaves 200 free above and below, so the gesture's start in the
    /// middle of the screen falls inside it.
    /// </summary>
    private void BuildScreen()
    {
        var canvas = _ui.CreateCanvas(designWidth: 1080);
        var view = UiFixture.Stretch("View", canvas.RectTransform, new Vector2(0, 200), new Vector2(0, -200));
        UiFixture.AddImage(view);
        view.SceneObject.AddComponent<RectMask2D>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = RectTransform.Create("Content", view);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10;
        column.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitMode.PreferredSize;
        scroll.Content = content;
        var sprite = new Sprite(new Texture(8, 8), "frame", border: new Border(2, 2, 2, 2));
        var grey = new Material("Grey");
        grey.SetFloat(Graphic.c_DesaturateProperty, 1f);
        var outline = new GlyphEffect(8);
        outline.SetShadows([new Vector2(2, 2), new Vector2(-2, -2)]);
        outline.SetCornerColor(0, Color.White);
        // The different remainders mix the variants so that many paint paths run in one frame: row
        // 0 is sliced, grey, best fit and outlined, while row 15 is filled, best fit and outlined.
        // Grey falls on sliced rows only, as multiples of 4 are even. Sprite, material and effect
        // are shared between rows.
        for (int i = 0; i < 30; i++)
        {
            var row = RectTransform.Create($"Row{i}", content);
            var image = row.SceneObject.AddComponent<Image>();
            image.Sprite = sprite;
            image.Type = i % 2 == 0 ? ImageMode.Sliced : ImageMode.Filled;
            image.FillAmount = 0.5f;
            image.Material = i % 4 == 0 ? grey : null;
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 120;
            row.SceneObject.AddComponent<Button>();
            var label = RectTransform.Create("Label", row).SceneObject.AddComponent<TextLabel>();
            label.Text = $"Item number {i}";
            label.BestFit = i % 3 == 0;
            // Keeps the label from being a pointer target, so a press on the text goes to its row.
            label.RaycastTarget = false;
            label.GlyphEffect = i % 5 == 0 ? outline : null;
        }

        var bar = RectTransform.Create("Bar", canvas.RectTransform);
        bar.SceneObject.AddComponent<Image>();
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.FillRect = RectTransform.Create("Fill", bar);
        bar.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        _ui.Step(2);
    }
}
