using System.Numerics;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Events;
using ChromaRoll.Gui.Carousels;
using ChromaRoll.Tests.Ecs;

namespace ChromaRoll.Tests.Gui.Carousels;

/// <summary>
/// A headless 1000 × 1000 screen with a root canvas and scripted pointers; carousels are built
/// with the game's own view builder in the middle of the screen.
/// </summary>
internal sealed class CarouselRig : IDisposable
{
    public static readonly Vector2 Centre = new(500, 500);

    public CarouselRig()
    {
        Scope = new EngineScope();
        Scope.Runtime.Screen.Resize(1000, 1000);
        Scope.Runtime.UI.Events.PointerSource = Pointer;
        var canvasObject = Scope.Object("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        Root = RectTransform.Of(canvasObject);
    }

    public EngineScope Scope { get; }

    public SyntheticPointerSource Pointer { get; } = new();

    public RectTransform Root { get; }

    public void Step(int frames = 1) => Scope.Step(frames);

    public void StepFor(double seconds) => Scope.Host.StepFor(seconds);

    public CarouselScroller View(CarouselLayout layout, bool looped, Vector2 viewSize, float spacing = 10f, Vector2 cellSize = default) =>
        CarouselViewBuilder.Build(Root, "View", layout, Vector2.Zero, viewSize, looped, spacing, cellSize: cellSize);

    public static List<string> Records(int count) => Enumerable.Range(0, count).Select(i => $"#{i}").ToList();

    /// <summary>The records the live items show, in display order.</summary>
    public static List<string> Shown(Carousel<string> carousel) => carousel.Items.Select(i => i.Data).ToList();

    /// <summary>The live item whose rectangle holds the screen point, if any.</summary>
    public static ICarouselItem<string>? ItemAt(Carousel<string> carousel, Vector2 screenPoint) =>
        carousel.Items.FirstOrDefault(i => i.Rect.SceneObject.ActiveInHierarchy && RectTransformUtility.RectangleContainsScreenPoint(i.Rect, screenPoint));

    public void Press(Vector2 at)
    {
        Pointer.Down(at);
        Step();
    }

    public void MoveTo(Vector2 at)
    {
        Pointer.Move(at);
        Step();
    }

    public void Release(Vector2 at)
    {
        Pointer.Up(at);
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames by <paramref name="by"/>, and keeps holding.</summary>
    public Vector2 DragHeld(Vector2 from, Vector2 by, int steps)
    {
        Press(from);
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(from + (by * (i / (float)steps)));
        }

        return from + by;
    }

    public void Dispose() => Scope.Dispose();
}
