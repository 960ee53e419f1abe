using System.Collections;

namespace ChromaRoll.Common.Logging;

/// <summary>
/// A stack with a capacity: pushing past it drops the bottom item, adding at the bottom past it
/// drops the top item. Enumerates from the top (newest) to the bottom.
/// </summary>
public class ExtendedStack<T> : IEnumerable<T>
{
#pragma warning disable IDE1006 // The logging utilities keep their historical m_ field prefix.
    private readonly int m_MaxSize;

    // First node is the top of the stack.
    private readonly LinkedList<T> m_InternalCollection = new();
#pragma warning restore IDE1006

    public ExtendedStack()
        : this(int.MaxValue)
    {
    }

    public ExtendedStack(int maxSize)
    {
        m_MaxSize = maxSize;
    }

    public int Count => m_InternalCollection.Count;

    /// <summary>Puts <paramref name="item"/> on top; past the capacity the bottom item is dropped.</summary>
    public void Push(T item)
    {
        m_InternalCollection.AddFirst(item);
        if (m_InternalCollection.Count > m_MaxSize)
            m_InternalCollection.RemoveLast();
    }

    /// <summary>Puts <paramref name="item"/> at the bottom; past the capacity the top item is dropped.</summary>
    public void Add(T item)
    {
        m_InternalCollection.AddLast(item);
        if (m_InternalCollection.Count > m_MaxSize)
            m_InternalCollection.RemoveFirst();
    }

    public void Clear() => m_InternalCollection.Clear();

    /// <summary>Removes every item that <paramref name="predicate"/> holds for; a null predicate clears the stack.</summary>
    public void RemoweAll(Predicate<T>? predicate)
    {
        if (predicate is null)
        {
            Clear();
            return;
        }

        foreach (var item in ToArray())
        {
            if (predicate(item))
                m_InternalCollection.Remove(item);
        }
    }

    /// <summary>Removes the first occurrence of <paramref name="item"/>, counting from the top.</summary>
    public bool Remove(T item) => m_InternalCollection.Remove(item);

    public bool Contains(T item) => m_InternalCollection.Contains(item);

    /// <summary>The top item, or the default value when the stack is empty.</summary>
    public T? Peek()
    {
        var top = m_InternalCollection.First;
        return top is null ? default : top.Value;
    }

    public T Pop()
    {
        var top = m_InternalCollection.First ?? throw new InvalidOperationException("The stack is empty.");
        m_InternalCollection.RemoveFirst();
        return top.Value;
    }

    /// <summary>Replaces the top item by <paramref name="item"/>.</summary>
    public void PushOverride(T item)
    {
        var top = m_InternalCollection.First ?? throw new InvalidOperationException("The stack is empty.");
        top.Value = item;
    }

    /// <summary>A new array, top to bottom.</summary>
    public T[] ToArray()
    {
        var items = new T[m_InternalCollection.Count];
        m_InternalCollection.CopyTo(items, 0);
        return items;
    }

    /// <summary>Enumerates from the top to the bottom without allocating.</summary>
    public LinkedList<T>.Enumerator GetEnumerator() => m_InternalCollection.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
