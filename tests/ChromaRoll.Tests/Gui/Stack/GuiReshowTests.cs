/*
 * Runs one dialog through three rounds of show, wait, close and wait, for each pairing of
 * transition and display mode in the table. The rig's pool supplies the dialog, so rounds two and
 * three meet whatever state the previous close left behind. Each round must give back the same
 * instance, fully opaque, settled, shown and announced once more.
 */
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;
using ChromaRoll.Gui;

namespace ChromaRoll.Tests.Gui.Stack;

/// <summary>A controller taken from the pool again looks as it did the first time, whatever its transition.</summary>
public sealed class GuiReshowTests : IDisposable
{
    private readonly GuiRig _rig = new(frameTime: 1f / 30f);

    public void Dispose() => _rig.Dispose();

    public static TheoryData<GuiController.AnimationType, DisplayMode> Transitions => new()
    {
        { GuiController.AnimationType.PopupTweener, DisplayMode.Screen },
        { GuiController.AnimationType.PopupTweener, DisplayMode.Dialog },
        { GuiController.AnimationType.CrossFade, DisplayMode.Screen },
        { GuiController.AnimationType.CrossFade, DisplayMode.Dialog },
        { GuiController.AnimationType.None, DisplayMode.Screen },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void ThirdShowing_OfAPooledController_IsOpaqueAndAnnouncedLikeTheFirst(GuiController.AnimationType transition, DisplayMode mode)
    {
        // The rig gives the new controller its own default transition before this callback runs,
        // so the value set here is the one that stays.
        _rig.Register<PoppingDialog>(d =>
        {
            d.Transition = transition;
            var popper = d.SceneObject.AddComponent<GuiPopupTweener>();
            popper.Elements.Add(new SceneObject(d.SceneObject.Runtime, "Part", d.Transform).Transform);
            d.PopupTweener = popper;
        });
        var opened = new List<GuiController>();
        _rig.Manager.Opened += opened.Add;
        PoppingDialog? first = null;

        for (int showing = 1; showing <= 3; showing++)
        {
            var dialog = _rig.Manager.Show<PoppingDialog>(mode)!;
            // Only the first round assigns this, so later rounds compare their dialog with the
            // first instance.
            first ??= dialog;
            _rig.StepFor(0.8);

            Assert.Same(first, dialog);
            Assert.Equal(1f, CanvasGroup.Resolve(dialog.SceneObject).Alpha);
            Assert.False(dialog.IsSettling, $"showing {showing} is still settling");
            Assert.True(dialog.IsShown);
            Assert.Equal(showing, opened.Count);
            Assert.All(opened, o => Assert.Same(dialog, o));

            dialog.Close();
            // At 30 frames a second this is 24 frames, which lets the closing transition end
            // before the next round shows the dialog again.
            _rig.StepFor(0.8);
            Assert.False(dialog.IsShown);
        }
    }
}
