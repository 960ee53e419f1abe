using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Tests.Gui.Screens;

/// <summary>A controller class the GUI pool has no template for.</summary>
public sealed class MissingScreen : Behaviour
{
}
