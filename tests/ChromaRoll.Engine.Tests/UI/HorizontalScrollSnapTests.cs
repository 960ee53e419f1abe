/*
 * Checks a scroll view that shows one page at a time and snaps to whole pages. Build makes a view
 * 1000 units wide on a 1080 wide screen and records page changes from the start; page p is on show
 * when the content sits at x = -1000 * p. Tests then choose pages by call or by dragging, and let
 * time pass where the content has to glide. A page change is announced when the target is chosen,
 * not on arrival.
 */
using System.Numerics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using R3;

namespace ChromaRoll.Engine.Tests.UI;

public sealed class HorizontalScrollSnapTests : IDisposable
{
    private readonly UiFixture _ui = new(1080, 1920);
    private readonly List<int> _changes = new();
    private readonly CompositeDisposable _subscriptions = new();
    private Vector2 _centre;

    public void Dispose()
    {
        _subscriptions.Dispose();
        _ui.Dispose();
    }

    /// <summary>A view 40 units in from both sides of the screen, 600 high, with <paramref name="pages"/> pages 500 high.</summary>
    private HorizontalScrollSnap Build(int pages = 3, int startingScreen = 0)
    {
        var canvas = _ui.CreateCanvas();
        var view = RectTransform.Create("View", canvas.RectTransform);
        view.AnchorMin = new Vector2(0, 0.5f);
        view.AnchorMax = new Vector2(1, 0.5f);
        view.SizeDelta = new Vector2(-80, 600);
        UiFixture.AddImage(view);
        view.SceneObject.AddComponent<RectMask2D>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        var content = RectTransform.Create("Content", view);
        scroll.Content = content;
        for (int i = 0; i < pages; i++)
        {
            var page = RectTransform.Create($"Page{i}", content);
            // The width of 10 is a throwaway value: the layout replaces it with the view's width,
            // while the height of 500 is kept.
            page.SizeDelta = new Vector2(10, 500);
            UiFixture.AddImage(page);
        }

        var snap = view.SceneObject.AddComponent<HorizontalScrollSnap>();
        snap.StartingScreen = startingScreen;
        // Subscribed before the first frames, so a change raised by the initial layout would show
        // up in the list too.
        _subscriptions.Add(snap.OnPageChanged.Subscribe(_changes.Add));
        _ui.Step(2);
        _centre = new Vector2(540, 960);
        return snap;
    }

    private static float ContentX(HorizontalScrollSnap snap) => snap.ScrollRect.Content!.AnchoredPosition.X;

    [Fact]
    public void UpdateLayout_PutsViewWidePagesSideBySide_OnTheStartingScreen()
    {
        var snap = Build(startingScreen: 1);
        Assert.Equal(3, snap.PageCount);
        Assert.Equal(1, snap.CurrentPage);
        Assert.Equal(-1000f, ContentX(snap), 3);
        for (int i = 0; i < 3; i++)
        {
            var page = snap.Pages[i].GetScreenRect();
            // The view starts at x = 40 and page 1 fills it, so the pages begin at -960, 40 and
            // 1040.
            Assert.Equal(40 + ((i - 1) * 1000), page.X, 3);
            Assert.Equal(1000, page.Width, 3);
            Assert.Equal(500, page.Height, 3);
            Assert.Equal(960, page.Center.Y, 3);
        }

        Assert.Equal(new Vector2(3000, 600), snap.ScrollRect.ContentSize);
    }

    [Fact]
    public void GoToScreen_GlidesThere_AndRaisesPageChangedOnce()
    {
        var snap = Build();
        snap.GoToScreen(2);
        // The event and CurrentPage follow the call at once, before the content has moved; the
        // glide must not raise the event again when it arrives.
        Assert.Equal([2], _changes);
        Assert.Equal(2, snap.CurrentPage);
        Assert.True(snap.IsSnapping);
        _ui.Step();
        // After one frame the content has left page 0 but has not reached page 2, so this is a
        // glide and not a jump.
        Assert.InRange(ContentX(snap), -1999f, -1f);

        _ui.Host.StepFor(2.0);
        Assert.False(snap.IsSnapping);
        Assert.Equal(-2000f, ContentX(snap));
        Assert.Equal([2], _changes);

        snap.GoToScreen(0, immediate: true);
        Assert.Equal(0f, ContentX(snap));
        Assert.Equal([2, 0], _changes);
    }

