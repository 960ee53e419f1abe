using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Animation;

/// <summary>
/// A list of clips sampled on demand at a chosen time; it never plays on its own. Frame samplers
/// in the GUI drive it.
/// </summary>
public sealed class ClipPlayer : Component
{
    private readonly List<AnimationClip> _clips = new();
    private readonly Dictionary<AnimationClip, ClipSampler> _samplers = new();

    public IReadOnlyList<AnimationClip> Clips => _clips;

    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (GetClip(clip.Name) != null)
        {
            throw new ArgumentException($"A clip named \"{clip.Name}\" is already present.", nameof(clip));
        }

        _clips.Add(clip);
    }

    public AnimationClip? GetClip(string name)
    {
        foreach (var clip in _clips)
        {
            if (clip.Name == name)
            {
                return clip;
            }
        }

        return null;
    }

    /// <summary>Applies <paramref name="clip"/> at <paramref name="normalizedTime"/> (0 start, 1 end) to this object and its descendants.</summary>
    public void Sample(AnimationClip clip, float normalizedTime)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_samplers.TryGetValue(clip, out var sampler))
        {
            sampler = new ClipSampler(clip, SceneObject);
            _samplers.Add(clip, sampler);
        }

        sampler.Sample(Math.Clamp(normalizedTime, 0f, 1f) * clip.Length);
    }
}
