namespace ChromaRoll.Engine.Animation;

/// <summary>A named set of curves sampled together; its length is the longest curve unless given.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, IEnumerable<AnimationBinding> bindings, bool loop = false, float? length = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(bindings);
        Name = name;
        Bindings = bindings.ToArray();
        foreach (var binding in Bindings)
        {
            AnimationProperties.Require(binding.Property);
        }

        Loop = loop;
        Length = length ?? (Bindings.Count == 0 ? 0f : Bindings.Max(b => b.Curve.Duration));
        if (Length < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), "A clip cannot have a negative length.");
        }
    }

    public string Name { get; }

    public IReadOnlyList<AnimationBinding> Bindings { get; }

    /// <summary>Seconds at playback speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }
}
