namespace ChromaRoll.Gui;

/// <summary>How a controller is stacked by the GUI manager; modes 2 to 5 are dialogs with a canvas of their own.</summary>
public enum DisplayMode
{
    /// <summary>A panel added on top; later screens go beneath it.</summary>
    Persistent = 0,

    /// <summary>A full screen: every other screen is closed and it goes below the lowest panel.</summary>
    Screen = 1,

    /// <summary>A dialog on top; the dialogs already shown are hidden.</summary>
    DialogAddFront = 2,

    /// <summary>A dialog on top; the dialogs already shown are hidden, then closed.</summary>
    DialogCloseOthers = 3,

    /// <summary>A dialog on top; screens and the dialogs already shown are hidden.</summary>
    DialogHideScreen = 4,

    /// <summary>A dialog on top; older dialogs stay visible beneath it.</summary>
    Dialog = 5,
}
