using ChromaRoll.Engine.Reactive;

namespace ChromaRoll.Common.Collections;

/// <summary>Helpers on reactive collections.</summary>
public static class ReactiveCollectionExtensions
{
    /// <summary>Calls <paramref name="action"/> on each element by index.</summary>
    public static void ForEach<T>(this ReactiveCollection<T> source, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(action);
        for (int i = 0; i < source.Count; i++)
        {
            action(source[i]);
        }
    }

    /// <summary>Calls <paramref name="action"/> for every pair of positions i &lt; j, in order of i then j.</summary>
    public static void ForEachPair<T>(this ReactiveCollection<T> source, Action<T, T> action)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(action);
        for (int i = 0; i < source.Count; i++)
        {
            for (int j = i + 1; j < source.Count; j++)
            {
                action(source[i], source[j]);
            }
        }
    }
}
