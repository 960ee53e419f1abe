using ChromaRoll.Engine.Logging;

namespace ChromaRoll.Engine;

/// <summary>How a runtime is set up by its host.</summary>
public sealed class EngineOptions
{
    /// <summary>The preferences file; null keeps preferences in memory (tests).</summary>
    public string? PreferencesPath { get; init; }

    /// <summary>Seed for the runtime's random source.</summary>
    public int Seed { get; init; } = 1;

    public float FixedDeltaTime { get; init; } = Timing.GameClock.c_DefaultFixedDeltaTime;

    /// <summary>Most fixed steps one frame may run; the rest of the time is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;

    /// <summary>
    /// Sinks the log writes to from its first line: what the runtime says while it is being built
    /// (an unreadable preferences file) reaches them too, which sinks added later would miss.
    /// </summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];
}
