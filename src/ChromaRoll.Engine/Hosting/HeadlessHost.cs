namespace ChromaRoll.Engine.Hosting;

/// <summary>
/// Runs an engine without a window: every frame is exactly <see cref="FrameTime"/> seconds, as
/// fast as the machine allows. Tests drive it and never sleep.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions? options = null, float frameTime = 1f / 60f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameTime);
        Runtime = new EngineRuntime(options);
        FrameTime = frameTime;
    }

    public EngineRuntime Runtime { get; }

    public float FrameTime { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(FrameTime);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepFor(double seconds)
    {
        double end = Runtime.Clock.UnscaledTime + seconds - Timing.GameClock.c_TimeTolerance;
        while (Runtime.Clock.UnscaledTime < end)
        {
            Runtime.Step(FrameTime);
        }
    }

    /// <summary>Steps until the condition holds; false when it still does not after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Runtime.Step(FrameTime);
        }

        return condition();
    }

    public void Dispose() => Runtime.Dispose();
}
