using System.Collections.ObjectModel;
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Objects;
using R3;

namespace ChromaRoll.Ecs;

/// <summary>
/// Gameplay logic for the entities that pass the system's filter (class markers
/// <see cref="OnEntitiesWithComponentsAttribute"/> and <see cref="OnEntitiesWithoutComponentsAttribute"/>).
/// On every enable the system initialises afresh: it awaits <see cref="OnSystemEnable"/>, picks
/// up the suited entities and follows the <see cref="EntitiesContainer"/>. The base owns the
/// engine's lifecycle handlers (sealed); concrete systems use the <c>OnSystem…</c> and
/// <c>OnEntity…</c> hooks.
/// </summary>
public abstract partial class OnEntitySystem : Behaviour
{
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private readonly OrderedSet<Entity> _affectedEntities = new();
    private readonly HashSet<Type> _requiredComponents = new();
    private readonly HashSet<Type> _excludedComponents = new();
    private readonly Dictionary<Entity, CompositeDisposable> _entitiesDisposables = new(ReferenceEqualityComparer.Instance);
    private readonly ReactiveProperty<bool> _initialized = new(false);
    private readonly List<string> _tags = new();
    private readonly ReadOnlyCollection<string> _tagsView;
    private EntitiesContainer? _entitiesContainer;
    private CancellationTokenSource? _initializationCts;
    private CancellationToken _initializationToken = new(true);

    protected OnEntitySystem() => _tagsView = _tags.AsReadOnly();

    /// <summary>The system's own subscriptions, including those to the entities container; cleared when it is disabled.</summary>
    public CompositeDisposable LifetimeDisposables => _lifetimeDisposables;

    /// <summary>
    /// The subscriptions the system holds now: its lifetime group, its entities' groups and the
    /// groups of its own (<see cref="OwnSubscriptionCount"/>). A system that leaks grows it.
    /// </summary>
    public int LiveSubscriptionCount
    {
        get
        {
            int count = _lifetimeDisposables.Count + OwnSubscriptionCount;
            foreach (var group in _entitiesDisposables.Values)
            {
                count += group.Count;
            }

            return count;
        }
    }

    /// <summary>True from the end of an initialisation; turns false only when the next one begins.</summary>
    public ReadOnlyReactiveProperty<bool> Initialized => _initialized;

    public IReadOnlyList<string> Tags => _tagsView;

    /// <summary>Entities that currently pass the filter. Looping over it allocates nothing.</summary>
    protected OrderedSet<Entity> AffectedEntities => _affectedEntities;

    /// <summary>Cancelled when the system is disabled; pass it to the waits of <see cref="OnSystemEnable"/>.</summary>
    protected CancellationToken EnableCancellation => _initializationToken;

    /// <summary>
    /// Adds <paramref name="disposable"/> to the group of <paramref name="entity"/>, disposed when
    /// the entity stops being affected. For an entity that is not affected it is disposed at once:
    /// a subscription never outlives the entity it was made for.
    /// </summary>
    public void AddToEntityDisposable(Entity entity, IDisposable disposable)
    {
        ArgumentNullException.ThrowIfNull(entity);
        ArgumentNullException.ThrowIfNull(disposable);
        if (_entitiesDisposables.TryGetValue(entity, out var group))
        {
            group.Add(disposable);
        }
        else
        {
            disposable.Dispose();
        }
    }

