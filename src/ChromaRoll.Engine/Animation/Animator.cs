/*
 * Runs a single-layer state machine that poses its object and descendants from the current state's
 * clip. Each frame OnFrame picks the scaled or unscaled delta and hands it to Advance, which
 * either consumes pending triggers or moves the state time on, then samples the clip. SetTrigger
 * only queues a name, whereas Play switches state and samples at once. Assigning Controller resets
 * state, time, queued triggers and cached samplers together.
 */
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object and descendants, moved on
/// by named triggers. Advances and samples once per frame.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly HashSet<string> _pendingTriggers = new(StringComparer.Ordinal);
    /// <summary>
    /// One sampler per clip, built on first use. Its paths are resolved at that moment, so a child
    /// added or replaced later is not picked up until Controller is assigned again.
    /// </summary>
    private readonly Dictionary<AnimationClip, ClipSampler> _samplers = new();
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private float _stateTime;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _samplers.Clear();
            _pendingTriggers.Clear();
            // A null controller leaves no state, and Advance then does nothing. The default
            // state's pose is not applied here but at the next Advance.
            EnterState(value?.DefaultState);
        }
    }

    /// <summary>Playback speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>When false, unknown triggers are ignored without a warning.</summary>
    public bool LogWarnings { get; set; } = true;

    public AnimatorState? CurrentState => _state;

    /// <summary>Fires <paramref name="trigger"/>; the move happens at the next update.</summary>
    public void SetTrigger(string trigger)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        // Also true when no controller is set, so the trigger is dropped rather than kept for a
        // later controller.
        if (_controller?.TargetOf(trigger) == null)
        {
            if (LogWarnings)
            {
                SceneObject.Runtime.Log.LogWarning($"Animator on {Name} has no trigger \"{trigger}\".", this);
            }

            return;
        }

        _pendingTriggers.Add(trigger);
    }

    public void ResetTrigger(string trigger) => _pendingTriggers.Remove(trigger);

    /// <summary>Starts state <paramref name="stateName"/> from <paramref name="normalizedTime"/> and samples it at once.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = _controller?.GetState(stateName) ?? throw new ArgumentException($"No state is named \"{stateName}\".", nameof(stateName));
        EnterState(state);
        // Not clamped: 0.5 in a 2 second state starts at 1 second. Triggers already queued survive
        // Play and can still move the state at the next Advance.
        _stateTime = normalizedTime * state.Length;
        SampleCurrent();
    }

    public bool HasState(int layer, int stateHash) => layer == 0 && _controller != null && _controller.HasState(stateHash);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (layer != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), "Animators have one layer.");
        }

        if (_state == null)
        {
            return default;
        }

        // Not wrapped for loops: 5 seconds into a 2 second state gives 2.5. A state without length
        // reports 1, as finished, which also avoids dividing by zero.
        float normalized = _state.Length > 0f ? _stateTime / _state.Length : 1f;
        return new AnimatorStateInfo(_state.Hash, normalized, _state.Length, _state.Speed * Speed, _state.Loop);
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds: triggers first, then time, then sampling.</summary>
    public void Advance(float deltaTime)
    {
        if (_controller == null || _state == null)
        {
            return;
        }

        // A frame with triggers adds no time, so the state entered is first sampled at 0.
        if (_pendingTriggers.Count > 0)
        {
            // One move per update; the first fired trigger that leads somewhere wins.
            foreach (var trigger in _pendingTriggers)
            {
                var target = _controller.TargetOf(trigger);
                if (target != null)
                {
                    EnterState(target);
                    break;
                }
            }

            // Triggers that lost are discarded too; otherwise they would cause another move on the
            // next update.
            _pendingTriggers.Clear();
        }
        else
        {
            _stateTime += deltaTime * Speed * _state.Speed;
            // A state without a clip has length 0, so with a NextState it moves on at the first
            // update that advances its time forward.
            if (!_state.Loop && _state.NextState != null && _stateTime >= _state.Length)
            {
                // Time past the end carries into the next state so chained clips do not lose a
                // partial frame: 1.1 seconds in a 1 second state starts the next at 0.1. Only one
                // such move happens per update. The overflow must be read before EnterState, which
                // zeroes the time.
                float overflow = _stateTime - _state.Length;
                EnterState(_controller.GetState(_state.NextState));
                _stateTime = overflow;
            }
        }

        SampleCurrent();
    }

    protected internal override void OnEnabled()
    {
        // Disabling and enabling again keeps the current state and its time.
        if (_state == null && _controller != null)
        {
            EnterState(_controller.DefaultState);
        }
    }

    protected internal override void OnFrame()
    {
        var clock = SceneObject.Runtime.Clock;
        Advance(UpdateMode == AnimatorUpdateMode.UnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    private void EnterState(AnimatorState? state)
    {
        _state = state;
        _stateTime = 0f;
    }

    private void SampleCurrent()
    {
        var clip = _state?.Clip;
        if (clip == null)
        {
            return;
        }

        if (!_samplers.TryGetValue(clip, out var sampler))
        {
            sampler = new ClipSampler(clip, SceneObject);
            _samplers.Add(clip, sampler);
        }

        // Only the sampled time wraps or stops at the end; _stateTime keeps growing so the
        // normalized time can count plays. A looping 2 second clip at 5 seconds samples 1 second,
        // a non-looping one holds its last pose. The length check keeps a zero-length loop from
        // taking a remainder by zero, which would give NaN.
        float time = clip.Loop && clip.Length > 0f ? _stateTime % clip.Length : Math.Min(_stateTime, clip.Length);
        sampler.Sample(time);
    }
}
