/*
 * Covers the full-screen fade requested through the CGUI contract, and the memory a dialog
 * allocates while it opens and closes. Fade tests execute DoFadeIn or DoFadeOut with a duration
 * and a callback, step the rig, and use the callback's record to tell whether and when the fade
 * ended. The allocation test repeats Cycle until it is warm and then measures one more run.
 */
using ChromaRoll.Application;
using ChromaRoll.Gui;

namespace ChromaRoll.Tests.Gui.Stack;

public sealed class GuiFadeAndAllocationTests : IDisposable
{
    /// <summary>
    /// At 0.05 seconds a frame, a one second fade takes about 20 steps.
    /// </summary>
    private readonly GuiRig _rig = new(frameTime: 0.05f);

    public void Dispose() => _rig.Dispose();

    private CGUI Contract => Modules.All.Resolve<CGUI>()!;

    [Fact]
    public void FadeIn_GoesOnTopAndBlocksWhenAsked_ReachesOpaqueOnUnscaledTime_ThenFadeOutStopsBlocking()
    {
        var fade = _rig.Canvas.FadeCanvasGroup!;
        _rig.Manager.Show<LobbyView>(DisplayMode.Screen);
        _rig.Scope.Runtime.Clock.TimeScale = 0f;
        Contract.IsFadeEffectBlocking.Value = true;
        var calls = new List<string>();

        // The callback reads the alpha when it runs, so "in 1" proves the fade was fully opaque
        // before it reported its end.
        Contract.DoFadeIn.Execute((1f, () => calls.Add($"in {fade.Alpha}")));

        // The last child is drawn over its siblings, so the fade covers the screen shown before
        // it.
        Assert.Same(fade.Transform, _rig.Manager.Root!.GetChild(_rig.Manager.Root.ChildCount - 1));
        Assert.True(fade.BlocksRaycasts);
        _rig.StepFor(0.9);
        Assert.Empty(calls);
        // Brings the total to 1.05 seconds, one frame past the fade's end, although scaled time is
        // stopped.
        _rig.StepFor(0.15);
        Assert.Equal(["in 1"], calls);

        Contract.DoFadeOut.Execute((0.5f, () => calls.Add($"out {fade.Alpha} {fade.BlocksRaycasts}")));
        _rig.StepFor(0.55);
        Assert.Equal(["in 1", "out 0 False"], calls);
    }

    [Fact]
    public void SecondFade_KillsTheFirst_WhoseCallbackNeverRuns()
    {
        var calls = new List<string>();

        Contract.DoFadeIn.Execute((1f, () => calls.Add("first")));
        // Halfway through the first fade; the two seconds after the second request would be enough
        // for both callbacks to run.
        _rig.StepFor(0.5);
        Contract.DoFadeOut.Execute((0.5f, () => calls.Add("second")));
        _rig.StepFor(2);

        Assert.Equal(["second"], calls);
        Assert.Equal(0f, _rig.Canvas.FadeCanvasGroup!.Alpha);
    }

    [Fact]
    public void FadeWithoutAFadeGroup_LogsAndNeverCallsBack()
    {
        _rig.Canvas.FadeCanvasGroup = null;
        bool called = false;

        Contract.DoFadeIn.Execute((0.1f, () => called = true));
        _rig.StepFor(1);

        Assert.False(called);
        Assert.Equal(["No fade canvas group attached"], _rig.Scope.Errors);
    }

    [Fact]
    public void DialogOpeningAndClosingOverAScreen_AllocatesNothingPerFrame_OnceWarm()
    {
        _rig.Transition = GuiController.AnimationType.CrossFade;
        _rig.Register<AnimatedDialog>();
        _rig.Manager.Show<LobbyView>(DisplayMode.Screen);
        _rig.StopRecording();
        // Three unmeasured rounds absorb one-time costs such as JIT compilation and first-use
        // buffers.
        for (int i = 0; i < 3; i++)
        {
            Cycle(out _, out _);
        }

        Cycle(out long opening, out long closing);

        Assert.Equal((0L, 0L), (opening, closing));
        Assert.Equal(["LobbyView"], _rig.Stack);
    }

    // Opens the dialog, lets its fade run, closes it and lets the close run to its despawn, the
    // backdrop's included. The screen beneath stays shown, so nothing re-opens it.
    private void Cycle(out long opening, out long closing)
    {
        var dialog = _rig.Manager.Show<AnimatedDialog>(DisplayMode.Dialog)!;
        // Read after Show, and again after Close below, so the cost of those calls is left out and
        // only the ten frames of animation count. The counter covers the current thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _rig.Step(10);
        opening = GC.GetAllocatedBytesForCurrentThread() - before;
        // Ten frames make half a second; this check and the one on ActiveSelf confirm that each
        // measured span reached the end of its animation.
        Assert.True(dialog.IsDialogOpened);

        dialog.Close();
        before = GC.GetAllocatedBytesForCurrentThread();
        _rig.Step(10);
        closing = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(dialog.SceneObject.ActiveSelf);
    }
}
