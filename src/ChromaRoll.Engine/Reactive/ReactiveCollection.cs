/*
 * Wraps a list and announces its mutations through R3 subjects, after the list has changed, so a
 * handler that reads the collection sees the new state. Add goes through Insert and Remove through
 * RemoveAt, which send the item change first and the new count second. Setting an index announces
 * only a replacement, as the count stays the same. Lookups, copies and enumeration go straight to
 * the list.
 */
using System.Collections;
using R3;

namespace ChromaRoll.Engine.Reactive;

/// <summary>A list that announces additions, removals, replacements, resets and count changes.</summary>
public sealed class ReactiveCollection<T> : IList<T>, IReadOnlyList<T>, IDisposable
{
    private readonly List<T> _items;
    private readonly Subject<CollectionChange<T>> _added = new();
    private readonly Subject<CollectionChange<T>> _removed = new();
    private readonly Subject<CollectionChange<T>> _replaced = new();
    private readonly Subject<Unit> _reset = new();
    private readonly Subject<int> _countChanged = new();

    public ReactiveCollection() => _items = new List<T>();

    public ReactiveCollection(IEnumerable<T> items) => _items = new List<T>(items);

    public int Count => _items.Count;

    public bool IsReadOnly => false;

    public T this[int index]
    {
        get => _items[index];
        set
        {
            // Read before the store overwrites it; a bad index throws here, before anything
            // changes or is announced.
            var old = _items[index];
            _items[index] = value;
            _replaced.OnNext(new CollectionChange<T>(index, old, value));
        }
    }

    public Observable<CollectionChange<T>> ObserveAdd() => _added;

    public Observable<CollectionChange<T>> ObserveRemove() => _removed;

    public Observable<CollectionChange<T>> ObserveReplace() => _replaced;

    public Observable<Unit> ObserveReset() => _reset;

    public Observable<int> ObserveCountChanged() => _countChanged;

    public void Add(T item) => Insert(_items.Count, item);

    public void Insert(int index, T item)
    {
        _items.Insert(index, item);
        _added.OnNext(new CollectionChange<T>(index, default!, item));
        _countChanged.OnNext(_items.Count);
    }

    public bool Remove(T item)
    {
        // Finds the first match by default equality, so of several equal items only the one with
        // the lowest index goes.
        int index = _items.IndexOf(item);
        if (index < 0)
        {
            return false;
        }

        RemoveAt(index);
        return true;
    }

    public void RemoveAt(int index)
    {
        var old = _items[index];
        _items.RemoveAt(index);
        _removed.OnNext(new CollectionChange<T>(index, old, default!));
        _countChanged.OnNext(_items.Count);
    }

    public void Clear()
    {
        // Taken before the list is emptied: clearing an empty collection still sends a reset, but
        // no count change.
        bool hadItems = _items.Count > 0;
        _items.Clear();
        _reset.OnNext(Unit.Default);
        if (hadItems)
        {
            _countChanged.OnNext(0);
        }
    }

    public bool Contains(T item) => _items.Contains(item);

    public int IndexOf(T item) => _items.IndexOf(item);

    public void CopyTo(T[] array, int arrayIndex) => _items.CopyTo(array, arrayIndex);

    /// <summary>
    /// Returns the list's struct enumerator, so foreach on the collection itself allocates none;
    /// changing the list mid-loop makes the next step throw.
    /// </summary>
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    public void Dispose()
    {
        // Only the subjects are disposed; the list keeps its items, and disposable items stay the
        // caller's concern.
        _added.Dispose();
        _removed.Dispose();
        _replaced.Dispose();
        _reset.Dispose();
        _countChanged.Dispose();
    }
}
