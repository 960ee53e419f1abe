using ChromaRoll.Engine.Objects;
using R3;

namespace ChromaRoll.Ecs;

/// <summary>
/// A piece of gameplay state on an entity. The base owns the engine's lifecycle handlers (sealed)
/// and offers <see cref="OnComponentCreation"/>, <see cref="OnComponentEnable"/> and
/// <see cref="OnComponentDisable"/>; every enable, disable and the start flag the parent entity.
/// Derive from <see cref="EntityComponent{T}"/>.
/// </summary>
public abstract class EntityComponent : Behaviour
{
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private Entity? _parentEntity;

    private protected EntityComponent()
    {
    }

    /// <summary>Subscriptions owned by the component; cleared whenever it is disabled.</summary>
    public CompositeDisposable LifetimeDisposables => _lifetimeDisposables;

    /// <summary>The entity of this object; null until the component has started.</summary>
    public Entity? Entity => _parentEntity;

    internal bool ReportedAsDuplicate { get; set; }

    public void Enable() => Enabled = true;

    public void Disable() => Enabled = false;

    /// <summary>Once, when the component is created.</summary>
    protected virtual void OnComponentCreation()
    {
    }

    /// <summary>Each time the component is enabled.</summary>
    protected virtual void OnComponentEnable()
    {
    }

    /// <summary>Each time the component is disabled, after its subscriptions were cleared.</summary>
    protected virtual void OnComponentDisable()
    {
    }

    protected sealed override void OnCreated()
    {
        SceneObject.GetComponent<Entity>()?.Record(this);
        OnComponentCreation();
    }

    protected sealed override void OnEnabled()
    {
        try
        {
            OnComponentEnable();
        }
        finally
        {
            FlagParent();
        }
    }

    protected sealed override void OnStarted()
    {
        var entity = SceneObject.GetComponent<Entity>() ?? SceneObject.AddComponent<Entity>();
        entity.Record(this);
        _parentEntity = entity;
        entity.NeedToUpdateRegistration = true;
    }

    protected sealed override void OnDisabled()
    {
        _lifetimeDisposables.Clear();
        FlagParent();
        OnComponentDisable();
    }

    protected sealed override void OnDestroyed()
    {
        _parentEntity?.Forget(this);
        _lifetimeDisposables.Dispose();
    }

    [ClosedHook]
    protected sealed override void OnFrame()
    {
    }

    [ClosedHook]
    protected sealed override void OnFixedStep()
    {
    }

    [ClosedHook]
    protected sealed override void OnLateStep()
    {
    }

    private void FlagParent()
    {
        if (_parentEntity != null)
        {
            _parentEntity.NeedToUpdateRegistration = true;
        }
    }
}
