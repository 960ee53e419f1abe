using R3;

namespace ChromaRoll.Engine.Timing;

/// <summary>
/// A <see cref="TimeProvider"/> that advances only when the loop says so, so R3 timers,
/// intervals and delays fire on the game's clock, on the main thread, inside the frame.
/// </summary>
public sealed class GameTimeProvider : TimeProvider
{
    private const long c_TicksPerSecond = TimeSpan.TicksPerSecond;
    private static readonly DateTimeOffset s_epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly List<GameTimer> _timers = new();
    private readonly List<GameTimer> _due = new();
    private long _now;

    public override long TimestampFrequency => c_TicksPerSecond;

    public override long GetTimestamp() => _now;

    public override DateTimeOffset GetUtcNow() => s_epoch.AddTicks(_now);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public TimeSpan Elapsed => TimeSpan.FromTicks(_now);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new GameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves time forward and fires, in due order, every timer that falls due.</summary>
    public void Advance(TimeSpan delta)
    {
        if (delta < TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(delta), "Time does not run backwards.");
        }

        long target = _now + delta.Ticks;
        while (true)
        {
            GameTimer? next = null;
            foreach (var timer in _timers)
            {
                if (timer.DueAt <= target && (next == null || timer.DueAt < next.DueAt))
                {
                    next = timer;
                }
            }

            if (next == null)
            {
                break;
            }

            _now = Math.Max(_now, next.DueAt);
            try
            {
                next.Fire();
            }
            catch (Exception e)
            {
                // A failing timer must not take the frame down with it.
                ObservableSystem.GetUnhandledExceptionHandler().Invoke(e);
            }
        }

        _now = target;
    }

    public void Advance(double seconds) => Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>
    /// Sets the clock to <paramref name="seconds"/> since start, rounded to the nearest tick, without
    /// firing timers. The loop does this as a frame begins, so the provider reads the frame's time
    /// all frame long and timers started in a hook count from it; <see cref="FireDue"/> fires them
    /// later in the frame. Following the clock's total, not adding each frame's delta, keeps whole
    /// ticks from being truncated away frame after frame.
    /// </summary>
    public void SetTime(double seconds)
    {
        long target = (long)Math.Round(seconds * c_TicksPerSecond);
        if (target > _now)
        {
            _now = target;
        }
    }

    /// <summary>Fires, in due order, every timer that is due by now.</summary>
    public void FireDue() => Advance(TimeSpan.Zero);

    private void Schedule(GameTimer timer)
    {
        if (!_timers.Contains(timer))
        {
            _timers.Add(timer);
        }
    }

    private void Unschedule(GameTimer timer) => _timers.Remove(timer);

    private sealed class GameTimer : ITimer
    {
        private readonly GameTimeProvider _owner;
        private readonly TimerCallback _callback;
        private readonly object? _state;
        private long _period;

        public GameTimer(GameTimeProvider owner, TimerCallback callback, object? state)
        {
            _owner = owner;
            _callback = callback;
            _state = state;
        }

        public long DueAt { get; private set; } = long.MaxValue;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                DueAt = long.MaxValue;
                _owner.Unschedule(this);
                return true;
            }

            _period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.Ticks;
            DueAt = _owner._now + Math.Max(0, dueTime.Ticks);
            _owner.Schedule(this);
            return true;
        }

        public void Fire()
        {
            if (_period > 0)
            {
                DueAt += _period;
            }
            else
            {
                DueAt = long.MaxValue;
                _owner.Unschedule(this);
            }

            _callback(_state);
        }

        public void Dispose()
        {
            DueAt = long.MaxValue;
            _owner.Unschedule(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
