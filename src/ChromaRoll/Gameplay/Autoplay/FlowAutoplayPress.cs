using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui;

namespace ChromaRoll.Gameplay.Autoplay;

/// <summary>One screen the flow's autoplay knows and the button it presses there.</summary>
/// <param name="Screen">The controller class, as the GUI manager stacks it.</param>
/// <param name="Name">What the press is called in the log: "play", "continue", "retry".</param>
/// <param name="Button">The button of a shown controller of that class, or null while it has none.</param>
/// <param name="Describe">Adds what the screen shows to the log line (the level, say), or null.</param>
public sealed record FlowAutoplayPress(Type Screen, string Name, Func<GuiControllerBase, Selectable?> Button, Func<GuiControllerBase, string>? Describe = null);
