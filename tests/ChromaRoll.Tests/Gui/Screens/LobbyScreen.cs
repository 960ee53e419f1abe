using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Tests.Gui.Screens;

/// <summary>A controller class in a namespace, found in the GUI pool by its short name.</summary>
public sealed class LobbyScreen : Behaviour
{
}
