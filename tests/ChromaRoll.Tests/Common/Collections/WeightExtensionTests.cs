/*
 * Checks that GetRandomWeight picks items in proportion to their integer weights. Scripted draws
 * pin which item each draw maps to, a seeded run checks the proportions over many draws, and two
 * hosts with the same seed check the form that takes no random source. Weights that cannot be
 * drawn from must throw.
 */
using ChromaRoll.Common.Collections;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Tests.Common.Support;

namespace ChromaRoll.Tests.Common.Collections;

public sealed class WeightExtensionTests
{
    [Theory]
    [InlineData(0, "light")]
    [InlineData(1, "heavy")]
    [InlineData(2, "heavy")]
    [InlineData(3, "heavy")]
    public void WeightsOneAndThree_MapDrawsToItemsInOrder(long draw, string expected)
    {
        // The weights total 4, so the draws 0 to 3 cover the whole range: 0 lands on light, 1 to 3
        // on heavy.
        var items = new[] { new Item("light", 1), new Item("heavy", 3) };

        Assert.Equal(expected, items.GetRandomWeight(new ScriptedRandom(draw)).Name);
        Assert.Equal(expected, items.AsEnumerable().GetRandomWeight(new ScriptedRandom(draw)).Name);
    }

    [Fact]
    public void SeededSample_PicksWeightThreeThreeTimesAsOften_AndNeverWeightZero()
    {
        var items = new List<Item> { new("zero", 0), new("one", 1), new("never", 0), new("three", 3) };
        var random = new Random(20240611);
        var counts = new Dictionary<string, int> { ["zero"] = 0, ["one"] = 0, ["never"] = 0, ["three"] = 0 };

        const int c_Draws = 40_000;
        for (int i = 0; i < c_Draws; i++)
        {
            counts[items.GetRandomWeight(random).Name]++;
        }

        Assert.Equal(0, counts["zero"]);
        Assert.Equal(0, counts["never"]);

        // Expected 10 000 and 30 000; the bound is about six standard deviations.
        Assert.InRange(counts["one"], 9_500, 10_500);
        Assert.InRange((double)counts["three"] / counts["one"], 2.8, 3.2);
    }

    [Fact]
    public void WithoutAnInjectedSource_DrawsFromTheEnginesSeededRandom()
    {
        var items = new[] { new Item("a", 1), new Item("b", 1), new Item("c", 1) };
        string[] Run()
        {
            using var host = new HeadlessHost(new() { Seed = 7 });
            // ToArray makes the draws while the host is still alive; a lazy query would run them
            // after its disposal.
            return Enumerable.Range(0, 20).Select(_ => items.GetRandomWeight().Name).ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// The last case sums to 1, so a check of the total alone would let the negative weight
    /// through.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0, 0 })]
    [InlineData(new[] { 2, -1 })]
    public void NoPositiveWeightOrANegativeOne_IsAClearError(int[] weights)
    {
        var items = weights.Select((w, i) => new Item($"i{i}", w)).ToArray();

        Assert.Throws<ArgumentException>(() => items.GetRandomWeight(new Random(1)));
    }

    private sealed record Item(string Name, int Weight) : IWeighted;
}
