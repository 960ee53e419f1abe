using ChromaRoll.Common.Logging;
using R3;

namespace ChromaRoll.Ecs;

/// <summary>
/// The catalogue of entity systems, one per system class: systems add themselves when created
/// and remove themselves when destroyed. Switches systems in bulk and awaits their initialisation.
/// </summary>
public sealed class SystemsContainer : Singleton<SystemsContainer>
{
    private static readonly TimeSpan s_catalogueGrace = TimeSpan.FromTicks(1);

    private readonly Dictionary<Type, OnEntitySystem> _systemsCatalog = new();

    /// <summary>Adds <paramref name="system"/> under <paramref name="systemType"/>; a class already catalogued keeps its first system.</summary>
    public void AddSystemToCatalog(OnEntitySystem system, Type systemType)
    {
        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(systemType);
        if (_systemsCatalog.TryGetValue(systemType, out var present))
        {
            if (!ReferenceEquals(present, system))
            {
                TarveloLog.LogErrorFormat(
                    "[SystemsContainer]: Couldn't add system to catalog {0} -> {1}! Another instance of this system is already added.",
                    systemType.Name,
                    system.SceneObject.Name);
            }

            return;
        }

        _systemsCatalog.Add(systemType, system);
    }

    /// <summary>Removes the entry of <paramref name="systemType"/>, whichever system it holds.</summary>
    public void RemoveSystemFromCatalog(Type systemType)
    {
        ArgumentNullException.ThrowIfNull(systemType);
        _systemsCatalog.Remove(systemType);
    }

    public bool CheckIfSystemCataloged(Type systemType)
    {
        ArgumentNullException.ThrowIfNull(systemType);
        return _systemsCatalog.ContainsKey(systemType);
    }

    public void DisableSystemsWithTag(string tag) => SetEnabled(WithTag(tag), false);

    public void EnableSystemsWithTag(string tag) => SetEnabled(WithTag(tag), true);

    public void DisableAllRegisteredSystems() => SetEnabled(_systemsCatalog.Values.ToList(), false);

    public void EnableAllRegisteredSystems() => SetEnabled(_systemsCatalog.Values.ToList(), true);

    /// <summary>Completes when the catalogued system of class <typeparamref name="T"/> is initialised.</summary>
    public async Task SystemInitializationAwaiter<T>(CancellationToken cancellation = default) where T : OnEntitySystem
    {
        if (!_systemsCatalog.ContainsKey(typeof(T)))
        {
            await WaitForLateComers(cancellation).ConfigureAwait(false);
        }

        if (!_systemsCatalog.TryGetValue(typeof(T), out var system))
        {
            TarveloLog.LogErrorFormat("System {0} is not cataloged.", typeof(T).Name);
            return;
        }

        await WaitInitialized(system, cancellation).ConfigureAwait(false);
    }

    /// <summary>Completes when every catalogued system carrying <paramref name="tag"/> is initialised.</summary>
    public async Task SystemsWithTagInitializationAwaiter(string tag, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(tag);
        var candidates = WithTag(tag);
        if (candidates.Count == 0)
        {
            await WaitForLateComers(cancellation).ConfigureAwait(false);
            candidates = WithTag(tag);
        }

        await WaitAllInitialized(candidates, cancellation).ConfigureAwait(false);
    }

    /// <summary>Completes when every catalogued system is initialised.</summary>
    public async Task AllSystemsInitializationAwaiter(CancellationToken cancellation = default)
    {
        var candidates = _systemsCatalog.Values.ToList();
        if (candidates.Count == 0)
        {
            await WaitForLateComers(cancellation).ConfigureAwait(false);
            candidates = _systemsCatalog.Values.ToList();
        }

        await WaitAllInitialized(candidates, cancellation).ConfigureAwait(false);
    }

    /// <summary>Removes the entry only while it still holds <paramref name="system"/>: a duplicate never uncatalogues the first.</summary>
    internal void RemoveSystemFromCatalog(OnEntitySystem system, Type systemType)
    {
        if (_systemsCatalog.TryGetValue(systemType, out var present) && ReferenceEquals(present, system))
        {
            _systemsCatalog.Remove(systemType);
        }
    }

    private static void SetEnabled(List<OnEntitySystem> systems, bool enabled)
    {
        foreach (var system in systems)
        {
            if (system.IsAlive)
            {
                system.Enabled = enabled;
            }
        }
    }

    // One smallest timer tick: systems created in this frame get the time to catalogue themselves.
    private static async Task WaitForLateComers(CancellationToken cancellation) =>
        await Observable.Timer(s_catalogueGrace).FirstAsync(cancellation).ConfigureAwait(false);

    private static async Task WaitAllInitialized(List<OnEntitySystem> systems, CancellationToken cancellation)
    {
        foreach (var system in systems)
        {
            await WaitInitialized(system, cancellation).ConfigureAwait(false);
        }
    }

    // A system that is destroyed before it initialises ends the wait: it never will.
    private static async Task WaitInitialized(OnEntitySystem system, CancellationToken cancellation)
    {
        if (system.IsDestroyed || system.Initialized.CurrentValue)
        {
            return;
        }

        await system.Initialized.Where(static value => value).FirstOrDefaultAsync(cancellationToken: cancellation).ConfigureAwait(false);
    }

    private List<OnEntitySystem> WithTag(string tag)
    {
        var result = new List<OnEntitySystem>();
        foreach (var system in _systemsCatalog.Values)
        {
            if (system.Tags.Contains(tag, StringComparer.Ordinal))
            {
                result.Add(system);
            }
        }

        return result;
    }
}
