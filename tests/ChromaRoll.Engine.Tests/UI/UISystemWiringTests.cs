/*
 * Runs a headless engine to check that the UI system is joined to the runtime's own input, frame
 * draw list, layout pass and text measurer, with no parts swapped in except scripted ones. Each
 * test builds a small canvas or label, then steps the host, because queued input, layout and
 * painting happen inside a frame. The host is a field, so it lives as long as the test object and
 * is shut down by Dispose.
 */
using System.Numerics;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Input;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Drawing;
using ChromaRoll.Engine.UI.Events;
using R3;

namespace ChromaRoll.Engine.Tests.UI;

public sealed class UISystemWiringTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheRuntimesInput_ReachesButtons_AndTheUIPaintsIntoTheFrameDrawList()
    {
        var runtime = _host.Runtime;
        Assert.IsType<InputPointerSource>(runtime.UI.Events.PointerSource);
        Assert.Same(runtime.UIDrawList, runtime.UI.DrawList);
        var script = new SyntheticInput();
        runtime.Input.AddBackend(script);

        var root = new SceneObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var rect = RectTransform.Create("Button", canvas.RectTransform);
        rect.SizeDelta = new Vector2(200, 100);
        rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        int clicks = 0;
        using var subscription = button.OnClick.Subscribe(_ => clicks++);
        // Pointers are handled at the start of a frame and layout runs after its late step, so
        // this frame lays out the button before a press is scripted.
        _host.Step();

        var centre = runtime.Screen.Size / 2f;
        // The press drifts 4 units, well inside the button's half width of 100; the second press
        // below drifts 40 and still ends on the button.
        script.PointerDown(1, centre).PointerMove(1, centre + new Vector2(4, 0)).PointerUp(1, centre + new Vector2(4, 0));
        _host.Step();
        Assert.Equal(1, clicks);
        // The Image on the button is the one thing that paints: the canvas, raycaster and Button
        // add no commands.
        var command = Assert.Single(runtime.UIDrawList.Commands.ToArray());
        Assert.Equal(DrawCommandKind.Image, command.Kind);

        script.PointerDown(1, centre).PointerMove(1, centre + new Vector2(40, 0)).PointerUp(1, centre + new Vector2(40, 0));
        _host.Step();

        // Nothing here takes drags, so a press that moved is still a click.
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void CanvasesUpdated_IsRaisedAfterLayout_OncePerFrame()
    {
        var root = new SceneObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        var column = RectTransform.Create("Column", canvas.RectTransform);
        column.SceneObject.AddComponent<ChromaRoll.Engine.UI.Layout.VerticalLayoutGroup>();
        var item = RectTransform.Create("Item", column);
        var seen = new List<Vector2>();
        // Samples the anchor at the moment of the event. Reading (0, 1) in the very first frame
        // shows that the layout group has already written its child's anchor.
        void Record() => seen.Add(item.AnchorMin);
        _host.Runtime.UI.CanvasesUpdated += Record;
        _host.Step(2);
        _host.Runtime.UI.CanvasesUpdated -= Record;
        _host.Step();
        // Two entries come from the two subscribed frames; the third frame runs after the handler
        // is removed and adds none.
        Assert.Equal([new Vector2(0, 1), new Vector2(0, 1)], seen);
    }

    [Fact]
    public void Labels_MeasureWithTheRuntimesTextMeasurer()
    {
        var runtime = _host.Runtime;
        runtime.TextMeasurer = new FixedWidthMeasurer();
        var label = RectTransform.Create("Label").SceneObject.AddComponent<TextLabel>();
        label.Text = "abc";
        label.FontSize = 10;
        // Three characters of advance 10 give 30, and one line at twice the font size gives 20.
        Assert.Equal(30f, label.PreferredWidth);
        Assert.Equal(new Vector2(30f, 20f), label.Measure(0f));
    }

    private sealed class FixedWidthMeasurer : ITextMeasurer
    {
        public float GetAdvance(int codepoint, float fontSize) => fontSize;

        public float GetLineHeight(float fontSize) => fontSize * 2f;
    }
}
