namespace ChromaRoll.Engine.Input;

/// <summary>The keys the game listens to. Escape is the device's back button.</summary>
public enum Key
{
    Escape,
    Space,
    Return,
    F11,
    Backspace,
    F1,
    F2,
    F3,
    F4,
}
