namespace ChromaRoll.Engine.UI.Events;

public enum PointerInputKind
{
    /// <summary>A finger touched or the primary mouse button went down.</summary>
    Down,

    /// <summary>The pointer moved, pressed or hovering.</summary>
    Move,

    /// <summary>The finger lifted or the primary button was released.</summary>
    Up,

    /// <summary>The scroll wheel turned; <see cref="PointerInput.ScrollDelta"/> says how far.</summary>
    Scroll,
}
