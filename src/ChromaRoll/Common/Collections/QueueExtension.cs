namespace ChromaRoll.Common.Collections;

/// <summary>Helpers on queues.</summary>
public static class QueueExtension
{
    /// <summary>Calls <paramref name="action"/> on each queued element, front first, without dequeuing.</summary>
    public static void ForEach<T>(this Queue<T> source, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(action);
        foreach (var item in source)
        {
            action(item);
        }
    }
}
