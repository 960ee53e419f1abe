using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Gui.Effects;

/// <summary>One entry of a <see cref="SpritesMap"/>.</summary>
public sealed record SpriteData(string Id, Sprite? Sprite);
