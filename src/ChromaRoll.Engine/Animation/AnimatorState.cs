namespace ChromaRoll.Engine.Animation;

/// <summary>A state of an <see cref="AnimatorController"/>: a clip played at a speed, then optionally another state.</summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip, float Speed = 1f, string? NextState = null)
{
    public int Hash { get; } = AnimatorHash.Of(Name);

    public bool Loop => Clip?.Loop ?? false;

    public float Length => Clip?.Length ?? 0f;
}
