namespace ChromaRoll.Engine.Platform;

/// <summary>An uptime clock moved by hand, for tests.</summary>
public sealed class ManualUptimeClock : IUptimeClock
{
    public TimeSpan SinceBoot { get; set; }

    public void Advance(TimeSpan delta) => SinceBoot += delta;
}
