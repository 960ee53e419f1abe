namespace ChromaRoll.Ecs;

/// <summary>The base of every entity component; <typeparamref name="T"/> is the component class itself.</summary>
public abstract class EntityComponent<T> : EntityComponent where T : EntityComponent<T>
{
    protected EntityComponent()
    {
        if (this is not T)
        {
            throw new InvalidOperationException($"{GetType().Name} derives from EntityComponent<{typeof(T).Name}> but is not a {typeof(T).Name}.");
        }
    }

    /// <summary>The registered entities on which a <typeparamref name="T"/> was enabled at their last recomputation.</summary>
    public static List<Entity> GetAllEntities() =>
        EntitiesContainer.Instance?.GetAllEntitiesWithComponent(typeof(T)) ?? new List<Entity>();
}
