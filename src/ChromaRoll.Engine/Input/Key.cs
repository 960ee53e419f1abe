namespace ChromaRoll.Engine.Input;

/// <summary>
/// The keys the game listens to. Escape is the device's back button; Left, Right, A and D steer
/// and Space taps, through <see cref="KeyboardPointer"/>.
/// </summary>
public enum Key
{
    Escape,
    Space,
    Return,
    F11,
    Left,
    Right,
    A,
    D,
    Backspace,
    F1,
    F2,
    F3,
    F4,
}
