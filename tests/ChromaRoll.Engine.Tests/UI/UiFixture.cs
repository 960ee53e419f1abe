using System.Numerics;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Drawing;
using ChromaRoll.Engine.UI.Events;

namespace ChromaRoll.Engine.Tests.UI;

/// <summary>A headless engine with a screen and scripted pointers (with a wheel) in place of the engine's input.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1080, int height = 1920, float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(frameTime: frameTime);
        Runtime.Screen.Resize(width, height);
        Runtime.UI.Events.PointerSource = Pointer;
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public SyntheticPointerSource Pointer { get; } = new();

    /// <summary>The runtime's frame draw list: cleared at the start of each frame, painted after the late step.</summary>
    public UIDrawList DrawList => Runtime.UIDrawList;

    /// <summary>A root canvas with a raycaster; with a width, a constant-pixel scaler of screen width / width.</summary>
    public Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0, float? designWidth = null)
    {
        var sceneObject = new SceneObject(name);
        var canvas = sceneObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        sceneObject.AddComponent<GraphicRaycaster>();
        if (designWidth is { } w)
        {
            var scaler = sceneObject.AddComponent<CanvasScaler>();
            scaler.ScaleFactor = Runtime.Screen.Width / w;
        }

        return canvas;
    }

    /// <summary>A child rectangle stretched over its parent with the given offsets (lower-left, upper-right).</summary>
    public static RectTransform Stretch(string name, RectTransform parent, Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
        return rect;
    }

    /// <summary>A child rectangle of <paramref name="size"/> whose centre is <paramref name="center"/> from the parent's lower-left corner.</summary>
    public static RectTransform Box(string name, RectTransform parent, Vector2 center, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = center;
        return rect;
    }

    public static Image AddImage(RectTransform rect) => rect.SceneObject.AddComponent<Image>();

    /// <summary>Runs a frame: queued pointers are handled at its start, layout and painting after its late step.</summary>
    public void Step(int frames = 1)
    {
        Host.Step(frames);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/> and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, int pointerId = 0)
    {
        Pointer.Down(from, pointerId);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            Pointer.Move(Vector2.Lerp(from, to, i / (float)steps), pointerId);
            Step();
        }

        Pointer.Up(to, pointerId);
        Step();
    }

    public void Dispose() => Host.Dispose();
}
