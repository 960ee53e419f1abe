using System.Runtime.CompilerServices;
using ChromaRoll.Engine.Awaitables;

namespace ChromaRoll.Ecs;

/// <summary>Lets systems write <c>await TimeSpan.FromSeconds(1)</c>; the same as the common helpers' form.</summary>
public static class TimeSpanExtension
{
    /// <summary>Completes once after that much game (scaled) time, continuing inline on the main thread.</summary>
    public static ConfiguredValueTaskAwaitable.ConfiguredValueTaskAwaiter GetAwaiter(this TimeSpan timeSpan) =>
        Awaitable.Delay(timeSpan).ConfigureAwait(false).GetAwaiter();
}
