namespace ChromaRoll.Gui;

/// <summary>One entry of the GUI stack: a controller and the mode it was shown with.</summary>
public sealed class DisplayVO
{
    public DisplayVO(GuiControllerBase controller, DisplayMode displayMode)
    {
        ArgumentNullException.ThrowIfNull(controller);
        Controller = controller;
        DisplayMode = displayMode;
    }

    public GuiControllerBase Controller { get; }

    public DisplayMode DisplayMode { get; }

    public bool IsDialog => DisplayMode.IsDialog();

    public bool IsScreen => DisplayMode.IsScreen();
}
