namespace ChromaRoll.Engine.Pools;

/// <summary>Components of a pooled tree that want to hear when it is taken from or returned to its pool.</summary>
public interface ISpawnListener
{
    void OnSpawned(SpawnPool pool);

    void OnDespawned(SpawnPool pool);
}
