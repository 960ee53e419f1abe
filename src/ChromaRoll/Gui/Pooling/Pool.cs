using System.Numerics;
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Gui.Pooling;

/// <summary>
/// Keeps inactive copies of one template for reuse. A copy is either free (inactive, under the
/// pool's parent, at rest: zero position and rotation, unit scale) or spawned (active, wherever the
/// caller put it). Grows one copy at a time and never shrinks; free copies are handed out last in, first out.
/// </summary>
public sealed class Pool
{
    private readonly Template _template;
    private readonly Transform _parent;
    private readonly Stack<SceneObject> _freeObjects = new();
    private readonly HashSet<SceneObject> _spawnedObjects = new();
    private readonly Action<SceneObject> _onCopyDestroyed;
    private (Vector2 Min, Vector2 Max)? _templateOffsets;

    public Pool(Template template, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(parent);
        _template = template;
        _parent = parent;
        _onCopyDestroyed = OnCopyDestroyed;
    }

    public Template Template => _template;

    /// <summary>Free copies waiting under <see cref="Parent"/>.</summary>
    public int FreeCount => _freeObjects.Count;

    /// <summary>Copies handed out and not yet returned.</summary>
    public int SpawnedCount => _spawnedObjects.Count;

    public Transform Parent => _parent;

    public bool IsSpawned(SceneObject copy) => _spawnedObjects.Contains(copy);

    /// <summary>An active copy: the last one returned, or a new one when none is free.</summary>
    public SceneObject Spawn()
    {
        SceneObject? copy = null;
        while (copy == null)
        {
            if (_freeObjects.Count == 0)
            {
                Allocate(1);
            }

            // A free copy destroyed from outside (with its parent, say) is dropped.
            var candidate = _freeObjects.Pop();
            if (!candidate.IsDestroyed)
            {
                copy = candidate;
            }
        }

        copy.SetActive(true);
        _spawnedObjects.Add(copy);
        return copy;
    }

    /// <summary>
    /// Spawns a copy under <paramref name="parent"/> at rest and returns its <typeparamref name="T"/>
    /// component (null when it has none). With <paramref name="saveOffests"/> the copy takes the
    /// template's rectangle offsets.
    /// </summary>
    public T? SpawnInParent<T>(Transform parent, bool saveOffests) where T : class
    {
        ArgumentNullException.ThrowIfNull(parent);
        var copy = Spawn();
        var transform = copy.Transform;
        transform.SetParent(parent, false);
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalPosition = Vector3.Zero;
        transform.LocalScale = Vector3.One;
        if (saveOffests)
        {
            var rect = copy.GetComponent<RectTransform>();
            if (rect == null || _templateOffsets is not { } offsets)
            {
                throw new InvalidOperationException($"Template '{_template.Name}' is not a rectangle, so its offsets cannot be kept.");
            }

            rect.OffsetMin = offsets.Min;
            rect.OffsetMax = offsets.Max;
        }

        return copy.GetComponent<T>();
    }

    /// <summary>Takes a copy back; a copy this pool did not hand out is logged and left alone.</summary>
    public void Unspawn(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (!_spawnedObjects.Contains(go))
        {
            TarveloLog.LogError("Trying to unspawn object from another pool");
            return;
        }

        go.Transform.SetParent(_parent, false);
        Rest(go.Transform);
        go.SetActive(false);
        _spawnedObjects.Remove(go);
        _freeObjects.Push(go);
    }

    /// <summary>Makes <paramref name="count"/> new free copies.</summary>
    public void Allocate(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var runtime = _parent.SceneObject.Runtime;
        for (int i = 0; i < count; i++)
        {
            var copy = _template.Instantiate(runtime, _parent);

            // As built, before the reset below moves it: the template's own offsets.
            if (_templateOffsets == null && copy.GetComponent<RectTransform>() is { } rect)
            {
                _templateOffsets = (rect.OffsetMin, rect.OffsetMax);
            }

            Rest(copy.Transform);
            copy.SetActive(false);
            copy.AddComponent<PoolComponent>().Pool = this;
            copy.Destroyed += _onCopyDestroyed;
            _freeObjects.Push(copy);
        }
    }

    private static void Rest(Transform transform)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.LocalEulerAngles = Vector3.Zero;
        transform.LocalScale = Vector3.One;
    }

    private void OnCopyDestroyed(SceneObject copy) => _spawnedObjects.Remove(copy);
}
