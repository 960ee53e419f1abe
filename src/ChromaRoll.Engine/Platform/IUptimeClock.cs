namespace ChromaRoll.Engine.Platform;

/// <summary>The device's time since boot: keeps counting while the game is closed, unaffected by clock changes.</summary>
public interface IUptimeClock
{
    TimeSpan SinceBoot { get; }
}
