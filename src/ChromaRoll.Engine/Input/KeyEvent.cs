namespace ChromaRoll.Engine.Input;

/// <summary>A key went down or up during the frame.</summary>
public readonly record struct KeyEvent(Key Key, bool IsDown);
