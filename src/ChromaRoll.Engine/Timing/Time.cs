/*
 * Forwards to the clock of EngineRuntime.Current, looked up again on every access, so nothing is
 * cached here and values follow whichever runtime is current. Setting TimeScale writes to that
 * shared clock; the other members only read.
 */
namespace ChromaRoll.Engine.Timing;

/// <summary>Static view of the running engine's <see cref="GameClock"/>.</summary>
public static class Time
{
    private static GameClock Clock => EngineRuntime.Current.Clock;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime => Clock.FixedDeltaTime;

    public static float SmoothDeltaTime => Clock.SmoothDeltaTime;

    public static double Now => Clock.Time;

    public static double UnscaledNow => Clock.UnscaledTime;

    public static long FrameCount => Clock.FrameCount;

    public static bool InFixedStep => Clock.InFixedStep;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
