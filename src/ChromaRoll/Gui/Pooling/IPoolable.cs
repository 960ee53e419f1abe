namespace ChromaRoll.Gui.Pooling;

/// <summary>A component that wants to hear when its object is taken from or given back to a <see cref="Pool"/>, through <see cref="PoolableUtils"/>.</summary>
public interface IPoolable
{
    void OnSpawn();

    void OnUnspawn();
}
