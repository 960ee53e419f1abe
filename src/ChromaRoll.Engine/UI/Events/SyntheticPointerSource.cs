using System.Numerics;

namespace ChromaRoll.Engine.UI.Events;

/// <summary>
/// Scripted pointers for tests: calls queue events and the next frame's input phase delivers them,
/// in the order they were queued. Positions are screen pixels from the lower-left corner.
/// </summary>
public sealed class SyntheticPointerSource : IPointerSource
{
    private readonly List<PointerInput> _queued = new();

    public int PendingCount => _queued.Count;

    public SyntheticPointerSource Down(Vector2 position, int pointerId = 0) => Enqueue(new PointerInput(PointerInputKind.Down, pointerId, position));

    public SyntheticPointerSource Move(Vector2 position, int pointerId = 0) => Enqueue(new PointerInput(PointerInputKind.Move, pointerId, position));

    public SyntheticPointerSource Up(Vector2 position, int pointerId = 0) => Enqueue(new PointerInput(PointerInputKind.Up, pointerId, position));

    public SyntheticPointerSource Scroll(Vector2 position, Vector2 delta, int pointerId = 0) => Enqueue(new PointerInput(PointerInputKind.Scroll, pointerId, position, delta));

    /// <summary>Down and up at one place, within one frame.</summary>
    public SyntheticPointerSource Tap(Vector2 position, int pointerId = 0) => Down(position, pointerId).Up(position, pointerId);

    public void CollectPointerEvents(List<PointerInput> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        events.AddRange(_queued);
        _queued.Clear();
    }

    private SyntheticPointerSource Enqueue(PointerInput input)
    {
        _queued.Add(input);
        return this;
    }
}
