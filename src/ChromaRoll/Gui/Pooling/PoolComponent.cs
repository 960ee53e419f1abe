using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Gui.Pooling;

/// <summary>Sits on every copy a <see cref="Gui.Pooling.Pool"/> makes and points back to that pool.</summary>
public sealed class PoolComponent : Component
{
    public Pool? Pool { get; set; }

    /// <summary>Gives this object back to its pool.</summary>
    public void Unspawn()
    {
        if (Pool == null)
        {
            throw new InvalidOperationException($"'{Name}' has no pool to go back to.");
        }

        Pool.Unspawn(SceneObject);
    }
}