    /// <summary>Whether the entity's enabled components hold every required class and no excluded one.</summary>
    public bool IsEntitySuited(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        var enabled = entity.EnabledSet;
        foreach (var type in _requiredComponents)
        {
            if (!enabled.Contains(type))
            {
                return false;
            }
        }

        foreach (var type in _excludedComponents)
        {
            if (enabled.Contains(type))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Subscriptions held in groups of the concrete system, beyond the framework's own.</summary>
    protected virtual int OwnSubscriptionCount => 0;

    /// <summary>Awaited at the start of every initialisation; await the contracts the system needs here.</summary>
    protected virtual ValueTask OnSystemEnable() => ValueTask.CompletedTask;

    /// <summary>Last step when the system is disabled.</summary>
    protected virtual void OnSystemDisable()
    {
    }

    /// <summary>Every frame while enabled and initialised.</summary>
    protected virtual void OnSystemUpdate()
    {
    }

    /// <summary>Every fixed physics step while enabled and initialised.</summary>
    protected virtual void OnSystemFixedUpdate()
    {
    }

    /// <summary>In the late step of every frame while enabled and initialised.</summary>
    protected virtual void OnSystemLateUpdate()
    {
    }

    /// <summary>An entity became affected; its subscription group already exists.</summary>
    protected virtual void OnEntityRegistered(Entity entity)
    {
    }

    /// <summary>An entity stopped being affected; its group has already been disposed.</summary>
    protected virtual void OnEntityUnregistered(Entity entity)
    {
    }

    /// <summary>Extra required classes, read once when the system is created.</summary>
    protected virtual IReadOnlyList<Type>? AdditionalRequiredComponents() => null;

    /// <summary>Extra excluded classes, read once when the system is created.</summary>
    protected virtual IReadOnlyList<Type>? AdditionalExcludedComponents() => null;

    protected sealed override void OnCreated()
    {
        _initialized.Value = false;
        var type = GetType();
        var description = SystemDescription.Of(type);
        _requiredComponents.UnionWith(description.RequiredComponents);
        SystemDescription.AddComponents(type, AdditionalRequiredComponents(), _requiredComponents);
        _excludedComponents.UnionWith(description.ExcludedComponents);
        SystemDescription.AddComponents(type, AdditionalExcludedComponents(), _excludedComponents);
        _tags.AddRange(description.Tags);
        _entitiesContainer = EntitiesContainer.Instance;
        SystemsContainer.Instance?.AddSystemToCatalog(this, type);
    }

    protected sealed override void OnStarted()
    {
        var catalogue = SystemsContainer.Instance;
        if (catalogue == null)
        {
            return;
        }

        foreach (var required in SystemDescription.Of(GetType()).RequiredSystems)
        {
            if (!catalogue.CheckIfSystemCataloged(required))
            {
                TarveloLog.LogErrorFormat("[EntitySystem]: Messing required system! EntitySystem = {0}; requiredSystem = {1}", GetType().Name, required.Name);
            }
        }
    }

    protected sealed override void OnEnabled()
    {
        OnFrameworkEnabling();
        _affectedEntities.Clear();
        _initializationCts = new CancellationTokenSource();
        _initializationToken = _initializationCts.Token;
        _ = InitializeAsync(_initializationToken);
    }

    protected sealed override void OnDisabled()
    {
        OnFrameworkDisabling();
        if (_initializationCts != null)
        {
            _initializationCts.Cancel();
            _initializationCts.Dispose();
            _initializationCts = null;
        }

        _lifetimeDisposables.Clear();
        foreach (var group in _entitiesDisposables.Values)
        {
            group.Dispose();
        }

        _entitiesDisposables.Clear();
        _affectedEntities.Clear();
        OnSystemDisable();
    }

    protected sealed override void OnDestroyed()
    {
        // During shutdown the catalogue is gone; a system never creates it again on its way out.
        SystemsContainer.Existing?.RemoveSystemFromCatalog(this, GetType());
        _lifetimeDisposables.Dispose();
        _initialized.Dispose();
    }

    protected sealed override void OnFrame()
    {
        if (_initialized.Value)
        {
            OnSystemUpdate();
        }
    }

    protected sealed override void OnFixedStep()
    {
        if (_initialized.Value)
        {
            OnSystemFixedUpdate();
        }
    }

    protected sealed override void OnLateStep()
    {
        if (_initialized.Value)
        {
            OnSystemLateUpdate();
        }
    }

    /// <summary>For framework subclasses: runs first when the system is enabled.</summary>
    private protected virtual void OnFrameworkEnabling()
    {
    }

    /// <summary>For framework subclasses: runs first when the system is disabled.</summary>
    private protected virtual void OnFrameworkDisabling()
    {
    }
}
