using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Physics;

/// <summary>
/// Which layers collide with which; symmetric, everything collides by default. Applies to contacts
/// and to triggers alike. Queries use their own layer masks.
/// </summary>
public sealed class LayerCollisionMatrix
{
    private readonly uint[] _rows = new uint[LayerNames.c_LayerCount];

    public LayerCollisionMatrix()
    {
        Array.Fill(_rows, uint.MaxValue);
    }

    /// <summary>Bumped on every change, so the world knows to rebuild its pairs.</summary>
    internal int Version { get; private set; }

    public bool CanCollide(int layerA, int layerB)
    {
        Check(layerA, nameof(layerA));
        Check(layerB, nameof(layerB));
        return ((_rows[layerA] >> layerB) & 1u) != 0;
    }

    public void SetCollision(int layerA, int layerB, bool collide)
    {
        Check(layerA, nameof(layerA));
        Check(layerB, nameof(layerB));
        if (CanCollide(layerA, layerB) == collide)
        {
            return;
        }

        if (collide)
        {
            _rows[layerA] |= 1u << layerB;
            _rows[layerB] |= 1u << layerA;
        }
        else
        {
            _rows[layerA] &= ~(1u << layerB);
            _rows[layerB] &= ~(1u << layerA);
        }

        Version++;
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => SetCollision(layerA, layerB, !ignore);

    /// <summary>The mask of layers that <paramref name="layer"/> collides with.</summary>
    public int GetMask(int layer)
    {
        Check(layer, nameof(layer));
        return unchecked((int)_rows[layer]);
    }

    /// <summary>Unchecked fast path for the broad-phase filters; layers are always in range there.</summary>
    internal bool Allows(int layerA, int layerB) => ((_rows[layerA] >> layerB) & 1u) != 0;

    private static void Check(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer, name);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, LayerNames.c_LayerCount, name);
    }
}
