using ChromaRoll.Gui;

namespace ChromaRoll.Tests.Gui.Screens;

/// <summary>A panel that hosts the settings menu, as the top panel does in the game.</summary>
public sealed class SettingsHost : GuiController
{
}
