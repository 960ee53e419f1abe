using System.Collections;

namespace ChromaRoll.Engine.Objects;

/// <summary>
/// A transform's children in order, as a view on its own list. <c>foreach</c> over it uses the list's
/// struct enumerator, where a read-only list interface would box one on every pass; frame code walks
/// children often. Changing the children while enumerating throws, as with the list itself.
/// </summary>
public readonly struct TransformChildren : IReadOnlyList<Transform>
{
    private readonly List<Transform> _children;

    internal TransformChildren(List<Transform> children) => _children = children;

    public int Count => _children.Count;

    public Transform this[int index] => _children[index];

    public List<Transform>.Enumerator GetEnumerator() => _children.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _children.GetEnumerator();
}
