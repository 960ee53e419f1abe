using System.Collections;
using ChromaRoll.Common.Logging;

namespace ChromaRoll.Common.Events;

/// <summary>
/// The arguments of a broadcast: an array of values and a read cursor for <see cref="Next{T}"/>.
/// A default value has no arguments. Each listener receives its own copy, so cursors do not leak between listeners.
/// </summary>
public struct EventParams : IEnumerable<object?>
{
#pragma warning disable IDE1006 // The broadcaster's types keep their historical m_ field prefix.
    private readonly object?[]? m_Args;
    private uint m_CurrentPosition;
#pragma warning restore IDE1006

    public EventParams(params object?[]? args)
    {
        m_Args = args;
        m_CurrentPosition = 0;
    }

    /// <summary>No arguments, cursor at 0.</summary>
    public static EventParams Empty => new(Array.Empty<object?>());

    public readonly int Count => m_Args?.Length ?? 0;

    /// <summary>Where <see cref="Next{T}"/> reads next.</summary>
    public readonly uint CurrentPosition => m_CurrentPosition;

    /// <summary>The argument at <paramref name="index"/>, untyped; out of range is the caller's error.</summary>
    public readonly object? this[int index] => (m_Args ?? Array.Empty<object?>())[index];

    public static explicit operator object?[](EventParams args) => args.m_Args ?? Array.Empty<object?>();

    /// <summary>The argument at <paramref name="index"/> if it is a <typeparamref name="T"/>, else the default; out of range is logged.</summary>
    public readonly T? ElementAt<T>(int index)
    {
        if (index < 0 || index >= Count)
        {
            TarveloLog.LogErrorFormat("Index is {0} but args count is {1}", index, Count);
            return default;
        }

        return m_Args![index] is T value ? value : default;
    }

    /// <summary>Reads at the cursor, then moves it on by one whatever was found.</summary>
    public T? Next<T>()
    {
        var value = ElementAt<T>(checked((int)m_CurrentPosition));
        m_CurrentPosition++;
        return value;
    }

    /// <summary>The first argument that is a <typeparamref name="T"/>, else the default.</summary>
    public readonly T? FirstOf<T>()
    {
        if (m_Args == null)
        {
            return default;
        }

        foreach (var arg in m_Args)
        {
            if (arg is T value)
            {
                return value;
            }
        }

        return default;
    }

    public readonly IEnumerator<object?> GetEnumerator() => ((IEnumerable<object?>)(m_Args ?? Array.Empty<object?>())).GetEnumerator();

    readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
