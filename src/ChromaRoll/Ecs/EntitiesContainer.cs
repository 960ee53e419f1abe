using R3;

namespace ChromaRoll.Ecs;

/// <summary>
/// Every active entity, and the announcements systems listen to: an entity registered, its set
/// of enabled components recomputed (in the late step), an entity unregistered.
/// </summary>
public sealed class EntitiesContainer : Singleton<EntitiesContainer>
{
    private readonly OrderedSet<Entity> _registeredEntities = new();

    public OrderedSet<Entity> RegisteredEntities => _registeredEntities;

    /// <summary>Executed once when an entity enters the set.</summary>
    public ReactiveCommand<Entity> EntityRegistered { get; } = new();

    /// <summary>Executed when a registered entity's enabled components were recomputed.</summary>
    public ReactiveCommand<Entity> EntityRegistrationUpdated { get; } = new();

    /// <summary>Executed once when an entity leaves the set.</summary>
    public ReactiveCommand<Entity> EntityUnregistered { get; } = new();

    public void RegisterEntity(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (!IsDestroyed && _registeredEntities.Add(entity))
        {
            EntityRegistered.Execute(entity);
        }
    }

    public void UnregisterEntity(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (!IsDestroyed && _registeredEntities.Remove(entity))
        {
            EntityUnregistered.Execute(entity);
        }
    }

    public void UpdateEntityRegistration(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (!IsDestroyed && _registeredEntities.Contains(entity))
        {
            EntityRegistrationUpdated.Execute(entity);
        }
    }

    /// <summary>A new list of the registered entities whose enabled components include <paramref name="componentType"/>.</summary>
    public List<Entity> GetAllEntitiesWithComponent(Type componentType)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        var result = new List<Entity>();
        foreach (var entity in _registeredEntities)
        {
            if (entity.EnabledSet.Contains(componentType))
            {
                result.Add(entity);
            }
        }

        return result;
    }

    private protected override void OnSingletonDestroyed()
    {
        _registeredEntities.Clear();
        EntityRegistered.Dispose();
        EntityRegistrationUpdated.Dispose();
        EntityUnregistered.Dispose();
    }
}
