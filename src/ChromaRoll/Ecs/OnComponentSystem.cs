using ChromaRoll.Common.Logging;

namespace ChromaRoll.Ecs;

/// <summary>
/// An entity system keyed by one component class: <typeparamref name="T"/> is always required,
/// and the system is told about the components rather than their entities.
/// </summary>
public abstract class OnComponentSystem<T> : OnEntitySystem where T : EntityComponent<T>
{
    private readonly OrderedSet<T> _affectedComponents = new();

    // The component each entity was registered with, so unregistration finds it even after the
    // component itself has been destroyed.
    private readonly Dictionary<Entity, T> _componentsByEntity = new(ReferenceEqualityComparer.Instance);

    /// <summary>The <typeparamref name="T"/> of every affected entity. Looping over it allocates nothing.</summary>
    protected OrderedSet<T> AffectedComponents => _affectedComponents;

    protected virtual void OnComponentRegistered(T component)
    {
    }

    protected virtual void OnComponentUnregistered(T component)
    {
    }

    protected sealed override IReadOnlyList<Type>? AdditionalRequiredComponents() => new List<Type> { typeof(T) };

    protected sealed override void OnEntityRegistered(Entity entity)
    {
        var component = entity.EComponent<T>();
        if (component == null)
        {
            return;
        }

        _componentsByEntity[entity] = component;
        try
        {
            OnComponentRegistered(component);
        }
        catch (Exception e)
        {
            TarveloLog.LogException(e);
        }

        _affectedComponents.Add(component);
    }

    protected sealed override void OnEntityUnregistered(Entity entity)
    {
        if (!_componentsByEntity.Remove(entity, out var component))
        {
            return;
        }

        _affectedComponents.Remove(component);
        OnComponentUnregistered(component);
    }

    private protected override void OnFrameworkEnabling() => Forget();

    private protected override void OnFrameworkDisabling() => Forget();

    private void Forget()
    {
        _affectedComponents.Clear();
        _componentsByEntity.Clear();
    }
}
