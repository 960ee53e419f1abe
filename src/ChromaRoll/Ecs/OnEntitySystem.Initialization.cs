/*
 * Brings a system from enabled to initialised and then keeps its affected entities in step with
 * the container. InitializeAsync awaits OnSystemEnable, gathers the suited entities, notifies the
 * hooks and only then subscribes to the container's three announcements. From there the Handle
 * methods compare the filter with the current membership and call Register or Unregister when the
 * two differ.
 */
using ChromaRoll.Common.Logging;
using R3;

namespace ChromaRoll.Ecs;

public abstract partial class OnEntitySystem
{
    // One initialisation per enable; the token is cancelled when the system is disabled, so a
    // late completion of an old OnSystemEnable never initialises the system.
    private async Task InitializeAsync(CancellationToken cancellation)
    {
        _initialized.Value = false;
        try
        {
            await OnSystemEnable().ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e)
        {
            TarveloLog.LogException(e);
            // After a failure Initialized stays false, so the update hooks stay silent until a
            // later enable succeeds.
            return;
        }

        var container = _entitiesContainer;
        if (cancellation.IsCancellationRequested || container == null || container.IsDestroyed)
        {
            return;
        }

        // The set is filled before any hook runs, so the first OnEntityRegistered already sees
        // every suited entity in AffectedEntities.
        foreach (var entity in container.RegisteredEntities)
        {
            if (IsEntitySuited(entity))
            {
                _affectedEntities.Add(entity);
            }
        }

        foreach (var entity in _affectedEntities)
        {
            _entitiesDisposables.TryAdd(entity, new CompositeDisposable());
            NotifyRegistered(entity);
            // A hook may disable the system, which cancels the token and clears the groups; going
            // on would subscribe a disabled system.
            if (cancellation.IsCancellationRequested)
            {
                return;
            }
        }

        _lifetimeDisposables.Add(container.EntityRegistered.Subscribe(this, static (entity, system) => system.HandleRegistered(entity)));
        _lifetimeDisposables.Add(container.EntityUnregistered.Subscribe(this, static (entity, system) => system.HandleUnregistered(entity)));
        _lifetimeDisposables.Add(container.EntityRegistrationUpdated.Subscribe(this, static (entity, system) => system.HandleUpdated(entity)));
        // Set last, because the frame, fixed and late steps test this flag before calling their
        // hooks.
        _initialized.Value = true;
    }

    private void HandleRegistered(Entity entity)
    {
        if (IsEntitySuited(entity) && !_affectedEntities.Contains(entity))
        {
            Register(entity);
        }
    }

    // Whatever the entity's components say now, an affected entity that leaves the container leaves the system.
    private void HandleUnregistered(Entity entity)
    {
        if (_affectedEntities.Contains(entity))
        {
            Unregister(entity);
        }
    }

    private void HandleUpdated(Entity entity)
    {
        // With A required and B excluded, an affected entity that enables B is no longer suited
        // and is unregistered; one whose suitability is unchanged triggers no hook.
        bool suited = IsEntitySuited(entity);
        bool affected = _affectedEntities.Contains(entity);
        if (suited && !affected)
        {
            Register(entity);
        }
        else if (!suited && affected)
        {
            Unregister(entity);
        }
    }

    // Affected before the hook runs, so an entity that leaves inside the hook is unregistered cleanly.
    private void Register(Entity entity)
    {
        _entitiesDisposables.TryAdd(entity, new CompositeDisposable());
        _affectedEntities.Add(entity);
        NotifyRegistered(entity);
    }

    private void Unregister(Entity entity)
    {
        // Membership and group go before the hook, so a disposable added for this entity inside it
        // is disposed at once.
        _affectedEntities.Remove(entity);
        if (_entitiesDisposables.Remove(entity, out var group))
        {
            group.Dispose();
        }

        try
        {
            OnEntityUnregistered(entity);
        }
        catch (Exception e)
        {
            TarveloLog.LogException(e);
        }
    }

    private void NotifyRegistered(Entity entity)
    {
        try
        {
            OnEntityRegistered(entity);
        }
        catch (Exception e)
        {
            // One entity's failing hook is logged and the others still get theirs; the entity
            // stays affected.
            TarveloLog.LogException(e);
        }
    }
}
