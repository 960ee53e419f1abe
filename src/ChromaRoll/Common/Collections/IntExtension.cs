namespace ChromaRoll.Common.Collections;

/// <summary>Helpers on counts.</summary>
public static class IntExtension
{
    /// <summary>Calls <paramref name="action"/> with 0 to <paramref name="count"/> - 1.</summary>
    public static void Every(this int count, Action<int> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        for (int i = 0; i < count; i++)
        {
            action(i);
        }
    }

    /// <summary>A uniform integer from 0 to <paramref name="max"/>, both included.</summary>
    public static int RandomInRange(this int max, Random? random = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(max);
        return (int)SharedRandom.Resolve(random).NextInt64(0, (long)max + 1);
    }
}
