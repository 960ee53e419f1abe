using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Physics;

/// <summary>
/// Which layers collide with which; symmetric, everything collides by default. Applies to contacts
/// and to triggers alike. Queries use their own layer masks.
/// </summary>
public sealed class LayerCollisionMatrix
{
    private readonly uint[] _rows = new uint[LayerNames.c_LayerCount];
    private int _excludedPairs;

    public LayerCollisionMatrix()
    {
        Array.Fill(_rows, uint.MaxValue);
    }

    /// <summary>Bumped on every change, so the world knows to review its contacts.</summary>
    internal int Version { get; private set; }

    /// <summary>True while some pair of layers does not collide.</summary>
    public bool HasExclusions => _excludedPairs > 0;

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
            _excludedPairs--;
        }
        else
        {
            _rows[layerA] &= ~(1u << layerB);
            _rows[layerB] &= ~(1u << layerA);
            _excludedPairs++;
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
