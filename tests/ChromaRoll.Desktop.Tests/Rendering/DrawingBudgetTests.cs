/*
 * Checks where trail drawing starts when vertices exceed the budget: with 10 vertices and 5 left
 * it starts at 6, drawing 4, because a fifth would split a pair.
 */
using ChromaRoll.Desktop.Rendering;

namespace ChromaRoll.Desktop.Tests.Rendering;

public sealed class DrawingBudgetTests
{
    [Theory]
    [InlineData(10, 100, 0)]
    [InlineData(10, 10, 0)]
    [InlineData(10, 6, 4)]
    [InlineData(10, 5, 6)]
    [InlineData(64, 48, 16)]
    public void OverTheTrailBudget_OnlyTheNewestWholePairsAreDrawn(int count, int left, int first)
    {
        int drawn = RaylibRenderer3D.FirstTrailVertex(count, left);

        Assert.Equal(first, drawn);
        Assert.Equal(0, drawn % 2);
        Assert.True(count - drawn <= left);
    }
}
