namespace ChromaRoll.Engine.UI.Events;

/// <summary>
/// Where the <see cref="EventSystem"/> gets raw pointer events: the engine's input, or a script in
/// tests. Read once a frame, in the input phase.
/// </summary>
public interface IPointerSource
{
    /// <summary>Appends the pointer events that happened since the last call, in order.</summary>
    void CollectPointerEvents(List<PointerInput> events);
}
