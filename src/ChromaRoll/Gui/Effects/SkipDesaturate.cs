using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Gui.Effects;

/// <summary>Keeps its object and everything under it out of <see cref="GuiEffect.Desaturate"/>.</summary>
public sealed class SkipDesaturate : Component
{
}
