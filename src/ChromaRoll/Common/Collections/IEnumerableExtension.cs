using ChromaRoll.Common.Logging;

namespace ChromaRoll.Common.Collections;

/// <summary>Helpers on any sequence.</summary>
public static class IEnumerableExtension
{
    public static void ForEach<T>(this IEnumerable<T> source, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(action);
        foreach (var item in source)
        {
            action(item);
        }
    }

    /// <summary>A uniformly random element. An empty source is logged and raises <see cref="IndexOutOfRangeException"/>.</summary>
    public static T GetRandomElement<T>(this IEnumerable<T> source, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        int count = source.Count();
        if (count == 0)
        {
            TarveloLog.LogError("Couldn't get random element. Source IEnumerable is empty.");
            throw new IndexOutOfRangeException("Couldn't get random element. Source IEnumerable is empty.");
        }

        int index = SharedRandom.Resolve(random).Next(count);
        foreach (var item in source)
        {
            if (index-- == 0)
            {
                return item;
            }
        }

        // Only a source that shrank between counting and walking gets here.
        TarveloLog.LogError("Couldn't get random element. Reason = unknown.");
        throw new KeyNotFoundException("Couldn't get random element. Reason = unknown.");
    }

    /// <summary>True when every element of <paramref name="target"/> is in <paramref name="source"/> (true for an empty target).</summary>
    public static bool ContainsAllItems<T>(this IEnumerable<T> source, IEnumerable<T> target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        var items = source.ToHashSet();
        foreach (var item in target)
        {
            if (!items.Contains(item))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when some element of <paramref name="target"/> is in <paramref name="source"/> (false for an empty target).</summary>
    public static bool ContainsAnyItems<T>(this IEnumerable<T> source, IEnumerable<T> target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        var items = source.ToHashSet();
        foreach (var item in target)
        {
            if (items.Contains(item))
            {
                return true;
            }
        }

        return false;
    }
}
