/*
 * Keeps one SpawnPool per name: Get stores a missing pool on first request, and later calls return
 * that same instance.
 */
namespace ChromaRoll.Engine.Pools;

/// <summary>The runtime's named pools, created on first use.</summary>
public sealed class SpawnPools
{
    /// <summary>
    /// Ordinal keys are case-sensitive, so "Coins" and "coins" are two pools.
    /// </summary>
    private readonly Dictionary<string, SpawnPool> _pools = new(StringComparer.Ordinal);
    private readonly EngineRuntime _runtime;

    internal SpawnPools(EngineRuntime runtime) => _runtime = runtime;

    public SpawnPool this[string name] => Get(name);

    public SpawnPool Get(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_pools.TryGetValue(name, out var pool))
        {
            pool = new SpawnPool(_runtime, name);
            _pools.Add(name, pool);
        }

        return pool;
    }

    /// <summary>
    /// Unlike Get, creates nothing; on false, pool is null despite its non-nullable type.
    /// </summary>
    public bool TryGet(string name, out SpawnPool pool) => _pools.TryGetValue(name, out pool!);
}
