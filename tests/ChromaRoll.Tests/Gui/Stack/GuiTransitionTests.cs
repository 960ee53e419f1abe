/*
 * Checks how a dialog opens and closes under each kind of transition, and when it reports itself
 * opened or becomes inactive. Most tests register a template on the rig, show it through the GUI
 * manager, then step frames and look just before and just after the expected end. The rig's clock
 * makes this exact: a frame is 1/30 s, so half a second is 15 frames. The remaining tests drive a
 * GentleAnimation or a canvas group fade directly.
 */
using System.Numerics;
using ChromaRoll.Engine.Animation;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;
using ChromaRoll.Gui;

namespace ChromaRoll.Tests.Gui.Stack;

public sealed class GuiTransitionTests : IDisposable
{
    private readonly GuiRig _rig = new(frameTime: 1f / 30f);

    public void Dispose() => _rig.Dispose();

    private GuiManager Gui => _rig.Manager;

    [Fact]
    public void CrossFade_OpensFromAlpha0InAboutAQuarterSecond_AndClosesTheSameWayBeforeTheControllerGoes()
    {
        // Register copies this value when the template is built, so it is set first.
        _rig.Transition = GuiController.AnimationType.CrossFade;
        _rig.Register<AnimatedDialog>();
        var dialog = Gui.Show<AnimatedDialog>(DisplayMode.Dialog)!;
        var group = dialog.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        Assert.True(dialog.InTransition || group.Alpha == 0f);

        // Six frames leave the fade unfinished and three more complete it, which places its end
        // between 0.2 and 0.3 s.
        _rig.StepFor(0.2);
        Assert.False(dialog.IsDialogOpened);
        _rig.StepFor(0.1);
        Assert.True(dialog.IsDialogOpened);
        Assert.Equal(1f, group.Alpha);

        dialog.Close();
        // The stack lets go of the dialog inside the Close call, while its object stays active
        // until the fade has run out.
        Assert.Empty(_rig.Stack);
        _rig.StepFor(0.2);
        Assert.True(dialog.SceneObject.ActiveSelf);
        _rig.StepFor(0.1);
        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Animator_FiresOpenAndWaitsForItsClipAtTheOpenSpeed_AndACloseDuringTheOpenEndsAtOnce()
    {
        _rig.Register<AnimatedDialog>(d =>
        {
            d.Transition = GuiController.AnimationType.Animator;
            d.OpenSpeed = 2f;
            var open = new AnimationClip("open", [], length: 0.5f);
            var close = new AnimationClip("close", [], length: 0.4f);
            // The idle state has no clip, and each trigger leads to the state, and so the clip, of
            // the same name.
            d.SceneObject.AddComponent<Animator>().Controller = new AnimatorController("idle",
                [new AnimatorState("idle", null), new AnimatorState("open", open), new AnimatorState("close", close)])
                .WithTrigger("open", "open").WithTrigger("close", "close");
        });

        var dialog = Gui.Show<AnimatedDialog>(DisplayMode.Dialog)!;
        var animator = dialog.GetComponent<Animator>()!;
        // The wait is the clip's length divided by the speed: 0.5 / 2 = 0.25 s.
        Assert.Equal(0.25f, dialog.GetAnimationTime("open", 2f, false));
        _rig.Step();
        Assert.Equal("open", animator.CurrentState?.Name);
        Assert.Equal(2f, animator.Speed);
        // With the single step above this makes 7 frames, about 0.23 s and just short of 0.25; the
        // next 0.1 s passes it.
        _rig.StepFor(0.2);
        Assert.False(dialog.IsDialogOpened);
        _rig.StepFor(0.1);
        Assert.True(dialog.IsDialogOpened);

        dialog.Close();
        // The close clip lasts 0.4 s. At the open speed of 2 it would be over after 0.2 s, so a
        // dialog still active here shows that the close does not use that speed.
        _rig.StepFor(0.35);
        Assert.True(dialog.SceneObject.ActiveSelf);
        _rig.StepFor(0.1);
        Assert.False(dialog.SceneObject.ActiveSelf);

        var reopened = Gui.Show<AnimatedDialog>(DisplayMode.Dialog)!;
        _rig.Step();
        // The open is only one frame old here. No frame is stepped before the asserts, so the
        // close has to finish inside the call.
        reopened.Close();
        Assert.False(reopened.SceneObject.ActiveSelf);
        Assert.False(reopened.IsDialogOpened);
    }

    [Fact]
    public void Animator_WithoutAClipNamedLikeTheTrigger_OpensAfterOneFrame()
    {
        _rig.Register<AnimatedDialog>(d =>
        {
            d.Transition = GuiController.AnimationType.Animator;
            // There is neither an "open" trigger nor an "open" clip, so there is no length to wait
            // for and the open ends on the next frame, without a warning.
            d.SceneObject.AddComponent<Animator>().Controller = new AnimatorController("idle", [new AnimatorState("idle", null)]);
        });

        var dialog = Gui.Show<AnimatedDialog>(DisplayMode.Dialog)!;
        Assert.False(dialog.IsDialogOpened);
        _rig.Step();

        Assert.True(dialog.IsDialogOpened);
        Assert.Empty(_rig.Scope.Warnings);
    }

    [Fact]
    public void GentleAnimation_SamplesAHalfSecondClipIn15FramesOfUnscaledTime_AndFinishesOnThe16thAdvance()
    {
        _rig.Register<SampledDialog>(d =>
        {
            d.Transition = GuiController.AnimationType.GentleAnimation;
            var player = d.SceneObject.AddComponent<ClipPlayer>();
            // The curve rises from 0 to 1 over the clip, so the X scale tells which frame was
            // sampled: frame 3 gives 3 / 15 = 0.2.
            player.AddClip(new AnimationClip("open", [new AnimationBinding(string.Empty, "localScale.x", AnimationCurve.Linear(0f, 0f, 0.5f, 1f))]));
            player.AddClip(new AnimationClip("close", [new AnimationBinding(string.Empty, "localScale.x", AnimationCurve.Linear(0f, 1f, 0.5f, 0f))]));
            d.SceneObject.AddComponent<GentleAnimation>();
        });
        // Scaled time stands still from here on, so any progress must come from unscaled time.
        _rig.Scope.Runtime.Clock.TimeScale = 0f;

        var dialog = Gui.Show<SampledDialog>(DisplayMode.Dialog)!;
        var gentle = dialog.GetComponent<GentleAnimation>()!;
        var halfway = new List<(string? Clip, int Frame)>();
        gentle.SetOnPercentPlayed(clip => halfway.Add((clip, gentle.CurrentFrame)), 0.5f);
        // Frame 0 was sampled inside the show, before placing the controller reset its scale.
        var scales = new List<float>();
        Assert.Equal((15, 0), (gentle.FramesCount, gentle.CurrentFrame));
        for (int i = 0; i < 15; i++)
        {
            _rig.Step();
            scales.Add(dialog.Transform.LocalScale.X);
        }

        Assert.False(dialog.IsDialogOpened);
        // Half of 15 frames is 7.5, and the first whole frame past that is 8. The callback is
        // reported once.
        Assert.Equal([("open", 8)], halfway);
        Assert.Equal(Enumerable.Range(1, 15).Select(f => f / 15f), scales, new FloatEquality());
        // The fifteenth step has already sampled the full scale of 1, yet the dialog counts as
        // opened only after this further step, which also clears the current clip.
        _rig.Step();
        Assert.True(dialog.IsDialogOpened);
        Assert.Null(gentle.CurrentClip);
        Assert.Same(gentle, dialog.GentleAnimation);
    }

    [Fact]
    public void GentleAnimation_Stop_DropsTheClipAndItsCallbacksWithoutCallingThem()
    {
        var sampled = Scope().Object("Sampled");
        sampled.AddComponent<ClipPlayer>().AddClip(new AnimationClip("open", [], length: 0.5f));
        var gentle = sampled.AddComponent<GentleAnimation>();
        var calls = new List<string?>();
        gentle.Play("open", calls.Add);
        gentle.SetOnPercentPlayed(calls.Add, 0.9f);
        // Two of 15 frames are well below the 0.9 mark, so neither callback is due when Stop is
        // called.
        _rig.Step(2);

        gentle.Stop();
        // Thirty frames are twice the clip's length, enough for a surviving callback to show up.
        _rig.Step(30);
        // A clip that the player does not have completes inside Play and passes null. That null is
        // the single entry expected below, which proves the two earlier callbacks were dropped.
        gentle.Play("missing", calls.Add);

        Assert.Equal([null], calls);
        Assert.Null(gentle.CurrentClip);
    }

    [Fact]
    public void GentleAnimation_IsFoundOnTheFirstChildThatHasOne_AlreadyForTheOpenOnShow_AndItsMissingClipFinishesAtOnce()
    {
        _rig.Register<SampledDialog>(d =>
        {
            d.Transition = GuiController.AnimationType.GentleAnimation;
            // The animation sits on a child, not on the controller's own object, and its player
            // holds no clips. The dialog must therefore find it during Show, and the open finishes
            // there without a frame being stepped.
            var child = new SceneObject(d.SceneObject.Runtime, "Sampled", d.Transform);
            child.AddComponent<ClipPlayer>();
            child.AddComponent<GentleAnimation>();
        });
        var dialog = Gui.Show<SampledDialog>(DisplayMode.Dialog)!;

        Assert.Same(dialog.Transform.GetChild(0).SceneObject.GetComponent<GentleAnimation>(), dialog.GentleAnimation);
        Assert.True(dialog.IsDialogOpened);
        Assert.Empty(_rig.Scope.Warnings);
    }

    [Fact]
    public void MissingTransitionParts_WarnWithTheFullTypeName_AndCompleteAtOnce()
    {
        // Neither template gets the component that its transition needs.
        _rig.Register<SampledDialog>(d => d.Transition = GuiController.AnimationType.GentleAnimation);
        _rig.Register<PoppingDialog>(d => d.Transition = GuiController.AnimationType.PopupTweener);

        var sampled = Gui.Show<SampledDialog>(DisplayMode.Dialog)!;
        var popping = Gui.Show<PoppingDialog>(DisplayMode.Dialog)!;
        Assert.True(sampled.IsDialogOpened);
        Assert.True(popping.IsDialogOpened);
        sampled.Close();

        Assert.False(sampled.SceneObject.ActiveSelf);
        // One warning for each attempt, in call order: two opens, then the close of the first
        // dialog. The second is never closed, so it warns once.
        Assert.Equal(
            ["No GentleAnimation for ChromaRoll.Tests.Gui.Stack.SampledDialog", "No PopupFX for ChromaRoll.Tests.Gui.Stack.PoppingDialog", "No GentleAnimation for ChromaRoll.Tests.Gui.Stack.SampledDialog"],
            _rig.Scope.Warnings);
    }

    [Fact]
    public void PopupTweener_ReportsOpenedAtOnce_PopsItsElementsStaggered_AndFadesOutOnClose()
    {
        _rig.Register<PoppingDialog>(d =>
        {
            d.Transition = GuiController.AnimationType.PopupTweener;
            var popper = d.SceneObject.AddComponent<GuiPopupTweener>();
            popper.Elements.Add(new SceneObject(d.SceneObject.Runtime, "A", d.Transform).Transform);
            popper.Elements.Add(new SceneObject(d.SceneObject.Runtime, "B", d.Transform).Transform);
            d.PopupTweener = popper;
        });

        var dialog = Gui.Show<PoppingDialog>(DisplayMode.Dialog)!;
        int ended = 0;
        // Subscribed after Show but before any frame is stepped, so both elements' endings are
        // counted.
        dialog.PopupTweener!.EffectEnded += () => ended++;
        var a = dialog.PopupTweener.Elements[0];
        var b = dialog.PopupTweener.Elements[1];

        // The dialog already counts as opened although its elements are still at their starting
        // scale of 0.3.
        Assert.True(dialog.IsDialogOpened);
        Assert.Equal(new Vector3(0.3f), a.LocalScale);
        Assert.Equal(new Vector3(0.3f), b.LocalScale);
        // Long enough for the first element but not for the second, which starts later; the next
        // 0.2 s completes that one too.
        _rig.StepFor(0.52);
        Assert.Equal((1f, 1), (a.LocalScale.X, ended));
        Assert.NotEqual(1f, b.LocalScale.X);
        _rig.StepFor(0.2);
        Assert.Equal((Vector3.One, 2), (b.LocalScale, ended));

        dialog.Close();
        _rig.StepFor(0.3);
        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.Equal(0f, dialog.CanvasGroup.Alpha);
    }

    [Fact]
    public void DisabledAnimation_OpensInsideTheCall()
    {
        _rig.Register<AnimatedDialog>(d => d.Transition = GuiController.AnimationType.CrossFade);
        var dialog = Gui.Show<AnimatedDialog>(DisplayMode.Dialog)!;
        // Show has already begun a cross-fade, so the group is still transparent when animation is
        // switched off and the open is requested again.
        dialog.DisableAnimation();
        bool opened = false;
        dialog.OnOpen = () => opened = true;

        dialog.AnimateOpen();

        // Opened at once means seen at once: the cross-fade that was under way does not leave it invisible.
        Assert.True(opened);
        Assert.Equal(1f, dialog.CanvasGroup.Alpha);
    }

    [Fact]
    public void CanvasGroupFade_WaitsItsDelay_StepsByItsType_AndAnInvalidTypeFallsToAlpha0()
    {
        // The rig registers this dialog without a transition, so only the fades started below move
        // its alpha.
        var dialog = Gui.Show<FirstDialog>(DisplayMode.Dialog)!;
        var group = dialog.CanvasGroup;
        group.Alpha = 0f;
        bool finished = false;

        dialog.CrossFadeAlpha(1f, 3f, 0.1f, UICanvasGroupBase.TransitionType.Lerp, () => finished = true);
        // The delay of 0.1 s is three frames. Two leave alpha untouched, and the third takes the
        // first step: 3 / 30 = 0.1 of the way from 0 to 1.
        _rig.Step(2);
        Assert.Equal(0f, group.Alpha);
        _rig.Step();
        Assert.Equal(0.1f, group.Alpha, 4);
        // Each lerp step covers a tenth of what is left, so 60 frames only come near 1. Reading
        // exactly 1 shows that the fade ends by setting its target.
        _rig.StepFor(2);
        Assert.True(finished);
        Assert.Equal(1f, group.Alpha);

        dialog.CrossFadeAlpha(1f, 3f, 0f, (UICanvasGroupBase.TransitionType)7, null);
        // Moved away from both 0 and the target of 1, so that the drop to 0 can only come from the
        // invalid type.
        group.Alpha = 0.5f;
        _rig.Step();
        Assert.Equal(0f, group.Alpha);
        Assert.Equal("Invalid transition type 7", _rig.Scope.Errors.First());
    }

    private ChromaRoll.Tests.Ecs.EngineScope Scope() => _rig.Scope;

    private sealed class FloatEquality : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < 1e-4f;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so one
        /// constant serves them all.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
