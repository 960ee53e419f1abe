using System.Runtime.CompilerServices;
using R3;

namespace ChromaRoll.Ecs;

public static class TimeSpanExtension
{
    /// <summary>Awaiting a time span waits for a main-thread timer of that length, on game time.</summary>
    public static TaskAwaiter GetAwaiter(this TimeSpan timeSpan) =>
        ((Task)Observable.Timer(timeSpan).FirstAsync()).GetAwaiter();
}
