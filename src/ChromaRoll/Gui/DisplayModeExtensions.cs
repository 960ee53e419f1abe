namespace ChromaRoll.Gui;

/// <summary>The kinds of <see cref="DisplayMode"/>.</summary>
public static class DisplayModeExtensions
{
    /// <summary>Any of the four dialog modes; such a controller lives in a canvas of its own.</summary>
    public static bool IsDialog(this DisplayMode mode) => mode is DisplayMode.DialogAddFront or DisplayMode.DialogCloseOthers or DisplayMode.DialogHideScreen or DisplayMode.Dialog;

    public static bool IsScreen(this DisplayMode mode) => mode == DisplayMode.Screen;
}
