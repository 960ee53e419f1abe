/*
 * Holds a node's own state and its component list, and hands each change that affects hooks to the
 * runtime's lifecycle dispatcher. SetActive and OnParentChanged call RefreshHierarchy, and
 * AttachComponent calls Refresh, so creation and enable hooks can run inside these calls. Destroy
 * only queues; the dispatcher later calls back into SetActiveInHierarchy, MarkDestroyed and
 * RaiseDestroyed to finish the object. Parent links live in the Transform, while this class keeps
 * the scene and its root list in step with them.
 */
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Scenes;

namespace ChromaRoll.Engine.Objects;

/// <summary>
/// A node of the scene graph: a name, a layer, an active switch, a <see cref="Transform"/> and
/// components. Belongs to one scene; destruction is deferred to the end of the frame.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    public SceneObject(string name = "SceneObject", Transform? parent = null)
        : this(EngineRuntime.Current, name, parent)
    {
    }

    public SceneObject(EngineRuntime runtime, string name, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Runtime = runtime;
        Name = name ?? string.Empty;
        // The transform attaches itself to this object, so it goes into the list directly and not
        // through AttachComponent; it is therefore the first component.
        Transform = new Transform(this);
        _components.Add(Transform);
        if (parent != null)
        {
            // Set before SetParent, because that leads to OnParentChanged, which uses Scene.
            Scene = parent.SceneObject.Scene;
            // Local values are kept, so the new object starts at its parent's origin with the
            // parent's rotation and scale.
            Transform.SetParent(parent, false);
            // Copied once; later changes to the parent's layer do not reach this object.
            Layer = parent.SceneObject.Layer;
        }
        else
        {
            Scene = runtime.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
        }

        // A root counts as active from the start. A child takes its parent's state, because its
        // own switch is still on.
        ActiveInHierarchy = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
    }

    public EngineRuntime Runtime { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer number, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The upper bound keeps the number usable as a bit position in the 32-bit masks that
            // LayerNames builds.
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(value, LayerNames.c_LayerCount);
            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>
    /// For a child this follows the parent's scene; see OnParentChanged and SetSceneRecursive.
    /// </summary>
    public Scene Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Cached result of this object's switch and those of its ancestors, written by the dispatcher
    /// as it walks the tree.
    /// </summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>
    /// Stays false between Destroy and the flush at the end of the frame, so a queued object still
    /// works as usual until then.
    /// </summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Raised once when the object is destroyed, after its components' destruction hooks.</summary>
    public event Action<SceneObject>? Destroyed;

    internal bool DestroyQueued { get; set; }

    /// <summary>
    /// A live view of the list, not a copy; code that runs hooks while walking it must allow for
    /// changes.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        _activeSelf = value;
        // Children keep their own ActiveSelf. When a parent is switched off and on again, a child
        // that was off by itself stays off and the others come back.
        Runtime.Lifecycle.RefreshHierarchy(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // The generic overload excludes Transform by its new() constraint, as Transform has no
        // public parameterless constructor; here the type has to be checked by hand.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} is not a component that can be added.", nameof(type));
        }

        // Needs a public parameterless constructor; a type without one, or an abstract one, passes
        // the check above and throws here.
        var component = (Component)Activator.CreateInstance(type)!;
        AttachComponent(component);
        return component;
    }

    /// <summary>
    /// Returns the first match in the order components were attached. T may be an interface.
    /// Components marked destroyed are skipped, which matters inside a destroy hook, when the
    /// component is marked but still in the list.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in _components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On failure the out value is null despite its non-nullable type, so callers must test the
        // result first.
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing the list; GetComponentsInChildren relies on this to gather a whole
    /// tree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results;
    }

    /// <summary>
    /// Searches depth first, this object before its children. Unless inactive objects are included,
    /// an inactive one ends the search of its whole subtree.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);

        foreach (var child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    /// <summary>
    /// Begins with this object and walks up to the root, whether or not the objects are active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public static void Destroy(SceneObject? sceneObject)
    {
        if (sceneObject == null || sceneObject.IsDestroyed)
        {
            return;
        }

        sceneObject.Runtime.Lifecycle.QueueDestroy(sceneObject);
    }

    /// <summary>Destroys one component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed)
        {
            return;
        }

        // Every scene object relies on having its transform, so it cannot be removed alone.
        if (component is Transform)
        {
            throw new InvalidOperationException("A transform is destroyed only with its scene object.");
        }

        component.SceneObject.Runtime.Lifecycle.QueueDestroy(component);
    }

    /// <summary>Destroys the object now. Prefer <see cref="Destroy(SceneObject)"/> inside the loop.</summary>
    public static void DestroyImmediate(SceneObject? sceneObject)
    {
        if (sceneObject == null || sceneObject.IsDestroyed)
        {
            return;
        }

        // The disable and destroy hooks run before this call returns.
        sceneObject.Runtime.Lifecycle.DestroyNow(sceneObject);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads and unloads.</summary>
    public static void DontDestroyOnLoad(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        // The root is what moves, so passing a child keeps its entire tree, siblings included.
        var root = sceneObject.Transform.Root.SceneObject;
        root.Runtime.Scenes.MoveToScene(root, root.Runtime.Scenes.PersistentScene);
    }

    public override string ToString() => Name;

    internal void AttachComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed '{Name}'.");
        }

        // The owner must be set before Refresh, which reads it, and the component must be in the
        // list before its hooks run so that they can find it there. On an active object with no
        // hold open, the creation hook has run by the time the component is returned; the start
        // hook waits.
        component.Attach(this);
        _components.Add(component);
        if (component is Behaviour behaviour)
        {
            Runtime.Lifecycle.Refresh(behaviour);
        }
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void SetActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        // Also reaches the transform and behaviours that were never created, which the destroy
        // hooks pass over.
        foreach (var component in _components)
        {
            component.IsDestroyed = true;
        }
    }

    /// <summary>Raises <see cref="Destroyed"/> once, after every destruction hook of the tree has run.</summary>
    internal void RaiseDestroyed(EngineLog log)
    {
        var handlers = Destroyed;
        // Cleared before the call, so a second raise finds nothing and the subscribers are let go.
        Destroyed = null;
        if (handlers == null)
        {
            return;
        }

        // The handlers run as one delegate, so a throw skips those after it; it is logged and does
        // not stop the destruction of the rest of the tree.
        try
        {
            handlers(this);
        }
        catch (Exception e)
        {
            log.LogException(e);
        }
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        var newParent = Transform.Parent;
        // A former root leaves its scene's root list before Scene is overwritten below, because
        // the list to clean is that of the old scene.
        if (oldParent == null && newParent != null)
        {
            Scene.RemoveRoot(this);
        }

        if (newParent != null)
        {
            SetSceneRecursive(newParent.SceneObject.Scene);
        }
        else if (oldParent != null)
        {
            Scene.AddRoot(this);
        }

        // The new parent may be inactive or active where the old one was not, so activity is
        // worked out again for the subtree.
        Runtime.Lifecycle.RefreshHierarchy(this);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
        {
            child.SceneObject.SetSceneRecursive(scene);
        }
    }
}
