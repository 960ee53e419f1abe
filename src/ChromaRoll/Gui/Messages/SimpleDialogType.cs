namespace ChromaRoll.Gui.Messages;

/// <summary>The kinds of simple dialog; no dialog of the game uses them yet.</summary>
public enum SimpleDialogType
{
    None = 0,
    Ok = 1,
    YesNo = 2,
    Timer = 3,
}
