/*
 * Checks that dragging a carousel through many swaps allocates no managed memory once it is warm.
 * A first stretch of 60 moves lets one-time allocations happen, then 120 more moves are measured
 * on the current thread, with each move running one frame.
 */
using System.Numerics;
using ChromaRoll.Gui.Carousels;
using static ChromaRoll.Tests.Gui.Carousels.CarouselRig;

namespace ChromaRoll.Tests.Gui.Carousels;

public sealed class CarouselAllocationTests : IDisposable
{
    private readonly CarouselRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(CarouselLayout.Horizontal, true)]
    [InlineData(CarouselLayout.Vertical, true)]
    [InlineData(CarouselLayout.Vertical, false)]
    public void DraggingThroughSwaps_AllocatesNothingAfterWarmUp(CarouselLayout layout, bool looped)
    {
        var scroller = _rig.View(layout, looped, new Vector2(500, 500));
        var carousel = new Carousel<string>(scroller, new LabelCarouselFactory<string>(new Vector2(150, 150), static s => s), extraItemsCount: 2);
        int swaps = 0;
        carousel.swapUpdate = () => swaps++;
        carousel.Init(Records(1000), false, null);
        _rig.Step(3);

        var axis = layout == CarouselLayout.Horizontal ? new Vector2(-1, 0) : new Vector2(0, 1);
        var finger = Centre;
        _rig.Press(finger);
        for (int i = 0; i < 60; i++)
        {
            finger += axis * 25f;
            _rig.MoveTo(finger);
        }

        // Swaps are counted over the measured stretch too, because zero bytes would prove nothing
        // if no item were recycled. The 120 moves cover 3000 units, about 18 cards of 150 with a
        // spacing of 10.
        int warmSwaps = swaps;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            finger += axis * 25f;
            _rig.MoveTo(finger);
        }

        // The total is taken before the assertions, whose message string allocates.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(swaps - warmSwaps >= 10, $"only {swaps - warmSwaps} swaps while measuring");
        Assert.Equal(0L, allocated);
    }
}
