using System.Collections;

namespace ChromaRoll.Ecs;

/// <summary>
/// A set that keeps insertion order and stays valid while it is changed during a loop: an item
/// removed mid-loop is skipped, an item added mid-loop may or may not be reached. Looping with
/// foreach allocates nothing; only the frameworks change it.
/// </summary>
public sealed class OrderedSet<T> : IReadOnlyCollection<T> where T : class
{
    private readonly Dictionary<T, Node> _nodes = new(ReferenceEqualityComparer.Instance);
    private Node? _first;
    private Node? _last;

    public int Count => _nodes.Count;

    public bool Contains(T item) => item != null && _nodes.ContainsKey(item);

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Appends <paramref name="item"/>; false when it is already in the set.</summary>
    internal bool Add(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_nodes.ContainsKey(item))
        {
            return false;
        }

        var node = new Node(item) { Previous = _last };
        if (_last == null)
        {
            _first = node;
        }
        else
        {
            _last.Next = node;
        }

        _last = node;
        _nodes.Add(item, node);
        return true;
    }

    internal bool Remove(T item)
    {
        if (item == null || !_nodes.Remove(item, out var node))
        {
            return false;
        }

        Unlink(node);
        return true;
    }

    internal void Clear()
    {
        // Mark every node so a loop in progress runs out instead of visiting stale items.
        for (var node = _first; node != null; node = node.Next)
        {
            node.Removed = true;
        }

        _nodes.Clear();
        _first = null;
        _last = null;
    }

    private void Unlink(Node node)
    {
        if (node.Previous == null)
        {
            _first = node.Next;
        }
        else
        {
            node.Previous.Next = node.Next;
        }

        if (node.Next == null)
        {
            _last = node.Previous;
        }
        else
        {
            node.Next.Previous = node.Previous;
        }

        // Next stays set: a loop standing on this node still finds its way on.
        node.Removed = true;
        node.Previous = null;
    }

    public struct Enumerator : IEnumerator<T>
    {
        private readonly OrderedSet<T> _set;
        private Node? _node;
        private bool _started;

        internal Enumerator(OrderedSet<T> set)
        {
            _set = set;
            _node = null;
            _started = false;
        }

        public readonly T Current => _node!.Value;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            var next = _started ? _node?.Next : _set._first;
            _started = true;
            while (next != null && next.Removed)
            {
                next = next.Next;
            }

            _node = next;
            return next != null;
        }

        public void Reset()
        {
            _node = null;
            _started = false;
        }

        public readonly void Dispose()
        {
        }
    }

    private sealed class Node
    {
        public Node(T value) => Value = value;

        public T Value { get; }

        public Node? Next { get; set; }

        public Node? Previous { get; set; }

        public bool Removed { get; set; }
    }
}
