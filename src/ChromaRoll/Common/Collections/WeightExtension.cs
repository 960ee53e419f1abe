namespace ChromaRoll.Common.Collections;

/// <summary>Weighted random choice over <see cref="IWeighted"/> items.</summary>
public static class WeightExtension
{
    /// <summary>
    /// Draws r from 0 to sum - 1 and walks the items, subtracting each weight, until r turns negative:
    /// each item is chosen with probability weight / sum, and a weight of 0 never.
    /// </summary>
    /// <exception cref="ArgumentException">No items, a negative weight, or weights that sum to 0.</exception>
    public static T GetRandomWeight<T>(this IEnumerable<T> itemsWithWeight, Random? random = null)
        where T : IWeighted
    {
        ArgumentNullException.ThrowIfNull(itemsWithWeight);
        var items = itemsWithWeight as IReadOnlyList<T> ?? itemsWithWeight.ToArray();
        return Pick(items, random);
    }

    /// <inheritdoc cref="GetRandomWeight{T}(IEnumerable{T}, Random?)"/>
    public static T GetRandomWeight<T>(this T[] itemsWithWeight, Random? random = null)
        where T : IWeighted
    {
        ArgumentNullException.ThrowIfNull(itemsWithWeight);
        return Pick(itemsWithWeight, random);
    }

    private static T Pick<T>(IReadOnlyList<T> items, Random? random)
        where T : IWeighted
    {
        long sum = 0;
        for (int i = 0; i < items.Count; i++)
        {
            int weight = items[i].Weight;
            if (weight < 0)
            {
                throw new ArgumentException($"Item {i} has the negative weight {weight}.", "itemsWithWeight");
            }

            sum += weight;
        }

        // With nothing to weigh the walk would run off the end; say so instead.
        if (sum == 0)
        {
            throw new ArgumentException("A weighted choice needs at least one item of positive weight.", "itemsWithWeight");
        }

        long r = SharedRandom.Resolve(random).NextInt64(0, sum);
        for (int i = 0; i < items.Count; i++)
        {
            r -= items[i].Weight;
            if (r < 0)
            {
                return items[i];
            }
        }

        throw new InvalidOperationException("The weights changed during the draw.");
    }
}
