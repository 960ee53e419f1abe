using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Templates;

namespace ChromaRoll.Engine.Pools;

/// <summary>
/// A named pool of template instances. Spawning reuses a returned instance of the same template
/// (reset to its built pose) or instantiates a new one; despawning deactivates it under the pool.
/// The pool also holds templates by name, so callers can spawn what it holds without the template.
/// </summary>
public sealed class SpawnPool
{
    private readonly Dictionary<Template, Stack<SceneObject>> _free = new();
    private readonly HashSet<SceneObject> _spawned = new();
    private readonly List<ISpawnListener> _listeners = new();
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly EngineRuntime _runtime;
    private SceneObject? _root;

    internal SpawnPool(EngineRuntime runtime, string name)
    {
        _runtime = runtime;
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyCollection<SceneObject> Spawned => _spawned;

    /// <summary>The persistent object that holds returned instances.</summary>
    public SceneObject Root
    {
        get
        {
            if (_root == null || _root.IsDestroyed)
            {
                _root = new SceneObject(_runtime, $"{Name} [pool]");
                SceneObject.DontDestroyOnLoad(_root);
                _root.SetActive(false);
            }

            return _root;
        }
    }

    /// <summary>The templates that can be spawned by name.</summary>
    public IReadOnlyCollection<Template> Templates => _templates.Values;

    /// <summary>Lets the template be spawned by its name; a different template of the same name throws.</summary>
    public void AddTemplate(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (_templates.TryGetValue(template.Name, out var present))
        {
            if (ReferenceEquals(present, template))
            {
                return;
            }

            throw new InvalidOperationException($"Pool '{Name}' already holds a template named '{template.Name}'.");
        }

        _templates.Add(template.Name, template);
    }

    public bool TryGetTemplate(string name, out Template template)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _templates.TryGetValue(name, out template!);
    }

    /// <summary>Spawns the held template named <paramref name="templateName"/>; null when the pool holds none of that name.</summary>
    public SceneObject? Spawn(string templateName, Transform? parent = null) =>
        TryGetTemplate(templateName, out var template) ? Spawn(template, parent) : null;

    public int FreeCount(Template template) => _free.TryGetValue(template, out var stack) ? stack.Count : 0;

    public bool IsSpawned(SceneObject instance) => _spawned.Contains(instance);

    public SceneObject Spawn(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        SceneObject? instance = null;
        if (_free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0 && instance == null)
            {
                var candidate = stack.Pop();
                if (!candidate.IsDestroyed)
                {
                    instance = candidate;
                }
            }
        }

        PooledInstance marker;
        if (instance == null)
        {
            instance = template.Instantiate(_runtime, parent);
            marker = instance.AddComponent<PooledInstance>();
            marker.Pool = this;
            marker.Template = template;
            marker.BuiltPosition = instance.Transform.LocalPosition;
            marker.BuiltRotation = instance.Transform.LocalRotation;
            marker.BuiltScale = instance.Transform.LocalScale;

            // An instance destroyed while out (its scene unloaded, say) leaves the pool for good.
            instance.Destroyed += destroyed => _spawned.Remove(destroyed);
        }
        else
        {
            marker = instance.GetComponent<PooledInstance>()!;
            instance.Transform.SetParent(parent, false);
            if (parent == null)
            {
                _runtime.Scenes.MoveToScene(instance, _runtime.Scenes.ActiveScene);
            }

            instance.Transform.LocalPosition = marker.BuiltPosition;
            instance.Transform.LocalRotation = marker.BuiltRotation;
            instance.Transform.LocalScale = marker.BuiltScale;
            instance.SetActive(true);
        }

        marker.IsSpawned = true;
        _spawned.Add(instance);
        Notify(instance, spawned: true);
        return instance;
    }

    /// <summary>Returns an instance to the pool; false when this pool did not spawn it.</summary>
    public bool Despawn(SceneObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!_spawned.Remove(instance))
        {
            return false;
        }

        var marker = instance.GetComponent<PooledInstance>();
        if (instance.IsDestroyed || marker?.Template == null)
        {
            return true;
        }

        marker.IsSpawned = false;
        Notify(instance, spawned: false);
        instance.SetActive(false);
        instance.Transform.SetParent(Root.Transform, false);
        if (!_free.TryGetValue(marker.Template, out var stack))
        {
            stack = new Stack<SceneObject>();
            _free[marker.Template] = stack;
        }

        stack.Push(instance);
        return true;
    }

    public void DespawnAll()
    {
        foreach (var instance in _spawned.ToArray())
        {
            Despawn(instance);
        }
    }

    private void Notify(SceneObject instance, bool spawned)
    {
        _listeners.Clear();
        instance.GetComponentsInChildren(_listeners, includeInactive: true);
        foreach (var listener in _listeners)
        {
            try
            {
                if (spawned)
                {
                    listener.OnSpawned(this);
                }
                else
                {
                    listener.OnDespawned(this);
                }
            }
            catch (Exception e)
            {
                _runtime.Log.LogException(e, listener);
            }
        }

        _listeners.Clear();
    }
}
