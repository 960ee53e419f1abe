using System.Numerics;
using BenchmarkDotNet.Attributes;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Drawing;
using ChromaRoll.Engine.UI.Layout;

namespace ChromaRoll.Bench.UI;

/// <summary>The UI's cost per frame on a busy screen: a scrolling list of rows with images, labels and buttons.</summary>
[MemoryDiagnoser]
public class UIFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private UIDrawList _drawList = null!;

    [Params(30, 120)]
    public int Rows { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var runtime = _host.Runtime;
        runtime.Screen.Resize(1080, 1920);
        _drawList = new UIDrawList();
        runtime.UI.DrawList = _drawList;

        var root = new SceneObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        root.AddComponent<CanvasScaler>().ScaleFactor = 1f;
        var view = RectTransform.Create("View", canvas.RectTransform);
        view.AnchorMin = Vector2.Zero;
        view.AnchorMax = Vector2.One;
        view.SizeDelta = Vector2.Zero;
        view.SceneObject.AddComponent<Image>();
        view.SceneObject.AddComponent<RectMask2D>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = RectTransform.Create("Content", view);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitMode.PreferredSize;
        scroll.Content = content;
        var sprite = new Sprite(new Texture(8, 8), "frame", border: new Border(2, 2, 2, 2));
        for (int i = 0; i < Rows; i++)
        {
            var row = RectTransform.Create($"Row{i}", content);
            var image = row.SceneObject.AddComponent<Image>();
            image.Sprite = sprite;
            image.Type = ImageMode.Sliced;
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 120;
            row.SceneObject.AddComponent<Button>();
            var label = RectTransform.Create("Label", row).SceneObject.AddComponent<TextLabel>();
            label.Text = $"Item number {i}";
        }

        scroll.Velocity = new Vector2(0, 500);
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A whole engine frame: the scroll moves, layout runs over every row, the visible ones are painted.</summary>
    [Benchmark]
    public int Frame()
    {
        _drawList.Clear();
        _host.Runtime.Step(1f / 60f);
        return _drawList.Count;
    }

    /// <summary>The pass after the late step alone: fit, layout over every row, rectangles, selectables.</summary>
    [Benchmark]
    public void LayoutPass() => _host.Runtime.UI.UpdateCanvases();

    /// <summary>Painting alone: walk every row, record the visible ones.</summary>
    [Benchmark]
    public int PaintPass()
    {
        _drawList.Clear();
        _host.Runtime.UI.Paint(_drawList);
        return _drawList.Count;
    }

    /// <summary>One pointer hit test through the list.</summary>
    [Benchmark]
    public bool Raycast() => _host.Runtime.UI.Raycast(new Vector2(540, 960)).IsValid;
}
