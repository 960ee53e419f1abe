using ChromaRoll.Engine.Input;

namespace ChromaRoll.Engine.UI.Events;

/// <summary>The engine's input as a pointer source: this frame's pointer events of an <see cref="InputState"/>, read after it was polled.</summary>
public sealed class InputPointerSource : IPointerSource
{
    private readonly InputState _input;

    public InputPointerSource(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        _input = input;
    }

    public void CollectPointerEvents(List<PointerInput> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        foreach (var e in _input.PointerEvents)
        {
            var kind = e.Kind switch
            {
                PointerEventKind.Down => PointerInputKind.Down,
                PointerEventKind.Up => PointerInputKind.Up,
                _ => PointerInputKind.Move,
            };
            events.Add(new PointerInput(kind, e.PointerId, e.Position));
        }
    }
}
