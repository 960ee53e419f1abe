namespace ChromaRoll.Engine.Animation;

/// <summary>One clip of a <see cref="LegacyAnimation"/> with its playback position.</summary>
public sealed class LegacyAnimationState
{
    internal LegacyAnimationState(AnimationClip clip, ClipSampler sampler)
    {
        Clip = clip;
        Sampler = sampler;
    }

    public AnimationClip Clip { get; }

    public string Name => Clip.Name;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }

    /// <summary>Playback speed; 1 plays the clip at its own pace.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Whether the state is playing.</summary>
    public bool Enabled { get; internal set; }

    public float Length => Clip.Length;

    public float NormalizedTime => Clip.Length > 0f ? Time / Clip.Length : 1f;

    internal ClipSampler Sampler { get; }
}
