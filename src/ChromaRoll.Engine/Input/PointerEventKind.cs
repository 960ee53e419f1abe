namespace ChromaRoll.Engine.Input;

public enum PointerEventKind
{
    /// <summary>A finger touched or the mouse button was pressed.</summary>
    Down,

    /// <summary>The pointer moved, pressed or hovering.</summary>
    Move,

    /// <summary>The finger lifted or the mouse button was released.</summary>
    Up,
}
