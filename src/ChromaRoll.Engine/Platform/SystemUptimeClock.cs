namespace ChromaRoll.Engine.Platform;

/// <summary>The operating system's monotonic time since boot.</summary>
public sealed class SystemUptimeClock : IUptimeClock
{
    public TimeSpan SinceBoot => TimeSpan.FromMilliseconds(Environment.TickCount64);
}
