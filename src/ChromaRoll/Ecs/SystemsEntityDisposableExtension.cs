namespace ChromaRoll.Ecs;

public static class SystemsEntityDisposableExtension
{
    /// <summary>Hands a subscription to the group of <paramref name="entity"/> in <paramref name="system"/> and returns it, for chaining.</summary>
    public static T AddToEntityDisposable<T>(this T disposable, OnEntitySystem system, Entity entity) where T : IDisposable
    {
        if (disposable is null)
        {
            throw new ArgumentNullException(nameof(disposable));
        }

        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(entity);
        system.AddToEntityDisposable(entity, disposable);
        return disposable;
    }
}
