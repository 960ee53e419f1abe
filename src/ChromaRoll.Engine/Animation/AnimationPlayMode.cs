namespace ChromaRoll.Engine.Animation;

/// <summary>What <see cref="LegacyAnimation.Play(string, AnimationPlayMode)"/> stops; there is one layer, so both stop the other states.</summary>
public enum AnimationPlayMode
{
    StopSameLayer = 0,
    StopAll = 4,
}
