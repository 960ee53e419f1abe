namespace ChromaRoll.Engine.Input;

/// <summary>
/// A source of input (a window, a test script). Polled once at the start of every frame, in the
/// input phase; it reports what happened since the last poll through the Feed methods of the state.
/// </summary>
public interface IInputBackend
{
    void Poll(InputState input);
}
