using System.Collections;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Animation;

/// <summary>
/// Plays clips by itself on game time, one at a time: a looping clip wraps, another stops at its
/// end with its last pose applied. States keep the order their clips were added in.
/// </summary>
public sealed class LegacyAnimation : Behaviour, IEnumerable<LegacyAnimationState>
{
    private readonly List<LegacyAnimationState> _states = new();

    /// <summary>Plays <see cref="Clip"/> when the component is first enabled.</summary>
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>The clip played automatically; the first one added unless set.</summary>
    public AnimationClip? Clip { get; set; }

    public int StateCount => _states.Count;

    /// <summary>Whether any state is playing.</summary>
    public bool IsPlayingAny
    {
        get
        {
            foreach (var state in _states)
            {
                if (state.Enabled)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public LegacyAnimationState? this[string name] => Find(name);

    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (Find(clip.Name) != null)
        {
            throw new ArgumentException($"A clip named \"{clip.Name}\" is already present.", nameof(clip));
        }

        _states.Add(new LegacyAnimationState(clip, new ClipSampler(clip, SceneObject)));
        Clip ??= clip;
    }

    /// <summary>Plays the state named <paramref name="name"/> from its start; false when there is none.</summary>
    public bool Play(string name, AnimationPlayMode mode = AnimationPlayMode.StopSameLayer)
    {
        var state = Find(name);
        if (state == null)
        {
            return false;
        }

        // One layer: either mode stops every other state.
        _ = mode;
        foreach (var other in _states)
        {
            other.Enabled = false;
        }

        state.Time = 0f;
        state.Enabled = true;
        state.Sampler.Sample(0f);
        return true;
    }

    public bool IsPlaying(string name) => Find(name)?.Enabled ?? false;

    public void Stop()
    {
        foreach (var state in _states)
        {
            state.Enabled = false;
        }
    }

    public IEnumerator<LegacyAnimationState> GetEnumerator() => _states.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    protected internal override void OnStarted()
    {
        if (PlayAutomatically && Clip != null)
        {
            Play(Clip.Name);
        }
    }

    protected internal override void OnFrame()
    {
        float delta = SceneObject.Runtime.Clock.DeltaTime;
        for (int i = 0; i < _states.Count; i++)
        {
            var state = _states[i];
            if (!state.Enabled)
            {
                continue;
            }

            float length = state.Clip.Length;
            state.Time += delta * state.Speed;
            if (state.Clip.Loop && length > 0f)
            {
                state.Time %= length;
            }
            else if (state.Time >= length)
            {
                state.Time = length;
                state.Enabled = false;
            }

            state.Sampler.Sample(state.Time);
        }
    }

    private LegacyAnimationState? Find(string name)
    {
        foreach (var state in _states)
        {
            if (state.Name == name)
            {
                return state;
            }
        }

        return null;
    }
}
