using ChromaRoll.Ecs;

namespace ChromaRoll.Gameplay.Components;

/// <summary>On a stage trigger (layer "Obstacle"): the stage that begins when the ball enters.</summary>
public sealed class CStageSwap : EntityComponent<CStageSwap>
{
    public GameStage Stage { get; set; }
}
