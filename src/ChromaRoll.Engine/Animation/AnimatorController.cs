namespace ChromaRoll.Engine.Animation;

/// <summary>
/// The states of an animator and the triggers that move between them. A trigger leads to its
/// state from any state; a finished non-looping state moves on to its <see cref="AnimatorState.NextState"/>.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<int, AnimatorState> _states = new();
    private readonly Dictionary<string, string> _triggers = new(StringComparer.Ordinal);
    private readonly List<AnimationClip> _clips = new();

    public AnimatorController(string defaultState, IEnumerable<AnimatorState> states)
    {
        ArgumentException.ThrowIfNullOrEmpty(defaultState);
        ArgumentNullException.ThrowIfNull(states);
        foreach (var state in states)
        {
            if (!_states.TryAdd(state.Hash, state))
            {
                throw new ArgumentException($"Two states are named \"{state.Name}\".", nameof(states));
            }

            if (state.Clip != null && !_clips.Contains(state.Clip))
            {
                _clips.Add(state.Clip);
            }
        }

        DefaultState = GetState(defaultState) ?? throw new ArgumentException($"No state is named \"{defaultState}\".", nameof(defaultState));
        foreach (var state in _states.Values)
        {
            if (state.NextState != null && GetState(state.NextState) == null)
            {
                throw new ArgumentException($"State \"{state.Name}\" moves on to the missing state \"{state.NextState}\".", nameof(states));
            }
        }
    }

    public AnimatorState DefaultState { get; }

    /// <summary>Every clip of the controller's states, in state order.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips => _clips;

    public IReadOnlyCollection<string> TriggerNames => _triggers.Keys;

    /// <summary>Makes trigger <paramref name="trigger"/> lead to state <paramref name="state"/>.</summary>
    public AnimatorController WithTrigger(string trigger, string state)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        if (GetState(state) == null)
        {
            throw new ArgumentException($"No state is named \"{state}\".", nameof(state));
        }

        _triggers[trigger] = state;
        return this;
    }

    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(AnimatorHash.Of(name));

    public AnimatorState? GetState(int hash) => _states.GetValueOrDefault(hash);

    public bool HasState(int hash) => _states.ContainsKey(hash);

    internal AnimatorState? TargetOf(string trigger) =>
        _triggers.TryGetValue(trigger, out var state) ? GetState(state) : null;
}
