/*
 * Drives the developer widgets page in a headless production scene through a scripted pointer.
 * xUnit builds a new instance per test, so the constructor opens a fresh page on its own rig and
 * Dispose tears it down. Tests find a widget's centre from its laid-out rectangle, press it with
 * Tap or Drag, which run frames between pointer events, and then read the page's public state. A
 * test that needs another page must tap its tab first, because the page opens on index 0.
 */
using System.Numerics;
using ChromaRoll.Common.Logging;
using ChromaRoll.Connectivity;
using ChromaRoll.Engine.Platform;
using ChromaRoll.Engine.UI;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Screens.Developer;
using ChromaRoll.Tests.Gui.Stack;

namespace ChromaRoll.Tests.Gui.Screens.Developer;

/// <summary>The developer widgets page shown by the GUI manager in the production scene, driven by scripted pointers.</summary>
public sealed class DeveloperWidgetsScreenTests : IDisposable
{
    private readonly GuiRig _rig = new();
    private readonly DeveloperWidgetsScreen _screen;

    public DeveloperWidgetsScreenTests()
    {
        // A null result would otherwise surface later as a null reference inside some test;
        // throwing here names the cause.
        _screen = _rig.Manager.Show<DeveloperWidgetsScreen>(DisplayMode.Screen) ?? throw new InvalidOperationException("The page did not open.");
        _rig.Step(3);
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void ThePageIsInTheGuiPool_AndClosesWithItsButton()
    {
        Assert.True(_rig.Pool.TryGetTemplate(nameof(DeveloperWidgetsScreen), out _));
        Assert.Contains(nameof(DeveloperWidgetsScreen), _rig.Stack);
        Tap(Centre(_screen.CloseButton!.SceneObject.GetComponent<RectTransform>()!));
        _rig.Step(3);
        Assert.DoesNotContain(nameof(DeveloperWidgetsScreen), _rig.Stack);

        var again = _rig.Manager.Show<DeveloperWidgetsScreen>(DisplayMode.Screen)!;
        _rig.Step(3);
        Assert.Equal(0, again.Page);
        // Counts leftovers: cells kept from the first showing would make the content hold more
        // children than the carousel has live cells.
        Assert.Equal(again.Levels!.LiveCount, again.LevelsView!.Content!.Transform.ChildCount);
    }

    private static Vector2 Centre(RectTransform rect) => rect.GetScreenRect().Center;

    /// <summary>
    /// Press and release each get their own frame, so the UI sees the pointer held before it is let
    /// go.
    /// </summary>
    private void Tap(Vector2 at)
    {
        _rig.Pointer.Down(at);
        _rig.Step();
        _rig.Pointer.Up(at);
        _rig.Step();
    }

    /// <summary>
    /// Spreads the movement evenly over the steps and takes steps + 2 frames in all. A drag by -700
    /// in 20 steps moves 35 pixels a frame, and the last step already stands on the release point.
    /// The cast to float keeps i / steps from truncating to zero.
    /// </summary>
    private void Drag(Vector2 from, Vector2 by, int steps)
    {
        _rig.Pointer.Down(from);
        _rig.Step();
        for (int i = 1; i <= steps; i++)
        {
            _rig.Pointer.Move(from + (by * (i / (float)steps)));
            _rig.Step();
        }

        _rig.Pointer.Up(from + by);
        _rig.Step();
    }

    private Vector2 TabCentre(int tab) => Centre(_screen.TabsManager!.Tabs.ElementAt(tab)!.SceneObject.GetComponent<RectTransform>()!);

    [Fact]
    public void Opens_OnTheLevelsPage_WithTheLevelsInALoopingCarousel_ThatDragsThroughSwaps()
    {
        Assert.Equal(0, _screen.Page);
        Assert.True(_screen.Pages[0].SceneObject.ActiveSelf);
        Assert.All(_screen.Pages.Skip(1), p => Assert.False(p.SceneObject.ActiveSelf));
        var levels = _screen.Levels!;
        Assert.Contains(DeveloperWidgetsScreen.LevelName(0), levels.Data);
        // Swapping needs fewer live cells than entries; with a cell for each level the drag below
        // would prove nothing.
        Assert.True(levels.LiveCount < levels.Data.Count);

        int swaps = 0;
        // Hooked after the page has opened, so swaps made while the list was being built are not
        // counted.
        levels.swapUpdate = () => swaps++;
        var view = _screen.LevelsView!.ViewRect;
        // Starts 300 pixels right of the centre and ends 400 left of it.
        Drag(Centre(view) + new Vector2(300, 0), new Vector2(-700, 0), 20);
        _rig.StepFor(2);
        Assert.True(swaps > 0, "dragging the level list never swapped");
        // Swapping may move entries but must not double one, so the distinct count has to match
        // the full count.
        Assert.Equal(levels.Data.Count, levels.Data.Distinct().Count());
        Assert.NotNull(_screen.LevelGrid);
        Assert.Equal(0, _screen.LevelGrid!.LiveCount % 5);
    }

    [Fact]
    public void Tabs_SwitchPages_AndTheDisabledAdsTabDoesNothing()
    {
        Tap(TabCentre(DeveloperWidgetsTemplate.c_LogPage));
        Assert.Equal(DeveloperWidgetsTemplate.c_LogPage, _screen.Page);
        Assert.True(_screen.Pages[DeveloperWidgetsTemplate.c_LogPage].SceneObject.ActiveSelf);
        Assert.False(_screen.Pages[0].SceneObject.ActiveSelf);

        // Taken as the last tab here but tapped as index 4 below; both mean the same tab while
        // there are five. Starting from the log page also shows that the tap does not fall back to
        // page 0.
        var ads = _screen.TabsManager!.Tabs.Last()!;
        Assert.False(ads.Enabled);
        Assert.False(ads.Button!.Interactable);
        Tap(TabCentre(4));
        Assert.Equal(DeveloperWidgetsTemplate.c_LogPage, _screen.Page);
    }

    [Fact]
    public void LogPage_TakesNewLinesIntoTheChatCarousel()
    {
        Tap(TabCentre(DeveloperWidgetsTemplate.c_LogPage));
        var log = _screen.Log!;
        // Read after the tab switch, so a line logged on the way does not upset the difference of
        // one.
        int before = log.Data.Count;
        TarveloLog.LogWarning("Something to see");
        Assert.Equal(before + 1, log.Data.Count);
        // New lines go in at the front, with the level as a prefix, and arrive without a frame
        // being run.
        Assert.Equal("[Warning] Something to see", log.Data[0]);
        Assert.Equal("[Warning] Something to see", log.GetFirstVisibleElement());
    }

    [Fact]
    public void NetworkPage_ShowsTheStatus_ChecksOnRequest_AndReadsTheOfflineBonus()
    {
        Tap(TabCentre(DeveloperWidgetsTemplate.c_NetworkPage));
        Assert.Equal("Network: not checked yet", _screen.StatusLabel!.Text);
        Assert.StartsWith("Uptime", _screen.BonusLabel!.Text, StringComparison.Ordinal);

        // No HTTP client in the headless host: the check fails after its time-out, and the game goes on.
        Tap(Centre(_screen.CheckButton!.SceneObject.GetComponent<RectTransform>()!));
        // The wait follows the configured time-out, plus half a second of margin, so changing the
        // setting does not break the test.
        _rig.StepFor(ConnectivitySettings.Load().Network.Timeout + 0.5);
        Assert.Equal("Network: not reachable", _screen.StatusLabel.Text);
    }

    [Fact]
    public void NetworkPage_UptimeIsTheGamesOwn_NotTheMachinesTimeSinceBoot()
    {
        // A machine up for three days, ticking along with the game.
        var boot = new ManualUptimeClock { SinceBoot = TimeSpan.FromDays(3) };
        // Swapped in before the page is opened. Three days are 259200 seconds, so an uptime read
        // from this clock could not pass for the game's.
        _rig.Scope.Runtime.Platform.Uptime = boot;
        Tap(TabCentre(DeveloperWidgetsTemplate.c_NetworkPage));
        for (int second = 0; second < 7; second++)
        {
            _rig.StepFor(1);
            boot.Advance(TimeSpan.FromSeconds(1));
        }

        _rig.Step();
        long uptime = (long)_rig.Scope.Runtime.Clock.UnscaledTime;
        // Seven stepped seconds plus the frames run for opening and tapping, cut to whole seconds.
        Assert.InRange(uptime, 7, 9);
        Assert.StartsWith($"Uptime {uptime} s\n", _screen.BonusLabel!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Wheel_FollowsADrag_AndSnapsToACardAfterAFlick()
    {
        Tap(TabCentre(DeveloperWidgetsTemplate.c_WheelPage));
        var wheel = _screen.Wheel!;
        var strip = Centre(wheel.RectTransform);
        // 50 pixels a frame over four frames, which has to count as a flick.
        Drag(strip, new Vector2(-200, 0), 4);
        Assert.True(wheel.UseMagnet, "a short flick did not switch the magnet on");
        _rig.StepFor(6);
        // Turns the wheel's position into a card number, which is whole when a card is centred.
        // The comparison rounds to one decimal: 2.97 passes as 3, 2.9 does not.
        float card = wheel.NormalizedValue * DeveloperWidgetsTemplate.c_WheelCards;
        Assert.Equal(MathF.Round(card), card, 1);
        Assert.Equal($"Card {_screen.WheelCard + 1} of {DeveloperWidgetsTemplate.c_WheelCards}", _screen.WheelLabel!.Text);
    }
}
