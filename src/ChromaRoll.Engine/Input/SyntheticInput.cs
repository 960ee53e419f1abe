using System.Numerics;

namespace ChromaRoll.Engine.Input;

/// <summary>
/// Scripted input for tests: calls queue events, and the next frame's input phase delivers them in
/// the order they were queued. Positions are screen pixels from the lower-left corner.
/// </summary>
public sealed class SyntheticInput : IInputBackend
{
    private readonly List<Queued> _actions = new();

    /// <summary>Events waiting for the next frame.</summary>
    public int PendingCount => _actions.Count;

    public SyntheticInput PointerDown(int pointerId, Vector2 position) => Enqueue(new Queued(QueuedKind.PointerDown, pointerId, position, default));

    public SyntheticInput PointerMove(int pointerId, Vector2 position) => Enqueue(new Queued(QueuedKind.PointerMove, pointerId, position, default));

    public SyntheticInput PointerUp(int pointerId, Vector2 position) => Enqueue(new Queued(QueuedKind.PointerUp, pointerId, position, default));

    /// <summary>Down and up at one place within one frame.</summary>
    public SyntheticInput Click(int pointerId, Vector2 position) => PointerDown(pointerId, position).PointerUp(pointerId, position);

    public SyntheticInput KeyDown(Key key) => Enqueue(new Queued(QueuedKind.KeyDown, 0, default, key));

    public SyntheticInput KeyUp(Key key) => Enqueue(new Queued(QueuedKind.KeyUp, 0, default, key));

    /// <summary>A quick tap: down and up within one frame.</summary>
    public SyntheticInput KeyPress(Key key) => KeyDown(key).KeyUp(key);

    /// <summary>Types <paramref name="text"/>, one character after another, in the next frame.</summary>
    public SyntheticInput Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in text)
        {
            Enqueue(new Queued(QueuedKind.Text, 0, new Vector2(c, 0f), default));
        }

        return this;
    }

    public void Poll(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        foreach (var action in _actions)
        {
            switch (action.Kind)
            {
                case QueuedKind.PointerDown:
                    input.FeedPointerDown(action.PointerId, action.Position);
                    break;
                case QueuedKind.PointerMove:
                    input.FeedPointerMove(action.PointerId, action.Position);
                    break;
                case QueuedKind.PointerUp:
                    input.FeedPointerUp(action.PointerId, action.Position);
                    break;
                case QueuedKind.KeyDown:
                    input.FeedKeyDown(action.Key);
                    break;
                case QueuedKind.KeyUp:
                    input.FeedKeyUp(action.Key);
                    break;
                case QueuedKind.Text:
                    input.FeedText((char)action.Position.X);
                    break;
            }
        }

        _actions.Clear();
    }

    private SyntheticInput Enqueue(Queued action)
    {
        _actions.Add(action);
        return this;
    }

    private enum QueuedKind
    {
        PointerDown,
        PointerMove,
        PointerUp,
        KeyDown,
        KeyUp,
        Text,
    }

    private readonly record struct Queued(QueuedKind Kind, int PointerId, Vector2 Position, Key Key);
}
