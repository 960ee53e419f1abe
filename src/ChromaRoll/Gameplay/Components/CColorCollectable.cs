using ChromaRoll.Ecs;

namespace ChromaRoll.Gameplay.Components;

/// <summary>On a collectable trigger (layer "Collectable"): the ball grows on its own colour and shrinks on others.</summary>
public sealed class CColorCollectable : EntityComponent<CColorCollectable>
{
    public ColorCode ColorCode { get; set; }
}
