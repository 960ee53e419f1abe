/*
 * Checks that a notch takes 92 pixels off the longer side, 40 before and 52 after in portrait, the
 * reverse in landscape.
 */
using ChromaRoll.Desktop.Host;
using ChromaRoll.Engine;

namespace ChromaRoll.Desktop.Tests.Host;

public sealed class NotchSimulationTests
{
    [Theory]
    [InlineData(540, 960, false, 0, 0, 540, 960)]
    [InlineData(540, 960, true, 0, 40, 540, 868)]
    [InlineData(960, 540, true, 52, 0, 868, 540)]
    public void SafeArea_LeavesOutTheNotchAndTheHomeBar(int w, int h, bool notch, float x, float y, float sw, float sh) =>
        Assert.Equal(new RectangleF(x, y, sw, sh), NotchSimulation.SafeArea(w, h, notch));
}
