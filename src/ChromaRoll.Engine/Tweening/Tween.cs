using ChromaRoll.Engine.Timing;

namespace ChromaRoll.Engine.Tweening;

/// <summary>
/// One running tween. Configure it fluently right after creation; it starts on the next update
/// of its clock, reading its start value once any delay has passed.
/// </summary>
public sealed class Tween
{
    private readonly TweenScheduler _scheduler;
    private readonly ITweenDriver _driver;
    // Double, like the clocks: float sums of frame times drift and finish tweens a frame late.
    private double _elapsed;
    private double _delayLeft;
    private int _completedLoops;
    private bool _begun;

    internal Tween(TweenScheduler scheduler, ITweenDriver driver, float duration)
    {
        _scheduler = scheduler;
        _driver = driver;
        Duration = Math.Max(0f, duration);
    }

    public float Duration { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public float Delay { get; private set; }

    /// <summary>Total loops; -1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    public TweenUpdate UpdateMode { get; private set; } = TweenUpdate.Frame;

    public object? Id { get; private set; }

    public object? Target { get; private set; }

    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public bool IsPlaying { get; private set; } = true;

    internal Action? CompleteCallback { get; private set; }

    internal Action? StepCallback { get; private set; }

    internal Action? KillCallback { get; private set; }

    internal Action? LoopCallback { get; private set; }

    /// <summary>The scheduler's update in which the tween was last started; it first advances in the next one.</summary>
    internal int StartedInPass { get; set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        _delayLeft = Delay;
        return this;
    }

    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = loopType;
        return this;
    }

    public Tween SetUpdate(TweenUpdate mode)
    {
        if (mode != UpdateMode)
        {
            _scheduler.Move(this, UpdateMode, mode);
            UpdateMode = mode;
        }

        return this;
    }

    public Tween SetId(object? id)
    {
        Id = id;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    public Tween OnComplete(Action? callback)
    {
        CompleteCallback = callback;
        return this;
    }

    /// <summary>Called after every update that changed the value.</summary>
    public Tween OnUpdate(Action? callback)
    {
        StepCallback = callback;
        return this;
    }

    /// <summary>Called at the end of every loop, the last one included (before the completion callback).</summary>
    public Tween OnStepComplete(Action? callback)
    {
        LoopCallback = callback;
        return this;
    }

    public Tween OnKill(Action? callback)
    {
        KillCallback = callback;
        return this;
    }

    /// <summary>Changes the length of the tween; takes effect from its next update.</summary>
    public Tween SetDuration(float seconds)
    {
        Duration = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>
    /// Changes where the tween ends; for a running tween from its next update. Throws when the tween
    /// animates another kind of value (or none, as a delayed call).
    /// </summary>
    public Tween ChangeEndValue<T>(T end)
        where T : struct
    {
        if (_driver is not ITweenEnd<T> target)
        {
            throw new InvalidOperationException($"This tween does not animate a {typeof(T).Name}.");
        }

        target.End = end;
        return this;
    }

    /// <summary>
    /// Plays the tween again from the beginning, whether it is running, complete or killed: the delay
    /// and loops start over and the start value is read again, on the next update of its clock, as for
    /// a new tween. Ease, clock, id, target and callbacks stay. Something animated again and again (a
    /// ball growing at every pickup) can keep one tween instead of making one each time.
    /// </summary>
    public Tween Restart()
    {
        _elapsed = 0;
        _delayLeft = Delay;
        _completedLoops = 0;
        _begun = false;
        IsComplete = false;
        IsPlaying = true;
        IsActive = true;
        _scheduler.Restart(this);
        return this;
    }

    public Tween Pause()
    {
        IsPlaying = false;
        return this;
    }

    public Tween Play()
    {
        IsPlaying = true;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end and runs its completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Finish();
            return;
        }

        IsActive = false;
        _scheduler.Remove(this);
        KillCallback?.Invoke();
    }

    /// <summary>Stops the tween without running any callback.</summary>
    internal void Abort()
    {
        IsActive = false;
        _scheduler.Remove(this);
    }

    /// <summary>Jumps to the end value and completes.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Advances by <paramref name="delta"/> seconds of the tween's clock.</summary>
    internal void Advance(float frameDelta)
    {
        if (!IsActive || !IsPlaying)
        {
            return;
        }

        double delta = frameDelta;
        if (_delayLeft > 0)
        {
            _delayLeft -= delta;
            if (_delayLeft > GameClock.c_TimeTolerance)
            {
                return;
            }

            delta = Math.Max(0, -_delayLeft);
            _delayLeft = 0;
        }

        if (!_begun)
        {
            _begun = true;
            _driver.Begin();
        }

        if (Duration <= GameClock.c_TimeTolerance)
        {
            _driver.Apply(EndProgress());
            StepCallback?.Invoke();
            Finish(applyEnd: false);
            return;
        }

        _elapsed += delta;
        while (_elapsed >= Duration - GameClock.c_TimeTolerance)
        {
            if (Loops > 0 && _completedLoops + 1 >= Loops)
            {
                _driver.Apply(EndProgress());
                StepCallback?.Invoke();
                LoopCallback?.Invoke();
                Finish(applyEnd: false);
                return;
            }

            // Each loop runs between the same start and end: the start is read once.
            _elapsed = Math.Max(0, _elapsed - Duration);
            if (LoopCallback != null)
            {
                // The loop's end is shown when its callback runs, as the last loop's is.
                _driver.Apply(Progress(1f));
                _completedLoops++;
                LoopCallback();
                if (!IsActive)
                {
                    return;
                }
            }
            else
            {
                _completedLoops++;
            }
        }

        _driver.Apply(Progress((float)(_elapsed / Duration)));
        StepCallback?.Invoke();
    }

    private float Progress(float linear)
    {
        bool backwards = LoopType == LoopType.Yoyo && (_completedLoops % 2) == 1;
        float eased = EaseFunctions.Evaluate(Ease, backwards ? 1f - linear : linear);
        return eased;
    }

    private float EndProgress() => LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f;

    private void Finish(bool applyEnd = true)
    {
        if (!_begun)
        {
            _begun = true;
            _driver.Begin();
        }

        if (applyEnd)
        {
            _driver.Apply(EndProgress());
        }

        IsActive = false;
        IsComplete = true;
        _scheduler.Remove(this);
        CompleteCallback?.Invoke();
        KillCallback?.Invoke();
    }
}