    /// <summary>
    /// Stepping past either end is silently ignored and raises no change, whereas naming a page
    /// outside the range throws.
    /// </summary>
    [Fact]
    public void NextAndPrevious_StopAtTheEnds_BadPagesThrow()
    {
        var snap = Build(pages: 2);
        snap.PreviousScreen();
        Assert.Empty(_changes);
        snap.NextScreen();
        snap.NextScreen();
        Assert.Equal([1], _changes);
        snap.PreviousScreen();
        Assert.Equal([1, 0], _changes);
        Assert.Throws<ArgumentOutOfRangeException>(() => snap.GoToScreen(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => snap.GoToScreen(-1));
    }

    /// <summary>
    /// A slow release goes by distance: 600 of 1000 is past the middle and moves on, 200 falls
    /// back. The third row covers 150 units in three frames, and this speed carries it to page 1
    /// although page 0 is nearer.
    /// </summary>
    [Theory]
    [InlineData(600f, 60, 1)]
    [InlineData(200f, 60, 0)]
    [InlineData(150f, 3, 1)]
    public void Releasing_GoesToTheNearestPage_OrOnAfterAFlick(float distance, int frames, int expectedPage)
    {
        var snap = Build();
        _ui.Pointer.Down(_centre);
        _ui.Step();
        for (int i = 1; i <= frames; i++)
        {
            // Dragging left moves the content towards negative x, which brings in the next page.
            _ui.Pointer.Move(_centre - new Vector2(distance * i / frames, 0));
            _ui.Step();
        }

        if (frames > 10)
        {
            // Hold still so the release is slow.
            _ui.Step(30);
        }

        _ui.Pointer.Up(_centre - new Vector2(distance, 0));
        _ui.Step();
        _ui.Host.StepFor(2.0);
        Assert.Equal(expectedPage, snap.CurrentPage);
        Assert.Equal(-1000f * expectedPage, ContentX(snap), 3);
        // Falling back to the page it started on is not a change, so nothing may be raised.
        Assert.Equal(expectedPage == 0 ? [] : [expectedPage], _changes);
    }

    [Fact]
    public void HorizontalOff_DragsDoNothing_ButPagesCanStillBeChosen()
    {
        var snap = Build();
        snap.Horizontal = false;
        Assert.False(snap.ScrollRect.Horizontal);
        // A drag of 700 would be far enough to change the page if dragging were on.
        _ui.Drag(_centre, _centre - new Vector2(700, 0));
        _ui.Host.StepFor(1.0);
        Assert.Equal(0, snap.CurrentPage);
        Assert.Equal(0f, ContentX(snap));
        snap.GoToScreen(1, immediate: true);
        Assert.Equal(-1000f, ContentX(snap));
    }

    [Fact]
    public void ViewWidthChange_LaysThePagesOutAgain_OnTheSamePage()
    {
        var snap = Build();
        snap.GoToScreen(2, immediate: true);
        // The view becomes 720 - 80 = 640 wide, so page 2 moves from -2000 to -1280. Without a new
        // layout the old offset would no longer match a page.
        _ui.Runtime.Screen.Resize(720, 1280);
        _ui.Step(3);
        Assert.Equal(2, snap.CurrentPage);
        Assert.Equal(-2 * 640f, ContentX(snap), 3);
        Assert.Equal(640f, snap.Pages[0].Rect.Width, 3);
    }

    [Fact]
    public void Destroying_CompletesThePageStream_AndAScrollRectIsRequired()
    {
        var snap = Build();
        bool completed = false;
        // The second callback runs when the stream completes, which lets subscribers finish
        // without disposing themselves.
        using var subscription = snap.OnPageChanged.Subscribe(_ => { }, _ => completed = true);
        SceneObject.Destroy(snap.SceneObject);
        _ui.Step();
        Assert.True(completed);

        var bare = RectTransform.Create("Bare").SceneObject.AddComponent<HorizontalScrollSnap>();
        // Without a ScrollRect there is nothing to move, so the call fails with a message naming
        // the requirement.
        var error = Assert.Throws<InvalidOperationException>(() => bare.GoToScreen(0));
        Assert.Contains("needs a ScrollRect", error.Message);
    }
}
