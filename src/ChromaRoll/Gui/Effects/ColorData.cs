using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Gui.Effects;

/// <summary>One entry of a <see cref="ColorsMap"/>.</summary>
public sealed record ColorData(string Id, Color Color);
