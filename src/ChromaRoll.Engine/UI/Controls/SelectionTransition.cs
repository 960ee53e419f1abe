namespace ChromaRoll.Engine.UI.Controls;

/// <summary>How a selectable shows its state.</summary>
public enum SelectionTransition
{
    None,

    /// <summary>The target graphic is tinted by the state's colour of the <see cref="ColorBlock"/>.</summary>
    ColorTint,
}
