/*
 * Checks how a carousel shows a long record list with a few live items, moving items from one end
 * to the other as the user scrolls. Make builds a carousel on a scroller, counts its swap
 * callbacks in two fields and runs two frames; the tests then drag, scroll or edit the data and
 * compare the shown records with the list. ChatCarousel is covered too, with its newest message
 * first. ShiftRecordingScroller exposes the content shifts that swaps ask for, which the grid test
 * needs.
 */
using System.Numerics;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.UI;
using ChromaRoll.Gui.Carousels;
using static ChromaRoll.Tests.Gui.Carousels.CarouselRig;

namespace ChromaRoll.Tests.Gui.Carousels;

public sealed class CarouselTests : IDisposable
{
    private static readonly Vector2 s_card = new(100, 100);
    private readonly CarouselRig _rig = new();
    /// <summary>
    /// Raised by the callbacks that Make attaches, or by a test that attaches its own. xUnit
    /// creates a new instance for each test, so both counters start at 0.
    /// </summary>
    private int _swapUpdates;
    private int _swapEnds;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Attaches the callbacks before Init, so that no swap goes uncounted, then runs two frames, as
    /// the scroller does not act in its first one. The carousel keeps the given list and edits it
    /// in place, so a test can check its own reference afterwards.
    /// </summary>
    private Carousel<string> Make(CarouselScroller scroller, List<string> data, int? index = null, int extra = 1, Action? callback = null, Vector2? card = null)
    {
        var carousel = new Carousel<string>(scroller, new LabelCarouselFactory<string>(card ?? s_card, s => s), extraItemsCount: extra);
        carousel.swapUpdate = () => _swapUpdates++;
        carousel.swapEnd = () => _swapEnds++;
        carousel.Init(data, false, callback, index);
        _rig.Step(2);
        return carousel;
    }

    [Fact]
    public void FiniteListShorterThanTheView_ShowsEveryRecord_AndNeverSwaps()
    {
        // Three cards of 100 with two gaps of 10 take 320 of the 540 units, so the whole list fits
        // and no spare items are made.
        var scroller = _rig.View(CarouselLayout.Horizontal, looped: false, new Vector2(540, 120));
        var carousel = Make(scroller, Records(3));
        Assert.Equal(["#0", "#1", "#2"], Shown(carousel));
        Assert.Equal(0, carousel.SpareCount);

        var finger = _rig.DragHeld(Centre, new Vector2(-400, 0), 8);
        _rig.Release(finger);
        _rig.StepFor(1);
        finger = _rig.DragHeld(Centre, new Vector2(400, 0), 8);
        _rig.Release(finger);
        _rig.StepFor(1);
        Assert.Equal(0, _swapUpdates);
        // Content shorter than the view has no scroll range, so the normalized position can only
        // be one of the two ends.
        Assert.Contains(scroller.HorizontalNormalizedPosition, new[] { 0f, 1f });
    }

    [Fact]
    public void LoopedList_GrowsAroundTheStart()
    {
        var scroller = _rig.View(CarouselLayout.Horizontal, looped: true, new Vector2(500, 120));
        var carousel = Make(scroller, Records(10));

        // 0, 1, 9, 2, 8 fill 540 ≥ 500; one more on the next back turn is the spare row.
        Assert.Equal(["#8", "#9", "#0", "#1", "#2", "#3"], Shown(carousel));
        var siblings = scroller.Content!.Transform.Children.Select(c => c.SceneObject.GetComponent<RectTransform>()!).ToList();
        // The order of the child objects under the content must match the item order, including
        // the items added in front of the first record.
        Assert.Equal(carousel.Items.Select(i => i.Rect), siblings);
    }

