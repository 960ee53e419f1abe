namespace ChromaRoll.InfoSystems;

/// <summary>
/// Callbacks in subscription order, each at most once. Removal during a pass leaves a hole that
/// is closed after the pass; additions during a pass are called from the next pass on.
/// </summary>
internal sealed class CallbackList<T> where T : Delegate
{
    private readonly List<T?> _items = new();
    private int _passes;
    private int _holes;

    public int Count => _items.Count;

    public T? this[int index] => _items[index];

    public bool Add(T callback)
    {
        if (IndexOf(callback) >= 0)
        {
            return false;
        }

        _items.Add(callback);
        return true;
    }

    public bool Remove(T callback)
    {
        int index = IndexOf(callback);
        if (index < 0)
        {
            return false;
        }

        if (_passes > 0)
        {
            _items[index] = null;
            _holes++;
        }
        else
        {
            _items.RemoveAt(index);
        }

        return true;
    }

    public void BeginPass() => _passes++;

    public void EndPass()
    {
        if (--_passes == 0 && _holes > 0)
        {
            _items.RemoveAll(static item => item is null);
            _holes = 0;
        }
    }

    private int IndexOf(T callback)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i] is { } item && item.Equals(callback))
            {
                return i;
            }
        }

        return -1;
    }
}
