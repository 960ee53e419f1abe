namespace ChromaRoll.Engine.Tweening;

/// <summary>What a tween moves: reads its start when it begins, applies eased progress.</summary>
internal interface ITweenDriver
{
    void Begin();

    void Apply(float easedProgress);
}
