using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Pools;
using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Common.SceneObjects;

/// <summary>Returns a pooled particle effect to the production scene's spawn pool once it has finished playing.</summary>
public sealed class DespawnAfterPlay : Behaviour
{
    /// <summary>The name the production scene's spawn pool of level objects is registered under.</summary>
    public const string c_DefaultPoolName = "LevelPool";

    private SpawnPool? _spawnPool;

    /// <summary>Authored: the spawn pool to return to; the production scene's by default.</summary>
    public string SpawnPoolName { get; set; } = c_DefaultPoolName;

    public ParticleSystem? Ps { get; private set; }

    protected override void OnCreated()
    {
        SceneObject.Runtime.Pools.TryGet(SpawnPoolName, out _spawnPool);
        Ps = GetComponent<ParticleSystem>();
    }

    protected override void OnFrame()
    {
        if (Ps is not { IsAlive: true, IsStopped: true })
        {
            return;
        }

        if (_spawnPool == null || !_spawnPool.Despawn(SceneObject))
        {
            // Not from the pool: say so once instead of trying every frame.
            SceneObject.Runtime.Log.LogWarning($"{SceneObject.Name} finished playing but was not spawned from the pool \"{SpawnPoolName}\".", this);
            Enabled = false;
        }
    }
}
