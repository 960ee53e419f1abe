namespace ChromaRoll.Engine.Timing;

/// <summary>
/// The engine's clocks: scaled, unscaled and fixed time. Advanced only by the loop, so a
/// headless host can step it exactly.
/// </summary>
public sealed class GameClock
{
    public const float c_DefaultFixedDeltaTime = 0.02f;

    /// <summary>
    /// Slack for "has this much time passed": frame times are floats, so fifty frames of 0.02 s
    /// add up to a hair under one second, and a one-second wait must still end on the fiftieth.
    /// </summary>
    public const double c_TimeTolerance = 1e-6;
    private const float c_SmoothingFactor = 0.2f;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = c_DefaultFixedDeltaTime;
    private float _maximumDeltaTime = 1f / 3f;

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed delta.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame, whatever the phase.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float SmoothDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start; inside a fixed step, the fixed time.</summary>
    public double Time => InFixedStep ? FixedTime : FrameTime;

    public double FrameTime { get; private set; }

    public double UnscaledTime { get; private set; }

    public double FixedTime { get; private set; }

    /// <summary>
    /// Frames begun: inside a frame its number (the first is 1), between frames the number run so far.
    /// Waits record it, so one started between frames resumes in the very next frame.
    /// </summary>
    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>The longest scaled frame the loop simulates; longer frames are clipped so physics never spirals.</summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = Positive(value);
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = Positive(value);
    }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            Finite(value);
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeScale = value;
        }
    }

    internal float FixedAccumulator { get; set; }

    internal void BeginFrame(float unscaledDelta)
    {
        // NaN or infinity would poison every clock for good; a slightly negative delta from a
        // jittery OS clock is just a frame of no time.
        Finite(unscaledDelta);
        unscaledDelta = Math.Max(0f, unscaledDelta);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        FrameDeltaTime = Math.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        FrameTime += FrameDeltaTime;
        SmoothDeltaTime = FrameCount == 1 ? FrameDeltaTime : SmoothDeltaTime + ((FrameDeltaTime - SmoothDeltaTime) * c_SmoothingFactor);
        FixedAccumulator += FrameDeltaTime;
    }

    internal void AdvanceFixed() => FixedTime += _fixedDeltaTime;

    private static float Positive(float value)
    {
        Finite(value);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
        return value;
    }

    private static void Finite(float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "Time values must be finite.");
        }
    }
}
