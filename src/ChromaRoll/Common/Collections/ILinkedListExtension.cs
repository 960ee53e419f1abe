using ChromaRoll.Common.Logging;

namespace ChromaRoll.Common.Collections;

/// <summary>Helpers on linked lists.</summary>
public static class ILinkedListExtension
{
    public static void ForEach<T>(this LinkedList<T> source, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(action);
        for (var node = source.First; node != null; node = node.Next)
        {
            action(node.Value);
        }
    }

    /// <summary>A uniformly random element; an empty list is warned about and gives the default.</summary>
    public static T? RandomElement<T>(this LinkedList<T> source, Random? random = null)
    {
        var node = RandomNode(source, random);
        return node == null ? default : node.Value;
    }

    /// <summary>Removes and returns a uniformly random element; an empty list is warned about and gives the default.</summary>
    public static T? GetRandomAndRemove<T>(this LinkedList<T> source, Random? random = null)
    {
        var node = RandomNode(source, random);
        if (node == null)
        {
            return default;
        }

        source.Remove(node);
        return node.Value;
    }

    private static LinkedListNode<T>? RandomNode<T>(LinkedList<T> source, Random? random)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Count == 0)
        {
            TarveloLog.LogWarning("Trying to get random from empty collection!");
            return null;
        }

        int index = SharedRandom.Resolve(random).Next(source.Count);
        for (var node = source.First; node != null; node = node.Next)
        {
            if (index-- == 0)
            {
                return node;
            }
        }

        TarveloLog.LogWarning("Couldn't get random element.'");
        return null;
    }
}
