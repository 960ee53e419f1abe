/*
 * Runs the production scene's GUI manager in a headless engine and checks its stack: where each
 * display mode puts a controller, which others it hides or closes, and which events follow. A test
 * opens controllers through Gui, advances frames, taps or presses back through the rig where time
 * or input matters, then compares the rig's Stack (bottom first), Drawn (child order under the
 * root) and Events. Recording starts while the rig is being built, so a test that checks events
 * clears the list after its setup. Transitions default to None, which lets a close be checked
 * right after the call, without stepping a frame.
 */
using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Gui;

namespace ChromaRoll.Tests.Gui.Stack;

public sealed class GuiStackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with its
    /// own engine, pool and empty stack, and Dispose tears that engine down again.
    /// </summary>
    private readonly GuiRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private GuiManager Gui => _rig.Manager;

    [Fact]
    public void StartUp_PublishesTheManager_WithABackButtonListenerUnderTheRoot_AndWithdrawsItWhenDestroyed()
    {
        // Held in a local because resolving returns null once the manager is destroyed; only this
        // reference can then show that the published value was cleared as well.
        var contract = Modules.All.Resolve<CGUI>();

        Assert.Same(Gui, contract?.GuiManager.Value);
        Assert.Same(_rig.Canvas.Transform, Gui.Root);
        Assert.Same(Gui.Root, Gui.BackButtonListener?.Transform.Parent);
        Assert.Equal(string.Empty, Gui.LastOpenedGui);
        Assert.Null(Gui.OpenedGui);

        SceneObject.Destroy(Gui);
        _rig.Step();

        Assert.Null(Modules.All.Resolve<CGUI>());
        Assert.Null(contract!.GuiManager.Value);
    }

    [Fact]
    public void Screen_GoesBelowEveryPanel_WithoutTopChanged_AndASecondScreenClosesTheFirst()
    {
        Gui.Show<StatusPanel>(DisplayMode.Persistent);
        Gui.Show<CheatsPanel>(DisplayMode.Persistent);
        _rig.Events.Clear();

        // The screen is shown last but lands at index 0, below both panels. The top is still
        // CheatsPanel, so the only event is the one for the added screen.
        var lobby = Gui.Show<LobbyView>(DisplayMode.Screen)!;

        Assert.Equal(["LobbyView", "StatusPanel", "CheatsPanel"], _rig.Stack);
        Assert.Equal(["LobbyView", "StatusPanel", "CheatsPanel"], _rig.Drawn);
        Assert.Equal(["added LobbyView"], _rig.Events);
        Assert.Equal(Vector2.Zero, lobby.ThisRect.OffsetMin);
        Assert.Equal(Vector2.One, lobby.ThisRect.AnchorMax);

        _rig.Events.Clear();
        // A second screen closes the first before it is added. That close raises TopChanged with
        // CheatsPanel even though the top is the same as before, then reports the screen that
        // left; the new screen is reported last.
        var game = Gui.Show<GameView>(DisplayMode.Screen)!;

        Assert.Equal(["GameView", "StatusPanel", "CheatsPanel"], _rig.Stack);
        Assert.Equal(["GameView", "StatusPanel", "CheatsPanel"], _rig.Drawn);
        Assert.Equal(["top CheatsPanel", "left LobbyView", "added GameView"], _rig.Events);
        // No frame has been stepped since Show: without a transition, the replaced screen is
        // deactivated and handed back to the pool inside the call.
        Assert.False(lobby.SceneObject.ActiveSelf);
        Assert.False(_rig.Pool.IsSpawned(lobby.SceneObject));
        Assert.Same(game, Gui.GetStackLast(DisplayMode.Screen));
        Assert.Same(Gui.TryGet<CheatsPanel>(), Gui.GetStackLast());
    }

    /// <summary>
    /// Each row starts from a LobbyView screen with FirstDialog above it. A dialog that was closed
    /// also counts as hidden, so DialogCloseOthers has true for hidden but false for stacked, while
    /// DialogAddFront hides the first dialog and keeps it in the stack.
    /// </summary>
    public static TheoryData<DisplayMode, bool, bool, bool> DialogModes => new()
    {
        // mode of the second dialog: first dialog hidden, first dialog still stacked, screen hidden
        { DisplayMode.Dialog, false, true, false },
        { DisplayMode.DialogAddFront, true, true, false },
        { DisplayMode.DialogCloseOthers, true, false, false },
        { DisplayMode.DialogHideScreen, true, true, true },
    };

    [Theory]
    [MemberData(nameof(DialogModes))]
    public void SecondDialog_HidesClosesOrKeepsTheOthers_ByItsMode(DisplayMode mode, bool firstHidden, bool firstStacked, bool screenHidden)
    {
        var screen = Gui.Show<LobbyView>(DisplayMode.Screen)!;
        var first = Gui.Show<FirstDialog>(DisplayMode.DialogAddFront)!;

        var second = Gui.Show<SecondDialog>(mode)!;

        Assert.Equal(firstHidden, first.IsHidden);
        // The two kinds of controller are hidden differently: a dialog has its canvas disabled,
        // while a screen is moved away to HiddenPosition. Both effects are checked beside the
        // IsHidden flag.
        Assert.Equal(firstHidden, !first.Canvas!.Enabled);
        Assert.Equal(firstStacked, Gui.TryGet<FirstDialog>() != null);
        Assert.Equal(screenHidden, screen.IsHidden);
        Assert.Equal(screenHidden ? GuiControllerBase.HiddenPosition : Vector2.Zero, screen.ThisRect.AnchoredPosition);
        Assert.False(second.IsHidden);
        Assert.Same(second, Gui.ModalBackdrop?.GetComponent<Modal>()?.DialogController);
        // The backdrop follows the newest dialog and sorts exactly one below it. This is why
        // dialogs need a gap in their sorting orders, and why Modal stands directly before
        // SecondDialog in the drawing order below.
        Assert.Equal(second.Canvas!.SortingOrder - 1, Gui.ModalBackdrop!.GetComponent<ChromaRoll.Engine.UI.Canvas>()!.SortingOrder);
        string[] drawn = firstStacked ? ["LobbyView", "FirstDialog", "Modal", "SecondDialog"] : ["LobbyView", "Modal", "SecondDialog"];
        Assert.Equal(drawn, _rig.Drawn);
    }

    [Fact]
    public void ClosingTheTopDialog_ShowsAndReopensTheHiddenOne_AndTheLastDialogTakesTheBackdropAndBringsTheScreenBack()
    {
        var screen = Gui.Show<LobbyView>(DisplayMode.Screen)!;
        var first = Gui.Show<FirstDialog>(DisplayMode.DialogHideScreen)!;
        // The hiding is layered: the first dialog hid the screen, and this one hides the first
        // dialog. Closing them in reverse should undo one layer at a time.
        var second = Gui.Show<SecondDialog>(DisplayMode.DialogAddFront)!;
        Assert.True(first.IsHidden);
        Assert.True(screen.IsHidden);
        // The count is taken after the screen was hidden, so the later difference of one measures
        // only the reopening caused by the last dialog's close.
        int screenOpens = screen.OpenCount;
        _rig.Events.Clear();

        second.Close();

        Assert.False(first.IsHidden);
        // One opening came from Show and the second from being uncovered: a dialog that comes back
        // is opened again, not just made visible.
        Assert.Equal(2, first.OpenCount);
        Assert.Equal(["LobbyView", "Modal", "FirstDialog"], _rig.Drawn);
        Assert.Same(first, Gui.ModalBackdrop?.GetComponent<Modal>()?.DialogController);
        Assert.Equal(["top FirstDialog", "left SecondDialog"], _rig.Events);
        // The screen stays hidden because a dialog is still open; it returns only with the close
        // of the last one.
        Assert.True(screen.IsHidden);

        first.Close();

        Assert.Null(Gui.ModalBackdrop);
        Assert.False(screen.IsHidden);
        Assert.Equal(Vector2.Zero, screen.ThisRect.AnchoredPosition);
        Assert.Equal(screenOpens + 1, screen.OpenCount);
        Assert.Equal(["LobbyView"], _rig.Drawn);
        Assert.False(Gui.ModalWindowOpened());
        // The screen is still stacked here, so a screen by itself does not count as an open
        // window.
        Assert.False(Gui.HasOpenWindows());
    }

    [Fact]
    public void TapOnTheBackdrop_ClosesANonModalDialog_ButNotAModalOne()
    {
        Gui.Show<LobbyView>(DisplayMode.Screen);
        // The callback given to Show sets IsModal on this one instance, leaving the shared
        // template as it is.
        var modal = Gui.Show<FirstDialog>(DisplayMode.Dialog, d => d.IsModal = true)!;
        _rig.Step();

        // The rig sizes the screen to 1080 by 1920, so this point is its centre.
        Tap(new Vector2(540f, 960f));

        Assert.Same(modal, Gui.GetStackLast());

        var plain = Gui.Show<SecondDialog>(DisplayMode.Dialog)!;
        _rig.Step();
        Tap(new Vector2(540f, 960f));

        Assert.Null(Gui.TryGet<SecondDialog>());
        Assert.False(plain.SceneObject.ActiveSelf);
        // After the plain dialog closes, the backdrop is not removed but passes back to the modal
        // dialog beneath it.
        Assert.Same(modal, Gui.ModalBackdrop?.GetComponent<Modal>()?.DialogController);
    }

    [Fact]
    public void NewDialog_SortsTwoAboveTheHighestStackedController_AndCloseOthersResetsItsCanvas()
    {
        Gui.Show<FirstDialog>(DisplayMode.Dialog);
        Gui.Show<SecondDialog>(DisplayMode.Dialog);
        var third = Gui.Show<ThirdDialog>(DisplayMode.Dialog)!;
        // Each dialog takes the highest stacked order plus 2, starting from 0, so the first three
        // get 2, 4 and 6. The odd numbers between them are left for the backdrop.
        Assert.Equal(6, third.SortingOrder);

        var fourth = Gui.Show<FourthDialog>(DisplayMode.Dialog)!;

        Assert.Equal(8, fourth.SortingOrder);
        // SortingOrder is relative to the stack; the canvas adds the static canvas's own order,
        // here plus 8.
        Assert.Equal(_rig.StaticSortingOrder + 8, fourth.Canvas!.SortingOrder);
        Assert.True(fourth.Canvas.OverrideSorting);
        Assert.NotNull(fourth.GetComponent<ChromaRoll.Engine.UI.GraphicRaycaster>());
        Assert.Equal(8, Gui.GetCurrentMaxSortingOrder());

        var single = Gui.Show<FirstDialog>(DisplayMode.DialogCloseOthers)!;

        Assert.Equal(["FirstDialog"], _rig.Stack);
        // The new order is computed while the old dialogs still count: 8 + 2 = 10. The canvas,
        // however, is reset to the static order plus 2, so after DialogCloseOthers the
        // controller's number and its canvas no longer match, and the backdrop must be compared
        // with the canvas.
        Assert.Equal(10, single.SortingOrder);
        Assert.Equal(_rig.StaticSortingOrder + 2, single.Canvas!.SortingOrder);
        Assert.Equal(single.Canvas.SortingOrder - 1, Gui.ModalBackdrop!.GetComponent<ChromaRoll.Engine.UI.Canvas>()!.SortingOrder);
    }

    [Fact]
    public void HiddenScreen_MovesOutToX5000_AndComesBackToTheOrigin()
    {
        var screen = Gui.Show<LobbyView>(DisplayMode.Screen)!;
        var states = new List<bool>();
        // The handler is attached after Show, so the list holds only the two explicit Hide calls.
        screen.HiddenStateChanged += states.Add;

        screen.Hide(true);
        Assert.Equal(new Vector2(5000f, 0f), screen.ThisRect.AnchoredPosition);

        screen.Hide(false);
        Assert.Equal(Vector2.Zero, screen.ThisRect.AnchoredPosition);
        Assert.Equal([true, false], states);
    }

    [Fact]
    public void BackButton_ClosesTheTopDialog_ThenFallsThroughScreensAndPanels_AndReachesOtherHandlersAfterTheWalk()
    {
        var heard = new List<string>();
        // The handler notes which controller is on top when it runs. Hearing StatusPanel after the
        // first press proves that the dialog had already left, so outside handlers run after the
        // stack has been walked.
        Gui.OnBackButton += () => heard.Add($"handler {Gui.GetStackLast()?.GetType().Name}");
        Gui.Show<LobbyView>(DisplayMode.Screen);
        Gui.Show<StatusPanel>(DisplayMode.Persistent);
        Gui.Show<FirstDialog>(DisplayMode.Dialog);

        _rig.PressBack();

        Assert.Equal(["LobbyView", "StatusPanel"], _rig.Stack);
        Assert.Equal(["handler StatusPanel"], heard);

        // With only a screen and a persistent panel left, nothing consumes the press: the stack is
        // unchanged and the handler is called once more.
        _rig.PressBack();

        Assert.Equal(["LobbyView", "StatusPanel"], _rig.Stack);
        Assert.Equal(["handler StatusPanel", "handler StatusPanel"], heard);
    }

    [Fact]
    public void BackButtonProcessing_ALowerPriorityCannotSwitchItBackOn_ButTheDirectFormCan()
    {
        Gui.Show<FirstDialog>(DisplayMode.Dialog);

        Gui.DisableBackButtonProcessing(true, 5);
        // Priority 3 is below the 5 that switched processing off, so this call has no effect and
        // the next press leaves the dialog open.
        Gui.DisableBackButtonProcessing(false, 3);
        _rig.PressBack();
        Assert.Equal(["FirstDialog"], _rig.Stack);

        // The overload without a priority overrides the earlier one, whatever priority that had.
        Gui.DisableBackButtonProcessing(false);
        _rig.PressBack();
        Assert.Empty(_rig.Stack);
    }

    [Fact]
    public void OpenedGui_KeepsTheTenNewestNames_NewestFirst()
    {
        // Eleven openings are one more than the list keeps. Even turns open the dialog and odd
        // turns the screen, so the last turn, i = 10, leaves FirstDialog at the head and the entry
        // from i = 0 drops out.
        for (int i = 0; i < 11; i++)
        {
            if (i % 2 == 0)
            {
                Gui.Show<FirstDialog>(DisplayMode.DialogCloseOthers);
            }
            else
            {
                Gui.Show<LobbyView>(DisplayMode.Screen);
            }
        }

        Assert.Equal(10, Gui.OpenedGui!.Count);
        Assert.Equal("FirstDialog", Gui.LastOpenedGui);
        Assert.Equal(["FirstDialog", "LobbyView", "FirstDialog"], Gui.OpenedGui.Take(3));
    }

    [Fact]
    public void TryGetOrCreate_ReturnsTheStackedController_WhileShowAlwaysPushesANewOne_AndLookUpsFindBySubtypeAndInterface()
    {
        var first = Gui.TryGetOrCreate<SecondDialog>(DisplayMode.Dialog);
        var again = Gui.TryGetOrCreate<SecondDialog>(DisplayMode.Dialog);
        var pushed = Gui.Show<SecondDialog>(DisplayMode.Dialog);

        Assert.Same(first, again);
        Assert.NotSame(first, pushed);
        Assert.Equal([first, pushed], Gui.GetAll<SecondDialog>());
        // With two matches in the stack, the lookup returns the lower, older one. Interfaces and
        // base classes match too, not only the exact type.
        Assert.Same(first, Gui.TryGet(typeof(IMarkedDialog)));
        Assert.Same(first, Gui.TryGet(typeof(GuiController)));
        Assert.Equal([first!, pushed!], Gui.GetStack(DisplayMode.Dialog));
        Assert.Empty(Gui.GetStack(DisplayMode.Screen));
    }

    [Fact]
    public void Preload_LeavesOneFreeInstanceAndStacksNothing_AndTheFirstShowTakesItAndInitsItOnce()
    {
        Assert.True(_rig.Pool.TryGetTemplate(GuiFactory.TemplateNameOf(typeof(GameView).FullName!), out var template));
        _rig.Events.Clear();

        Gui.Preload<GameView>();
        // The repeated call must not build a second instance: the free count stays at 1.
        Gui.Preload<GameView>();
        Assert.Equal(1, _rig.Pool.FreeCount(template));
        Assert.Empty(_rig.Events);
        Assert.Empty(Gui.GetAll<GameView>());

        var shown = Gui.Show<GameView>(DisplayMode.Screen);
        Assert.Equal(0, _rig.Pool.FreeCount(template));
        // A count of one after the first Show means that preloading did not run Init itself.
        Assert.Equal(1, shown!.InitCount);
        Assert.Equal([shown], Gui.GetStack(DisplayMode.Screen));
    }

    [Fact]
    public void WaitingTryGet_CallsBackOnTheFrameTheControllerIsStacked_AndItsHandleStopsAWaitThatWouldNeverEnd()
    {
        var found = new List<LobbyView>();
        var wait = Gui.TryGet<LobbyView>(found.Add, waitForController: true);
        // This callback would add a null to the list, so the final comparison with a single lobby
        // fails if the cancelled wait ever fires.
        var never = Gui.TryGet<GameView>(_ => found.Add(null!), waitForController: true);
        _rig.Step(3);
        Assert.NotNull(wait);
        Assert.Empty(found);

        var lobby = Gui.Show<LobbyView>(DisplayMode.Screen)!;
        _rig.Step();
        // Disposed before GameView is shown; otherwise the wait would be fulfilled by the next
        // call.
        never!.Dispose();
        Gui.Show<GameView>(DisplayMode.Persistent);
        _rig.Step(3);

        Assert.Equal([lobby], found);
        Assert.Null(Gui.TryGet<StatusPanel>(_ => found.Add(null!), waitForController: false));
    }

    [Fact]
    public void CloseAllExcept_KeepsExactlyTheListedTypes_ReportsEveryOther_AndRaisesTopChangedOnce()
    {
        Gui.Show<LobbyView>(DisplayMode.Screen);
        Gui.Show<StatusPanel>(DisplayMode.Persistent);
        Gui.Show<CheatsPanel>(DisplayMode.Persistent);
        Gui.Show<FirstDialog>(DisplayMode.Dialog);
        _rig.Events.Clear();

        Gui.CloseAllExcept([typeof(StatusPanel), typeof(CheatsPanel)]);

        Assert.Equal(["StatusPanel", "CheatsPanel"], _rig.Stack);
        // Unlike a single close, which raises TopChanged before its own left event, this call
        // reports all departures from the bottom up and then the final top once.
        Assert.Equal(["left LobbyView", "left FirstDialog", "top CheatsPanel"], _rig.Events);
        Assert.Null(Gui.ModalBackdrop);
    }

    [Fact]
    public void ImmediatelyCloseAllExcept_FinishesEveryCloseAtOnce_AndLeavesTheKeptWithoutTransitions()
    {
        // The rig passes this value to a controller when its template is built, so it has to be
        // set before the first Show.
        _rig.Transition = GuiController.AnimationType.CrossFade;
        var lobby = Gui.Show<LobbyView>(DisplayMode.Screen)!;
        var panel = Gui.Show<StatusPanel>(DisplayMode.Persistent)!;

        Gui.ImmediatelyCloseAllExcept([typeof(StatusPanel)]);

        // No frame is stepped: a normal CrossFade close would leave the object active until the
        // fade had run, so being inactive here proves that the transition was skipped.
        Assert.False(lobby.SceneObject.ActiveSelf);
        Assert.True(panel.IsAnimationDisabled);
        Assert.Equal(["StatusPanel"], _rig.Stack);
    }

    [Fact]
    public void BulkCloses_DropTheBackdropAndRaiseNoEvents()
    {
        Gui.Show<LobbyView>(DisplayMode.Screen);
        Gui.Show<FirstDialog>(DisplayMode.Dialog);
        Gui.Show<SecondDialog>(DisplayMode.Dialog);
        _rig.Events.Clear();

        Gui.CloseAll(c => c is SecondDialog);
        Assert.Equal(["LobbyView", "FirstDialog"], _rig.Stack);
        // FirstDialog is still open, yet the backdrop is gone: this form of close does not pass it
        // on to a remaining dialog as Close does.
        Assert.Null(Gui.ModalBackdrop);

        Gui.CloseAll();
        Assert.Empty(_rig.Stack);
        Assert.Empty(_rig.Events);
        Assert.DoesNotContain(_rig.Pool.Spawned, o => o.GetComponent<GuiControllerBase>() != null);
    }

    [Fact]
    public void Controller_RunsInitOnEveryDisplay_AndIsDisposedWhenItLeaves()
    {
        var first = Gui.Show<FirstDialog>(DisplayMode.Dialog)!;
        Assert.Equal(1, first.InitCount);
        first.Close();
        Assert.Equal(1, first.DisposeCount);

        var again = Gui.Show<FirstDialog>(DisplayMode.Dialog)!;

        // The pool hands the closed instance out again, so Init runs a second time on the same
        // object. Controllers must therefore tolerate repeated Init and Dispose calls.
        Assert.Same(first, again);
        Assert.Equal(2, again.InitCount);
        Assert.False(again.IsHidden);
    }

    [Fact]
    public void ClosingAControllerNotInTheStack_OnlyWarns()
    {
        var first = Gui.Show<FirstDialog>(DisplayMode.Dialog)!;
        first.Close();
        _rig.Events.Clear();

        Gui.Close(first, true);

        Assert.Equal(["Cannot close screen ChromaRoll.Tests.Gui.Stack.FirstDialog. It's not in the GUI stack"], _rig.Scope.Warnings);
        Assert.Empty(_rig.Events);
    }

    [Fact]
    public void ControllerDestroyedWhileStackedOrClosing_LeavesTheStackAsIfClosed()
    {
        _rig.Transition = GuiController.AnimationType.CrossFade;
        Gui.Show<LobbyView>(DisplayMode.Screen);
        var stacked = Gui.Show<FirstDialog>(DisplayMode.Dialog)!;
        var closing = Gui.Show<SecondDialog>(DisplayMode.Dialog)!;
        // Thirty frames are half a second, enough for both fades in to end, so the close below
        // starts a real fade out and is not cut short as a close during opening.
        _rig.Step(30);
        closing.Close();
        _rig.Step();

        // One dialog is destroyed during its closing fade and the other while stacked, which
        // covers both places where the manager may still refer to them.
        SceneObject.Destroy(closing.SceneObject);
        SceneObject.Destroy(stacked.SceneObject);
        _rig.Step();
        _rig.Events.Clear();
        // Runs past the time the interrupted fade would have needed, so a leftover callback would
        // show up as an event or an exception.
        _rig.Step(30);

        Assert.Equal(["LobbyView"], _rig.Stack);
        Assert.Null(Gui.ModalBackdrop);
        Assert.Empty(_rig.Events);
        Assert.Empty(_rig.Scope.Exceptions);
    }

    [Fact]
    public void ShowOfATypeWithoutATemplate_PushesNothing()
    {
        var screen = Gui.Show<LobbyView>(DisplayMode.Screen);

        Assert.Null(Gui.Show<MissingView>(DisplayMode.Screen));

        // The old screen is closed before the missing template is noticed, so a failed Show of a
        // screen leaves no screen at all.
        Assert.Empty(_rig.Stack);
        Assert.False(screen!.SceneObject.ActiveSelf);
        Assert.Equal(["No such gui in GuiPool: ChromaRoll.Tests.Gui.Stack.GuiStackTests+MissingView"], _rig.Scope.Errors);
    }

    [Fact]
    public void BareController_ConsumesTheBackPress_WithoutClosing()
    {
        // Added by hand with just a rectangle and the controller, because Register accepts only
        // GuiController types and would also add a canvas group.
        _rig.Pool.AddTemplate(new ChromaRoll.Engine.Templates.Template(nameof(BareController), root =>
        {
            root.AddComponent<ChromaRoll.Engine.UI.RectTransform>();
            root.AddComponent<BareController>();
        }));
        var bare = (BareController)Gui.Show(typeof(BareController), DisplayMode.Persistent)!;
        var dialog = Gui.Show<FirstDialog>(DisplayMode.Dialog)!;
        Gui.Close(dialog, false);

        _rig.PressBack();

        Assert.Equal(["BareController"], _rig.Stack);
        // The press is swallowed without the controller being asked to close.
        Assert.Equal(0, bare.CloseCount);
    }

    private void Tap(Vector2 position)
    {
        // The pointer is only scripted here; the tap reaches the UI when the next frame is
        // processed.
        _rig.Pointer.Tap(position);
        _rig.Step();
    }

    /// <summary>
    /// Has no template in the pool on purpose. Being nested, its full name contains a plus sign,
    /// which the expected error text repeats.
    /// </summary>
    public sealed class MissingView : GuiController
    {
    }
}
