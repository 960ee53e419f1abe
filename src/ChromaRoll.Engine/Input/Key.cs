namespace ChromaRoll.Engine.Input;

/// <summary>The keys the game listens to. Escape is the device's back button.</summary>
public enum Key
{
    Escape,
    Space,
    Return,
    F11,
}
