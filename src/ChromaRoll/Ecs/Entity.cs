using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Ecs;

/// <summary>
/// Marks a scene object as an entity and keeps its entity components, one per concrete class.
/// Registered with the <see cref="EntitiesContainer"/> while enabled; the set of enabled
/// components is recomputed in the late step of a frame in which a component flagged a change.
/// </summary>
public sealed class Entity : Behaviour
{
    private readonly Dictionary<Type, EntityComponent> _allComponents = new();
    private readonly HashSet<Type> _enabledComponents = new();
    private EntitiesContainer? _entitiesContainer;

    /// <summary>The concrete classes of the components enabled at the last recomputation.</summary>
    public IReadOnlySet<Type> EnabledComponents => _enabledComponents;

    /// <summary>Set by components when they are enabled, disabled or started; consumed in the late step.</summary>
    public bool NeedToUpdateRegistration { get; set; }

    internal HashSet<Type> EnabledSet => _enabledComponents;

    /// <summary>The component recorded under exactly the class <typeparamref name="T"/>, enabled or not; null when there is none.</summary>
    public T? EComponent<T>() where T : EntityComponent => Find(typeof(T)) as T;

    /// <summary>The recorded <typeparamref name="T"/>, or a new one added to the object and recorded.</summary>
    public T AddEComponent<T>() where T : EntityComponent, new()
    {
        var existing = EComponent<T>();
        if (existing != null)
        {
            return existing;
        }

        var added = SceneObject.AddComponent<T>();
        Record(added);
        return added;
    }

    public bool HasComponent<T>() where T : EntityComponent => Find(typeof(T)) != null;

    public T EnableComponent<T>() where T : EntityComponent, new()
    {
        var component = AddEComponent<T>();
        component.Enable();
        return component;
    }

    public void DisableComponent<T>() where T : EntityComponent => EComponent<T>()?.Disable();

    /// <summary>Recomputes the enabled components and announces it; nothing while the object itself is inactive.</summary>
    public void UpdateRegistration()
    {
        if (!SceneObject.ActiveSelf)
        {
            return;
        }

        Collect();
        _enabledComponents.Clear();
        foreach (var (type, component) in _allComponents)
        {
            if (component.Enabled)
            {
                _enabledComponents.Add(type);
            }
        }

        _entitiesContainer?.UpdateEntityRegistration(this);
    }

    protected override void OnCreated()
    {
        Collect();
        _entitiesContainer = EntitiesContainer.Instance;
    }

    // Registration follows the enabled state: a disabled entity is never registered.
    protected override void OnEnabled() => _entitiesContainer?.RegisterEntity(this);

    protected override void OnDisabled() => _entitiesContainer?.UnregisterEntity(this);

    protected override void OnLateStep()
    {
        if (!NeedToUpdateRegistration)
        {
            return;
        }

        NeedToUpdateRegistration = false;
        UpdateRegistration();
    }

    /// <summary>Records a component of this object under its concrete class; a second live one of a class is refused.</summary>
    internal void Record(EntityComponent component)
    {
        var type = component.GetType();
        if (_allComponents.TryGetValue(type, out var held) && held.IsAlive)
        {
            if (!ReferenceEquals(held, component) && !component.ReportedAsDuplicate)
            {
                component.ReportedAsDuplicate = true;
                TarveloLog.LogErrorFormat("[Entity]: Entity '{0}' already holds a {1}; the second one is ignored.", SceneObject.Name, type.Name);
            }

            return;
        }

        _allComponents[type] = component;
    }

    private EntityComponent? Find(Type type)
    {
        if (_allComponents.TryGetValue(type, out var component))
        {
            return component;
        }

        // A component added to the object after the entity was created is recorded on first look.
        Collect();
        return _allComponents.GetValueOrDefault(type);
    }

    private void Collect()
    {
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is EntityComponent { IsDestroyed: false } component)
            {
                Record(component);
            }
        }
    }

    /// <summary>Drops a destroyed component so lookups and the next recomputation no longer see it.</summary>
    internal void Forget(EntityComponent component)
    {
        var type = component.GetType();
        if (_allComponents.TryGetValue(type, out var held) && ReferenceEquals(held, component))
        {
            _allComponents.Remove(type);
            NeedToUpdateRegistration = true;
        }
    }
}
