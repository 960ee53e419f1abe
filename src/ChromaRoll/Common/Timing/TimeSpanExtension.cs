using System.Runtime.CompilerServices;
using ChromaRoll.Engine.Awaitables;

namespace ChromaRoll.Common.Timing;

/// <summary>Lets async code write <c>await TimeSpan.FromSeconds(1)</c>.</summary>
public static class TimeSpanExtension
{
    /// <summary>
    /// Completes once after that much game (scaled) time; the code after the await runs inline on the
    /// main thread, inside the frame step that ends the wait.
    /// </summary>
    public static ConfiguredValueTaskAwaitable.ConfiguredValueTaskAwaiter GetAwaiter(this TimeSpan timeSpan) =>
        Awaitable.Delay(timeSpan).ConfigureAwait(false).GetAwaiter();
}
