namespace ChromaRoll.Engine.Tests.Support;

/// <summary>Measures what a piece of per-frame code allocates once warm.</summary>
public static class Allocations
{
    /// <summary>
    /// The fewest bytes one run of <paramref name="frame"/> allocated on this thread, over several runs
    /// after a warm-up. The runtime itself may allocate now and then (tiering up a method); code that
    /// allocates every frame cannot reach zero.
    /// </summary>
    public static long FewestBytesPerRun(Action frame, int runs = 8)
    {
        ArgumentNullException.ThrowIfNull(frame);
        for (int i = 0; i < 3; i++)
        {
            frame();
        }

        long fewest = long.MaxValue;
        for (int i = 0; i < runs; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return fewest;
    }
}
