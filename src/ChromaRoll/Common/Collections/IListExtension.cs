using ChromaRoll.Common.Logging;

namespace ChromaRoll.Common.Collections;

/// <summary>Helpers on lists, by index.</summary>
public static class IListExtension
{
    /// <summary>Calls <paramref name="action"/> with each element and its index.</summary>
    public static void For<T>(this IList<T> source, Action<T, int> action)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(action);
        for (int i = 0; i < source.Count; i++)
        {
            action(source[i], i);
        }
    }

    /// <summary>Calls <paramref name="action"/> on each element by index; the count is read again before every step.</summary>
    public static void ForEach<T>(this IList<T> source, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(action);
        for (int i = 0; i < source.Count; i++)
        {
            action(source[i]);
        }
    }

    /// <summary>The element at a uniformly random index; an empty list is the caller's error.</summary>
    public static T RandomElement<T>(this IList<T> source, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        return source[SharedRandom.Resolve(random).Next(source.Count)];
    }

    /// <summary>Removes and returns the element at a uniformly random index; an empty list is warned about and gives the default.</summary>
    public static T? GetRandomAndRemove<T>(this IList<T> source, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Count == 0)
        {
            TarveloLog.LogWarning("Trying to get random from empty collection!");
            return default;
        }

        int index = SharedRandom.Resolve(random).Next(source.Count);
        var item = source[index];
        source.RemoveAt(index);
        return item;
    }

    public static T GetFirst<T>(this IList<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return source[0];
    }

    public static T GetLast<T>(this IList<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return source[source.Count - 1];
    }

    /// <summary>Fisher-Yates: for each i up to count - 2, swap element i with one drawn from i to count - 1.</summary>
    public static void Shuffle<T>(this IList<T> ts, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(ts);
        if (ts.Count < 2)
        {
            return;
        }

        var source = SharedRandom.Resolve(random);
        for (int i = 0; i < ts.Count - 1; i++)
        {
            int j = source.Next(i, ts.Count);
            (ts[i], ts[j]) = (ts[j], ts[i]);
        }
    }
}