    [Fact]
    public void LoopedList_DraggedFarBothWays_KeepsConsecutiveRecords_WithTheSameItemObjects()
    {
        var scroller = _rig.View(CarouselLayout.Horizontal, looped: true, new Vector2(500, 120));
        var carousel = Make(scroller, Records(10));
        var objects = carousel.Items.ToHashSet();
        // With one record every 110 units, the drags pass about 8 and then 15 records, so they go
        // both ways and run over the seam of the ten-record list.
        foreach (var by in new[] { -900f, 1700f })
        {
            var finger = _rig.DragHeld(Centre, new Vector2(by, 0), 30);
            _rig.Release(finger);
            _rig.StepFor(2);
            var shown = Shown(carousel).Select(s => int.Parse(s[1..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
            for (int i = 1; i < shown.Count; i++)
            {
                // The remainder lets #0 follow #9: (9 + 1) % 10 = 0.
                Assert.Equal((shown[i - 1] + 1) % 10, shown[i]);
            }

            // Compared as sets because swaps reorder the items; what matters is that none was
            // created or dropped.
            Assert.True(objects.SetEquals(carousel.Items));
        }

        Assert.True(_swapUpdates > 5, $"only {_swapUpdates} swaps");
        // A looped list has no end to report.
        Assert.Equal(0, _swapEnds);
    }

    [Fact]
    public void DragThroughASwap_TheFingerStaysOnItsItem()
    {
        var scroller = _rig.View(CarouselLayout.Horizontal, looped: true, new Vector2(500, 120));
        var carousel = Make(scroller, Records(10));
        var press = Centre + new Vector2(50, 0);
        var pressed = ItemAt(carousel, press)!;
        string record = pressed.Data;
        // How far the finger is into its item at the press. Each later frame is compared with
        // this, so a content shift that does not match the moved item shows up as a jump.
        float offsetInItem = press.X - pressed.Rect.GetScreenRect().X;

        var finger = press;
        for (int i = 1; i <= 20; i++)
        {
            if (i == 1)
            {
                _rig.Press(press);
            }

            // Twenty moves of 12 units add up to 240, more than two cards with their gaps (220),
            // which is enough to bring about a swap during the drag.
            finger = press + new Vector2(-12f * i, 0);
            _rig.MoveTo(finger);
            Assert.True(scroller.IsDragging, $"no drag after {12 * i} px");
            // The item is looked up again at each step, so the check covers both the record and
            // the place under the finger.
            var under = ItemAt(carousel, finger)!;
            Assert.Equal(record, under.Data);
            float offset = finger.X - under.Rect.GetScreenRect().X;
            Assert.True(MathF.Abs(offsetInItem - offset) < 0.05f, $"after {12 * i} px the finger is {offset} into its item, not {offsetInItem} ({_swapUpdates} swaps)");
        }

        Assert.True(_swapUpdates > 0, "the drag never swapped");
        Assert.True(scroller.IsDragging);
    }

    [Fact]
    public void FiniteList_AtTheEnd_RaisesSwapEnd_AndShiftsNothing()
    {
        var scroller = _rig.View(CarouselLayout.Vertical, looped: false, new Vector2(300, 500));
        var carousel = Make(scroller, Records(12));
        // Twelve cards are 12 × 110 − 10 = 1310 tall and can scroll by 810 in a 500 view, so a
        // pull of 2000 runs well past the end.
        var finger = _rig.DragHeld(Centre, new Vector2(0, 2000), 40);
        _rig.Release(finger);
        _rig.StepFor(2);
        Assert.Equal("#11", Shown(carousel)[^1]);
        Assert.True(_swapEnds >= 1);

        int ends = _swapEnds;
        // The resting place at the end. A further pull must report the end again, yet the content
        // has to settle back here, which it would not do if the end had been treated as a swap.
        float at = scroller.Content!.AnchoredPosition.Y;
        finger = _rig.DragHeld(Centre, new Vector2(0, 300), 10);
        Assert.True(_swapEnds > ends, "a further pull past the end did not report the end");
        _rig.Release(finger);
        _rig.StepFor(2);
        Assert.Equal(at, scroller.Content.AnchoredPosition.Y, 1);
        Assert.Equal("#11", Shown(carousel)[^1]);
    }

    [Fact]
    public void Grid_SwapsAWholeRow_AndShiftsByTheRowAndTheSpacing()
    {
        // Three columns of 100 with two gaps of 10 need 320, which fits the width of 340.
        var scroller = CarouselViewBuilder.Build<ShiftRecordingScroller>(_rig.Root, "Grid", CarouselLayout.Grid, Vector2.Zero, new Vector2(340, 500), looped: false,
            spacing: 10f, columns: 3, cellSize: s_card);
        var carousel = Make(scroller, Records(60));
        Assert.Equal(3, carousel.RowMultiplier);
        Assert.Equal(0, carousel.LiveCount % 3);
        int live = carousel.LiveCount;

        var finger = _rig.DragHeld(Centre, new Vector2(0, 600), 20);
        _rig.Release(finger);
        _rig.StepFor(1);
        Assert.NotEmpty(scroller.Shifts);
        // Each swap moves one row to the other end, so the content is shifted by the row height
        // and one gap, 100 + 10 = 110, to keep the visible cards in place.
        Assert.All(scroller.Shifts, s => Assert.Equal(new Vector2(0, -110), s));
        Assert.Equal(live, carousel.LiveCount);
        int first = int.Parse(Shown(carousel)[0][1..], System.Globalization.CultureInfo.InvariantCulture);
        // A first index that is not a multiple of 3 would mean that part of a row was swapped and
        // the columns had slipped.
        Assert.Equal(0, first % 3);
        Assert.Equal(Enumerable.Range(first, live).Select(i => $"#{i}"), Shown(carousel));
    }

    [Fact]
    public void ScrollTo_ARecordNotShown_RebuildsAroundIt_AndCallsBackAfterTheScroll()
    {
        var scroller = _rig.View(CarouselLayout.Vertical, looped: false, new Vector2(300, 500));
        var carousel = Make(scroller, Records(100));
        Assert.DoesNotContain("#50", Shown(carousel));
        int calls = 0;
        // The rectangle is returned at once, as the items are rebuilt inside the call, but the
        // callback waits for the next frame.
        var rect = carousel.ScrollTo("#50", () => calls++);
        Assert.NotNull(rect);
        Assert.Equal(0, calls);
        _rig.Step();
        Assert.Equal(1, calls);
        Assert.Contains("#50", Shown(carousel));

        _rig.Step();
        var view = scroller.ViewRect.GetScreenRect();
        // The record asked for ends up with its top edge on the top edge of the view.
        Assert.Equal(view.YMax, rect!.GetScreenRect().YMax, 1);

        // An unknown record gives null, and its callback must not run later either.
        Assert.Null(carousel.ScrollTo("#missing", () => calls++));
        _rig.Step(2);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void InitWithMissingData_LogsAndShowsNothing()
    {
        var scroller = _rig.View(CarouselLayout.Vertical, looped: false, new Vector2(300, 500));
        var carousel = new Carousel<string>(scroller, new LabelCarouselFactory<string>(s_card, s => s));
        // Missing data is logged as an error and not thrown, and no items are made.
        carousel.Init(null, false, null);
        Assert.Contains((LogType.Error, "Null argument: data"), _rig.Scope.Logs);
        Assert.Equal(0, carousel.LiveCount);
    }

    [Fact]
    public void ReplaceUpdateAndClear()
    {
        var scroller = _rig.View(CarouselLayout.Vertical, looped: false, new Vector2(300, 500));
        var data = Records(20);
        var carousel = Make(scroller, data);
        carousel.ReplaceData("#1", "one");
        // The caller's own list is changed, not only the text on the live item.
        Assert.Equal("one", data[1]);
        Assert.Equal("one", Shown(carousel)[1]);
        Assert.Equal(0, carousel.GetFirstIndex());

        // Copied first, because Clear empties the carousel's items and the test still has to check
        // that each one was destroyed.
        var items = carousel.Items.ToList();
        carousel.Clear();
        _rig.Step();
        Assert.Equal(0, carousel.LiveCount);
        Assert.All(items, i => Assert.True(i.Rect.IsDestroyed));
        Assert.Equal(0, scroller.Content!.Transform.ChildCount);
    }

    [Fact]
    public void Chat_InsertIntoAnOverflowingList_KeepsTheItemObjects_AndShowsTheNewMessageFirst()
    {
        var scroller = _rig.View(CarouselLayout.Chat, looped: false, new Vector2(400, 500));
        var factory = new LabelCarouselFactory<string>(new Vector2(380, 100), s => s);
        var chat = new ChatCarousel<string>(scroller, factory, extraItemsCount: 6);
        var data = Records(40);
        chat.Init(data, true, null);
        _rig.Step(2);
        int made = factory.Created.Count;
        var items = chat.Items.ToList();
        // The items take 110 each, less the last gap, and must exceed the 500 view by at least
        // 400. Nine items give 990 − 10 − 500 = 480, while eight give only 370.
        Assert.True(chat.LiveCount * 110 - 10 - 500 >= 400, $"{chat.LiveCount} items do not overflow by 400");

        chat.InsertNewMessage("new");
        Assert.Equal("new", data[0]);
        Assert.Equal(made, factory.Created.Count);
        // The same objects in the same order, with none created: the list makes room by giving its
        // items other records, not by adding one.
        Assert.Equal(items, chat.Items.ToList());
        Assert.Equal("new", chat.GetFirstVisibleElement());
        Assert.Equal(["new", "#0", "#1"], Shown(chat).Take(3));
        Assert.Equal(0, chat.GetFirstIndex());
    }

    [Fact]
    public void Chat_InsertIntoAShortList_AddsAnItemInFront()
    {
        var scroller = _rig.View(CarouselLayout.Chat, looped: false, new Vector2(400, 500));
        var chat = new ChatCarousel<string>(scroller, new LabelCarouselFactory<string>(new Vector2(380, 100), s => s));
        var data = Records(2);
        // Two messages take only 210 of the 500 units, so there is room for another item and the
        // insert creates one, unlike in the overflowing list above.
        chat.Init(data, true, null);
        _rig.Step(2);
        chat.InsertNewMessage("new");
        Assert.Equal(["new", "#0", "#1"], Shown(chat));

        chat.UpdateData("#0", "zero");
        Assert.Equal(["new", "zero", "#1"], Shown(chat));
        // The record is found by its old value. It is at index 1 by now, since the insert at the
        // front pushed it on from 0.
        Assert.Equal("zero", data[1]);
    }

    [Fact]
    public void Chat_ScrolledIntoOlderMessagesAndBack_KeepsConsecutiveRecords_WithTheSameItems()
    {
        var scroller = _rig.View(CarouselLayout.Chat, looped: false, new Vector2(400, 500));
        var chat = new ChatCarousel<string>(scroller, new LabelCarouselFactory<string>(new Vector2(380, 100), s => s), extraItemsCount: 2);
        chat.swapUpdate = () => _swapUpdates++;
        chat.Init(Records(40), true, null);
        _rig.Step(2);
        var items = chat.Items.ToHashSet();
        Assert.Equal("#0", chat.GetFirstVisibleElement());

        // Chat content is pinned at the bottom with the newest message there, so pulling down by
        // 1500 brings in about 13 older messages, and pulling up goes back to the newest.
        foreach (var by in new[] { -1500f, 1500f })
        {
            var finger = _rig.DragHeld(Centre, new Vector2(0, by), 40);
            _rig.Release(finger);
            _rig.StepFor(2);
            var shown = Shown(chat).Select(s => int.Parse(s[1..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
            // No remainder is taken here, as a chat does not loop and its records must simply
            // count up.
            Assert.Equal(Enumerable.Range(shown[0], shown.Count), shown);
            Assert.True(items.SetEquals(chat.Items));
        }

        Assert.True(_swapUpdates > 4, $"only {_swapUpdates} swaps");
        Assert.Equal("#0", chat.GetFirstVisibleElement());
    }

    /// <summary>A vertical scroller that records every shift its swaps ask for.</summary>
    public sealed class ShiftRecordingScroller : CarouselVerticalScroller
    {
        public List<Vector2> Shifts { get; } = new();

        /// <summary>
        /// Lets the base class do the swap and passes its result on unchanged, so the scroller
        /// behaves as usual. Null stands for no swap and is not recorded.
        /// </summary>
        protected override Vector2? TrySwap(Vector2 viewMin, Vector2 viewMax)
        {
            var shift = base.TrySwap(viewMin, viewMax);
            if (shift is { } s)
            {
                Shifts.Add(s);
            }

            return shift;
        }
    }
}
