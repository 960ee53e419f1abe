namespace ChromaRoll.Gui;

public partial class GuiController
{
    /// <summary>The positions of the open and close clips in a <see cref="Gui.GentleAnimation"/>'s list.</summary>
    public enum GentleAnimationType
    {
        Open = 0,
        Close = 1,
    }
}
